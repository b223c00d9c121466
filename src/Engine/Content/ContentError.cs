namespace Engine.Content;

/// <summary>
/// One problem found while reading a content file. Line and column are 1-based;
/// 0 means the problem concerns the whole file (or the whole line) rather than one spot.
/// </summary>
public sealed record ContentError(string File, int Line, int Column, string Message)
{
    public override string ToString() => $"{File}:{Line}:{Column}: {Message}";
}
