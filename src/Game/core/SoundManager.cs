using Engine.Audio;
using Engine.Core;

namespace Game.Core;

/// <summary>
/// Plays the scene's music and sound effects on two channels: a looping music channel and an effects channel
/// where any number of short clips overlap. Every frame the channels' mute flags follow the sound and music
/// switches. All play operations are class-level and do nothing when no service exists.
/// </summary>
public sealed class SoundManager : SceneInstance<SoundManager>
{
    public AudioClip? musicsMenu;
    public AudioClip? musicWorldChoose;
    public AudioClip? musicLevelChoose;
    public AudioClip? soundZoom;
    public float zoom_volume = 0.5f;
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

    public static float MusicVolume
    {
        get => Instance?.musicAudio.Volume ?? 0f;
        set { if (Instance != null) Instance.musicAudio.Volume = value; }
    }

    public static float SoundVolume
    {
        get => Instance?.soundFx.Volume ?? 0f;
        set { if (Instance != null) Instance.soundFx.Volume = value; }
    }

    /// <summary>The music channel (for tests and the trace).</summary>
    public AudioChannel MusicChannel => musicAudio;
    public AudioChannel EffectsChannel => soundFx;

    protected override void OnCreated()
    {
        var audio = Scene.Services.Audio;
        musicAudio = audio.Channel("music");
        musicAudio.Stop();
        musicAudio.Loop = true;
        musicAudio.Volume = DesktopSettings.MusicVolume;
        musicAudio.Mute = false;
        soundFx = audio.Channel("sfx");
        soundFx.Volume = DesktopSettings.EffectsVolume;
        soundFx.Loop = false;
        soundFx.Mute = false;
    }

    protected override void OnUpdate()
    {
        musicAudio.Mute = !GlobalValue.isMusic;
        soundFx.Mute = !GlobalValue.isSound;
    }

    protected override void OnDestroyed()
    {
        // The music belongs to the scene: it stops with it.
        musicAudio.Stop();
    }

    public static void PlaySfx(AudioClip? clip) => PlaySfx(clip, 1f);

    public static void PlaySfx(AudioClip? clip, float volume)
    {
        var s = Instance;
        if (s == null || clip == null) return;
        float factor = GlobalValue.isSound ? s.soundFx.Volume * volume : 0f;
        s.soundFx.PlayOneShot(clip, factor);
    }

    public static void PlaySfx(AudioClip?[]? clips) => PlaySfx(clips, 1f);

    public static void PlaySfx(AudioClip?[]? clips, float volume)
    {
        var s = Instance;
        if (s == null || clips == null || clips.Length == 0) return;
        PlaySfx(clips[s.Scene.Random.Range(0, clips.Length)], volume);
    }

    public static void PlayMusic(AudioClip? clip, bool loop)
    {
        var s = Instance;
        if (s == null) return;
        s.musicAudio.Loop = loop;
        if (clip == null) return;
        s.musicAudio.Clip = clip;
        s.musicAudio.Play();
    }

    /// <summary>Starts the music from its beginning; the loudness stays the channel's own volume.</summary>
    public static void PlayMusic(AudioClip? clip, float volume)
    {
        var s = Instance;
        if (s == null || clip == null) return;
        s.musicAudio.Clip = clip;
        s.musicAudio.Play();
    }

    public static void PauseMusic(bool isPause)
    {
        if (Instance != null) Instance.musicAudio.Mute = isPause;
    }

    public static void ResetMusic()
    {
        var s = Instance;
        if (s == null) return;
        s.musicAudio.Stop();
        s.musicAudio.Play();
    }

    public static void Click()
    {
        if (Instance != null) PlaySfx(Instance.soundClick, 1f);
    }
}
