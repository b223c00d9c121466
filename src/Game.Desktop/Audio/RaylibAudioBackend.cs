using Engine.Audio;
using Engine.Services;
using Raylib_cs;

namespace Game.Desktop.Audio;

/// <summary>
/// Plays clips through raylib. Every clip is loaded once; one-shots play on aliases of it so the same sound can
/// overlap itself, and each channel plays its own alias so it never cuts into one-shots. Looping channels are
/// restarted when their sound ends (checked in <see cref="Update"/>). One of these is one opening of the sound
/// device; <see cref="Create"/> hands out the backend the game uses, which opens the device only while
/// something can be heard (<see cref="OnDemandAudioBackend"/>).
/// </summary>
public sealed class RaylibAudioBackend : IAudioBackend
{
    /// <summary>At most this many copies of one clip play at the same time; the next one-shot restarts the oldest.</summary>
    public const int MaxVoicesPerClip = 6;

    readonly List<LoadedClip> clips = new();
    readonly List<ChannelVoice> channels = new();
    readonly ILog? log;
    bool disposed;
    Action? closed;

    RaylibAudioBackend(ILog? log) { this.log = log; }

    /// <summary>The game's sound: the default sound device, opened the first time something is to be heard and
    /// closed while nothing can be (sound and music off). Without a device it stays silent (with one log line).</summary>
    public static IAudioBackend Create(ILog log) => new OnDemandAudioBackend(() => Open(log));

    /// <summary>Opens the default sound device, or says why not (one log line) and gives null.</summary>
    internal static RaylibAudioBackend? Open(ILog log)
    {
        try
        {
            Raylib.InitAudioDevice();
            if (Raylib.IsAudioDeviceReady())
            {
                log.Info("Sound device opened.");
                return new RaylibAudioBackend(log) { closed = () => log.Info("Sound device closed.") };
            }
            log.Warning("No sound device could be opened; the game runs without sound.");
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or InvalidOperationException)
        {
            log.Warning($"Sound is unavailable ({ex.Message}); the game runs without sound.");
        }
        return null;
    }

    /// <summary>Loads a sound into the device, which keeps its own copy: the clip's samples are let go (made again
    /// if the device is opened anew). A streamed clip (a score) is only noted; it is fed to the device as it plays.</summary>
    public int Load(AudioClip clip)
    {
        if (clip.Streamed)
        {
            clips.Add(new LoadedClip(default, false, clip));
            return clips.Count - 1;
        }
        var sound = LoadWhole(clip, out bool valid);
        clips.Add(new LoadedClip(sound, valid, null));
        clip.Release();
        return clips.Count - 1;
    }

    static unsafe Sound LoadWhole(AudioClip clip, out bool valid)
    {
        short[] samples = clip.Samples;
        // An empty clip keeps its handle but plays nothing.
        valid = false;
        if (samples.Length == 0) return default;
        Sound sound;
        // The device copies the samples straight from the clip: no copy of them is made here (a level's first
        // victory tune would otherwise cost megabytes of garbage in the frame it plays).
        fixed (short* data = samples)
        {
            var wave = new Wave { SampleCount = (uint)samples.Length, SampleRate = (uint)Math.Max(1, clip.SampleRate), SampleSize = 16, Channels = 1, Data = data };
            sound = Raylib.LoadSoundFromWave(wave);
        }
        valid = Raylib.IsSoundValid(sound);
        return sound;
    }

    public void PlayOneShot(int clip, float volume)
    {
        var c = Clip(clip);
        if (c == null || !c.Playable) return;
        var voice = c.FreeVoice();
        Raylib.SetSoundVolume(voice, Math.Clamp(volume, 0f, 1f));
        Raylib.PlaySound(voice);
    }

    public void PlayChannel(int channel, int clip, bool loop, float volume)
    {
        var voice = Channel(channel);
        voice.Stop();
        var c = Clip(clip);
        if (c?.Streamed is { } streamed) voice.StartStream(streamed, loop, volume);
        else if (c != null && c.Valid) voice.Start(c.Source, loop, volume);
    }

    public void StopChannel(int channel) => Channel(channel).Stop();

    public void PauseChannel(int channel, bool paused) => Channel(channel).Pause(paused);

    public void SetChannelVolume(int channel, float volume) => Channel(channel).SetVolume(volume);

    public bool IsChannelPlaying(int channel) => channel >= 0 && channel < channels.Count && channels[channel].IsPlaying;

    public void SetMasterVolume(float volume) => Raylib.SetMasterVolume(Math.Clamp(volume, 0f, 1f));

    public void Update()
    {
        for (int i = 0; i < channels.Count; i++) channels[i].Update();
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        // Aliases share their source's samples, so they go first.
        foreach (var ch in channels) ch.Close();
        foreach (var c in clips) c.UnloadVoices();
        foreach (var c in clips) if (c.Valid) Raylib.UnloadSound(c.Source);
        clips.Clear();
        channels.Clear();
        Raylib.CloseAudioDevice();
        closed?.Invoke();
    }

    LoadedClip? Clip(int handle) => handle >= 0 && handle < clips.Count ? clips[handle] : null;

    ChannelVoice Channel(int index)
    {
        if (index < 0) throw new ArgumentOutOfRangeException(nameof(index), "Channel numbers start at 0.");
        while (channels.Count <= index) channels.Add(new ChannelVoice(log));
        return channels[index];
    }

    sealed class LoadedClip
    {
        readonly List<Sound> voices = new();
        int nextSteal;

        public LoadedClip(Sound source, bool valid, AudioClip? streamed) { Source = source; Valid = valid; Streamed = streamed; }

        public Sound Source { get; private set; }
        public bool Valid { get; private set; }
        /// <summary>The score a channel streams; played as a one-shot it is loaded whole the first time.</summary>
        public AudioClip? Streamed { get; }

        /// <summary>Whether it can play as a one-shot (a streamed clip is loaded whole for that, once).</summary>
        public bool Playable
        {
            get
            {
                if (Streamed != null && !Valid && Source.FrameCount == 0)
                {
                    Source = LoadWhole(Streamed, out bool valid);
                    Valid = valid;
                }
                return Valid;
            }
        }

        /// <summary>A copy that is not playing, made on demand up to the voice limit; otherwise the oldest is reused.</summary>
        public Sound FreeVoice()
        {
            for (int i = 0; i < voices.Count; i++)
                if (!Raylib.IsSoundPlaying(voices[i])) return voices[i];
            if (voices.Count < MaxVoicesPerClip)
            {
                var alias = Raylib.LoadSoundAlias(Source);
                voices.Add(alias);
                return alias;
            }
            var stolen = voices[nextSteal];
            nextSteal = (nextSteal + 1) % voices.Count;
            Raylib.StopSound(stolen);
            return stolen;
        }

        public void UnloadVoices()
        {
            foreach (var v in voices) { Raylib.StopSound(v); Raylib.UnloadSoundAlias(v); }
            voices.Clear();
        }
    }
}
