/*
 * Tracks only clip handles and started channels, which is what AudioSystem and AudioChannel read
 * back.
 */
namespace Engine.Audio;

/// <summary>Plays nothing; used headless, in tests and when no sound device can be opened.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    int next;
    /// <summary>
    /// Time never empties this set: even an unlooped clip counts as playing until StopChannel.
    /// </summary>
    readonly HashSet<int> playing = new();

    /// <summary>
    /// Handles start at 0 because AudioSystem.Ensure takes a negative one as not loaded.
    /// </summary>
    public int Load(AudioClip clip) => next++;
    public void PlayOneShot(int clip, float volume) { }
    public void PlayChannel(int channel, int clip, bool loop, float volume) => playing.Add(channel);
    public void StopChannel(int channel) => playing.Remove(channel);
    public void PauseChannel(int channel, bool paused) { }
    public void SetChannelVolume(int channel, float volume) { }
    public bool IsChannelPlaying(int channel) => playing.Contains(channel);
    public void SetMasterVolume(float volume) { }
    public void Update() { }
    public void Dispose() { }
}
