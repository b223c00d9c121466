using Engine.Services;
using Microsoft.Data.Sqlite;

namespace Engine.Storage;

/// <summary>
/// Durable key-value store in <c>progress.db</c> (SQLite, WAL journal, synchronous=FULL).
/// <para>Reads come from an in-memory mirror loaded at open. Every write goes to the mirror and then to disk
/// through one prepared, parameterised statement; it is durable when the call returns.</para>
/// <para>Events: <see cref="Written"/>, <see cref="Deleted"/> and <see cref="Cleared"/> fire only after the change
/// reached the disk. <see cref="SetInts"/> writes several values in one transaction: all or none.</para>
/// <para>Failed writes (disk full, file gone, read-only) never throw. The mirror keeps the new value so play goes
/// on, <see cref="LastWriteFailed"/> becomes true, a warning is logged and <see cref="SaveFailed"/> raised once per
/// run of failures, and the disk copy is marked out of step: the next write rewrites the whole table from the mirror
/// in one transaction, so nothing is lost if the disk recovers.</para>
/// <para>At close, writes still out of step are tried once more and the write-ahead file is checkpointed and cut back;
/// what could still not be saved is named in an error.</para>
/// <para>A file that is unreadable, or is not the game's (another <c>kv</c> layout), is moved aside (see
/// <see cref="MovedAsidePath"/>) and the store starts empty. A data folder that cannot be written is read without
/// changing it (<see cref="IsReadOnly"/>): play goes on with the progress found there, unsaved. If the file cannot be
/// opened at all, the store runs from memory only (<see cref="IsPersistent"/> is false).</para>
/// </summary>
public sealed class SqliteStore : IKeyValueStore, IDisposable
{
    public const string DatabaseFileName = SqliteStoreFile.FileName;
    public const string LockFileName = StoreLock.FileName;

    private readonly KeyValueMirror mirror;
    private readonly ILog log;
    private readonly FileStream? gate;
    private readonly SqliteWriter? writer;
    private readonly HashSet<string> unsaved = new(StringComparer.Ordinal);
    private bool outOfStep;
    private bool clearUnsaved;
    private int failedWrites;
    private bool disposed;

    private SqliteStore(string path, KeyValueMirror mirror, ILog log, FileStream? fileLock, SqliteWriter? writer, string? movedAside)
    {
        DatabasePath = path;
        MovedAsidePath = movedAside;
        this.mirror = mirror;
        this.log = log;
        gate = fileLock;
        this.writer = writer;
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

    /// <summary>Raised with the reason when a write fails after writes that had worked (once per run of failures),
    /// so the game can tell the player that progress cannot be saved.</summary>
    public event Action<string>? SaveFailed;

    /// <summary>Full path of <c>progress.db</c>.</summary>
    public string DatabasePath { get; }

    /// <summary>Where an unreadable file was moved at open, or null.</summary>
    public string? MovedAsidePath { get; }

    /// <summary>False when the database could not be opened and values live in memory only.</summary>
    public bool IsPersistent => writer != null;

    /// <summary>True when the data folder cannot be written: progress found there was read, nothing is saved.</summary>
    public bool IsReadOnly { get; private init; }

    /// <summary>True when the most recent write did not reach the disk (the mirror still has the value).</summary>
    public bool LastWriteFailed { get; private set; }

    /// <summary>Open (or create) <c>progress.db</c> in <paramref name="folder"/>, taking the folder's lock file.</summary>
    /// <exception cref="StoreLockedException">Another running copy of the game uses this folder.</exception>
    /// <exception cref="Content.Catalogue.OutsideFileException">The progress file is no plain file (a named pipe, a
    /// device, a folder, a link loop) or is bigger than the game reads.</exception>
    public static SqliteStore Open(string folder, ILog log) => Open(folder, log, static () => DateTime.Now);

    /// <summary>Open (or create) <c>progress.db</c> in the folder of a lock taken beforehand; the store keeps the lock.</summary>
    /// <exception cref="StoreLockedException">The lock was not held and another running copy of the game took it.</exception>
    public static SqliteStore Open(DataFolderLock taken, ILog log)
    {
        ArgumentNullException.ThrowIfNull(taken);
        return Open(taken.Folder, log, static () => DateTime.Now, taken.HandOver);
    }

    /// <param name="clock">Local time used to name a moved-aside file.</param>
    internal static SqliteStore Open(string folder, ILog log, Func<DateTime> clock) => Open(folder, log, clock, StoreLock.Acquire);

    /// <param name="takeLock">Takes the folder's lock file for writing (tests pass one that fails as a read-only
    /// folder does, since root writes through permissions).</param>
    internal static SqliteStore Open(string folder, ILog log, Func<DateTime> clock, Func<string, FileStream> takeLock)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        ArgumentNullException.ThrowIfNull(log);
        string path = Path.GetFullPath(Path.Combine(folder, DatabaseFileName));
        var mirror = new KeyValueMirror();

        // SQLite would wait for ever on a named pipe and read a device without end: only a plain file is opened.
        if (Content.Catalogue.OutsideFile.Problem(path, Content.Catalogue.OutsideFile.ProgressFile, mayBeMissing: true) is { } refused)
        {
            throw new Content.Catalogue.OutsideFileException(refused);
        }

        FileStream fileLock;
        try
        {
            Directory.CreateDirectory(folder);
            fileLock = takeLock(folder);
        }
        catch (Exception ex) when (ex is (IOException or UnauthorizedAccessException) and not StoreLockedException)
        {
            if (Directory.Exists(folder))
            {
                return OpenReadOnly(folder, path, mirror, log, ex.Message);
            }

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

    public int GetInt(string key, int defaultValue = 0) => mirror.GetInt(key, defaultValue);

    public float GetFloat(string key, float defaultValue = 0f) => mirror.GetFloat(key, defaultValue);

    public bool TryGetInt(string key, out int value) => mirror.TryGetInt(key, out value);

    public bool TryGetFloat(string key, out float value) => mirror.TryGetFloat(key, out value);

    public bool HasKey(string key) => mirror.HasKey(key);

    public IReadOnlyList<(string Key, bool IsFloat, double Value)> Entries() => mirror.Entries();

    public void SetInt(string key, int value) => Set(key, StoredValue.FromInt(value));

    public void SetFloat(string key, float value) => Set(key, StoredValue.FromFloat(value));

    public void SetInts(ReadOnlySpan<(string Key, int Value)> values)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        foreach (var (key, _) in values) ArgumentNullException.ThrowIfNull(key);
        foreach (var (key, value) in values) mirror.Set(key, StoredValue.FromInt(value));
        if (PersistMany(values))
        {
            foreach (var (key, value) in values) Written?.Invoke(key, value);
        }
    }

    public void DeleteKey(string key)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        mirror.Remove(key);
        if (Persist(WriteOp.Delete, key, default))
        {
            Deleted?.Invoke(key);
        }
    }

    public void DeleteAll()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        mirror.Clear();
        if (Persist(WriteOp.DeleteAll, null, default))
        {
            Cleared?.Invoke();
        }
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        if (writer != null)
        {
            SaveAtClose(writer);
            writer.Dispose();
        }
        else if (unsaved.Count > 0 || clearUnsaved)
        {
            log.Error($"Progress of this session was not saved to {DatabasePath}; lost: {DescribeUnsaved()}.");
        }

        gate?.Dispose();
    }

    /// <summary>Last chance for writes that failed (the disk may have room again); then cut the write-ahead file back
    /// so it does not hold on to space the disk needs.</summary>
    private void SaveAtClose(SqliteWriter writer)
    {
        if (outOfStep)
        {
            try
            {
                writer.ReplaceAll(mirror);
                log.Info($"Progress file {DatabasePath}: the {failedWrites} write(s) that had failed were saved at exit.");
                outOfStep = false;
            }
            catch (Exception ex) when (ex is SqliteException or InvalidOperationException)
            {
                log.Error($"Progress could not be saved at exit to {DatabasePath} ({ex.Message}); lost: {DescribeUnsaved()}.");
            }
        }

        try
        {
            writer.Checkpoint();
        }
        catch (Exception ex) when (ex is SqliteException or InvalidOperationException)
        {
            log.Warning($"Progress file {DatabasePath}: the write-ahead file could not be folded in at exit ({ex.Message}); it is kept and read at the next start.");
        }
    }

    private string DescribeUnsaved()
    {
        const int Shown = 10;
        var keys = unsaved.Order(StringComparer.Ordinal).Take(Shown).Select(k => $"'{k}'").ToList();
        if (unsaved.Count > Shown)
        {
            keys.Add($"and {unsaved.Count - Shown} more");
        }

        if (clearUnsaved)
        {
            keys.Insert(0, "the clearing of all progress");
        }

        return keys.Count == 0 ? "the changes of this session" : string.Join(", ", keys);
    }

    private static SqliteStore OpenReadOnly(string folder, string path, KeyValueMirror mirror, ILog log, string why)
    {
        FileStream? fileLock = StoreLock.TryTakeReadOnly(folder);
        string found = "there is no progress in it yet";
        if (File.Exists(path))
        {
            found = LoadWithoutChanging(path, mirror, log, out string problem) ? "the progress in it was read" : $"its progress file could not be read ({problem})";
        }

        log.Error($"Data folder {folder} cannot be written ({why}): {found} and play goes on, but progress will not be saved this session.");
        return new SqliteStore(path, mirror, log, fileLock, null, null) { IsReadOnly = true };
    }

    /// <summary>Load <paramref name="path"/> into the mirror without changing anything on disk.</summary>
    private static bool LoadWithoutChanging(string path, KeyValueMirror mirror, ILog log, out string problem)
    {
        SqliteOpenResult result = SqliteStoreFile.TryOpen(path, mirror, log, readOnly: true, out SqliteConnection? db, out problem);
        if (result == SqliteOpenResult.Failed)
        {
            // SQLite could not make its shared-memory file beside a WAL database; open it as a file nobody changes.
            result = SqliteStoreFile.TryOpen(path, mirror, log, SqliteStoreFile.ImmutableConnectionString(path), out db, out problem);
        }

        db?.Dispose(); // everything is in the mirror now
        return result == SqliteOpenResult.Ok;
    }

    private static SqliteStore OpenLocked(string path, KeyValueMirror mirror, ILog log, FileStream fileLock, Func<DateTime> clock)
    {
        SqliteOpenResult result = SqliteStoreFile.TryOpen(path, mirror, log, readOnly: false, out SqliteConnection? db, out string problem);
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
            log.Warning($"Progress file {path} is unreadable or not the game's ({problem}). It was moved to {target} and progress starts fresh.");
            result = SqliteStoreFile.TryOpen(path, mirror, log, readOnly: false, out db, out problem);
        }

        SqliteWriter? writer = null;
        try
        {
            writer = result == SqliteOpenResult.Ok ? new SqliteWriter(db!) : null;
        }
        catch (SqliteException ex)
        {
            db!.Dispose();
            problem = ex.Message;
        }

        if (writer == null)
        {
            // Still show the progress that is there (a full disk, say, can refuse the files a writer needs).
            string found = movedAside == null && File.Exists(path) && LoadWithoutChanging(path, mirror, log, out _) ? "; the progress in it was read" : "";
            log.Error($"Cannot open progress file {path} for writing ({problem}){found}. Progress will not be saved this session.");
            return new SqliteStore(path, mirror, log, fileLock, null, movedAside);
        }

        return new SqliteStore(path, mirror, log, fileLock, writer, movedAside);
    }

    private void Set(string key, StoredValue value)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        mirror.Set(key, value);
        if (Persist(WriteOp.Set, key, value))
        {
            Written?.Invoke(key, value.AsDouble);
        }
    }

    /// <summary>Several values in one transaction; on failure the store is out of step as after any failed write.</summary>
    private bool PersistMany(ReadOnlySpan<(string Key, int Value)> values)
    {
        if (writer == null)
        {
            LastWriteFailed = true;
            foreach (var (key, _) in values) NoteUnsaved(key);
            return false;
        }

        try
        {
            if (outOfStep)
            {
                writer.ReplaceAll(mirror);
            }
            else
            {
                writer.UpsertInts(values);
            }
        }
        catch (Exception ex) when (ex is SqliteException or InvalidOperationException)
        {
            for (int i = 1; i < values.Length; i++) NoteUnsaved(values[i].Key);
            ReportFailure(WriteOp.Set, values.Length == 0 ? "" : values[0].Key, ex);
            return false;
        }

        WrittenThrough();
        return true;
    }

    private bool Persist(WriteOp op, string? key, StoredValue value)
    {
        if (writer == null)
        {
            // A memory-only store said so once at open; its changes are named once more at close.
            LastWriteFailed = true;
            NoteUnsaved(key);
            return false;
        }

        try
        {
            if (outOfStep)
            {
                writer.ReplaceAll(mirror); // includes this change
            }
            else if (op == WriteOp.Set)
            {
                writer.Upsert(key!, value);
            }
            else if (op == WriteOp.Delete)
            {
                writer.Delete(key!);
            }
            else
            {
                writer.DeleteAll();
            }
        }
        catch (Exception ex) when (ex is SqliteException or InvalidOperationException)
        {
            ReportFailure(op, key, ex);
            return false;
        }

        WrittenThrough();
        return true;
    }

    /// <summary>A write reached the disk: everything before it did too.</summary>
    private void WrittenThrough()
    {
        if (LastWriteFailed)
        {
            log.Info($"Progress file {DatabasePath} is writable again after {failedWrites} failed write(s); all values are saved.");
        }

        LastWriteFailed = false;
        outOfStep = false;
        failedWrites = 0;
        unsaved.Clear();
        clearUnsaved = false;
    }

    /// <summary>Remember a change the disk does not have (null: every key was deleted).</summary>
    private void NoteUnsaved(string? key)
    {
        if (key == null)
        {
            unsaved.Clear();
            clearUnsaved = true;
        }
        else
        {
            unsaved.Add(key);
        }
    }

    private void ReportFailure(WriteOp op, string? key, Exception ex)
    {
        failedWrites++;
        outOfStep = true;
        NoteUnsaved(key);

        if (!LastWriteFailed)
        {
            string what = op switch
            {
                WriteOp.Set => $"write '{key}'",
                WriteOp.Delete => $"delete '{key}'",
                _ => "delete all keys",
            };
            log.Warning($"Could not {what} in progress file {DatabasePath}: {ex.Message}. " +
                "Play continues with the value kept in memory; saving is retried on the next write.");
            SaveFailed?.Invoke(ex.Message);
        }

        LastWriteFailed = true;
    }
}
