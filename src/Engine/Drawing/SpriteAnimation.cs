/*
 * Maps a playing time to one frame of a fixed list; it keeps no clock, so callers supply the time.
 */
namespace Engine.Drawing;

/// <summary>A frame list with a rate.</summary>
public sealed class SpriteAnimation
{
    public SpriteAnimation(string name, Sprite[] frames, float fps, bool loop)
    {
        Name = name; Frames = frames; Fps = fps <= 0 ? 1 : fps; Loop = loop;
    }

    public string Name { get; }
    public Sprite[] Frames { get; }
    public float Fps { get; }
    public bool Loop { get; }
    public float Length => Frames.Length / Fps;

    public Sprite? FrameAt(float time)
    {
        if (Frames.Length == 0) return null;
        // Four frames at 10 fps and 0.55 s give 5, which becomes frame 1 looped or 3 held.
        int i = (int)(time * Fps);
        i = Loop ? i % Frames.Length : Math.Min(i, Frames.Length - 1);
        return Frames[Math.Max(0, i)];
    }
}
