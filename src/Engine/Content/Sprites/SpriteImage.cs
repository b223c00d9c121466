namespace Engine.Content.Sprites;

/// <summary>
/// A decoded sprite: one or more frames of the same size, each an RGBA8 byte array
/// (row-major, top row first, 4 bytes per pixel).
/// </summary>
public sealed class SpriteImage
{
    private readonly byte[][] frames;

    public SpriteImage(string name, int width, int height, byte[][] frames)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(frames);
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"sprite '{name}' has size {width}x{height}");
        }

        if (frames.Length == 0)
        {
            throw new ArgumentException($"sprite '{name}' needs at least one frame", nameof(frames));
        }

        foreach (byte[] f in frames)
        {
            if (f is null || f.Length != width * height * 4)
            {
                throw new ArgumentException(
                    $"sprite '{name}': every frame must hold {width * height * 4} bytes ({width}x{height} RGBA)",
                    nameof(frames));
            }
        }

        Name = name;
        Width = width;
        Height = height;
        this.frames = frames;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public int FrameCount => frames.Length;
    public IReadOnlyList<byte[]> Frames => frames;

    /// <summary>File and line the sprite came from ("" for sprites built in code).</summary>
    public string Source { get; init; } = "";

    /// <summary>RGBA of one pixel packed 0xRRGGBBAA.</summary>
    public uint GetPixel(int frame, int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
        {
            throw new ArgumentOutOfRangeException(nameof(x), $"pixel ({x},{y}) is outside sprite '{Name}' ({Width}x{Height})");
        }

        byte[] f = frames[frame];
        int i = (y * Width + x) * 4;
        return (uint)(f[i] << 24 | f[i + 1] << 16 | f[i + 2] << 8 | f[i + 3]);
    }
}
