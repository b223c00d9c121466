using Microsoft.Data.Sqlite;

namespace Engine.Storage;

/// <summary>
/// The prepared, parameterised statements that change <c>progress.db</c>. Keys and values are always bound as
/// parameters. Each call is one autocommit statement (or one transaction), durable on return under
/// synchronous=FULL. Methods throw <see cref="SqliteException"/> on failure; <see cref="SqliteStore"/> handles it.
/// </summary>
internal sealed class SqliteWriter : IDisposable
{
    private const string UpsertSql =
        "INSERT INTO kv (key, kind, ival, fval) VALUES ($key, $kind, $ival, $fval) " +
        "ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, ival = excluded.ival, fval = excluded.fval;";

    private static readonly object KindInt = (long)StoredKind.Int;
    private static readonly object KindFloat = (long)StoredKind.Float;

    private readonly SqliteConnection db;
    private readonly SqliteCommand upsert;
    private readonly SqliteCommand delete;
    private readonly SqliteCommand deleteAll;
    private readonly SqliteParameter key;
    private readonly SqliteParameter kind;
    private readonly SqliteParameter ival;
    private readonly SqliteParameter fval;
    private readonly SqliteParameter deleteKey;

    public SqliteWriter(SqliteConnection db)
    {
        this.db = db;

        upsert = db.CreateCommand();
        upsert.CommandText = UpsertSql;
        key = upsert.Parameters.Add("$key", SqliteType.Text);
        kind = upsert.Parameters.Add("$kind", SqliteType.Integer);
        ival = upsert.Parameters.Add("$ival", SqliteType.Integer);
        fval = upsert.Parameters.Add("$fval", SqliteType.Real);
        upsert.Prepare();

        delete = db.CreateCommand();
        delete.CommandText = "DELETE FROM kv WHERE key = $key;";
        deleteKey = delete.Parameters.Add("$key", SqliteType.Text);
        delete.Prepare();

        deleteAll = db.CreateCommand();
        deleteAll.CommandText = "DELETE FROM kv;";
        deleteAll.Prepare();
    }

    public void Upsert(string key, StoredValue value)
    {
        Bind(key, value);
        upsert.ExecuteNonQuery();
    }

    /// <summary>Several whole numbers in one transaction: all of them or none.</summary>
    public void UpsertInts(ReadOnlySpan<(string Key, int Value)> values)
    {
        using SqliteTransaction transaction = db.BeginTransaction();
        upsert.Transaction = transaction;
        try
        {
            foreach (var (key, value) in values)
            {
                Bind(key, StoredValue.FromInt(value));
                upsert.ExecuteNonQuery();
            }

            transaction.Commit();
        }
        finally
        {
            upsert.Transaction = null;
        }
    }

    public void Delete(string key)
    {
        deleteKey.Value = key;
        delete.ExecuteNonQuery();
    }

    public void DeleteAll() => deleteAll.ExecuteNonQuery();

    /// <summary>Make the table hold exactly the mirror's contents, in one transaction.</summary>
    public void ReplaceAll(KeyValueMirror mirror)
    {
        using SqliteTransaction transaction = db.BeginTransaction();
        deleteAll.Transaction = transaction;
        upsert.Transaction = transaction;
        try
        {
            deleteAll.ExecuteNonQuery();
            foreach (KeyValuePair<string, StoredValue> pair in mirror)
            {
                Bind(pair.Key, pair.Value);
                upsert.ExecuteNonQuery();
            }

            transaction.Commit();
        }
        finally
        {
            deleteAll.Transaction = null;
            upsert.Transaction = null;
        }
    }

    /// <summary>Fold the write-ahead file into the database and cut it to nothing.</summary>
    public void Checkpoint()
    {
        using SqliteCommand command = db.CreateCommand();
        command.CommandText = "PRAGMA wal_checkpoint(TRUNCATE);";
        using SqliteDataReader reader = command.ExecuteReader();
        if (reader.Read() && reader.GetInt64(0) != 0)
        {
            throw new InvalidOperationException("the checkpoint was blocked");
        }
    }

    public void Dispose()
    {
        upsert.Dispose();
        delete.Dispose();
        deleteAll.Dispose();
        db.Dispose(); // last connection closed: SQLite checkpoints and removes the -wal file
    }

    private void Bind(string key, StoredValue value)
    {
        this.key.Value = key;
        if (value.Kind == StoredKind.Int)
        {
            kind.Value = KindInt;
            ival.Value = (long)value.Int;
            fval.Value = DBNull.Value;
        }
        else
        {
            kind.Value = KindFloat;
            ival.Value = DBNull.Value;

            // The driver refuses NaN, and SQLite would store it as NULL anyway: write NULL, read NULL back as NaN.
            fval.Value = float.IsNaN(value.Float) ? DBNull.Value : (double)value.Float;
        }
    }
}
