using System.Numerics;
using Engine.Core;

namespace Engine.Drawing;

/// <summary>Draws a sprite at its entity. Higher <see cref="SortingOrder"/> draws in front.</summary>
public sealed class SpriteRenderer : Behaviour
{
    public Sprite? Sprite;
    public Color Color = Color.White;
    public bool FlipX;
    public bool FlipY;
    public int SortingOrder;
    /// <summary>Hidden renderers stay registered but are not drawn.</summary>
    public bool Visible = true;
    /// <summary>Scrolls the picture inside its own rectangle (wrapping), in fractions of its size.</summary>
    public Vector2 TextureOffset;
    /// <summary>Draws the picture tiled over this many world units instead of its own size (zero: natural size).</summary>
    public Vector2 TiledSize;

    protected internal override void OnEnabled() => Scene.Rendering.Add(this);
    protected internal override void OnDisabled() => Scene.Rendering.Remove(this);
}
