/*
 * Holds parsed sound recipes and scores for lookup by name and for listing in name order. The
 * constructor sorts both lists and indexes them, and the other members only read what it built.
 * Names compare ordinally, so lookups are case-sensitive.
 */
namespace Engine.Content.Audio;

/// <summary>Sound effect recipes and music scores by name. Render them with <see cref="SfxSynth"/> and <see cref="MusicSynth"/>.</summary>
public sealed class AudioLibrary
{
    private readonly Dictionary<string, SfxParams> effects;
    private readonly Dictionary<string, MusicScore> music;

    internal AudioLibrary(List<SfxParams> effects, List<MusicScore> music)
    {
        // Sorts the caller's own list in place, and Effects then exposes that same list, so the
        // caller must not change it afterwards or it would drift from the dictionary.
        effects.Sort((a, b) => string.CompareOrdinal(a.Name, b.Name));
        music.Sort((a, b) => string.CompareOrdinal(a.Name, b.Name));
        Effects = effects;
        Music = music;
        this.effects = new Dictionary<string, SfxParams>(effects.Count, StringComparer.Ordinal);
        foreach (SfxParams e in effects)
        {
            // The indexer lets a repeated name replace the earlier entry instead of throwing;
            // AudioLoader passes on only entries that AddOnce accepted.
            this.effects[e.Name] = e;
        }

        this.music = new Dictionary<string, MusicScore>(music.Count, StringComparer.Ordinal);
        foreach (MusicScore m in music)
        {
            this.music[m.Name] = m;
        }
    }

    public static AudioLibrary Empty => new(new List<SfxParams>(), new List<MusicScore>());

    /// <summary>Effects sorted by name.</summary>
    public IReadOnlyList<SfxParams> Effects { get; }

    /// <summary>Scores sorted by name.</summary>
    public IReadOnlyList<MusicScore> Music { get; }

    public bool TryGetEffect(string name, out SfxParams sfx) => effects.TryGetValue(name, out sfx!);

    public bool TryGetMusic(string name, out MusicScore score) => music.TryGetValue(name, out score!);

    public SfxParams GetEffect(string name) =>
        effects.TryGetValue(name, out SfxParams? s) ? s : throw new KeyNotFoundException($"no sfx named '{name}'");

    public MusicScore GetMusic(string name) =>
        music.TryGetValue(name, out MusicScore? m) ? m : throw new KeyNotFoundException($"no music named '{name}'");
}
