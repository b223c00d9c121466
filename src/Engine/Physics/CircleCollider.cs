/*
 * Works out a circle's bounds and point tests from the current transform on each call.
 */
using System.Numerics;
using Engine.Core;

namespace Engine.Physics;

/// <summary>A circle; its radius is scaled by the larger axis of the entity's scale.</summary>
public sealed class CircleCollider : Collider
{
    [Data, Range(0, 10)] float radius = 0.5f;

    /// <summary>
    /// Changed gets a registered circle filed again under its new bounds before the next query.
    /// </summary>
    public float Radius { get => radius; set { radius = value; Changed(); } }

    public float WorldRadius
    {
        // Abs handles mirrored scales: radius 0.5 at scale (-2, 1) gives 1.
        get { var s = Transform.LossyScale; return radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y)); }
    }

    public override Aabb ComputeBounds()
    {
        float r = WorldRadius;
        var c = Center;
        return new Aabb(c - new Vector2(r), c + new Vector2(r));
    }

    public override bool ContainsPoint(Vector2 p) => Vector2.DistanceSquared(p, Center) <= WorldRadius * WorldRadius;

    public override Vector2 ClosestPoint(Vector2 p)
    {
        var c = Center;
        var d = p - c;
        float len = d.Length();
        float r = WorldRadius;
        // With r at 0 or more, a point at the centre (len 0) returns p before the division.
        return len <= r ? p : c + d / len * r;
    }
}
