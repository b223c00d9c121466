using System.Globalization;
using System.Text;

namespace Engine.Content.Catalogue;

/// <summary>
/// The one way the game reads a file it is handed from outside (a level file, an input script, a replay, a content
/// file) or opens its progress file: only a plain file (a named pipe would wait for a writer for ever, a device such
/// as /dev/zero never ends, a folder is no file), no link loop, and at most the size its kind allows. A problem comes
/// back as one line naming the file, and the limit when it is the size.
/// </summary>
public static class OutsideFile
{
    /// <summary>A kind of file with its largest size.</summary>
    public sealed record Kind(string Name, long MaxBytes)
    {
        public override string ToString() => Name;
    }

    public static readonly Kind LevelFile = new("level file", 8 * 1024 * 1024);
    public static readonly Kind InputScript = new("input script", 4 * 1024 * 1024);
    public static readonly Kind Replay = new("replay file", 32 * 1024 * 1024);
    public static readonly Kind Plan = new("plan", 4 * 1024 * 1024);
    public static readonly Kind ContentFile = new("content file", 16 * 1024 * 1024);
    public static readonly Kind ProgressFile = new("progress file", 256 * 1024 * 1024);

    /// <summary>Null when <paramref name="path"/> is a plain file no bigger than its kind allows; else what is wrong,
    /// in a sentence naming the file. With <paramref name="mayBeMissing"/> a path with nothing there is fine (a progress
    /// file not made yet).</summary>
    public static string? Problem(string path, Kind kind, bool mayBeMissing = false) => Problem(path, kind, mayBeMissing, $"{kind.Name} '{path}'");

    /// <param name="named">How the sentence names the file ("file" where the file is named beside it already).</param>
    static string? Problem(string path, Kind kind, bool mayBeMissing, string named)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(kind);
        try
        {
            var info = new FileInfo(path);
            if (info.LinkTarget != null)
            {
                // Follows the whole chain; a loop (or one too long) is an IOException.
                info.ResolveLinkTarget(returnFinalTarget: true);
            }

            if (Directory.Exists(path))
            {
                return $"{named} is a folder, not a file";
            }

            if (!info.Exists)
            {
                return mayBeMissing ? null : named == Listed ? "file does not exist" : $"{named} was not found";
            }

            if (!RegularFile.Is(path))
            {
                return $"{named} is not a plain file (a named pipe, socket or device); the game reads only plain files";
            }

            long length = new FileInfo(path).Length;
            return length > kind.MaxBytes ? $"{named} is {Bytes(length)}; a {kind.Name} is at most {Bytes(kind.MaxBytes)}" : null;
        }
        catch (FileNotFoundException) when (mayBeMissing)
        {
            return null; // a link to nothing yet
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"cannot read {named}: {e.Message.TrimEnd('.')}";
        }
    }

    /// <summary>Reads a checked file as UTF-8 text; false with the problem when it is not one to read (see
    /// <see cref="Problem"/>) or it grew past its limit while being read.</summary>
    public static bool TryReadText(string path, Kind kind, out string text, out string problem)
        => TryReadText(path, kind, $"{kind.Name} '{path}'", out text, out problem);

    /// <summary>As <see cref="TryReadText(string, Kind, out string, out string)"/>, with a problem that says "file"
    /// for the file's name, for a list of errors that names the file beside it.</summary>
    public static bool TryReadListed(string path, Kind kind, out string text, out string problem)
        => TryReadText(path, kind, Listed, out text, out problem);

    const string Listed = "file";

    /// <summary>Reads a shared level someone hands the game, at most <paramref name="maxBytes"/> long; null with the
    /// problem (a sentence after the file's name) when it is not a plain file that size or less.</summary>
    public static string? ReadText(string path, long maxBytes, out string problem)
        => TryReadText(path, new Kind("level file", maxBytes), Listed, out string text, out problem) ? text : null;

    static bool TryReadText(string path, Kind kind, string named, out string text, out string problem)
    {
        text = string.Empty;
        problem = Problem(path, kind, mayBeMissing: false, named) ?? string.Empty;
        if (problem.Length > 0)
        {
            return false;
        }

        // The bytes are read into one buffer the file's size (grown if the file grows meanwhile), with no stream
        // buffer or copy beside it: reading the content's few hundred files leaves little more than their texts.
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 0);
            long limit = Math.Min(kind.MaxBytes, Array.MaxLength - 1);
            long expected = stream.CanSeek ? stream.Length : 0;
            var buffer = new byte[(int)Math.Clamp(expected + 1, 1, Math.Min(limit + 1, 1 << 20))];
            int total = 0;
            while (true)
            {
                if (total == buffer.Length)
                {
                    Array.Resize(ref buffer, (int)Math.Min((long)buffer.Length * 2, limit + 1));
                }
                int read = stream.Read(buffer, total, buffer.Length - total);
                if (read <= 0) break;
                total += read;
                if (total > kind.MaxBytes)
                {
                    problem = $"{named} is larger than {Bytes(kind.MaxBytes)}, the most a {kind.Name} may be";
                    return false;
                }
            }

            // A byte order mark says the encoding (UTF-8 without one), as a text reader would take it.
            using var reader = new StreamReader(new MemoryStream(buffer, 0, total, writable: false), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
            text = reader.ReadToEnd();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"cannot read {named}: {e.Message.TrimEnd('.')}";
            return false;
        }
    }

    /// <summary>Reads a file as <see cref="TryReadText"/> does.</summary>
    /// <exception cref="OutsideFileException">It is not a file the game reads.</exception>
    public static string ReadText(string path, Kind kind)
        => TryReadText(path, kind, out string text, out string problem) ? text : throw new OutsideFileException(problem);

    static string Bytes(long n) => n >= 1024 * 1024 && n % (1024 * 1024) == 0
        ? (n / (1024 * 1024)).ToString(CultureInfo.InvariantCulture) + " MB"
        : n.ToString("N0", CultureInfo.InvariantCulture) + " bytes";
}

/// <summary>A file from outside that the game does not read; the message names the file and what is wrong.</summary>
public sealed class OutsideFileException(string message) : IOException(message);
