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

    /// <summary>The game's mark in the file's header (SQLite's <c>application_id</c>): "GBLT".</summary>
    public const int ApplicationId = 0x47424C54;

    /// <summary>The layout of the file this build writes (SQLite's <c>user_version</c>).</summary>
    public const int LayoutVersion = 1;

    // Exactly what SQLite keeps of the game's table: a CHECK, a collation or one more column makes it another table.
    private const string TableSql = "CREATE TABLE kv (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, ival INTEGER, fval REAL)";
    private const string KeyIndex = "sqlite_autoindex_kv_1";

    private static readonly string[] Companions = { "-wal", "-shm" };

    // Pooling off: a pooled connection keeps the file open after Dispose, which would stop us moving it.
    public static string ConnectionString(string path) => new SqliteConnectionStringBuilder
    {
        DataSource = path,
        Mode = SqliteOpenMode.ReadWriteCreate,
        Pooling = false,
    }.ToString();

    // A folder we cannot write: read what is there and change nothing. Immutable skips the locking files SQLite could
    // not create there; it is only tried when a plain read-only open fails.
    public static string ReadOnlyConnectionString(string path) => new SqliteConnectionStringBuilder
    {
        DataSource = path,
        Mode = SqliteOpenMode.ReadOnly,
        Pooling = false,
    }.ToString();

    public static string ImmutableConnectionString(string path) => new SqliteConnectionStringBuilder
    {
        DataSource = "file:" + Uri.EscapeDataString(path).Replace("%2F", "/", StringComparison.Ordinal) + "?immutable=1",
        Mode = SqliteOpenMode.ReadOnly,
        Pooling = false,
    }.ToString();

    /// <summary>Open the database, check that it is ours and sound, and load every row into <paramref name="into"/>.
    /// With <paramref name="readOnly"/> nothing is created or changed (a data folder that cannot be written).</summary>
    public static SqliteOpenResult TryOpen(
        string path, KeyValueMirror into, ILog log, bool readOnly, out SqliteConnection? connection, out string problem) =>
        TryOpen(path, into, log, readOnly ? ReadOnlyConnectionString(path) : ConnectionString(path), readOnly, out connection, out problem);

    /// <summary>As above, read-only, through <paramref name="readOnlyConnection"/>.</summary>
    public static SqliteOpenResult TryOpen(
        string path, KeyValueMirror into, ILog log, string readOnlyConnection, out SqliteConnection? connection, out string problem) =>
        TryOpen(path, into, log, readOnlyConnection, readOnly: true, out connection, out problem);

    private static SqliteOpenResult TryOpen(
        string path, KeyValueMirror into, ILog log, string connectionString, bool readOnly, out SqliteConnection? connection, out string problem)
    {
        connection = null;
        problem = string.Empty;
        var db = new SqliteConnection(connectionString);
        string stage = "open it";
        try
        {
            db.Open();
            stage = "check it";
            bool unmarked = false;
            string? damage = QuickCheck(db) is { } complaints ? "integrity check reports: " + complaints : NotTheGames(db, out unmarked);
            if (damage != null)
            {
                db.Dispose();
                problem = damage;
                return SqliteOpenResult.Unreadable;
            }

            if (!readOnly)
            {
                stage = "switch it to WAL";
                string? mode = Scalar(db, "PRAGMA journal_mode=WAL;");
                if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
                {
                    log.Warning($"Progress file {path}: WAL journal not available (journal mode is '{mode}'); writes stay durable.");
                }

                Execute(db, "PRAGMA synchronous=FULL;");

                // Checkpoints cut the write-ahead file back to this size, so a run of failed writes cannot keep it big.
                Execute(db, "PRAGMA journal_size_limit=1048576;");
                stage = "create its table";
                Execute(db, Schema);
                if (unmarked)
                {
                    // A new file, or the game's own from before it carried a mark: mark it as the game's.
                    stage = "mark it as the game's";
                    Execute(db, $"PRAGMA application_id={ApplicationId}; PRAGMA user_version={LayoutVersion};");
                }
            }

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
                || (code == SqliteError && stage == "load it"); // a kv the layout check did not foresee
            return unreadable ? SqliteOpenResult.Unreadable : SqliteOpenResult.Failed;
        }
    }

    /// <summary>
    /// Null when the file is the game's store: marked with the game's <see cref="ApplicationId"/> (or unmarked, as every
    /// store was before the mark, with <paramref name="unmarked"/> set) and holding exactly the game's <c>kv</c> table
    /// and nothing else; an empty file counts as a new store. Else what is wrong with it: another program's database,
    /// a newer layout, or a <c>kv</c> the game did not make (a view, other columns, a CHECK, case-insensitive keys, a
    /// trigger) cannot hold the game's progress.
    /// </summary>
    private static string? NotTheGames(SqliteConnection db, out bool unmarked)
    {
        long application = long.Parse(Scalar(db, "PRAGMA application_id;") ?? "0", CultureInfo.InvariantCulture);
        long version = long.Parse(Scalar(db, "PRAGMA user_version;") ?? "0", CultureInfo.InvariantCulture);
        unmarked = application == 0;
        if (!unmarked && application != ApplicationId)
        {
            return $"it is marked as another program's database (application id {application}, the game's is {ApplicationId})";
        }

        if (!unmarked && version > LayoutVersion)
        {
            return $"it has layout {version}, newer than this build's {LayoutVersion}";
        }

        var others = new List<string>();
        string? table = null;
        using (SqliteCommand objects = db.CreateCommand())
        {
            objects.CommandText = "SELECT type, name, sql FROM sqlite_master ORDER BY name;";
            using SqliteDataReader reader = objects.ExecuteReader();
            while (reader.Read())
            {
                string type = reader.GetString(0), name = reader.GetString(1);
                if (type == "table" && name == "kv")
                {
                    table = reader.IsDBNull(2) ? "" : reader.GetString(2);
                }
                else if (!(type == "index" && name == KeyIndex))
                {
                    others.Add($"{type} {ContentSafe(name)}");
                }
            }
        }

        if (others.Count > 0)
        {
            const int Shown = 5;
            string list = string.Join(", ", others.Take(Shown)) + (others.Count > Shown ? $" and {others.Count - Shown} more" : "");
            return $"it holds {list}, which the game's store never has";
        }

        if (table == null)
        {
            return null; // an empty database: a new store
        }

        string found = string.Join(' ', table.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries));
        return found == TableSql ? null : $"its kv table is \"{ContentSafe(found, 160)}\", not the game's \"{TableSql}\"";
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
        command.CommandText = "SELECT key, kind, ival, fval, typeof(ival), typeof(fval) FROM kv;";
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
                // A stored whole number is one; past the int range it is held at the nearer end (the key then clamps
                // it to its own range). Text reads as the key's default.
                if (reader.GetString(4) == "integer")
                {
                    long whole = reader.GetInt64(2);
                    if (whole is < int.MinValue or > int.MaxValue)
                    {
                        log.Warning($"Progress file {path}: key '{ContentSafe(key)}' holds {whole}, past the whole numbers the game keeps; it reads as {Math.Clamp(whole, int.MinValue, int.MaxValue)}.");
                    }

                    into.Set(key, StoredValue.FromInt((int)Math.Clamp(whole, int.MinValue, int.MaxValue)));
                }
                else
                {
                    log.Warning($"Progress file {path}: key '{ContentSafe(key)}' holds {Describe(reader, 2)}, not a whole number the game can use; it reads as its default.");
                }
            }
            else if (kind == (long)StoredKind.Float && reader.GetString(5) is not ("real" or "integer" or "null"))
            {
                log.Warning($"Progress file {path}: key '{ContentSafe(key)}' holds {reader.GetString(5)}, not a number the game can use; it reads as its default.");
            }
            else if (kind == (long)StoredKind.Float)
            {
                // SQLite stores NaN as NULL, so NULL reads back as NaN.
                float value = reader.IsDBNull(3) ? float.NaN : (float)reader.GetDouble(3);
                into.Set(key, StoredValue.FromFloat(value));
            }
            else
            {
                log.Warning($"Progress file {path}: ignoring key '{ContentSafe(key)}' with unknown kind {kind}.");
            }
        }
    }

    private static string Describe(SqliteDataReader reader, int column)
    {
        string text = Convert.ToString(reader.GetValue(column), CultureInfo.InvariantCulture) ?? "";
        return $"{reader.GetString(4)} '{ContentSafe(text)}'";
    }

    // A key or value from the file is outside input: quote only a short prefix of it.
    private static string ContentSafe(string text, int most = 40) => text.Length <= most ? text : text[..(most - 3)] + "...";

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
