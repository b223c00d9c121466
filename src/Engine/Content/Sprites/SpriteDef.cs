namespace Engine.Content.Sprites;

/// <summary>A sprite block as written: its header options and the raw frames.</summary>
internal sealed class SpriteDef : INamedDefinition
{
    public SpriteDef(string name, string file, int line, int column)
    {
        Name = name;
        File = file;
        Line = line;
        Column = column;
    }

    public string Name { get; }
    public string File { get; }
    public int Line { get; }
    public int Column { get; }

    /// <summary>Palette named on the sprite line or by the file's last 'use' line; null if neither.</summary>
    public string? PaletteName { get; set; }
    public int PaletteColumn { get; set; }

    /// <summary>Set for "sprite NAME mirror SOURCE": every frame of SOURCE flipped left-right.</summary>
    public string? MirrorOf { get; set; }
    public int MirrorColumn { get; set; }

    /// <summary>Set for "sprite NAME recolor SOURCE palette P": SOURCE's rows drawn in this sprite's palette
    /// (a colour-safe look of a picture, say).</summary>
    public string? RecolorOf { get; set; }
    public int RecolorColumn { get; set; }

    public List<SpriteFrameDef> Frames { get; } = new();

    public string Where => $"{File}:{Line}";
}
