namespace Game.Desktop;

/// <summary>What the program was asked to do.</summary>
public enum LaunchCommand
{
    /// <summary>Open the window and play.</summary>
    Run,
    /// <summary>Print the usage text and exit.</summary>
    Help,
}
