namespace Engine.Content.Audio;

/// <summary>
/// Collects .sfx and .music texts (formats in <see cref="SfxParser"/> and
/// <see cref="MusicParser"/>) and checks that names are unique across all files. Never throws
/// on bad input.
/// </summary>
public sealed class AudioLoader
{
    private readonly List<SfxParams> effects = new();
    private readonly List<MusicScore> music = new();
    private readonly ContentErrorList errors = new();

    public void AddSfxSource(string file, string text) => effects.AddRange(SfxParser.Parse(file, text, errors));

    public void AddMusicSource(string file, string text) => music.AddRange(MusicParser.Parse(file, text, errors));

    public AudioLoadResult Build()
    {
        var errors = new ContentErrorList();
        errors.AddRange(this.errors);

        var effects = new List<SfxParams>();
        var seenSfx = new Dictionary<string, SfxParams>(StringComparer.Ordinal);
        foreach (SfxParams s in this.effects)
            if (NamedDefinitions.AddOnce(seenSfx, s, "sfx", errors)) effects.Add(s);

        var music = new List<MusicScore>();
        var seenMusic = new Dictionary<string, MusicScore>(StringComparer.Ordinal);
        foreach (MusicScore m in this.music)
            if (NamedDefinitions.AddOnce(seenMusic, m, "music", errors)) music.Add(m);

        return new AudioLoadResult(new AudioLibrary(effects, music), errors);
    }
}
