using System.Numerics;
using Engine.Core;

namespace Engine.Physics;

/// <summary>An axis-aligned box; its size is scaled by the entity's scale.</summary>
public sealed class BoxCollider : Collider
{
    // A cell is 0.64; bigger shapes would sit in thousands of grid cells at once.
    [Data, Range(0, 20)] Vector2 size = Vector2.One;

    public Vector2 Size { get => size; set { size = value; Changed(); } }

    public Vector2 WorldSize
    {
        get { var s = Transform.LossyScale; return new Vector2(MathF.Abs(size.X * s.X), MathF.Abs(size.Y * s.Y)); }
    }

    public override Aabb ComputeBounds() => Aabb.FromCenter(Center, WorldSize);

    public override bool ContainsPoint(Vector2 p)
    {
        var b = ComputeBounds();
        return p.X >= b.Min.X && p.X <= b.Max.X && p.Y >= b.Min.Y && p.Y <= b.Max.Y;
    }

    public override Vector2 ClosestPoint(Vector2 p)
    {
        var b = ComputeBounds();
        return Vector2.Clamp(p, b.Min, b.Max);
    }
}
