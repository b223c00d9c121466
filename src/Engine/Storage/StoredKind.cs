namespace Engine.Storage;

/// <summary>Kind tag kept with each value. The numbers are written to disk: never renumber.</summary>
internal enum StoredKind
{
    Int = 0,
    Float = 1,
}
