namespace Engine.Storage;

/// <summary>How an attempt to open the progress database went.</summary>
internal enum SqliteOpenResult
{
    /// <summary>Open, checked and loaded into the mirror.</summary>
    Ok,

    /// <summary>The file is not a database, is damaged or has a foreign layout: move it aside and start fresh.</summary>
    Unreadable,

    /// <summary>Could not open for another reason (permissions, path is a folder...): leave the file alone.</summary>
    Failed,
}
