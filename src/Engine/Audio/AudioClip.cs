namespace Engine.Audio;

/// <summary>Mono 16-bit samples ready to play. The backend keeps its own handle per clip.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, short[] samples, int sampleRate = 44100)
    {
        Name = name; Samples = samples; SampleRate = sampleRate;
    }

    public string Name { get; }
    public short[] Samples { get; }
    public int SampleRate { get; }
    public float Length => SampleRate <= 0 ? 0 : Samples.Length / (float)SampleRate;
    /// <summary>Set by the backend when the clip is loaded.</summary>
    public int Handle { get; internal set; } = -1;

    public override string ToString() => Name;
}
