using Engine.Audio;
using Engine.Services;
using Raylib_cs;

namespace Game.Desktop.Audio;

/// <summary>
/// What one audio channel is playing: its own alias of a loaded sound, looping or not, or a streamed clip (a score)
/// fed to the device a block at a time from its samples, so the device never holds a whole score.
/// </summary>
internal sealed class ChannelVoice
{
    /// <summary>Sample frames in each of the stream's two device buffers (about 0.19 s at 44,100 Hz): a frame that
    /// comes late by less than one buffer's time is not heard.</summary>
    public const int StreamFrames = 8192;

    readonly ILog? log;
    Sound alias;
    bool hasAlias;
    bool loop;
    bool paused;
    float volume = 1f;

    AudioStream stream;
    bool hasStream, streamStarted, streamEnded;
    int drained;
    AudioClip? streamed;
    Task<short[]>? rendering;
    short[]? pcm;
    int position;
    short[]? block;

    public ChannelVoice(ILog? log = null) { this.log = log; }

    public bool IsPlaying => hasAlias ? paused || loop || Raylib.IsSoundPlaying(alias) : hasStream && (paused || loop || !streamEnded);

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

    /// <summary>Plays <paramref name="clip"/> by streaming it; a clip not rendered yet is rendered on a worker and
    /// starts when it is ready. The score this channel streamed before is let go unless it is the same one.</summary>
    public void StartStream(AudioClip clip, bool looping, float newVolume)
    {
        var before = streamed;
        Stop();
        if (before != null && !ReferenceEquals(before, clip)) before.Release();
        Raylib.SetAudioStreamBufferSizeDefault(StreamFrames);
        stream = Raylib.LoadAudioStream((uint)Math.Max(1, clip.SampleRate), 16, 1);
        Raylib.SetAudioStreamBufferSizeDefault(0);
        if (!Raylib.IsAudioStreamValid(stream)) return;
        hasStream = true;
        streamed = clip;
        loop = looping;
        paused = false;
        streamStarted = streamEnded = false;
        drained = 0;
        position = 0;
        volume = Math.Clamp(newVolume, 0f, 1f);
        Raylib.SetAudioStreamVolume(stream, volume);
        if (clip.IsReady) pcm = clip.Samples;
        else rendering = Task.Run(() => AudioWork.Run(() => clip.Samples));
        Feed();
    }

    public void Stop()
    {
        if (hasAlias)
        {
            Raylib.StopSound(alias);
            Raylib.UnloadSoundAlias(alias);
            hasAlias = false;
        }
        if (hasStream)
        {
            Raylib.StopAudioStream(stream);
            Raylib.UnloadAudioStream(stream);
            hasStream = false;
        }
        pcm = null;
        rendering = null;
        paused = false;
    }

    /// <summary>Stops and lets the streamed score's samples go (the device is closing).</summary>
    public void Close()
    {
        Stop();
        streamed?.Release();
        streamed = null;
    }

    public void Pause(bool pause)
    {
        if ((!hasAlias && !hasStream) || pause == paused) return;
        paused = pause;
        if (hasAlias)
        {
            if (pause) Raylib.PauseSound(alias);
            else Raylib.ResumeSound(alias);
        }
        else if (streamStarted)
        {
            if (pause) Raylib.PauseAudioStream(stream);
            else Raylib.ResumeAudioStream(stream);
        }
    }

    public void SetVolume(float newVolume)
    {
        volume = Math.Clamp(newVolume, 0f, 1f);
        if (hasAlias) Raylib.SetSoundVolume(alias, volume);
        if (hasStream) Raylib.SetAudioStreamVolume(stream, volume);
    }

    /// <summary>Restarts a looping sound that reached its end; tops up a stream's buffers.</summary>
    public void Update()
    {
        if (hasAlias && loop && !paused && !Raylib.IsSoundPlaying(alias)) Raylib.PlaySound(alias);
        if (hasStream) Feed();
    }

    /// <summary>
    /// Copies the next samples of <paramref name="pcm"/> from <paramref name="position"/> into <paramref name="block"/>,
    /// going on from the start when <paramref name="loop"/>, and clears what is left after the end otherwise.
    /// Returns how many samples of the score it holds (0 once a score that does not loop is over).
    /// </summary>
    internal static int NextBlock(short[] pcm, ref int position, bool loop, Span<short> block)
    {
        int filled = 0;
        while (filled < block.Length && pcm.Length > 0 && (loop || position < pcm.Length))
        {
            if (position >= pcm.Length) position = 0;
            int n = Math.Min(block.Length - filled, pcm.Length - position);
            pcm.AsSpan(position, n).CopyTo(block[filled..]);
            filled += n;
            position += n;
        }
        block[filled..].Clear();
        return filled;
    }

    /// <summary>Fills each device buffer the stream has played with the next block of the score (from the start
    /// again when it loops, silence after the end when it does not), and starts the stream once it has data.</summary>
    unsafe void Feed()
    {
        if (pcm == null)
        {
            if (rendering == null || !rendering.IsCompleted) return;
            if (rendering.IsFaulted)
            {
                log?.Error($"The music '{streamed?.Name}' could not be made: {rendering.Exception?.GetBaseException().Message}");
                rendering = null;
                streamEnded = true;
                return;
            }
            pcm = rendering.Result;
            rendering = null;
        }
        if (streamEnded) return;
        block ??= new short[StreamFrames];
        while (Raylib.IsAudioStreamProcessed(stream))
        {
            int filled = NextBlock(pcm, ref position, loop, block);
            // Two buffers of silence after the end: everything queued before them has been heard.
            if (filled == 0 && ++drained >= 2)
            {
                streamEnded = true;
                Raylib.StopAudioStream(stream);
                return;
            }
            fixed (short* data = block) Raylib.UpdateAudioStream(stream, data, StreamFrames);
        }
        if (!streamStarted)
        {
            streamStarted = true;
            Raylib.PlayAudioStream(stream);
            if (paused) Raylib.PauseAudioStream(stream);
        }
    }
}
