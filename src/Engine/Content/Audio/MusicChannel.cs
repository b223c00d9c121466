namespace Engine.Content.Audio;

/// <summary>
/// One voice of a score. Each note is held for Gate of its length, then released; Decay (s),
/// when above 0, makes notes fade while held, for plucked or drum-like sounds.
/// </summary>
public sealed class MusicChannel
{
    public MusicChannel(string name, Waveform wave, float volume, IReadOnlyList<MusicNote> notes)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(notes);
        Name = name;
        Wave = wave;
        Volume = volume;
        Notes = notes;
        double beats = 0;
        foreach (MusicNote n in notes)
        {
            beats += n.Beats;
        }

        Beats = beats;
    }

    public string Name { get; }
    public Waveform Wave { get; }
    public float Volume { get; }
    public IReadOnlyList<MusicNote> Notes { get; }
    public float Duty { get; init; } = 0.5f;
    public float Gate { get; init; } = 0.9f;
    public float Decay { get; init; }

    /// <summary>Total length in quarter-note beats.</summary>
    public double Beats { get; }
}
