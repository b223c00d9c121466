namespace Engine.Storage;

/// <summary>
/// Thrown by <see cref="SqliteStore.Open(string, Engine.Services.ILog)"/> when another running copy of the game
/// holds the data folder's lock file. Show <see cref="Exception.Message"/> to the player and exit.
/// </summary>
public sealed class StoreLockedException : Exception
{
    public StoreLockedException(string folder, Exception? innerException = null)
        : base($"Another copy of Gridblast is already using the data folder {folder}.", innerException)
    {
        Folder = folder;
    }

    /// <summary>The data folder that is in use.</summary>
    public string Folder { get; }
}
