/*
 * Answers overlap and sweep questions for one collider at a time, treating whatever is not a
 * CircleCollider as an axis-aligned box. Sweep first settles a start that already overlaps, then
 * reduces the moving circle to a ray against a target grown by the radius. RayCircle and RayBox
 * solve those rays, and RayBox narrows one interval of t through Slab, X before Y. Directions must
 * be unit length, or zero for a plain probe, because t is read as a distance.
 */
using System.Numerics;

namespace Engine.Physics;

/// <summary>Intersection tests for the query shapes. Ray parameters are distances along a unit direction.</summary>
internal static class Geometry
{
    public static bool CircleOverlaps(Collider c, Vector2 center, float radius)
    {
        // The comparison is strict, so circles that merely touch do not overlap. With radius 0 on
        // a box the distance test can never pass, and ContainsPoint alone decides.
        if (c is CircleCollider cc)
        {
            float r = cc.WorldRadius + radius;
            return Vector2.DistanceSquared(cc.Center, center) < r * r || cc.ContainsPoint(center);
        }
        var p = c.ClosestPoint(center);
        return Vector2.DistanceSquared(p, center) < radius * radius || c.ContainsPoint(center);
    }

    public static bool BoxOverlaps(Collider c, in Aabb box)
    {
        if (c is BoxCollider) return c.ComputeBounds().Overlaps(box) || c.ContainsPoint(box.Center);
        // Only box and circle colliders are handled; another kind would throw at this cast.
        var cc = (CircleCollider)c;
        var center = cc.Center;
        var p = Vector2.Clamp(center, box.Min, box.Max);
        float r = cc.WorldRadius;
        return Vector2.DistanceSquared(p, center) < r * r;
    }

    public static bool Overlaps(Collider a, Collider b)
    {
        if (a is CircleCollider ca) return CircleOverlaps(b, ca.Center, ca.WorldRadius);
        if (b is CircleCollider cb) return CircleOverlaps(a, cb.Center, cb.WorldRadius);
        return a.ComputeBounds().Overlaps(b.ComputeBounds());
    }

    /// <summary>Sweeps a circle of <paramref name="radius"/> (0 for a ray) along a unit direction.</summary>
    public static bool Sweep(Collider c, Vector2 origin, Vector2 dir, float maxDistance, float radius, out float t, out Vector2 normal)
    {
        normal = Vector2.Zero;
        t = 0f;
        // Handles starts inside the shape, where no entry point exists ahead: the hit is at t = 0,
        // facing back along the ray. A zero direction therefore gives a zero normal.
        if (c.ContainsPoint(origin) || (radius > 0f && CircleOverlaps(c, origin, radius)))
        {
            normal = -dir;
            return true;
        }
        if (c is CircleCollider cc)
        {
            if (!RayCircle(origin, dir, cc.Center, cc.WorldRadius + radius, out t) || t > maxDistance) return false;
            normal = Vector2.Normalize(origin + dir * t - cc.Center);
            return true;
        }
        var b = c.ComputeBounds();
        if (radius <= 0f) return RayBox(origin, dir, b.Min, b.Max, maxDistance, out t, out normal);

        // A circle swept against a box is a ray against the box grown by the radius with rounded corners.
        float best = float.MaxValue;
        var bestN = Vector2.Zero;
        var r = new Vector2(radius, 0);
        // The box widened in X and the box widened in Y form a cross, and the corner circles fill
        // its notches. For box (0,0)-(2,2), radius 1, from (-3,1) heading +X, the first gives t =
        // 2, the second 3, so 2 wins.
        if (RayBox(origin, dir, b.Min - r, b.Max + r, maxDistance, out var t1, out var n1) && t1 < best) { best = t1; bestN = n1; }
        r = new Vector2(0, radius);
        if (RayBox(origin, dir, b.Min - r, b.Max + r, maxDistance, out var t2, out var n2) && t2 < best) { best = t2; bestN = n2; }
        Corner(origin, dir, new Vector2(b.Min.X, b.Min.Y), radius, ref best, ref bestN);
        Corner(origin, dir, new Vector2(b.Max.X, b.Min.Y), radius, ref best, ref bestN);
        Corner(origin, dir, new Vector2(b.Min.X, b.Max.Y), radius, ref best, ref bestN);
        Corner(origin, dir, new Vector2(b.Max.X, b.Max.Y), radius, ref best, ref bestN);
        // Corner knows no distance limit, so its hits are checked here; a complete miss leaves
        // best at float.MaxValue.
        if (best > maxDistance) return false;
        t = best;
        normal = bestN;
        return true;
    }

    static void Corner(Vector2 origin, Vector2 dir, Vector2 corner, float radius, ref float best, ref Vector2 bestN)
    {
        if (RayCircle(origin, dir, corner, radius, out var t) && t < best)
        {
            best = t;
            bestN = Vector2.Normalize(origin + dir * t - corner);
        }
    }

    /// <summary>
    /// Takes the smaller root of the quadratic for |m + d·t| = r, whose leading coefficient is 1
    /// for a unit d. From (-5,0) heading +X at a circle of radius 2 on the origin: b = -5, cc = 21,
    /// disc = 4, t = 3.
    /// </summary>
    public static bool RayCircle(Vector2 o, Vector2 d, Vector2 c, float r, out float t)
    {
        var m = o - c;
        float b = Vector2.Dot(m, d);
        float cc = Vector2.Dot(m, m) - r * r;
        t = 0f;
        if (cc <= 0f) return true;
        // The start is outside by now, so heading away from the centre cannot hit.
        if (b > 0f) return false;
        float disc = b * b - cc;
        if (disc < 0f) return false;
        t = -b - MathF.Sqrt(disc);
        return t >= 0f;
    }

    public static bool RayBox(Vector2 o, Vector2 d, Vector2 min, Vector2 max, float maxDistance, out float t, out Vector2 normal)
    {
        // Starting at 0 rules out entries behind the origin.
        float tmin = 0f, tmax = maxDistance;
        normal = Vector2.Zero;
        t = 0f;
        if (!Slab(o.X, d.X, min.X, max.X, ref tmin, ref tmax, out bool xEnter)) return false;
        var nx = xEnter ? new Vector2(d.X > 0 ? -1 : 1, 0) : Vector2.Zero;
        float tAfterX = tmin;
        if (!Slab(o.Y, d.Y, min.Y, max.Y, ref tmin, ref tmax, out bool yEnter)) return false;
        // The axis entered last is the face struck; an exact tie keeps the X normal.
        normal = yEnter && tmin > tAfterX ? new Vector2(0, d.Y > 0 ? -1 : 1) : nx;
        t = tmin;
        return true;
    }

    static bool Slab(float o, float d, float min, float max, ref float tmin, ref float tmax, out bool entered)
    {
        entered = false;
        // A ray parallel to the slab has no crossing to divide for: it stays inside or outside
        // throughout, and the interval is left alone.
        if (MathF.Abs(d) < 1e-9f) return o >= min && o <= max;
        float inv = 1f / d;
        float t1 = (min - o) * inv, t2 = (max - o) * inv;
        // A negative d meets max first: o = 5, d = -1, slab 0 to 2 gives 5 and 3, swapped to enter
        // at 3 and leave at 5.
        if (t1 > t2) (t1, t2) = (t2, t1);
        if (t1 > tmin) { tmin = t1; entered = true; }
        if (t2 < tmax) tmax = t2;
        return tmin <= tmax;
    }
}
