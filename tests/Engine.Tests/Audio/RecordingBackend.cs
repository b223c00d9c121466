using Engine.Audio;

namespace Engine.Tests.Audio;

/// <summary>A sound device for tests: keeps the samples it was given to load (as a real device needs them) and the
/// one-shots that reached it.</summary>
sealed class RecordingBackend : IAudioBackend
{
    public readonly List<short[]> Loaded = new();
    public readonly List<(int clip, float volume)> OneShots = new();
    public int Load(AudioClip clip) { Loaded.Add(clip.Samples); return Loaded.Count - 1; }
    public void PlayOneShot(int clip, float volume) => OneShots.Add((clip, volume));
    public void PlayChannel(int channel, int clip, bool loop, float volume) { }
    public void StopChannel(int channel) { }
    public void PauseChannel(int channel, bool paused) { }
    public void SetChannelVolume(int channel, float volume) { }
    public bool IsChannelPlaying(int channel) => false;
    public void SetMasterVolume(float volume) { }
    public void Update() { }
    public void Dispose() { }
}
