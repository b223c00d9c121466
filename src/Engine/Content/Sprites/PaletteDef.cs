namespace Engine.Content.Sprites;

/// <summary>A palette as written in a .sprites file, before sprites are resolved against it.</summary>
internal sealed class PaletteDef : INamedDefinition
{
    public PaletteDef(string name, string file, int line, int column)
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

    /// <summary>Colour per character, packed 0xRRGGBBAA. '.' (transparent) is always present.</summary>
    public Dictionary<char, uint> Colours { get; } = new() { ['.'] = 0u };

    /// <summary>Line each colour was defined on, for duplicate messages.</summary>
    public Dictionary<char, int> ColourLines { get; } = new();

    /// <summary>Characters in the order they were written, '.' first.</summary>
    public List<char> Order { get; } = new() { '.' };

    public string Where => $"{File}:{Line}";

    /// <summary>"' . k w r'" style listing used in error messages.</summary>
    public string ListColours() => string.Join(' ', Order);
}
