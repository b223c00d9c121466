namespace Engine.Services;

/// <summary>
/// Gameplay analytics: named events with one parameter. Recording never throws because of I/O.
/// </summary>
public interface IAnalytics
{
    /// <summary>Raised for every <see cref="Record"/> call (event, parameter name, parameter value),
    /// whether or not the event could be stored.</summary>
    event Action<string, string, string>? Recorded;

    void Record(string eventName, string parameterName, string parameterValue);
}
