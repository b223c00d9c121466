using Engine.Audio;
using Engine.Core;

namespace Game.Core;

/// <summary>
/// Plays the scene's music and sound effects on two channels: a looping music channel and an effects channel
/// where any number of short clips overlap. Every frame the channels' mute flags follow the sound and music
/// switches. All play operations are class-level, take the caller's scene and do nothing when it has no service.
/// </summary>
public sealed class SoundManager : SceneInstance<SoundManager>
{
    public AudioClip? musicsMenu;
    public AudioClip? musicWorldChoose;
    public AudioClip? musicLevelChoose;
    public AudioClip? soundZoom;
    [FormerName("zoom_volume")] public float zoomVolume = 0.5f;
    public AudioClip? tutorialPopupSound;
    public AudioClip? musicFinishPanel;
    public AudioClip? activeBooster;
    public AudioClip? soundPurchased;
    public AudioClip? soundUpgrade;
    public AudioClip? soundNotEnoughCoin;
    public AudioClip? soundClick;
    public AudioClip? soundGamefinish;
    public AudioClip? soundGameover;

    AudioChannel musicAudio = null!;
    AudioChannel soundFx = null!;
    Progress progress = null!;

    // Sound is optional: a scene without a sound service (a test level, a tool) plays nothing, and every
    // play operation below is then a no-op. Callers that pick a clip ask SoundManager.In(scene)?.clip.

    /// <summary>The music channel's volume (0 when the scene has no sound service).</summary>
    public static float MusicVolume(Scene scene) => In(scene)?.musicAudio.Volume ?? 0f;

    public static void SetMusicVolume(Scene scene, float value)
    {
        if (In(scene) is { } s) s.musicAudio.Volume = value;
    }

    public static float SoundVolume(Scene scene) => In(scene)?.soundFx.Volume ?? 0f;

    public static void SetSoundVolume(Scene scene, float value)
    {
        if (In(scene) is { } s) s.soundFx.Volume = value;
    }

    /// <summary>The music channel (for tests and the trace).</summary>
    public AudioChannel MusicChannel => musicAudio;
    public AudioChannel EffectsChannel => soundFx;

    protected override void OnCreated()
    {
        progress = Progress.Of(Scene);
        var audio = Scene.Services.Audio;
        musicAudio = audio.Channel("music");
        musicAudio.Stop();
        musicAudio.Loop = true;
        musicAudio.Volume = DesktopSettings.Of(Scene).MusicVolume;
        musicAudio.Mute = false;
        soundFx = audio.Channel("sfx");
        soundFx.Volume = DesktopSettings.Of(Scene).EffectsVolume;
        soundFx.Loop = false;
        soundFx.Mute = false;
    }

    protected override void OnUpdate()
    {
        musicAudio.Mute = !progress.isMusic;
        soundFx.Mute = !progress.isSound;
    }

    protected override void OnDestroyed()
    {
        // The music belongs to the scene: it stops with it.
        musicAudio.Stop();
    }

    public static void PlaySfx(Scene scene, AudioClip? clip) => PlaySfx(scene, clip, 1f);

    public static void PlaySfx(Scene scene, AudioClip? clip, float volume)
    {
        var s = In(scene);
        if (s == null || clip == null) return;
        float factor = s.progress.isSound ? s.soundFx.Volume * volume : 0f;
        s.soundFx.PlayOneShot(clip, factor);
    }

    public static void PlaySfx(Scene scene, AudioClip?[]? clips) => PlaySfx(scene, clips, 1f);

    public static void PlaySfx(Scene scene, AudioClip?[]? clips, float volume)
    {
        var s = In(scene);
        if (s == null || clips == null || clips.Length == 0) return;
        PlaySfx(scene, clips[s.Scene.Random.Range(0, clips.Length)], volume);
    }

    public static void PlayMusic(Scene scene, AudioClip? clip, bool loop)
    {
        var s = In(scene);
        if (s == null) return;
        s.musicAudio.Loop = loop;
        if (clip == null) return;
        s.musicAudio.Clip = clip;
        s.musicAudio.Play();
    }

    /// <summary>Starts the music from its beginning; the loudness stays the channel's own volume.</summary>
    public static void PlayMusic(Scene scene, AudioClip? clip, float volume)
    {
        var s = In(scene);
        if (s == null || clip == null) return;
        s.musicAudio.Clip = clip;
        s.musicAudio.Play();
    }

    public static void PauseMusic(Scene scene, bool isPause)
    {
        if (In(scene) is { } s) s.musicAudio.Mute = isPause;
    }

    public static void ResetMusic(Scene scene)
    {
        var s = In(scene);
        if (s == null) return;
        s.musicAudio.Stop();
        s.musicAudio.Play();
    }

    public static void Click(Scene scene)
    {
        if (In(scene) is { } s) PlaySfx(scene, s.soundClick, 1f);
    }
}
