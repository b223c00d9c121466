namespace Engine.Storage;

/// <summary>
/// A data folder's lock, taken before the store opens so a start can stop at once, before anything shows, when
/// another copy of the game has the folder. The store opened with it keeps it for its lifetime; disposing it
/// releases it only if no store took it over.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    private FileStream? stream;

    private DataFolderLock(string folder, FileStream? stream)
    {
        Folder = folder;
        this.stream = stream;
    }

    /// <summary>The data folder the lock is for.</summary>
    public string Folder { get; }

    /// <summary>Take the lock in <paramref name="folder"/> (made if need be).</summary>
    /// <exception cref="StoreLockedException">Another running copy of the game uses this folder.</exception>
    public static DataFolderLock Take(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
            return new DataFolderLock(folder, StoreLock.Acquire(folder));
        }
        catch (Exception ex) when (ex is (IOException or UnauthorizedAccessException) and not StoreLockedException)
        {
            // A folder that cannot be written: the store finds out why as it opens and reads it without changing it.
            return new DataFolderLock(folder, null);
        }
    }

    /// <summary>The held lock file for the store to keep, or a fresh try when there was none.</summary>
    internal FileStream HandOver(string folder)
    {
        FileStream? held = stream;
        stream = null;
        return held ?? StoreLock.Acquire(folder);
    }

    public void Dispose()
    {
        stream?.Dispose();
        stream = null;
    }
}
