using Engine.Services;
using Microsoft.Data.Sqlite;

namespace Engine.Storage;

/// <summary>
/// Durable key-value store in <c>progress.db</c> (SQLite, WAL journal, synchronous=FULL).
/// <para>Reads come from an in-memory mirror loaded at open. Every write goes to the mirror and then to disk
/// through one prepared, parameterised statement; it is durable when the call returns.</para>
/// <para>Events: <see cref="Written"/>, <see cref="Deleted"/> and <see cref="Cleared"/> fire only after the change
/// reached the disk.</para>
/// <para>Failed writes (disk full, file gone, read-only) never throw. The mirror keeps the new value so play goes
/// on, <see cref="LastWriteFailed"/> becomes true, an error is logged once per run of failures, and the disk copy is
/// marked out of step: the next write rewrites the whole table from the mirror in one transaction, so nothing is lost
/// if the disk recovers.</para>
/// <para>An unreadable file is moved aside (see <see cref="MovedAsidePath"/>) and the store starts empty.
/// If the file cannot be opened at all, the store runs from memory only (<see cref="IsPersistent"/> is false).</para>
/// </summary>
public sealed class SqliteStore : IKeyValueStore, IDisposable
{
    public const string DatabaseFileName = SqliteStoreFile.FileName;
    public const string LockFileName = StoreLock.FileName;

    private readonly KeyValueMirror _mirror;
    private readonly ILog _log;
    private readonly FileStream? _lock;
    private readonly SqliteWriter? _writer;
    private bool _outOfStep;
    private int _failedWrites;
    private bool _disposed;

    private SqliteStore(string path, KeyValueMirror mirror, ILog log, FileStream? fileLock, SqliteConnection? db, string? movedAside)
    {
        DatabasePath = path;
        MovedAsidePath = movedAside;
        _mirror = mirror;
        _log = log;
        _lock = fileLock;
        _writer = db == null ? null : new SqliteWriter(db);
    }

    private enum WriteOp
    {
        Set,
        Delete,
        DeleteAll,
    }

    public event Action<string, double>? Written;

    public event Action<string>? Deleted;

    public event Action? Cleared;

    /// <summary>Full path of <c>progress.db</c>.</summary>
    public string DatabasePath { get; }

    /// <summary>Where an unreadable file was moved at open, or null.</summary>
    public string? MovedAsidePath { get; }

    /// <summary>False when the database could not be opened and values live in memory only.</summary>
    public bool IsPersistent => _writer != null;

    /// <summary>True when the most recent write did not reach the disk (the mirror still has the value).</summary>
    public bool LastWriteFailed { get; private set; }

    /// <summary>Open (or create) <c>progress.db</c> in <paramref name="folder"/>, taking the folder's lock file.</summary>
    /// <exception cref="StoreLockedException">Another running copy of the game uses this folder.</exception>
    public static SqliteStore Open(string folder, ILog log) => Open(folder, log, static () => DateTime.Now);

    /// <param name="clock">Local time used to name a moved-aside file.</param>
    internal static SqliteStore Open(string folder, ILog log, Func<DateTime> clock)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        ArgumentNullException.ThrowIfNull(log);
        string path = Path.GetFullPath(Path.Combine(folder, DatabaseFileName));
        var mirror = new KeyValueMirror();

        FileStream fileLock;
        try
        {
            Directory.CreateDirectory(folder);
            fileLock = StoreLock.Acquire(folder);
        }
        catch (Exception ex) when (ex is (IOException or UnauthorizedAccessException) and not StoreLockedException)
        {
            log.Error($"Cannot use data folder {folder}: {ex.Message}. Progress will not be saved this session.");
            return new SqliteStore(path, mirror, log, null, null, null);
        }

        try
        {
            return OpenLocked(path, mirror, log, fileLock, clock);
        }
        catch
        {
            fileLock.Dispose();
            throw;
        }
    }

    public int GetInt(string key, int defaultValue = 0) => _mirror.GetInt(key, defaultValue);

    public float GetFloat(string key, float defaultValue = 0f) => _mirror.GetFloat(key, defaultValue);

    public bool HasKey(string key) => _mirror.HasKey(key);

    public IReadOnlyList<(string Key, bool IsFloat, double Value)> Entries() => _mirror.Entries();

    public void SetInt(string key, int value) => Set(key, StoredValue.FromInt(value));

    public void SetFloat(string key, float value) => Set(key, StoredValue.FromFloat(value));

    public void DeleteKey(string key)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        _mirror.Remove(key);
        if (Persist(WriteOp.Delete, key, default))
        {
            Deleted?.Invoke(key);
        }
    }

    public void DeleteAll()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        _mirror.Clear();
        if (Persist(WriteOp.DeleteAll, null, default))
        {
            Cleared?.Invoke();
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _writer?.Dispose();
        _lock?.Dispose();
    }

    private static SqliteStore OpenLocked(string path, KeyValueMirror mirror, ILog log, FileStream fileLock, Func<DateTime> clock)
    {
        SqliteOpenResult result = SqliteStoreFile.TryOpen(path, mirror, log, out SqliteConnection? db, out string problem);
        string? movedAside = null;
        if (result == SqliteOpenResult.Unreadable)
        {
            if (!SqliteStoreFile.TryMoveAside(path, clock(), out string target, out string moveProblem))
            {
                log.Error($"Progress file {path} is unreadable ({problem}) and could not be moved to {target} ({moveProblem}). " +
                    "It is left untouched; progress will not be saved this session.");
                return new SqliteStore(path, mirror, log, fileLock, null, null);
            }

            movedAside = target;
            log.Warning($"Progress file {path} is unreadable ({problem}). It was moved to {target} and progress starts fresh.");
            result = SqliteStoreFile.TryOpen(path, mirror, log, out db, out problem);
        }

        if (result != SqliteOpenResult.Ok)
        {
            log.Error($"Cannot open progress file {path} ({problem}). Progress will not be saved this session.");
            return new SqliteStore(path, mirror, log, fileLock, null, movedAside);
        }

        return new SqliteStore(path, mirror, log, fileLock, db, movedAside);
    }

    private void Set(string key, StoredValue value)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        _mirror.Set(key, value);
        if (Persist(WriteOp.Set, key, value))
        {
            Written?.Invoke(key, value.AsDouble);
        }
    }

    private bool Persist(WriteOp op, string? key, StoredValue value)
    {
        if (_writer == null)
        {
            // A memory-only store said so once at open; its writes simply stay unsaved.
            LastWriteFailed = true;
            return false;
        }

        try
        {
            if (_outOfStep)
            {
                _writer.ReplaceAll(_mirror); // includes this change
            }
            else if (op == WriteOp.Set)
            {
                _writer.Upsert(key!, value);
            }
            else if (op == WriteOp.Delete)
            {
                _writer.Delete(key!);
            }
            else
            {
                _writer.DeleteAll();
            }
        }
        catch (Exception ex) when (ex is SqliteException or InvalidOperationException)
        {
            ReportFailure(op, key, ex);
            return false;
        }

        if (LastWriteFailed)
        {
            _log.Info($"Progress file {DatabasePath} is writable again after {_failedWrites} failed write(s); all values are saved.");
        }

        LastWriteFailed = false;
        _outOfStep = false;
        _failedWrites = 0;
        return true;
    }

    private void ReportFailure(WriteOp op, string? key, Exception ex)
    {
        _failedWrites++;
        _outOfStep = true;
        if (!LastWriteFailed)
        {
            string what = op switch
            {
                WriteOp.Set => $"write '{key}'",
                WriteOp.Delete => $"delete '{key}'",
                _ => "delete all keys",
            };
            _log.Error($"Could not {what} in progress file {DatabasePath}: {ex.Message}. " +
                "Play continues with the value kept in memory; saving is retried on the next write.");
        }

        LastWriteFailed = true;
    }
}
