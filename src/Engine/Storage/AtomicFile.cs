using System.Text;

namespace Engine.Storage;

/// <summary>
/// Writes a whole file so that whoever reads it, even after the writer was killed or the power went, finds the old
/// contents or the new ones, never a mix: the bytes go to a temporary file beside the target, are flushed to the
/// disk, and the temporary file is renamed over the target (a rename within one folder replaces it in one step).
/// A temporary file a killed writer left behind is overwritten by the next save and never read.
/// </summary>
public static class AtomicFile
{
    /// <summary>The ending of the temporary file written next to the target.</summary>
    public const string TempSuffix = ".saving";

    public static void WriteAllText(string path, string text) => WriteAllBytes(path, new UTF8Encoding(false).GetBytes(text));

    /// <summary>Replaces <paramref name="path"/> with <paramref name="bytes"/>. Throws the usual IO exceptions when
    /// the folder cannot be written; the target then still holds what it held before.</summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        string full = Path.GetFullPath(path);
        string temp = full + TempSuffix;
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
