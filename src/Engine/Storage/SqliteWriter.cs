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

    private readonly SqliteConnection _db;
    private readonly SqliteCommand _upsert;
    private readonly SqliteCommand _delete;
    private readonly SqliteCommand _deleteAll;
    private readonly SqliteParameter _key;
    private readonly SqliteParameter _kind;
    private readonly SqliteParameter _ival;
    private readonly SqliteParameter _fval;
    private readonly SqliteParameter _deleteKey;

    public SqliteWriter(SqliteConnection db)
    {
        _db = db;

        _upsert = db.CreateCommand();
        _upsert.CommandText = UpsertSql;
        _key = _upsert.Parameters.Add("$key", SqliteType.Text);
        _kind = _upsert.Parameters.Add("$kind", SqliteType.Integer);
        _ival = _upsert.Parameters.Add("$ival", SqliteType.Integer);
        _fval = _upsert.Parameters.Add("$fval", SqliteType.Real);
        _upsert.Prepare();

        _delete = db.CreateCommand();
        _delete.CommandText = "DELETE FROM kv WHERE key = $key;";
        _deleteKey = _delete.Parameters.Add("$key", SqliteType.Text);
        _delete.Prepare();

        _deleteAll = db.CreateCommand();
        _deleteAll.CommandText = "DELETE FROM kv;";
        _deleteAll.Prepare();
    }

    public void Upsert(string key, StoredValue value)
    {
        Bind(key, value);
        _upsert.ExecuteNonQuery();
    }

    /// <summary>Several whole numbers in one transaction: all of them or none.</summary>
    public void UpsertInts(ReadOnlySpan<(string Key, int Value)> values)
    {
        using SqliteTransaction transaction = _db.BeginTransaction();
        _upsert.Transaction = transaction;
        try
        {
            foreach (var (key, value) in values)
            {
                Bind(key, StoredValue.FromInt(value));
                _upsert.ExecuteNonQuery();
            }

            transaction.Commit();
        }
        finally
        {
            _upsert.Transaction = null;
        }
    }

    public void Delete(string key)
    {
        _deleteKey.Value = key;
        _delete.ExecuteNonQuery();
    }

    public void DeleteAll() => _deleteAll.ExecuteNonQuery();

    /// <summary>Make the table hold exactly the mirror's contents, in one transaction.</summary>
    public void ReplaceAll(KeyValueMirror mirror)
    {
        using SqliteTransaction transaction = _db.BeginTransaction();
        _deleteAll.Transaction = transaction;
        _upsert.Transaction = transaction;
        try
        {
            _deleteAll.ExecuteNonQuery();
            foreach (KeyValuePair<string, StoredValue> pair in mirror)
            {
                Bind(pair.Key, pair.Value);
                _upsert.ExecuteNonQuery();
            }

            transaction.Commit();
        }
        finally
        {
            _deleteAll.Transaction = null;
            _upsert.Transaction = null;
        }
    }

    /// <summary>Fold the write-ahead file into the database and cut it to nothing.</summary>
    public void Checkpoint()
    {
        using SqliteCommand command = _db.CreateCommand();
        command.CommandText = "PRAGMA wal_checkpoint(TRUNCATE);";
        using SqliteDataReader reader = command.ExecuteReader();
        if (reader.Read() && reader.GetInt64(0) != 0)
        {
            throw new InvalidOperationException("the checkpoint was blocked");
        }
    }

    public void Dispose()
    {
        _upsert.Dispose();
        _delete.Dispose();
        _deleteAll.Dispose();
        _db.Dispose(); // last connection closed: SQLite checkpoints and removes the -wal file
    }

    private void Bind(string key, StoredValue value)
    {
        _key.Value = key;
        if (value.Kind == StoredKind.Int)
        {
            _kind.Value = KindInt;
            _ival.Value = (long)value.Int;
            _fval.Value = DBNull.Value;
        }
        else
        {
            _kind.Value = KindFloat;
            _ival.Value = DBNull.Value;

            // The driver refuses NaN, and SQLite would store it as NULL anyway: write NULL, read NULL back as NaN.
            _fval.Value = float.IsNaN(value.Float) ? DBNull.Value : (double)value.Float;
        }
    }
}
