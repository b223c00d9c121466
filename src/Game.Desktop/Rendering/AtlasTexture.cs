using Engine.Drawing;
using Raylib_cs;

namespace Game.Desktop.Rendering;

/// <summary>
/// The GPU copy of the scene's sprite atlas, uploaded again when the atlas changes. The texture also holds the
/// built-in font's glyphs under the atlas and a white block that raylib's shapes are drawn from, so sprites,
/// text and plain rectangles all come from one texture and a frame stays one batch.
/// </summary>
public sealed unsafe class AtlasTexture : IDisposable
{
    AtlasImage? source;
    int version;
    Texture2D texture;
    bool loaded;
    Image fontImage;
    bool hasFontImage;
    Rectangle* fontRecs;
    Font font;

    public Texture2D Texture => texture;
    public bool IsLoaded => loaded;
    /// <summary>The built-in font drawing from this texture (valid while <see cref="IsLoaded"/>).</summary>
    public Font Font => font;

    /// <summary>Makes the texture match <paramref name="atlas"/>; false when there is nothing to draw with.</summary>
    public bool Sync(AtlasImage? atlas)
    {
        if (atlas == null) { Release(); source = null; return false; }
        if (loaded && ReferenceEquals(atlas, source) && atlas.Version == version) return true;

        var defaultFont = Raylib.GetFontDefault();
        if (!hasFontImage)
        {
            fontImage = Raylib.LoadImageFromTexture(defaultFont.Texture);
            Raylib.ImageFormat(ref fontImage, PixelFormat.UncompressedR8G8B8A8);
            hasFontImage = true;
        }
        // The atlas at the top left, the font's glyphs below it, then a white block for shapes.
        int fontTop = atlas.Height, whiteTop = fontTop + fontImage.Height;
        int width = Math.Max(atlas.Width, fontImage.Width), height = whiteTop + 2;
        // Built in native memory and freed once uploaded: the GPU keeps the only copy the frame needs, and the
        // managed heap is not left holding a dead block the size of the texture until its next full collection.
        int size = width * height * 4;
        byte* buffer = (byte*)System.Runtime.InteropServices.NativeMemory.Alloc((nuint)size);
        try
        {
            var pixels = new Span<byte>(buffer, size);
            for (int y = 0; y < atlas.Height; y++)
                atlas.Rgba.AsSpan(y * atlas.Width * 4, atlas.Width * 4).CopyTo(pixels.Slice(y * width * 4));
            if (width > atlas.Width)
                for (int y = 0; y < atlas.Height; y++) pixels.Slice(y * width * 4 + atlas.Width * 4, (width - atlas.Width) * 4).Clear();
            var fontPixels = new ReadOnlySpan<byte>(fontImage.Data, fontImage.Width * fontImage.Height * 4);
            for (int y = 0; y < fontImage.Height; y++)
            {
                var row = pixels.Slice((fontTop + y) * width * 4, width * 4);
                row.Clear();
                fontPixels.Slice(y * fontImage.Width * 4, fontImage.Width * 4).CopyTo(row);
            }
            pixels.Slice(whiteTop * width * 4, 2 * width * 4).Fill(255);

            Release();
            var image = new Image { Data = buffer, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            texture = Raylib.LoadTextureFromImage(image);
        }
        finally
        {
            System.Runtime.InteropServices.NativeMemory.Free(buffer);
        }
        loaded = Raylib.IsTextureValid(texture);
        if (loaded)
        {
            Raylib.SetTextureFilter(texture, TextureFilter.Point);
            Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
            Raylib.SetShapesTexture(texture, new Rectangle(0.5f, whiteTop + 0.5f, 1f, 1f));
            font = defaultFont;
            font.Texture = texture;
            fontRecs = (Rectangle*)System.Runtime.InteropServices.NativeMemory.Alloc((nuint)defaultFont.GlyphCount, (nuint)sizeof(Rectangle));
            for (int i = 0; i < defaultFont.GlyphCount; i++)
            {
                var r = defaultFont.Recs[i];
                fontRecs[i] = new Rectangle(r.X, r.Y + fontTop, r.Width, r.Height);
            }
            font.Recs = fontRecs;
        }
        source = atlas;
        version = atlas.Version;
        return loaded;
    }

    void Release()
    {
        if (loaded)
        {
            // Shapes go back to raylib's own white texture before this one goes.
            Raylib.SetShapesTexture(new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 }, new Rectangle(0, 0, 1, 1));
            Raylib.UnloadTexture(texture);
        }
        if (fontRecs != null) System.Runtime.InteropServices.NativeMemory.Free(fontRecs);
        fontRecs = null;
        loaded = false;
        texture = default;
        font = default;
    }

    public void Dispose()
    {
        Release();
        if (hasFontImage) Raylib.UnloadImage(fontImage);
        hasFontImage = false;
    }
}
