/*
 * Owns one raylib sound alias at a time. Start creates it, Stop unloads it, and hasAlias tells the
 * other methods whether there is one to act on. Update has to be called regularly, since it is
 * what makes a loop repeat.
 */
using Raylib_cs;

namespace Game.Desktop.Audio;

/// <summary>What one audio channel is playing: its own alias of a loaded sound, looping or not.</summary>
internal sealed class ChannelVoice
{
    Sound alias;
    bool hasAlias;
    bool loop;
    bool paused;
    float volume = 1f;

    /// <summary>
    /// A paused voice still counts as playing, and so does a loop that has ended but not yet been
    /// restarted by Update.
    /// </summary>
    public bool IsPlaying => hasAlias && (paused || loop || Raylib.IsSoundPlaying(alias));

    public void Start(Sound source, bool looping, float newVolume)
    {
        // Releases the previous alias before its handle is overwritten below.
        Stop();
        alias = Raylib.LoadSoundAlias(source);
        hasAlias = true;
        loop = looping;
        paused = false;
        volume = Math.Clamp(newVolume, 0f, 1f);
        Raylib.SetSoundVolume(alias, volume);
        Raylib.PlaySound(alias);
    }

    public void Stop()
    {
        if (!hasAlias) return;
        Raylib.StopSound(alias);
        Raylib.UnloadSoundAlias(alias);
        hasAlias = false;
        paused = false;
    }

    public void Pause(bool pause)
    {
        if (!hasAlias || pause == paused) return;
        paused = pause;
        if (pause) Raylib.PauseSound(alias);
        else Raylib.ResumeSound(alias);
    }

    public void SetVolume(float newVolume)
    {
        volume = Math.Clamp(newVolume, 0f, 1f);
        if (hasAlias) Raylib.SetSoundVolume(alias, volume);
    }

    /// <summary>Restarts a looping sound that reached its end.</summary>
    public void Update()
    {
        if (hasAlias && loop && !paused && !Raylib.IsSoundPlaying(alias)) Raylib.PlaySound(alias);
    }
}
