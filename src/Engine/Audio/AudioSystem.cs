namespace Engine.Audio;

/// <summary>Named channels over one backend plus the master volume. Lives for the whole run.</summary>
public sealed class AudioSystem
{
    readonly List<AudioChannel> channels = new();

    public AudioSystem(IAudioBackend backend) { Backend = backend; }

    public IAudioBackend Backend { get; }
    float master = 1f;

    /// <summary>Raised for every clip started (channel name given); the event trace listens here.</summary>
    public event Action<AudioClip, string>? Played;

    public float MasterVolume
    {
        get => master;
        set { master = Math.Clamp(value, 0f, 1f); Backend.SetMasterVolume(master); ChannelChanged(); }
    }

    bool audible = true;

    /// <summary>Whether anything can be heard: the master volume is up and some channel is neither muted nor at 0
    /// (before any channel exists, only the master volume counts).</summary>
    public bool Audible => audible;

    /// <summary>Raised when <see cref="Audible"/> changes (with its new value).</summary>
    public event Action<bool>? AudibleChanged;

    internal void ChannelChanged()
    {
        bool now = master > 0f;
        if (now && channels.Count > 0)
        {
            now = false;
            for (int i = 0; i < channels.Count && !now; i++) now = channels[i].Effective > 0f;
        }
        if (now == audible) return;
        audible = now;
        Backend.SetAudible(now);
        AudibleChanged?.Invoke(now);
    }

    /// <summary>The channel with this name, made on first use.</summary>
    public AudioChannel Channel(string name)
    {
        foreach (var c in channels) if (c.Name == name) return c;
        var ch = new AudioChannel(this, channels.Count, name);
        channels.Add(ch);
        ChannelChanged();
        return ch;
    }

    internal int Ensure(AudioClip clip)
    {
        if (clip.Handle < 0) clip.Handle = Backend.Load(clip);
        return clip.Handle;
    }

    internal void NotifyPlayed(AudioClip clip, string channel) => Played?.Invoke(clip, channel);

    // Clips started as one-shots since the last Update: twenty bricks breaking in one frame are one crash, not
    // twenty copies in step that add up to a burst twenty times as loud.
    readonly List<int> startedThisFrame = new(64);

    /// <summary>True the first time a clip is asked for as a one-shot in this frame; later asks are merged into it.</summary>
    internal bool FirstThisFrame(int handle)
    {
        if (startedThisFrame.Contains(handle)) return false;
        startedThisFrame.Add(handle);
        return true;
    }

    /// <summary>Called once per rendered frame (and per headless step): ends the frame's merging of one-shots.</summary>
    public void Update()
    {
        startedThisFrame.Clear();
        Backend.Update();
    }
}
