namespace Engine.Drawing;

/// <summary>The one picture every sprite is cut from: RGBA8 pixels, row by row from the top.</summary>
public sealed class AtlasImage
{
    public AtlasImage(int width, int height, byte[] rgba)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException($"Atlas of {width}x{height} needs {width * height * 4} bytes, got {rgba.Length}.");
        Width = width; Height = height; Rgba = rgba;
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Rgba { get; }
    /// <summary>Bumped when the pixels change so backends upload them again.</summary>
    public int Version { get; set; }
}
