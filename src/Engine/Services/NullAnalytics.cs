namespace Engine.Services;

/// <summary>Analytics that stores nothing. <see cref="Recorded"/> still fires so a trace sees the calls.</summary>
public sealed class NullAnalytics : IAnalytics
{
    public event Action<string, string, string>? Recorded;

    public void Record(string eventName, string parameterName, string parameterValue) =>
        Recorded?.Invoke(eventName, parameterName, parameterValue);
}
