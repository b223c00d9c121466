namespace Engine.Content.Sprites;

/// <summary>The rows of one frame as written, before palette lookup.</summary>
internal sealed class SpriteFrameDef
{
    public SpriteFrameDef(int line, int column)
    {
        Line = line;
        Column = column;
    }

    public int Line { get; }
    public int Column { get; }
    public List<SpriteRowDef> Rows { get; } = new();
}
