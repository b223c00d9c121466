using System.Globalization;
using System.Text;

namespace Engine.Storage;

/// <summary>
/// Exclusive lock file that keeps a second copy of the game away from the same data folder.
/// The file is opened with <see cref="FileShare.None"/> (an OS lock on every platform) and held
/// open for the store's lifetime. It is left on disk on exit; only the open handle matters.
/// </summary>
internal static class StoreLock
{
    public const string FileName = "gridblast.lock";

    /// <summary>Take the lock in <paramref name="folder"/>.</summary>
    /// <exception cref="StoreLockedException">Another process (or another store in this one) holds it.</exception>
    /// <exception cref="IOException">The lock file cannot be created for another reason.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder is not writable.</exception>
    public static FileStream Acquire(string folder)
    {
        string path = Path.Combine(folder, FileName);
        FileStream stream;
        try
        {
            stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException ex) when (IsHeldElsewhere(ex))
        {
            throw new StoreLockedException(folder, ex);
        }

        try
        {
            // Who holds it, for anyone looking at the folder; the lock itself is the open handle.
            byte[] pid = Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n");
            stream.SetLength(0);
            stream.Write(pid);
            stream.Flush();
        }
        catch (IOException)
        {
            // The note is optional; holding the handle is what counts.
        }

        return stream;
    }

    /// <summary>
    /// In a folder that cannot be written: hold the existing lock file open (read-only, still exclusive) so a copy
    /// that can write there is kept out. Null when there is no lock file or it cannot be opened.
    /// </summary>
    /// <exception cref="StoreLockedException">Another process holds it.</exception>
    public static FileStream? TryTakeReadOnly(string folder)
    {
        string path = Path.Combine(folder, FileName);
        try
        {
            return File.Exists(path) ? new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None) : null;
        }
        catch (IOException ex) when (IsHeldElsewhere(ex))
        {
            throw new StoreLockedException(folder, ex);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static bool IsHeldElsewhere(IOException ex)
    {
        if (ex.GetType() != typeof(IOException))
        {
            return false; // FileNotFound, DirectoryNotFound, PathTooLong...
        }

        if (OperatingSystem.IsWindows())
        {
            int win32 = ex.HResult & 0xFFFF;
            return win32 is 32 or 33; // ERROR_SHARING_VIOLATION, ERROR_LOCK_VIOLATION
        }

        // On Unix the runtime takes flock(LOCK_EX | LOCK_NB) and reports EWOULDBLOCK as the HResult.
        int ewouldblock = OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD() ? 35 : 11;
        return ex.HResult == ewouldblock;
    }
}
