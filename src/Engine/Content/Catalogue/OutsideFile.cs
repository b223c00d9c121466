using System.Text;

namespace Engine.Content.Catalogue;

/// <summary>
/// Reads a text file from outside the game's own folders (a level someone shared): only a plain file, only up to a
/// size cap, so a pipe, a device or a huge file is refused at once instead of hanging or filling memory. Never throws
/// for a file it cannot use; <c>problem</c> says why.
/// </summary>
public static class OutsideFile
{
    public static string? ReadText(string path, long maxBytes, out string problem)
    {
        problem = "";
        try
        {
            var info = new FileInfo(path);
            if (Directory.Exists(path)) { problem = "is a folder, not a file"; return null; }
            if (!info.Exists) { problem = "does not exist"; return null; }
            if (!RegularFile.Is(path)) { problem = "is not a plain file (a pipe, socket or device)"; return null; }
            if (info.Length > maxBytes) { problem = $"is {info.Length} bytes, over the {maxBytes} a level file may have"; return null; }

            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
            var buffer = new byte[Math.Min(maxBytes, info.Length) + 1];
            int total = 0, read;
            while (total < buffer.Length && (read = stream.Read(buffer, total, buffer.Length - total)) > 0) total += read;
            if (total > maxBytes) { problem = $"is over the {maxBytes} bytes a level file may have"; return null; }
            return new UTF8Encoding(false, false).GetString(buffer, 0, total);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = "cannot be read: " + e.Message;
            return null;
        }
    }
}
