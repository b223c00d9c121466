namespace Engine.Audio;

/// <summary>A voice that plays one clip at a time, optionally looping; mute keeps it playing silently.</summary>
public sealed class AudioChannel
{
    readonly AudioSystem system;
    float volume = 1f;
    bool mute;

    internal AudioChannel(AudioSystem system, int index, string name) { this.system = system; Index = index; Name = name; }

    public int Index { get; }
    public string Name { get; }
    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }
    bool playing;

    public bool IsPaused { get; private set; }
    /// <summary>Started and not stopped; a clip that ran out (not looping) stops counting once the backend says so.</summary>
    public bool IsPlaying => playing && (IsPaused || system.Backend.IsChannelPlaying(Index));

    public float Volume
    {
        get => volume;
        set { float v = Math.Clamp(value, 0f, 1f); if (v == volume) return; volume = v; system.Backend.SetChannelVolume(Index, Effective); system.ChannelChanged(); }
    }

    public bool Mute
    {
        get => mute;
        set { if (mute == value) return; mute = value; system.Backend.SetChannelVolume(Index, Effective); system.ChannelChanged(); }
    }

    internal float Effective => mute ? 0f : volume;

    public void Play()
    {
        if (Clip == null) return;
        playing = true;
        IsPaused = false;
        system.Backend.PlayChannel(Index, system.Ensure(Clip), Loop, Effective);
        system.NotifyPlayed(Clip, Name);
    }

    public void Stop()
    {
        playing = false;
        IsPaused = false;
        system.Backend.StopChannel(Index);
    }

    public void Pause(bool paused)
    {
        if (!IsPlaying) return;
        IsPaused = paused;
        system.Backend.PauseChannel(Index, paused);
    }

    /// <summary>
    /// Plays a clip over whatever this channel plays, at this channel's volume times <paramref name="scale"/>.
    /// The same clip asked for again in the same frame sounds once (the ask is still reported to listeners).
    /// </summary>
    public void PlayOneShot(AudioClip? clip, float scale = 1f)
    {
        if (clip == null) return;
        if (!mute)
        {
            int handle = system.Ensure(clip);
            if (system.FirstThisFrame(handle)) system.Backend.PlayOneShot(handle, Math.Clamp(volume * scale, 0f, 1f));
        }
        system.NotifyPlayed(clip, Name);
    }
}
