/*
 * Carries one file's parsed definitions to SpriteLoader, which merges all documents before
 * checking duplicate names and resolving references.
 */
namespace Engine.Content.Sprites;

/// <summary>Everything one .sprites file declares, unresolved.</summary>
internal sealed class SpriteDocument
{
    public SpriteDocument(string file) => File = file;

    public string File { get; }
    public List<PaletteDef> Palettes { get; } = new();
    public List<SpriteDef> Sprites { get; } = new();
    public List<AnimDef> Anims { get; } = new();
}
