namespace Engine.Core;

/// <summary>
/// The scene's clock. Game time is scaled by <see cref="TimeScale"/>; real time is not.
/// A time scale of 0 freezes game time, so every routine and scheduled call that waits on it freezes too.
/// </summary>
public sealed class GameTime
{
    float timeScale = 1f;

    /// <summary>Scaled seconds of the current frame.</summary>
    public float DeltaTime { get; private set; }
    /// <summary>Unscaled seconds of the current frame.</summary>
    public float UnscaledDeltaTime { get; private set; }
    /// <summary>Scaled seconds since the scene started.</summary>
    public double Time { get; private set; }
    /// <summary>Real seconds since the program started (sum of unscaled frame times).</summary>
    public double RealTimeSinceStartup { get; private set; }
    /// <summary>Frames simulated so far; the first frame is 1.</summary>
    public long FrameCount { get; private set; }
    /// <summary>The frame rate the host paces rendering at.</summary>
    public int TargetFrameRate { get; set; } = 60;

    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    /// <summary>
    /// Starts the game clock again at frame 0 and time 0 (real time goes on): a match that several machines play in
    /// lockstep starts from the same clock wherever the scene was before, the menus of a window or a fresh headless run.
    /// </summary>
    public void Restart()
    {
        FrameCount = 0;
        Time = 0;
        DeltaTime = UnscaledDeltaTime = 0f;
        timeScale = 1f;
    }

    internal void Advance(float unscaledDelta)
    {
        if (unscaledDelta < 0f || float.IsNaN(unscaledDelta)) unscaledDelta = 0f;
        FrameCount++;
        UnscaledDeltaTime = unscaledDelta;
        DeltaTime = unscaledDelta * timeScale;
        Time += DeltaTime;
        RealTimeSinceStartup += unscaledDelta;
    }
}
