/*
 * Checks SoundManager against a fake device that records what it is told to play and how loud.
 * Build wires the RecordingBackend into the scene's audio, adds the manager and steps once so that
 * it has started. Tests then call the static methods with the scene, flip the switches in Progress
 * and step again, since a switch takes effect on a frame. What counts is what reached the device:
 * one-shots, channel starts and the latest volume of each channel.
 */
using Engine.Audio;
using Engine.Core;
using Game.Core;
using Game.Tests.Fixtures;

namespace Game.Tests.Core;

public class SoundManagerTests
{
    /// <summary>Records what reaches the device.</summary>
    sealed class RecordingBackend : IAudioBackend
    {
        public readonly List<(int clip, float volume)> OneShots = new();
        public readonly List<(int channel, int clip)> Started = new();
        public readonly Dictionary<int, float> Volumes = new();
        int next;
        /// <summary>
        /// Hands out a new number per load, starting at 0, so clips stay distinct.
        /// </summary>
        public int Load(AudioClip clip) => next++;
        public void PlayOneShot(int clip, float volume) => OneShots.Add((clip, volume));
        /// <summary>
        /// Started grows only when a channel is started, whereas Volumes keeps the last value from
        /// a start or a later change; this lets a test tell muting from restarting.
        /// </summary>
        public void PlayChannel(int channel, int clip, bool loop, float volume) { Started.Add((channel, clip)); Volumes[channel] = volume; }
        public void StopChannel(int channel) { }
        public void PauseChannel(int channel, bool paused) { }
        public void SetChannelVolume(int channel, float volume) => Volumes[channel] = volume;
        /// <summary>
        /// The music never runs out by itself, so a second start in the records can only come from
        /// a request.
        /// </summary>
        public bool IsChannelPlaying(int channel) => true;
        public void SetMasterVolume(float volume) { }
        public void Update() { }
        public void Dispose() { }
    }

    static (Scene scene, SoundManager sound, RecordingBackend device) Build()
    {
        var device = new RecordingBackend();
        var scene = new Scene(new SceneServices { Audio = new AudioSystem(device) });
        var sound = scene.CreateEntity("Sound").AddBehaviour<SoundManager>();
        scene.Step(1 / 60f);
        return (scene, sound, device);
    }

    static readonly AudioClip Tune = new("tune", new short[100]);
    static readonly AudioClip Pop = new("pop", new short[10]);

    [Fact]
    public void Effects_sound_at_the_channel_volume_squared_times_the_factor()
    {
        var (scene, _, device) = Build();
        SoundManager.SetSoundVolume(scene, 0.5f);
        SoundManager.PlaySfx(scene, Pop, 0.8f);
        // The volume counts twice: 0.5 * 0.5 * 0.8 = 0.2, compared to four decimals because of
        // float rounding.
        Assert.Equal(0.2f, device.OneShots.Single().volume, 4);
    }

    [Fact]
    public void With_the_sound_switch_off_effects_are_silent_and_not_queued()
    {
        var (scene, _, device) = Build();
        Progress.Of(scene).isSound = false;
        scene.Step(1 / 60f);
        SoundManager.PlaySfx(scene, Pop);
        Progress.Of(scene).isSound = true;
        // With the switch back on, this frame would let a queued effect sound, so an empty list
        // proves it was dropped.
        scene.Step(1 / 60f);
        Assert.Empty(device.OneShots);
    }

    [Fact]
    public void The_music_switch_mutes_within_a_frame_and_unmutes_without_restarting()
    {
        var (scene, sound, device) = Build();
        SoundManager.PlayMusic(scene, Tune, true);
        int channel = sound.MusicChannel.Index;
        Progress.Of(scene).isMusic = false;
        scene.Step(1 / 60f);
        // Muting reaches the device as volume 0 on a channel that keeps running, which is why the
        // tune can go on without a new start.
        Assert.Equal(0f, device.Volumes[channel]);
        Progress.Of(scene).isMusic = true;
        scene.Step(1 / 60f);
        Assert.Equal(0.5f, device.Volumes[channel]);
        Assert.Single(device.Started);
    }

    [Fact]
    public void Pausing_the_music_is_overridden_by_the_switch_on_the_next_frame()
    {
        var (scene, sound, _) = Build();
        SoundManager.PlayMusic(scene, Tune, true);
        SoundManager.PauseMusic(scene, true);
        Assert.True(sound.MusicChannel.Mute);
        scene.Step(1 / 60f);
        // The music switch is still on, so the frame sets the mute from it again and undoes the
        // pause; a lasting silence has to go through isMusic.
        Assert.False(sound.MusicChannel.Mute);
    }

    [Fact]
    public void Asking_for_the_playing_music_restarts_it_and_a_missing_clip_only_changes_the_loop()
    {
        var (scene, sound, device) = Build();
        SoundManager.PlayMusic(scene, Tune, true);
        SoundManager.PlayMusic(scene, Tune, 0.3f);
        Assert.Equal(2, device.Started.Count);
        // The 0.3 passed with the second request leaves the reported music volume at 0.5.
        Assert.Equal(0.5f, SoundManager.MusicVolume(scene));
        SoundManager.PlayMusic(scene, null, false);
        Assert.False(sound.MusicChannel.Loop);
        // The null clip adds no third start, so the playing tune goes on with its loop turned off.
        Assert.Equal(2, device.Started.Count);
    }

    [Fact]
    public void Without_a_service_play_requests_do_nothing()
    {
        var scene = new Scene(); // a scene without a sound service
        Assert.Null(SoundManager.In(scene));
        // There is nothing to assert on from here: the test passes if none of these calls throws,
        // including the one with an empty list of clips.
        SoundManager.PlaySfx(scene, Pop);
        SoundManager.PlayMusic(scene, Tune, true);
        SoundManager.PlaySfx(scene, Array.Empty<AudioClip>());
        SoundManager.Click(scene);
    }
}
