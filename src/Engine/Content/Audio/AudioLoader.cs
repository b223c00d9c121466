namespace Engine.Content.Audio;

/// <summary>
/// Collects .sfx and .music texts (formats in <see cref="SfxParser"/> and
/// <see cref="MusicParser"/>) and checks that names are unique across all files. Never throws
/// on bad input.
/// </summary>
public sealed class AudioLoader
{
    private readonly List<SfxParams> _effects = new();
    private readonly List<MusicScore> _music = new();
    private readonly ContentErrorList _errors = new();

    public void AddSfxSource(string file, string text) => _effects.AddRange(SfxParser.Parse(file, text, _errors));

    public void AddMusicSource(string file, string text) => _music.AddRange(MusicParser.Parse(file, text, _errors));

    public AudioLoadResult Build()
    {
        var errors = new ContentErrorList();
        errors.AddRange(_errors);

        var effects = new List<SfxParams>();
        var seenSfx = new Dictionary<string, SfxParams>(StringComparer.Ordinal);
        foreach (SfxParams s in _effects)
            if (NamedDefinitions.AddOnce(seenSfx, s, "sfx", errors)) effects.Add(s);

        var music = new List<MusicScore>();
        var seenMusic = new Dictionary<string, MusicScore>(StringComparer.Ordinal);
        foreach (MusicScore m in _music)
            if (NamedDefinitions.AddOnce(seenMusic, m, "music", errors)) music.Add(m);

        return new AudioLoadResult(new AudioLibrary(effects, music), errors);
    }
}
