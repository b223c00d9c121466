namespace Game.Desktop;

/// <summary>The parsed command line. <see cref="Error"/> is set when the arguments made no sense.</summary>
public sealed record LaunchOptions
{
    public LaunchCommand Command { get; init; } = LaunchCommand.Run;
    /// <summary>Run this many rendered frames and exit (null: play until the window closes).</summary>
    public int? SmokeFrames { get; init; }
    /// <summary>Where to save a picture of the last smoke frame.</summary>
    public string? ScreenshotPath { get; init; }
    /// <summary>Overrides where saves and logs live.</summary>
    public string? DataDir { get; init; }
    /// <summary>Why the command line was refused, or null when it was fine.</summary>
    public string? Error { get; init; }

    public bool IsValid => Error == null;
}
