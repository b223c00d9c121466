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
        {
            if (seenSfx.TryGetValue(s.Name, out SfxParams? first))
            {
                errors.Add(s.File, s.Line, s.Column, $"sfx '{s.Name}' is already defined at {first.Source}");
                continue;
            }

            seenSfx.Add(s.Name, s);
            effects.Add(s);
        }

        var music = new List<MusicScore>();
        var seenMusic = new Dictionary<string, MusicScore>(StringComparer.Ordinal);
        foreach (MusicScore m in _music)
        {
            if (seenMusic.TryGetValue(m.Name, out MusicScore? first))
            {
                errors.Add(m.File, m.Line, m.Column, $"music '{m.Name}' is already defined at {first.Source}");
                continue;
            }

            seenMusic.Add(m.Name, m);
            music.Add(m);
        }

        return new AudioLoadResult(new AudioLibrary(effects, music), errors);
    }
}
