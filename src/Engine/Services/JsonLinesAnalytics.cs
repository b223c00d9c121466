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

    private readonly ILog _log;
    private readonly Func<DateTimeOffset> _clock;
    private readonly ArrayBufferWriter<byte> _buffer = new(256);
    private readonly Utf8JsonWriter _json;
    private FileStream? _stream;
    private bool _failing;
    private bool _disposed;

    public JsonLinesAnalytics(string filePath, ILog log)
        : this(filePath, log, static () => DateTimeOffset.UtcNow)
    {
    }

    internal JsonLinesAnalytics(string filePath, ILog log, Func<DateTimeOffset> clock)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        ArgumentNullException.ThrowIfNull(log);
        FilePath = filePath;
        _log = log;
        _clock = clock;
        _json = new Utf8JsonWriter(_buffer);
    }

    public event Action<string, string, string>? Recorded;

    public string FilePath { get; }

    /// <summary>True when the most recent event could not be written to the file.</summary>
    public bool LastWriteFailed => _failing;

    public void Record(string eventName, string parameterName, string parameterValue)
    {
        ArgumentNullException.ThrowIfNull(eventName);
        ArgumentNullException.ThrowIfNull(parameterName);
        ArgumentNullException.ThrowIfNull(parameterValue);
        if (!_disposed)
        {
            Append(eventName, parameterName, parameterValue);
        }

        Recorded?.Invoke(eventName, parameterName, parameterValue);
    }

    public void Dispose()
    {
        _disposed = true;
        CloseStream();
        _json.Dispose();
    }

    private void Append(string eventName, string parameterName, string parameterValue)
    {
        _buffer.ResetWrittenCount();
        _json.Reset(_buffer);
        _json.WriteStartObject();
        _json.WriteString("time", _clock().ToString("O", CultureInfo.InvariantCulture));
        _json.WriteString("event", eventName);
        _json.WriteStartObject("params");
        _json.WriteString(parameterName, parameterValue);
        _json.WriteEndObject();
        _json.WriteEndObject();
        _json.Flush();

        try
        {
            _stream ??= OpenStream();
            _stream.Write(_buffer.WrittenSpan);
            _stream.Write(NewLine);
            _stream.Flush();
            if (_failing)
            {
                _failing = false;
                _log.Info($"Analytics file {FilePath} is writable again.");
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            CloseStream();
            if (!_failing)
            {
                _failing = true;
                _log.Error($"Cannot write analytics event '{eventName}' to {FilePath}: {ex.Message}. Events are dropped until the file is writable.");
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
            _stream?.Dispose();
        }
        catch (IOException)
        {
            // Dropping a broken stream; the failure was already reported.
        }

        _stream = null;
    }
}
