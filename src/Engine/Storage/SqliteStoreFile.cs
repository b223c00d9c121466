using System.Globalization;
using Engine.Services;
using Microsoft.Data.Sqlite;

namespace Engine.Storage;

/// <summary>Opening, checking, loading and moving aside of the progress database file.</summary>
internal static class SqliteStoreFile
{
    public const string FileName = "progress.db";

    // Primary SQLite result codes we act on.
    public const int SqliteError = 1;
    public const int SqliteCorrupt = 11;
    public const int SqliteNotADatabase = 26;

    public const string Schema =
        "CREATE TABLE IF NOT EXISTS kv (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, ival INTEGER, fval REAL);";

    private static readonly string[] Companions = { "-wal", "-shm" };

    // Pooling off: a pooled connection keeps the file open after Dispose, which would stop us moving it.
    public static string ConnectionString(string path) => new SqliteConnectionStringBuilder
    {
        DataSource = path,
        Mode = SqliteOpenMode.ReadWriteCreate,
        Pooling = false,
    }.ToString();

    /// <summary>Open the database, check it and load every row into <paramref name="into"/>.</summary>
    public static SqliteOpenResult TryOpen(
        string path, KeyValueMirror into, ILog log, out SqliteConnection? connection, out string problem)
    {
        connection = null;
        problem = string.Empty;
        var db = new SqliteConnection(ConnectionString(path));
        string stage = "open it";
        try
        {
            db.Open();
            stage = "switch it to WAL";
            string? mode = Scalar(db, "PRAGMA journal_mode=WAL;");
            if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
            {
                log.Warning($"Progress file {path}: WAL journal not available (journal mode is '{mode}'); writes stay durable.");
            }

            Execute(db, "PRAGMA synchronous=FULL;");
            stage = "check it";
            string? damage = QuickCheck(db);
            if (damage != null)
            {
                db.Dispose();
                problem = "integrity check reports: " + damage;
                return SqliteOpenResult.Unreadable;
            }

            stage = "create its table";
            Execute(db, Schema);
            stage = "load it";
            Load(db, into, log, path);
            connection = db;
            return SqliteOpenResult.Ok;
        }
        catch (SqliteException ex)
        {
            db.Dispose();
            into.Clear();
            int code = ex.SqliteErrorCode & 0xFF;
            problem = $"SQLite error {code} while trying to {stage}: {ex.Message}";
            bool unreadable = code is SqliteCorrupt or SqliteNotADatabase
                || (code == SqliteError && stage == "load it"); // a kv table with other columns
            return unreadable ? SqliteOpenResult.Unreadable : SqliteOpenResult.Failed;
        }
    }

    /// <summary>
    /// Rename <paramref name="path"/> (and its -wal/-shm) to <c>path.corrupt-YYYYMMDD-HHMMSS</c>, adding -1, -2...
    /// if that name is taken. Never overwrites. Returns false (with the reason) if the main file could not be moved
    /// or a companion file stayed behind, in which case the caller must not create a fresh file there.
    /// </summary>
    public static bool TryMoveAside(string path, DateTime now, out string movedTo, out string problem)
    {
        string stem = path + ".corrupt-" + now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        movedTo = stem;
        for (int n = 1; NameTaken(movedTo); n++)
        {
            movedTo = stem + "-" + n.ToString(CultureInfo.InvariantCulture);
        }

        try
        {
            File.Move(path, movedTo, overwrite: false);
            foreach (string suffix in Companions)
            {
                if (File.Exists(path + suffix))
                {
                    File.Move(path + suffix, movedTo + suffix, overwrite: false);
                }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = ex.Message;
            return false;
        }

        problem = string.Empty;
        return true;
    }

    private static bool NameTaken(string candidate)
    {
        if (File.Exists(candidate) || Directory.Exists(candidate))
        {
            return true;
        }

        foreach (string suffix in Companions)
        {
            if (File.Exists(candidate + suffix))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Null when <c>PRAGMA quick_check</c> says "ok", else its first few complaints.</summary>
    private static string? QuickCheck(SqliteConnection db)
    {
        using SqliteCommand command = db.CreateCommand();
        command.CommandText = "PRAGMA quick_check(5);";
        using SqliteDataReader reader = command.ExecuteReader();
        var complaints = new List<string>();
        while (reader.Read())
        {
            complaints.Add(reader.IsDBNull(0) ? "(null)" : reader.GetString(0).ReplaceLineEndings(" "));
        }

        if (complaints.Count == 1 && complaints[0] == "ok")
        {
            return null;
        }

        return complaints.Count == 0 ? "no result" : string.Join("; ", complaints);
    }

    private static void Load(SqliteConnection db, KeyValueMirror into, ILog log, string path)
    {
        into.Clear();
        using SqliteCommand command = db.CreateCommand();
        command.CommandText = "SELECT key, kind, ival, fval FROM kv;";
        using SqliteDataReader reader = command.ExecuteReader();
        while (reader.Read())
        {
            if (reader.IsDBNull(0) || reader.IsDBNull(1))
            {
                log.Warning($"Progress file {path}: ignoring a row with no key or no kind.");
                continue;
            }

            string key = reader.GetString(0);
            long kind = reader.GetInt64(1);
            if (kind == (long)StoredKind.Int && !reader.IsDBNull(2))
            {
                into.Set(key, StoredValue.FromInt(unchecked((int)reader.GetInt64(2))));
            }
            else if (kind == (long)StoredKind.Float)
            {
                // SQLite stores NaN as NULL, so NULL reads back as NaN.
                float value = reader.IsDBNull(3) ? float.NaN : (float)reader.GetDouble(3);
                into.Set(key, StoredValue.FromFloat(value));
            }
            else
            {
                log.Warning($"Progress file {path}: ignoring key '{key}' with unknown kind {kind}.");
            }
        }
    }

    private static string? Scalar(SqliteConnection db, string sql)
    {
        using SqliteCommand command = db.CreateCommand();
        command.CommandText = sql;
        return Convert.ToString(command.ExecuteScalar(), CultureInfo.InvariantCulture);
    }

    private static void Execute(SqliteConnection db, string sql)
    {
        using SqliteCommand command = db.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
