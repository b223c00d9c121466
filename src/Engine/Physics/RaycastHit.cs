using System.Numerics;

namespace Engine.Physics;

/// <summary>One query hit: the collider, the contact point, the distance along the query and the surface normal.
/// A query that starts inside a collider reports it at distance 0 with the start as its point.</summary>
public struct RaycastHit
{
    public Collider? Collider;
    public Vector2 Point;
    public float Distance;
    public Vector2 Normal;

    public readonly bool Hit => Collider != null;
    public readonly Core.Entity? Entity => Collider?.Entity;
}
