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

    // Where the render world files it: a cell of its grid (or the list of big pictures), the slot there, and
    // the sequence number that orders equal sorting orders by when they started showing.
    internal long CellKey;
    internal int CellSlot = -1;
    internal bool InBigList;
    internal bool Dirty;
    internal uint Sequence;

    protected internal override void OnEnabled() => Scene.Rendering.Add(this);
    protected internal override void OnDisabled() => Scene.Rendering.Remove(this);

    internal override void TransformMoved()
    {
        if (CellSlot >= 0) Entity.Scene?.Rendering.MarkMoved(this);
        base.TransformMoved();
    }

    /// <summary>Width plus height of the drawn picture in world units (what the view is widened by to find it).</summary>
    internal float Reach()
    {
        var s = Sprite;
        if (s == null) return 0f;
        var scale = Transform.LossyScale;
        float w = TiledSize.X > 0f && TiledSize.Y > 0f ? TiledSize.X : s.Width / s.PixelsPerUnit;
        float h = TiledSize.X > 0f && TiledSize.Y > 0f ? TiledSize.Y : s.Height / s.PixelsPerUnit;
        return w * MathF.Abs(scale.X) + h * MathF.Abs(scale.Y);
    }
}
