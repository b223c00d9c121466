namespace Game.Desktop;

/// <summary>What the program was asked to do.</summary>
public enum LaunchCommand
{
    /// <summary>Open the window and play.</summary>
    Run,
    /// <summary>Print the usage text and exit.</summary>
    Help,
    /// <summary>Check every content file and report all problems.</summary>
    Validate,
    /// <summary>Play a level with no window and write the event trace.</summary>
    Play,
}
