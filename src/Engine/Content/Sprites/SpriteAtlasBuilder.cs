namespace Engine.Content.Sprites;

/// <summary>
/// Packs sprite frames into one power-of-two RGBA atlas with shelf packing. Every region has
/// at least one transparent pixel between it and its neighbours and the atlas edge, so nearest
/// sampling never picks up a neighbour. The layout depends only on the sprites (sorted by
/// name), never on load order, so ids and regions are the same from run to run.
/// </summary>
public static class SpriteAtlasBuilder
{
    public const int Padding = 1;
    public const int DefaultMaxSize = 4096;

    public static SpriteAtlas Build(SpriteLibrary library, ContentErrorList errors, int maxSize = DefaultMaxSize)
    {
        ArgumentNullException.ThrowIfNull(library);
        return Build(library.Sprites, errors, maxSize);
    }

    public static SpriteAtlas Build(IReadOnlyList<SpriteImage> sprites, ContentErrorList errors, int maxSize = DefaultMaxSize)
    {
        ArgumentNullException.ThrowIfNull(sprites);
        ArgumentNullException.ThrowIfNull(errors);

        var ordered = new List<SpriteImage>(sprites);
        ordered.Sort((a, b) => string.CompareOrdinal(a.Name, b.Name));

        var baseIds = new Dictionary<string, int>(ordered.Count, StringComparer.Ordinal);
        var counts = new Dictionary<string, int>(ordered.Count, StringComparer.Ordinal);
        var frames = new List<(SpriteImage Sprite, int Frame)>();
        foreach (SpriteImage s in ordered)
        {
            if (!baseIds.TryAdd(s.Name, frames.Count))
            {
                errors.Add("<atlas>", 0, 0, $"sprite '{s.Name}' is given to the atlas twice");
                continue;
            }

            counts[s.Name] = s.FrameCount;
            for (int f = 0; f < s.FrameCount; f++)
            {
                frames.Add((s, f));
            }
        }

        // Tallest first, then widest, then id: keeps shelves tight and the order fixed.
        int[] order = new int[frames.Count];
        for (int i = 0; i < order.Length; i++)
        {
            order[i] = i;
        }

        Array.Sort(order, (a, b) =>
        {
            int c = frames[b].Sprite.Height.CompareTo(frames[a].Sprite.Height);
            if (c == 0)
            {
                c = frames[b].Sprite.Width.CompareTo(frames[a].Sprite.Width);
            }

            return c != 0 ? c : a.CompareTo(b);
        });

        int bestW = 0, bestH = 0;
        long bestArea = long.MaxValue;
        for (int w = 16; w <= maxSize; w *= 2)
        {
            int h = ShelfHeight(frames, order, w, null);
            if (h < 0)
            {
                continue;
            }

            int ph = NextPow2(h);
            if (ph > maxSize)
            {
                continue;
            }

            long area = (long)w * ph;
            if (area < bestArea || area == bestArea && Math.Max(w, ph) < Math.Max(bestW, bestH))
            {
                bestArea = area;
                bestW = w;
                bestH = ph;
            }
        }

        if (bestW == 0)
        {
            errors.Add("<atlas>", 0, 0, $"{frames.Count} sprite frames do not fit in a {maxSize}x{maxSize} atlas");
            return new SpriteAtlas(1, 1, new byte[4], [], new Dictionary<string, int>(), new Dictionary<string, int>());
        }

        var regions = new AtlasRegion[frames.Count];
        ShelfHeight(frames, order, bestW, regions);
        byte[] pixels = new byte[bestW * bestH * 4];
        for (int id = 0; id < frames.Count; id++)
        {
            (SpriteImage s, int f) = frames[id];
            AtlasRegion r = regions[id];
            byte[] src = s.Frames[f];
            int rowBytes = s.Width * 4;
            for (int y = 0; y < s.Height; y++)
            {
                Buffer.BlockCopy(src, y * rowBytes, pixels, ((r.Y + y) * bestW + r.X) * 4, rowBytes);
            }
        }

        return new SpriteAtlas(bestW, bestH, pixels, regions, baseIds, counts);
    }

    /// <summary>
    /// Lays frames out in shelves for an atlas <paramref name="width"/> wide and returns the
    /// height used, or -1 if some frame is wider than the atlas. Fills regions when given.
    /// </summary>
    private static int ShelfHeight(List<(SpriteImage Sprite, int Frame)> frames, int[] order, int width, AtlasRegion[]? regions)
    {
        int x = Padding, y = Padding, shelf = 0;
        foreach (int id in order)
        {
            SpriteImage s = frames[id].Sprite;
            if (s.Width + 2 * Padding > width)
            {
                return -1;
            }

            if (x + s.Width + Padding > width)
            {
                x = Padding;
                y += shelf + Padding;
                shelf = 0;
            }

            if (regions is not null)
            {
                regions[id] = new AtlasRegion(x, y, s.Width, s.Height);
            }

            x += s.Width + Padding;
            shelf = Math.Max(shelf, s.Height);
        }

        return y + shelf + Padding;
    }

    private static int NextPow2(int v)
    {
        int p = 1;
        while (p < v)
        {
            p <<= 1;
        }

        return p;
    }
}
