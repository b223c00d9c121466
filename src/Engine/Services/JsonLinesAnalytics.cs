using System.Buffers;
using System.Globalization;
using System.Text.Json;

namespace Engine.Services;

/// <summary>
/// Appends each event as one JSON object per line:
/// <c>{"time":"2025-01-31T12:00:00.0000000+00:00","event":"level_won","params":{"level":"3"}}</c>.
/// Strings are escaped by System.Text.Json's default encoder, so quotes, control characters,
/// newlines and markup never break a line. The file is kept open and flushed per line.
/// A failed write is logged (once until writing works again) and the file is reopened on the next
/// event; nothing here throws because of I/O.
/// </summary>
public sealed class JsonLinesAnalytics : IAnalytics, IDisposable
{
    private static readonly byte[] NewLine = { (byte)'\n' };

    private readonly ILog log;
    private readonly Func<DateTimeOffset> clock;
    private readonly ArrayBufferWriter<byte> buffer = new(256);
    private readonly Utf8JsonWriter json;
    private FileStream? stream;
    private bool failing;
    private bool disposed;

    public JsonLinesAnalytics(string filePath, ILog log)
        : this(filePath, log, static () => DateTimeOffset.UtcNow)
    {
    }

    internal JsonLinesAnalytics(string filePath, ILog log, Func<DateTimeOffset> clock)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        ArgumentNullException.ThrowIfNull(log);
        FilePath = filePath;
        this.log = log;
        this.clock = clock;
        json = new Utf8JsonWriter(buffer);
    }

    public event Action<string, string, string>? Recorded;

    public string FilePath { get; }

    /// <summary>True when the most recent event could not be written to the file.</summary>
    public bool LastWriteFailed => failing;

    public void Record(string eventName, string parameterName, string parameterValue)
    {
        ArgumentNullException.ThrowIfNull(eventName);
        ArgumentNullException.ThrowIfNull(parameterName);
        ArgumentNullException.ThrowIfNull(parameterValue);
        if (!disposed)
        {
            Append(eventName, parameterName, parameterValue);
        }

        Recorded?.Invoke(eventName, parameterName, parameterValue);
    }

    public void Dispose()
    {
        disposed = true;
        CloseStream();
        json.Dispose();
    }

    private void Append(string eventName, string parameterName, string parameterValue)
    {
        buffer.ResetWrittenCount();
        json.Reset(buffer);
        json.WriteStartObject();
        json.WriteString("time", clock().ToString("O", CultureInfo.InvariantCulture));
        json.WriteString("event", eventName);
        json.WriteStartObject("params");
        json.WriteString(parameterName, parameterValue);
        json.WriteEndObject();
        json.WriteEndObject();
        json.Flush();

        try
        {
            stream ??= OpenStream();
            stream.Write(buffer.WrittenSpan);
            stream.Write(NewLine);
            stream.Flush();
            if (failing)
            {
                failing = false;
                log.Info($"Analytics file {FilePath} is writable again.");
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            CloseStream();
            if (!failing)
            {
                failing = true;
                log.Error($"Cannot write analytics event '{eventName}' to {FilePath}: {ex.Message}. Events are dropped until the file is writable.");
            }
        }
    }

    private FileStream OpenStream()
    {
        string? folder = Path.GetDirectoryName(Path.GetFullPath(FilePath));
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        return new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
    }

    private void CloseStream()
    {
        try
        {
            stream?.Dispose();
        }
        catch (IOException)
        {
            // Dropping a broken stream; the failure was already reported.
        }

        stream = null;
    }
}
