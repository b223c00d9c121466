using System.Globalization;
using System.Text;

namespace Engine.Services;

/// <summary>
/// Game log: every line goes to stderr and, when a data folder is given, is appended to
/// <c>gridblast.log</c> there. Each line is flushed as it is written so a crash loses nothing.
/// If the file cannot be opened or written, the log says so once on the console and carries on
/// console-only; no call on this class throws because of I/O.
/// </summary>
public sealed class Log : ILog, IDisposable
{
    public const string FileName = "gridblast.log";

    /// <summary>A log file bigger than this at start-up is moved to <c>gridblast.log.old</c>.</summary>
    public const long RotateBytes = 1024 * 1024;

    private readonly object gate = new();
    private readonly TextWriter console;
    private readonly Func<DateTimeOffset> clock;
    private readonly StringBuilder line = new(128);
    private StreamWriter? file;

    /// <summary>Console-only log.</summary>
    public Log()
        : this(null)
    {
    }

    /// <summary>Log to stderr and to <c>gridblast.log</c> in <paramref name="dataFolder"/> (if not null).</summary>
    public Log(string? dataFolder)
        : this(dataFolder, Console.Error, static () => DateTimeOffset.UtcNow)
    {
    }

    internal Log(string? dataFolder, TextWriter console, Func<DateTimeOffset> clock)
    {
        this.console = console;
        this.clock = clock;
        if (dataFolder != null)
        {
            FilePath = Path.Combine(dataFolder, FileName);
            file = TryOpen(FilePath);
        }
    }

    public event Action<LogLevel, string>? Logged;

    /// <summary>Path of the log file, or null for a console-only log.</summary>
    public string? FilePath { get; }

    /// <summary>True while lines are also going to the log file.</summary>
    public bool WritingToFile
    {
        get
        {
            lock (gate)
            {
                return file != null;
            }
        }
    }

    public void Info(string message) => Write(LogLevel.Info, message);

    public void Warning(string message) => Write(LogLevel.Warning, message);

    public void Error(string message) => Write(LogLevel.Error, message);

    public void Dispose()
    {
        lock (gate)
        {
            try
            {
                file?.Dispose();
            }
            catch (IOException)
            {
                // Already flushed per line; nothing left worth reporting.
            }

            file = null;
        }
    }

    internal static string LevelTag(LogLevel level) => level switch
    {
        LogLevel.Info => "INFO",
        LogLevel.Warning => "WARN",
        LogLevel.Error => "ERROR",
        _ => "?",
    };

    private void Write(LogLevel level, string message)
    {
        message ??= string.Empty;
        lock (gate)
        {
            this.line.Clear();
            this.line.Append(clock().ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            this.line.Append(" [").Append(LevelTag(level)).Append("] ").Append(message);
            string line = this.line.ToString();

            WriteConsole(line);
            if (file != null)
            {
                try
                {
                    // Another copy of the game may have written to the file meanwhile (one refused the data
                    // folder says why here): each line goes after whatever is there, never over it.
                    if (file.BaseStream.CanSeek) file.BaseStream.Seek(0, SeekOrigin.End);
                    file.WriteLine(line);
                    file.Flush();
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ObjectDisposedException)
                {
                    WriteConsole($"[WARN] Log file {FilePath} can no longer be written ({ex.Message}); logging to the console only.");
                    DropFile();
                }
            }
        }

        Logged?.Invoke(level, message);
    }

    private void WriteConsole(string line)
    {
        try
        {
            console.WriteLine(line);
            console.Flush();
        }
        catch (Exception ex) when (ex is IOException or ObjectDisposedException)
        {
            // No console to speak to (closed stderr): nothing else can be done.
        }
    }

    private void DropFile()
    {
        try
        {
            file?.Dispose();
        }
        catch (Exception ex) when (ex is IOException or ObjectDisposedException)
        {
            // The file is already broken; we are abandoning it.
        }

        file = null;
    }

    private StreamWriter? TryOpen(string path)
    {
        try
        {
            string? folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            var info = new FileInfo(path);
            if (info.Exists && info.Length > RotateBytes)
            {
                File.Move(path, path + ".old", overwrite: true);
            }

            var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            return new StreamWriter(stream, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            WriteConsole($"[WARN] Cannot open log file {path} ({ex.Message}); logging to the console only.");
            return null;
        }
    }
}
