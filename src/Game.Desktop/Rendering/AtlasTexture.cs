using Engine.Drawing;
using Raylib_cs;

namespace Game.Desktop.Rendering;

/// <summary>The GPU copy of the scene's sprite atlas, uploaded again when the atlas changes.</summary>
public sealed class AtlasTexture : IDisposable
{
    AtlasImage? source;
    int version;
    Texture2D texture;
    bool loaded;

    public Texture2D Texture => texture;
    public bool IsLoaded => loaded;

    /// <summary>Makes the texture match <paramref name="atlas"/>; false when there is nothing to draw with.</summary>
    public unsafe bool Sync(AtlasImage? atlas)
    {
        if (atlas == null) { Release(); source = null; return false; }
        if (loaded && ReferenceEquals(atlas, source) && atlas.Version == version) return true;

        if (loaded && atlas.Width == texture.Width && atlas.Height == texture.Height)
        {
            fixed (byte* pixels = atlas.Rgba) Raylib.UpdateTexture(texture, pixels);
        }
        else
        {
            Release();
            fixed (byte* pixels = atlas.Rgba)
            {
                var image = new Image
                {
                    Data = pixels,
                    Width = atlas.Width,
                    Height = atlas.Height,
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
                texture = Raylib.LoadTextureFromImage(image);
            }
            loaded = Raylib.IsTextureValid(texture);
            if (loaded)
            {
                Raylib.SetTextureFilter(texture, TextureFilter.Point);
                Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
            }
        }
        source = atlas;
        version = atlas.Version;
        return loaded;
    }

    void Release()
    {
        if (loaded) Raylib.UnloadTexture(texture);
        loaded = false;
        texture = default;
    }

    public void Dispose() => Release();
}
