namespace Engine.Audio;

/// <summary>
/// Mono 16-bit samples ready to play. A clip can be made from a recipe instead of samples: it is then rendered the
/// first time its samples are asked for (or when <see cref="Prepare"/> runs on a worker), once, however many threads
/// ask at the same time. The backend keeps its own handle per clip.
/// </summary>
public sealed class AudioClip
{
    readonly Lazy<short[]> samples;

    public AudioClip(string name, short[] samples, int sampleRate = 44100)
    {
        ArgumentNullException.ThrowIfNull(samples);
        Name = name; SampleRate = sampleRate;
        this.samples = new Lazy<short[]>(samples);
    }

    /// <summary>A clip whose samples <paramref name="render"/> makes when they are first needed.</summary>
    public AudioClip(string name, Func<short[]> render, int sampleRate = 44100)
    {
        ArgumentNullException.ThrowIfNull(render);
        Name = name; SampleRate = sampleRate;
        samples = new Lazy<short[]>(render, LazyThreadSafetyMode.ExecutionAndPublication);
    }

    public string Name { get; }
    /// <summary>The samples, rendered now if they are not yet (a thread that asks while another renders them waits
    /// for that one).</summary>
    public short[] Samples => samples.Value;
    public int SampleRate { get; }
    /// <summary>Whether the samples exist yet.</summary>
    public bool IsReady => samples.IsValueCreated;
    public float Length => SampleRate <= 0 ? 0 : Samples.Length / (float)SampleRate;
    /// <summary>Set by the backend when the clip is loaded.</summary>
    public int Handle { get; internal set; } = -1;

    /// <summary>Renders the samples if they are not yet (for a worker that gets clips ready before they are played).</summary>
    public void Prepare() => _ = samples.Value;

    public override string ToString() => Name;
}
