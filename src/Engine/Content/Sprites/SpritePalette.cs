namespace Engine.Content.Sprites;

/// <summary>A named palette: character to colour, packed 0xRRGGBBAA. '.' is always transparent.</summary>
public sealed class SpritePalette
{
    private readonly Dictionary<char, uint> colours;

    internal SpritePalette(string name, Dictionary<char, uint> colours)
    {
        Name = name;
        this.colours = new Dictionary<char, uint>(colours);
    }

    public string Name { get; }

    public IReadOnlyDictionary<char, uint> Colours => colours;

    /// <summary>Colour for a palette character; throws for a character the palette lacks.</summary>
    public uint this[char key] =>
        colours.TryGetValue(key, out uint c)
            ? c
            : throw new KeyNotFoundException($"palette '{Name}' has no colour '{key}'");
}
