namespace Game.Desktop;

/// <summary>Process exit codes, as documented in the README.</summary>
public static class ExitCodes
{
    public const int Ok = 0;
    /// <summary>Something went wrong that the game could not recover from (the log says what).</summary>
    public const int Failed = 1;
    /// <summary>The command line could not be understood.</summary>
    public const int Usage = 2;
    /// <summary>Another copy of the game is using the data folder.</summary>
    public const int DataFolderInUse = 3;
    /// <summary>A requested screenshot could not be written.</summary>
    public const int ScreenshotFailed = 4;
}
