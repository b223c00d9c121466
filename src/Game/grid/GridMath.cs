using System.Numerics;
using Engine.Content.Levels;
using Engine.Core;
using Engine.Physics;

namespace Game.Grid;

/// <summary>
/// The level grid: cell centres at whole multiples of the cell size (0.64) from the origin. One snapping rule for every
/// caller, in single precision, ties toward zero (0.32 → 0, -0.32 → 0, 0.33 → 0.64).
/// </summary>
public static class GridMath
{
    public const float ProbeRadius = 0.1f;

    public const float CellSize = LevelGrid.CellSize;
    public const float HalfCell = LevelGrid.HalfCell;

    /// <summary>Snaps one coordinate to the nearest cell centre, a tie keeping the centre toward zero.</summary>
    public static float SnapAxis(float v, float s)
    {
        int k = (int)(v / s);
        float sign = v >= 0f ? 1f : -1f;
        float a = k * s;
        float b = (k + sign) * s;
        return MathF.Abs(v - a) > MathF.Abs(v - b) ? b : a;
    }

    public static Vector2 Snap(Vector2 p) => Snap(p, CellSize);

    public static Vector2 Snap(Vector2 p, float s) => new(SnapAxis(p.X, s), SnapAxis(p.Y, s));

    /// <summary>The point probe: is a collider of the mask at this point? Its hit record says which.</summary>
    public static RaycastHit Probe(Scene scene, Vector2 point, int mask)
        => scene.Physics.CircleCast(point, ProbeRadius, Vector2.Zero, 0f, mask);

    /// <summary>The first behaviour of type T on the hit collider's entity, or null.</summary>
    public static T? Find<T>(in RaycastHit hit) where T : class => hit.Collider?.Entity.GetBehaviour<T>();

    /// <summary>Moves from a point toward another by at most <paramref name="maxStep"/>, arriving exactly.</summary>
    public static Vector2 MoveTowards(Vector2 from, Vector2 to, float maxStep)
    {
        var d = to - from;
        float len = d.Length();
        if (len <= maxStep || len == 0f) return to;
        return from + d / len * maxStep;
    }
}
