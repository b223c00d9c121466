/*
 * Holds the finished result of a load for lookup by name. The constructor sorts the sprite and
 * animation lists and indexes sprites, animations and palettes by exact, case-sensitive name.
 * After that, the Try methods answer a missing name with false, while the Get methods throw.
 */
namespace Engine.Content.Sprites;

/// <summary>All sprites, animations and palettes loaded from a set of .sprites files.</summary>
public sealed class SpriteLibrary
{
    private readonly Dictionary<string, SpriteImage> spritesByName;
    private readonly Dictionary<string, AnimationClip> animsByName;
    private readonly Dictionary<string, SpritePalette> palettes;

    internal SpriteLibrary(List<SpriteImage> sprites, List<AnimationClip> anims, List<SpritePalette> palettes)
    {
        // Sorts the caller's own list in place and then keeps it as Sprites, so the caller must
        // not change it afterwards. Ordinal order ignores culture: "B" comes before "a".
        sprites.Sort((a, b) => string.CompareOrdinal(a.Name, b.Name));
        anims.Sort((a, b) => string.CompareOrdinal(a.Name, b.Name));
        Sprites = sprites;
        Animations = anims;
        spritesByName = new Dictionary<string, SpriteImage>(sprites.Count, StringComparer.Ordinal);
        // The indexer lets a repeated name replace the earlier entry without throwing, while the
        // sorted list would keep both. SpriteLoader's sprites come out of a dictionary keyed by
        // name, so none repeat there.
        foreach (SpriteImage s in sprites)
        {
            spritesByName[s.Name] = s;
        }

        animsByName = new Dictionary<string, AnimationClip>(anims.Count, StringComparer.Ordinal);
        foreach (AnimationClip a in anims)
        {
            animsByName[a.Name] = a;
        }

        this.palettes = new Dictionary<string, SpritePalette>(StringComparer.Ordinal);
        foreach (SpritePalette p in palettes)
        {
            this.palettes[p.Name] = p;
        }
    }

    /// <summary>An empty library (no sprites, anims or palettes).</summary>
    public static SpriteLibrary Empty => new(new List<SpriteImage>(), new List<AnimationClip>(), new List<SpritePalette>());

    /// <summary>Sprites sorted by name (ordinal), so ids derived from this order are stable.</summary>
    public IReadOnlyList<SpriteImage> Sprites { get; }

    /// <summary>Animations sorted by name (ordinal).</summary>
    public IReadOnlyList<AnimationClip> Animations { get; }

    public IReadOnlyDictionary<string, SpritePalette> Palettes => palettes;

    public bool TryGetSprite(string name, out SpriteImage sprite) =>
        spritesByName.TryGetValue(name, out sprite!);

    public bool TryGetAnimation(string name, out AnimationClip clip) =>
        animsByName.TryGetValue(name, out clip!);

    /// <summary>
    /// Throws for a missing name; use TryGetSprite where absence is an expected case.
    /// </summary>
    public SpriteImage GetSprite(string name) =>
        spritesByName.TryGetValue(name, out SpriteImage? s)
            ? s
            : throw new KeyNotFoundException($"no sprite named '{name}'");

    public AnimationClip GetAnimation(string name) =>
        animsByName.TryGetValue(name, out AnimationClip? a)
            ? a
            : throw new KeyNotFoundException($"no anim named '{name}'");
}
