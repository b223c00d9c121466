namespace Engine.Audio;

/// <summary>
/// A mono 16-bit sound or score. A clip made from a recipe renders its samples when they are first needed, on
/// whichever thread asks first (another thread asking meanwhile waits for that render), and can let them go again
/// (<see cref="Release"/>) once a sound device holds its own copy; they are rendered anew, the same, if asked again.
/// </summary>
public sealed class AudioClip
{
    readonly Func<short[]>? render;
    readonly object gate = new();
    short[]? samples;
    volatile bool released;

    public AudioClip(string name, short[] samples, int sampleRate = 44100)
    {
        ArgumentNullException.ThrowIfNull(samples);
        Name = name; SampleRate = sampleRate;
        this.samples = samples;
    }

    /// <summary>A clip whose samples <paramref name="render"/> makes when they are first needed. A
    /// <paramref name="streamed"/> clip (a score) is played from its samples a little at a time rather than copied
    /// whole into the sound device.</summary>
    public AudioClip(string name, Func<short[]> render, int sampleRate = 44100, bool streamed = false)
    {
        ArgumentNullException.ThrowIfNull(render);
        Name = name; SampleRate = sampleRate; Streamed = streamed;
        this.render = render;
    }

    public string Name { get; }
    /// <summary>The samples, rendered now if they are not yet (a thread that asks while another renders them waits
    /// for that one).</summary>
    public short[] Samples
    {
        get
        {
            var ready = Volatile.Read(ref samples);
            if (ready != null) return ready;
            lock (gate)
            {
                if (samples == null) Volatile.Write(ref samples, render!());
                return samples!;
            }
        }
    }
    public int SampleRate { get; }
    /// <summary>A long piece (music): played by streaming its samples, not loaded whole into the device.</summary>
    public bool Streamed { get; }
    /// <summary>Whether the samples exist yet.</summary>
    public bool IsReady => Volatile.Read(ref samples) != null;
    public float Length => SampleRate <= 0 ? 0 : Samples.Length / (float)SampleRate;
    /// <summary>Set by the backend when the clip is loaded.</summary>
    public int Handle { get; internal set; } = -1;

    /// <summary>Renders the samples if they are not yet (for a worker that gets clips ready before they are played);
    /// a clip whose samples already went to a device and were let go is left alone.</summary>
    public void Prepare()
    {
        if (!released) _ = Samples;
    }

    /// <summary>Lets rendered samples go (they are made again, the same, when next asked for). A clip given its
    /// samples keeps them: there is nothing to make them again from.</summary>
    public void Release()
    {
        if (render == null) return;
        released = true;
        lock (gate) Volatile.Write(ref samples, null);
    }

    public override string ToString() => Name;
}
