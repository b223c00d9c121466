namespace Engine.Services;

/// <summary>
/// Line-based log. Implementations never throw from the logging calls; <see cref="Logged"/>
/// is raised once per line (after it has been written) so a trace can observe everything.
/// </summary>
public interface ILog
{
    /// <summary>Raised after every line with its level and the message text (no timestamp).</summary>
    event Action<LogLevel, string>? Logged;

    void Info(string message);

    void Warning(string message);

    void Error(string message);
}
