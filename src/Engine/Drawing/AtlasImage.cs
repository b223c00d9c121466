namespace Engine.Drawing;

/// <summary>The one picture every sprite is cut from: RGBA8 pixels, row by row from the top.</summary>
public sealed class AtlasImage
{
    public AtlasImage(int width, int height, byte[] rgba)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException($"Atlas of {width}x{height} needs {width * height * 4} bytes, got {rgba.Length}.");
        Width = width; Height = height; Rgba = rgba;
    }

    /// <summary>Lets the pixels go once a backend keeps its own copy (the window's texture): <see cref="Rgba"/> is
    /// empty from then on and the atlas cannot be uploaded again.</summary>
    public void ReleasePixels()
    {
        Rgba = Array.Empty<byte>();
        PixelsReleased = true;
    }

    public bool PixelsReleased { get; private set; }

    public int Width { get; }
    public int Height { get; }
    public byte[] Rgba { get; private set; }
    /// <summary>Bumped when the pixels change so backends upload them again.</summary>
    public int Version { get; set; }
}
