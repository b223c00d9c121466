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
        if (atlas.PixelsReleased) throw new InvalidOperationException("The atlas's pixels were let go after an earlier upload; it cannot be uploaded again.");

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
        // The atlas goes up straight from its own pixels (no copy of the whole texture is made for the upload); the
        // strip under it (the font's glyphs and the white block) and any room right of it are built small in native
        // memory, uploaded and freed.
        Release();
        uint id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        texture = new Texture2D { Id = id, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        if (id != 0)
        {
            fixed (byte* rgba = atlas.Rgba)
                if (atlas.Width > 0 && atlas.Height > 0) Raylib.UpdateTextureRec(texture, new Rectangle(0, 0, atlas.Width, atlas.Height), rgba);
            if (width > atlas.Width && atlas.Height > 0) UploadCleared(width - atlas.Width, atlas.Height, atlas.Width, 0, null);
            UploadCleared(width, height - fontTop, 0, fontTop, pixels =>
            {
                var fontPixels = new ReadOnlySpan<byte>(fontImage.Data, fontImage.Width * fontImage.Height * 4);
                for (int y = 0; y < fontImage.Height; y++)
                    fontPixels.Slice(y * fontImage.Width * 4, fontImage.Width * 4).CopyTo(pixels.Slice(y * width * 4));
                pixels.Slice((whiteTop - fontTop) * width * 4, 2 * width * 4).Fill(255);
            });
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
        // The texture is the only copy the game draws from: the atlas's managed pixels are not kept beside it.
        if (loaded) atlas.ReleasePixels();
        return loaded;
    }

    delegate void Fill(Span<byte> pixels);

    /// <summary>Uploads a w x h block at (x, y), cleared to transparent and then filled by <paramref name="fill"/>.</summary>
    void UploadCleared(int w, int h, int x, int y, Fill? fill)
    {
        int size = w * h * 4;
        byte* buffer = (byte*)System.Runtime.InteropServices.NativeMemory.AllocZeroed((nuint)size);
        try
        {
            fill?.Invoke(new Span<byte>(buffer, size));
            Raylib.UpdateTextureRec(texture, new Rectangle(x, y, w, h), buffer);
        }
        finally
        {
            System.Runtime.InteropServices.NativeMemory.Free(buffer);
        }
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
