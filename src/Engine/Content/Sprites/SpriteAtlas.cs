namespace Engine.Content.Sprites;

/// <summary>
/// Every sprite frame packed into one RGBA8 image. Frames get dense integer ids: the frames of
/// one sprite are consecutive, so a sprite's base id plus a frame index is that frame's id.
/// Look ids up once (by name) at load time and use <see cref="GetRegion(int)"/> per frame.
/// </summary>
public sealed class SpriteAtlas
{
    private readonly AtlasRegion[] regions;
    private readonly Dictionary<string, int> baseIds;
    private readonly Dictionary<string, int> frameCounts;

    internal SpriteAtlas(int width, int height, byte[] pixels, AtlasRegion[] regions,
        Dictionary<string, int> baseIds, Dictionary<string, int> frameCounts)
    {
        Width = width;
        Height = height;
        Pixels = pixels;
        this.regions = regions;
        this.baseIds = baseIds;
        this.frameCounts = frameCounts;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>RGBA8, row-major, top row first; Width * Height * 4 bytes.</summary>
    public byte[] Pixels { get; }

    /// <summary>Number of frame ids (0 .. FrameIdCount-1).</summary>
    public int FrameIdCount => regions.Length;

    /// <summary>Names of the sprites in the atlas.</summary>
    public IEnumerable<string> SpriteNames => baseIds.Keys;

    public AtlasRegion GetRegion(int frameId)
    {
        if ((uint)frameId >= (uint)regions.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(frameId), $"frame id {frameId} is not in the atlas (0-{regions.Length - 1})");
        }

        return regions[frameId];
    }

    public AtlasRegion GetRegion(string sprite, int frame) => regions[GetFrameId(sprite, frame)];

    public bool TryGetSpriteId(string sprite, out int baseId) => baseIds.TryGetValue(sprite, out baseId);

    /// <summary>Frame id of frame 0 of a sprite.</summary>
    public int GetSpriteId(string sprite) =>
        baseIds.TryGetValue(sprite, out int id) ? id : throw new KeyNotFoundException($"atlas has no sprite '{sprite}'");

    public int GetFrameCount(string sprite) =>
        frameCounts.TryGetValue(sprite, out int n) ? n : throw new KeyNotFoundException($"atlas has no sprite '{sprite}'");

    public bool TryGetFrameId(string sprite, int frame, out int frameId)
    {
        frameId = -1;
        if (!baseIds.TryGetValue(sprite, out int baseId) || (uint)frame >= (uint)frameCounts[sprite])
        {
            return false;
        }

        frameId = baseId + frame;
        return true;
    }

    public int GetFrameId(string sprite, int frame)
    {
        int n = GetFrameCount(sprite);
        if ((uint)frame >= (uint)n)
        {
            throw new ArgumentOutOfRangeException(nameof(frame), $"sprite '{sprite}' has {n} frames, asked for frame {frame}");
        }

        return baseIds[sprite] + frame;
    }

    /// <summary>Frame ids for each step of a clip, so playback needs no string lookups.</summary>
    public int[] GetClipFrameIds(AnimationClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        int[] ids = new int[clip.Frames.Count];
        for (int i = 0; i < ids.Length; i++)
        {
            AnimationFrameRef f = clip.Frames[i];
            ids[i] = GetFrameId(f.Sprite, f.Frame);
        }

        return ids;
    }
}
