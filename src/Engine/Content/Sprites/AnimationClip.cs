namespace Engine.Content.Sprites;

/// <summary>A sequence of sprite frames played at a fixed rate, looping or played once.</summary>
public sealed class AnimationClip
{
    private readonly AnimationFrameRef[] frames;

    public AnimationClip(string name, AnimationFrameRef[] frames, float fps, bool loop)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(frames);
        if (frames.Length == 0)
        {
            throw new ArgumentException($"anim '{name}' needs at least one frame", nameof(frames));
        }

        if (!(fps > 0) || !float.IsFinite(fps))
        {
            throw new ArgumentOutOfRangeException(nameof(fps), $"anim '{name}' has fps {fps}, expected > 0");
        }

        Name = name;
        this.frames = frames;
        Fps = fps;
        Loop = loop;
    }

    public string Name { get; }
    public IReadOnlyList<AnimationFrameRef> Frames => frames;
    public float Fps { get; }
    public bool Loop { get; }

    /// <summary>Seconds for one pass through all frames.</summary>
    public float Duration => frames.Length / Fps;

    /// <summary>True once a non-looping clip has shown its last frame for a full step.</summary>
    public bool IsFinished(float time) => !Loop && time >= Duration;

    /// <summary>
    /// Index into <see cref="Frames"/> shown at <paramref name="time"/> seconds after the start.
    /// Looping clips wrap; one-shot clips hold their last frame. Negative time shows frame 0.
    /// </summary>
    public int FrameIndexAt(float time)
    {
        if (!(time > 0))
        {
            return 0;
        }

        double step = Math.Floor(time * (double)Fps);
        if (Loop)
        {
            return (int)(step % frames.Length);
        }

        return step >= frames.Length ? frames.Length - 1 : (int)step;
    }
}
