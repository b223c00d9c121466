namespace Engine.Content.Audio;

/// <summary>A piece of music: a tempo and channels of equal length played together.</summary>
public sealed class MusicScore : INamedDefinition
{
    public MusicScore(string name, float tempo, IReadOnlyList<MusicChannel> channels)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(channels);
        if (!(tempo > 0))
        {
            throw new ArgumentOutOfRangeException(nameof(tempo), $"music '{name}' has tempo {tempo}, expected > 0");
        }

        Name = name;
        Tempo = tempo;
        Channels = channels;
        double beats = 0;
        foreach (MusicChannel c in channels)
        {
            beats = Math.Max(beats, c.Beats);
        }

        Beats = beats;
    }

    public string Name { get; }

    /// <summary>Quarter-note beats per minute.</summary>
    public float Tempo { get; }
    public IReadOnlyList<MusicChannel> Channels { get; }
    public int BeatsPerBar { get; init; } = 4;
    public bool Loop { get; init; } = true;

    /// <summary>Length of one pass in beats (the longest channel).</summary>
    public double Beats { get; }

    /// <summary>Length of one pass in seconds.</summary>
    public double Duration => Beats * 60.0 / Tempo;

    public string File { get; init; } = "";
    public int Line { get; init; }
    public int Column { get; init; }
}
