using Engine.Audio;

namespace Game.Desktop.Audio;

/// <summary>
/// The game's sound backend over a sound device it opens only when needed: the first time a clip is to be heard
/// (a one-shot or a channel at a volume above 0 with the master volume up), and again after it closed it. While
/// nothing can be heard (<see cref="SetAudible"/> false: sound and music off, or the master volume at 0) for
/// <see cref="CloseAfterFrames"/> frames the device is closed, so no device thread mixes silence. It keeps what
/// each channel was asked to play, so a looping channel (the music) starts again when the device reopens, and
/// loads each clip into the device when it is first played there. A device that cannot be opened is tried once.
/// </summary>
internal sealed class OnDemandAudioBackend : IAudioBackend
{
    /// <summary>Rendered frames of silence before the device is closed (about half a second).</summary>
    public const int CloseAfterFrames = 30;

    readonly Func<IAudioBackend?> open;
    readonly List<AudioClip> clips = new();
    readonly List<int> deviceHandles = new();     // per clip: its handle in the open device, or -1
    readonly List<ChannelState> channels = new();
    IAudioBackend? device;
    bool unavailable;
    bool audible = true;
    int silentFrames;
    float master = 1f;

    struct ChannelState
    {
        public int Clip;
        public bool Loop, Playing, Paused;
        public float Volume;
    }

    public OnDemandAudioBackend(Func<IAudioBackend?> open) { this.open = open; }

    /// <summary>Whether the device is open now.</summary>
    public bool DeviceOpen => device != null;

    public int Load(AudioClip clip)
    {
        clips.Add(clip);
        deviceHandles.Add(-1);
        return clips.Count - 1;
    }

    public void PlayOneShot(int clip, float volume)
    {
        if (volume <= 0f || master <= 0f || !audible || !ValidClip(clip) || !Open()) return;
        device!.PlayOneShot(DeviceClip(clip), volume);
    }

    public void PlayChannel(int channel, int clip, bool loop, float volume)
    {
        ref var ch = ref Channel(channel);
        ch = new ChannelState { Clip = clip, Loop = loop, Playing = true, Volume = volume };
        if (device == null && (volume <= 0f || master <= 0f || !audible || !Open())) return;
        device!.PlayChannel(channel, ValidClip(clip) ? DeviceClip(clip) : -1, loop, volume);
    }

    public void StopChannel(int channel)
    {
        ref var ch = ref Channel(channel);
        ch.Playing = false;
        ch.Paused = false;
        device?.StopChannel(channel);
    }

    public void PauseChannel(int channel, bool paused)
    {
        Channel(channel).Paused = paused;
        device?.PauseChannel(channel, paused);
    }

    public void SetChannelVolume(int channel, float volume)
    {
        ref var ch = ref Channel(channel);
        ch.Volume = volume;
        if (device != null) device.SetChannelVolume(channel, volume);
        else if (ch.Playing && ch.Loop && volume > 0f) Reopen();
    }

    // Without a device nothing ends by itself, as with no sound at all: a channel plays until it is stopped.
    public bool IsChannelPlaying(int channel) =>
        device != null ? device.IsChannelPlaying(channel) : channel >= 0 && channel < channels.Count && channels[channel].Playing;

    public void SetMasterVolume(float volume)
    {
        master = volume;
        device?.SetMasterVolume(volume);
        if (device == null && volume > 0f) Reopen();
    }

    public void SetAudible(bool now)
    {
        audible = now;
        silentFrames = 0;
        if (now && device == null) Reopen();
    }

    public void Update()
    {
        if (device == null) return;
        device.Update();
        if (audible && master > 0f) { silentFrames = 0; return; }
        if (++silentFrames < CloseAfterFrames) return;
        Close();
    }

    public void Dispose() => Close();

    bool ValidClip(int clip) => clip >= 0 && clip < clips.Count;

    int DeviceClip(int clip)
    {
        if (deviceHandles[clip] < 0) deviceHandles[clip] = device!.Load(clips[clip]);
        return deviceHandles[clip];
    }

    ref ChannelState Channel(int index)
    {
        if (index < 0) throw new ArgumentOutOfRangeException(nameof(index), "Channel numbers start at 0.");
        while (channels.Count <= index) channels.Add(new ChannelState { Clip = -1, Volume = 1f });
        return ref System.Runtime.InteropServices.CollectionsMarshal.AsSpan(channels)[index];
    }

    bool Open()
    {
        if (device != null) return true;
        if (unavailable) return false;
        device = open();
        if (device == null) { unavailable = true; return false; }
        device.SetMasterVolume(master);
        silentFrames = 0;
        return true;
    }

    /// <summary>Sound can be heard again: a looping channel that was asked to play (the music) starts over.</summary>
    void Reopen()
    {
        if (!audible || master <= 0f) return;
        bool wanted = false;
        for (int i = 0; i < channels.Count; i++) wanted |= channels[i].Playing && channels[i].Loop && channels[i].Volume > 0f;
        if (!wanted || !Open()) return;
        for (int i = 0; i < channels.Count; i++)
        {
            var ch = channels[i];
            if (!ch.Playing || !ch.Loop) continue;
            device!.PlayChannel(i, ValidClip(ch.Clip) ? DeviceClip(ch.Clip) : -1, true, ch.Volume);
            if (ch.Paused) device.PauseChannel(i, true);
        }
    }

    void Close()
    {
        if (device == null) return;
        device.Dispose();
        device = null;
        for (int i = 0; i < deviceHandles.Count; i++) deviceHandles[i] = -1;
        for (int i = 0; i < channels.Count; i++)
        {
            // What ran out by itself while the device played is over; looping channels wait for the next opening.
            var ch = channels[i];
            if (ch.Playing && !ch.Loop) { ch.Playing = false; channels[i] = ch; }
        }
    }
}
