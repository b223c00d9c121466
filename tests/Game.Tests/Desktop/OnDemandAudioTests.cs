/*
 * Checks that the sound device is opened when something must be heard and closed again after a
 * silent spell. Calls go from AudioSystem and its channels through OnDemandAudioBackend to a
 * FakeDevice, which the backend gets from a factory and which notes openings, loads, plays, stops
 * and closings in a list. The tests compare that list, so the order of device calls matters as
 * well as their presence.
 */
using Engine.Audio;
using Game.Desktop.Audio;

namespace Game.Tests.Desktop;

public sealed class OnDemandAudioTests
{
    /// <summary>A sound device that notes what it was asked, one list for all its openings.</summary>
    sealed class FakeDevice : IAudioBackend
    {
        public readonly List<string> Log;
        /// <summary>
        /// Clip numbers start at 0 on each device, so "play 0 0" after a reopening is right only
        /// because the clip was loaded again on the new device.
        /// </summary>
        int next;
        public FakeDevice(List<string> log) { Log = log; Log.Add("open"); }
        public int Load(AudioClip clip) { Log.Add($"load {clip.Name}"); return next++; }
        public void PlayOneShot(int clip, float volume) => Log.Add($"shot {clip}");
        public void PlayChannel(int channel, int clip, bool loop, float volume) => Log.Add($"play {channel} {clip}");
        public void StopChannel(int channel) => Log.Add($"stop {channel}");
        public void PauseChannel(int channel, bool paused) { }
        public void SetChannelVolume(int channel, float volume) { }
        public bool IsChannelPlaying(int channel) => true;
        public void SetMasterVolume(float volume) { }
        public void Update() { }
        public void Dispose() => Log.Add("close");
    }

    static (AudioSystem audio, OnDemandAudioBackend backend, List<string> log, AudioChannel music, AudioChannel sfx) Make(bool deviceExists = true)
    {
        // The list is made outside the factory so that it outlives a closed device and stays empty
        // until the first one opens.
        var log = new List<string>();
        var backend = new OnDemandAudioBackend(() => deviceExists ? new FakeDevice(log) : null);
        var audio = new AudioSystem(backend);
        var music = audio.Channel("music");
        music.Loop = true;
        var sfx = audio.Channel("sfx");
        return (audio, backend, log, music, sfx);
    }

    static readonly AudioClip Tune = new("tune", new short[] { 1, 2, 3 });
    static readonly AudioClip Pop = new("pop", new short[] { 4 });

    static void Frames(AudioSystem audio, int n) { for (int i = 0; i < n; i++) audio.Update(); }

    [Fact]
    public void NoDeviceOpensWhileSoundAndMusicAreOffAndItClosesWhenBothGoOff()
    {
        var (audio, backend, log, music, sfx) = Make();
        music.Mute = true;
        sfx.Mute = true;
        music.Clip = Tune;
        music.Play();
        sfx.PlayOneShot(Pop);
        Frames(audio, 100);
        Assert.Empty(log);
        Assert.False(backend.DeviceOpen);

        // Music back on: the device opens and the music (looping) starts.
        music.Mute = false;
        // No Update comes in between, so the device has to open as Mute is cleared rather than on
        // the next frame.
        Assert.Equal(new[] { "open", "load tune", "play 0 0" }, log);

        // Both off again: closed after a short while, not at once.
        log.Clear();
        music.Mute = true;
        Frames(audio, OnDemandAudioBackend.CloseAfterFrames - 1);
        Assert.True(backend.DeviceOpen);
        Frames(audio, 1);
        Assert.Equal(new[] { "close" }, log);

        // The master volume at 0 counts as off too; up again, the music starts over on a fresh opening.
        log.Clear();
        music.Mute = false;
        audio.MasterVolume = 0f;
        Frames(audio, OnDemandAudioBackend.CloseAfterFrames);
        Assert.False(backend.DeviceOpen);
        audio.MasterVolume = 1f;
        // The first three entries come from clearing Mute, the close from the silent frames, and
        // the last three from raising the volume, which loads the clip again.
        Assert.Equal(new[] { "open", "load tune", "play 0 0", "close", "open", "load tune", "play 0 0" }, log);
    }

    [Fact]
    public void AOneShotOpensTheDeviceAndAChannelStoppedMeanwhileStaysStopped()
    {
        var (audio, backend, log, music, sfx) = Make();
        music.Clip = Tune;
        music.Mute = true;
        music.Play();
        music.Stop();
        sfx.PlayOneShot(Pop);
        // The music was started and stopped while no device was open, so the opening caused by the
        // one-shot must not start it: no "play" entry appears.
        Assert.Equal(new[] { "open", "load pop", "shot 0" }, log);
        Assert.True(backend.DeviceOpen);
        Assert.False(music.IsPlaying);
    }

    [Fact]
    public void WithoutADeviceEverythingGoesOnSilentlyAndItIsTriedOnce()
    {
        int tries = 0;
        var backend = new OnDemandAudioBackend(() => { tries++; return null; });
        var audio = new AudioSystem(backend);
        var music = audio.Channel("music");
        music.Clip = Tune;
        music.Loop = true;
        music.Play();
        audio.Channel("sfx").PlayOneShot(Pop);
        audio.MasterVolume = 0.5f;
        Frames(audio, 5);
        // The factory's null is remembered: Play, the one-shot, the volume change and five frames
        // together cause one try.
        Assert.Equal(1, tries);
        Assert.True(music.IsPlaying);
    }
}
