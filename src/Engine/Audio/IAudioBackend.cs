namespace Engine.Audio;

/// <summary>What a sound device must do. Channel numbers are small integers owned by <see cref="AudioSystem"/>.</summary>
public interface IAudioBackend
{
    int Load(AudioClip clip);
    void PlayOneShot(int clip, float volume);
    void PlayChannel(int channel, int clip, bool loop, float volume);
    void StopChannel(int channel);
    void PauseChannel(int channel, bool paused);
    void SetChannelVolume(int channel, float volume);
    bool IsChannelPlaying(int channel);
    void SetMasterVolume(float volume);
    /// <summary>Called once per rendered frame (streams looping clips).</summary>
    void Update();
    /// <summary>Whether anything can be heard: false while the master volume is 0 or every channel is muted or at
    /// volume 0 (sound and music both off). A device may close then, and open again once this turns true.</summary>
    void SetAudible(bool audible) { }
    void Dispose();
}
