namespace Engine.Services;

/// <summary>One line kept by <see cref="MemoryLog"/>.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message)
{
    public override string ToString() => $"[{Log.LevelTag(Level)}] {Message}";
}
