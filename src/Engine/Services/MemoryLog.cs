namespace Engine.Services;

/// <summary>Log that only keeps its lines in memory; meant for tests.</summary>
public sealed class MemoryLog : ILog
{
    private readonly List<LogEntry> entries = new();

    public event Action<LogLevel, string>? Logged;

    /// <summary>Every line logged so far, oldest first.</summary>
    public IReadOnlyList<LogEntry> Entries => entries;

    public void Info(string message) => Add(LogLevel.Info, message);

    public void Warning(string message) => Add(LogLevel.Warning, message);

    public void Error(string message) => Add(LogLevel.Error, message);

    /// <summary>True when a line of the given level contains <paramref name="text"/> (ordinal).</summary>
    public bool Contains(LogLevel level, string text)
    {
        foreach (LogEntry entry in entries)
        {
            if (entry.Level == level && entry.Message.Contains(text, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Number of lines of the given level.</summary>
    public int Count(LogLevel level)
    {
        int count = 0;
        foreach (LogEntry entry in entries)
        {
            if (entry.Level == level)
            {
                count++;
            }
        }

        return count;
    }

    public void Clear() => entries.Clear();

    private void Add(LogLevel level, string message)
    {
        entries.Add(new LogEntry(level, message));
        Logged?.Invoke(level, message);
    }
}
