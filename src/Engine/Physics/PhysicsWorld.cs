using System.Numerics;
using Engine.Core;

namespace Engine.Physics;

/// <summary>
/// The scene's 2D queries and contacts. Every query goes through a spatial grid tuned to the level cell (0.64),
/// filters by a layer mask (<c>1 &lt;&lt; layer</c>), reports triggers, and reports colliders that contain the
/// query's start at distance 0. The all-hits forms write into the caller's buffer and return the count; line
/// and ray hits come in order along the line. Moved colliders are re-registered lazily, using the bounds they
/// were registered with, before the next query.
/// </summary>
public sealed class PhysicsWorld
{
    public const int AllLayers = ~0;
    public const float DefaultCellSize = 0.64f;

    readonly Scene scene;
    readonly SpatialHash grid;
    readonly List<Collider> dirty = new();
    readonly List<Collider> moved = new();
    readonly List<Collider> scratch = new();
    readonly ContactTracker contacts;
    int stamp;

    internal PhysicsWorld(Scene scene, float cellSize = DefaultCellSize)
    {
        this.scene = scene;
        grid = new SpatialHash(cellSize);
        contacts = new ContactTracker(this);
    }

    public int ColliderCount { get; private set; }

    // ---- registration -------------------------------------------------------------------------------

    internal void Add(Collider c)
    {
        if (c.Registered) return;
        c.Registered = true;
        c.Bounds = c.ComputeBounds();
        grid.Insert(c, c.Bounds);
        ColliderCount++;
        MarkMovedFlag(c);
    }

    internal void Remove(Collider c)
    {
        if (!c.Registered) return;
        grid.Remove(c, c.Bounds);
        c.Registered = false;
        c.Dirty = false;
        ColliderCount--;
    }

    internal void Remove(Entity e)
    {
        foreach (var b in e.Behaviours) if (b is Collider c) Remove(c);
    }

    internal void MarkMoved(Entity e)
    {
        var bs = e.Behaviours;
        for (int i = 0; i < bs.Count; i++)
            if (bs[i] is Collider c && c.Registered) MarkMoved(c);
    }

    internal void MarkMoved(Collider c)
    {
        if (!c.Dirty) { c.Dirty = true; dirty.Add(c); }
        MarkMovedFlag(c);
    }

    void MarkMovedFlag(Collider c)
    {
        if (!c.Moved) { c.Moved = true; moved.Add(c); }
    }

    void Flush()
    {
        for (int i = 0; i < dirty.Count; i++)
        {
            var c = dirty[i];
            if (!c.Dirty) continue;
            c.Dirty = false;
            if (!c.Registered) continue;
            var nb = c.ComputeBounds();
            if (nb == c.Bounds) continue;
            grid.Remove(c, c.Bounds);
            c.Bounds = nb;
            grid.Insert(c, nb);
        }
        dirty.Clear();
    }

    // ---- candidate gathering ------------------------------------------------------------------------

    /// <summary>Fills <see cref="scratch"/> with the registered colliders on the mask whose cells touch the box.</summary>
    List<Collider> Candidates(in Aabb area, int mask)
    {
        Flush();
        scratch.Clear();
        stamp++;
        grid.CellRange(area, out int x0, out int y0, out int x1, out int y1);
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                var cell = grid.Cell(x, y);
                if (cell == null) continue;
                for (int i = 0; i < cell.Count; i++)
                {
                    var c = cell[i];
                    if (c.Stamp == stamp) continue;
                    c.Stamp = stamp;
                    if ((mask & (1 << c.Entity.Layer)) == 0) continue;
                    scratch.Add(c);
                }
            }
        return scratch;
    }

    internal List<Collider> CandidatesAround(Collider c)
    {
        var b = c.ComputeBounds();
        return Candidates(b, AllLayers);
    }

    // ---- overlap queries ----------------------------------------------------------------------------

    /// <summary>The collider containing the point (lowest identity first when several do), or null.</summary>
    public Collider? OverlapPoint(Vector2 p, int mask = AllLayers)
    {
        var list = Candidates(new Aabb(p, p), mask);
        Collider? best = null;
        foreach (var c in list)
            if (c.ContainsPoint(p) && (best == null || c.Key < best.Key)) best = c;
        return best;
    }

    /// <summary>The collider overlapping the circle that lies nearest its centre, or null.</summary>
    public Collider? OverlapCircle(Vector2 center, float radius, int mask = AllLayers)
    {
        var list = Candidates(new Aabb(center - new Vector2(radius), center + new Vector2(radius)), mask);
        Collider? best = null;
        float bestD = float.MaxValue;
        foreach (var c in list)
        {
            if (!Geometry.CircleOverlaps(c, center, radius)) continue;
            float d = Vector2.DistanceSquared(c.ClosestPoint(center), center);
            if (d < bestD || (d == bestD && c.Key < best!.Key)) { best = c; bestD = d; }
        }
        return best;
    }

    /// <summary>Every collider overlapping the circle, nearest first; returns how many were written.</summary>
    public int OverlapCircleAll(Vector2 center, float radius, Collider[] results, int mask = AllLayers)
    {
        var list = Candidates(new Aabb(center - new Vector2(radius), center + new Vector2(radius)), mask);
        int n = 0;
        foreach (var c in list)
            if (Geometry.CircleOverlaps(c, center, radius) && n < results.Length) results[n++] = c;
        SortByDistance(results, n, center);
        return n;
    }

    /// <summary>Every collider overlapping the axis-aligned box; returns how many were written.</summary>
    public int OverlapBoxAll(Vector2 center, Vector2 size, Collider[] results, int mask = AllLayers)
    {
        var box = Aabb.FromCenter(center, new Vector2(MathF.Abs(size.X), MathF.Abs(size.Y)));
        var list = Candidates(box, mask);
        int n = 0;
        foreach (var c in list)
            if (Geometry.BoxOverlaps(c, box) && n < results.Length) results[n++] = c;
        SortByDistance(results, n, center);
        return n;
    }

    public Collider? OverlapBox(Vector2 center, Vector2 size, int mask = AllLayers)
    {
        var box = Aabb.FromCenter(center, new Vector2(MathF.Abs(size.X), MathF.Abs(size.Y)));
        var list = Candidates(box, mask);
        Collider? best = null;
        foreach (var c in list)
            if (Geometry.BoxOverlaps(c, box) && (best == null || c.Key < best.Key)) best = c;
        return best;
    }

    // ---- casts --------------------------------------------------------------------------------------

    /// <summary>The first collider along the ray within <paramref name="distance"/>.</summary>
    public RaycastHit Raycast(Vector2 origin, Vector2 direction, float distance, int mask = AllLayers)
        => CircleCast(origin, 0f, direction, distance, mask);

    /// <summary>Every collider along the ray, in order of distance; returns how many were written.</summary>
    public int RaycastAll(Vector2 origin, Vector2 direction, float distance, RaycastHit[] results, int mask = AllLayers)
        => CircleCastAll(origin, 0f, direction, distance, results, mask);

    /// <summary>The first collider on the segment from <paramref name="start"/> to <paramref name="end"/>.</summary>
    public RaycastHit Linecast(Vector2 start, Vector2 end, int mask = AllLayers)
    {
        var d = end - start;
        float len = d.Length();
        return CircleCast(start, 0f, len > 0 ? d / len : Vector2.Zero, len, mask);
    }

    public int LinecastAll(Vector2 start, Vector2 end, RaycastHit[] results, int mask = AllLayers)
    {
        var d = end - start;
        float len = d.Length();
        return CircleCastAll(start, 0f, len > 0 ? d / len : Vector2.Zero, len, results, mask);
    }

    /// <summary>A circle swept along a direction; with zero direction or distance it is an overlap test at the
    /// origin (the cell probe). Returns the first hit.</summary>
    public RaycastHit CircleCast(Vector2 origin, float radius, Vector2 direction, float distance, int mask = AllLayers)
    {
        var hit = new RaycastHit();
        PrepareSweep(ref direction, ref distance);
        var list = Candidates(SweepBounds(origin, radius, direction, distance), mask);
        float best = float.MaxValue;
        foreach (var c in list)
        {
            if (!Geometry.Sweep(c, origin, direction, distance, radius, out float t, out var n)) continue;
            if (t < best || (t == best && c.Key < hit.Collider!.Key))
            {
                best = t;
                hit = MakeHit(c, origin, direction, t, n);
            }
        }
        return hit;
    }

    /// <summary>Every collider met by the swept circle, in order along the sweep.</summary>
    public int CircleCastAll(Vector2 origin, float radius, Vector2 direction, float distance, RaycastHit[] results, int mask = AllLayers)
    {
        PrepareSweep(ref direction, ref distance);
        var list = Candidates(SweepBounds(origin, radius, direction, distance), mask);
        int n = 0;
        foreach (var c in list)
        {
            if (n >= results.Length) break;
            if (!Geometry.Sweep(c, origin, direction, distance, radius, out float t, out var normal)) continue;
            results[n++] = MakeHit(c, origin, direction, t, normal);
        }
        // Insertion sort: hit lists are short, and this keeps the call allocation-free.
        for (int i = 1; i < n; i++)
        {
            var h = results[i];
            int j = i - 1;
            while (j >= 0 && (results[j].Distance > h.Distance || (results[j].Distance == h.Distance && results[j].Collider!.Key > h.Collider!.Key)))
            {
                results[j + 1] = results[j];
                j--;
            }
            results[j + 1] = h;
        }
        return n;
    }

    static void PrepareSweep(ref Vector2 direction, ref float distance)
    {
        float len = direction.Length();
        if (len < 1e-9f || float.IsNaN(len)) { direction = Vector2.Zero; distance = 0f; return; }
        direction /= len;
        if (distance < 0f || float.IsNaN(distance)) distance = 0f;
        if (float.IsPositiveInfinity(distance)) distance = 1e6f;
    }

    static Aabb SweepBounds(Vector2 origin, float radius, Vector2 dir, float distance)
    {
        var end = origin + dir * distance;
        var r = new Vector2(radius);
        return new Aabb(Vector2.Min(origin, end) - r, Vector2.Max(origin, end) + r);
    }

    static RaycastHit MakeHit(Collider c, Vector2 origin, Vector2 dir, float t, Vector2 normal)
    {
        var centre = origin + dir * t;
        return new RaycastHit { Collider = c, Distance = t, Normal = normal, Point = t == 0f ? origin : c.ClosestPoint(centre) };
    }

    static void SortByDistance(Collider[] results, int n, Vector2 from)
    {
        for (int i = 1; i < n; i++)
        {
            var c = results[i];
            float d = Vector2.DistanceSquared(c.ClosestPoint(from), from);
            int j = i - 1;
            while (j >= 0)
            {
                float dj = Vector2.DistanceSquared(results[j].ClosestPoint(from), from);
                if (dj < d || (dj == d && results[j].Key < c.Key)) break;
                results[j + 1] = results[j];
                j--;
            }
            results[j + 1] = c;
        }
    }

    // ---- contacts -----------------------------------------------------------------------------------

    internal void UpdateContacts()
    {
        Flush();
        contacts.Update(moved);
        for (int i = 0; i < moved.Count; i++) moved[i].Moved = false;
        moved.Clear();
    }

    /// <summary>A brute-force scan of every registered collider, kept for benchmarks against the grid.</summary>
    internal Collider? OverlapCircleBruteForce(Vector2 center, float radius, int mask, List<Collider> all)
    {
        Collider? best = null;
        float bestD = float.MaxValue;
        foreach (var c in all)
        {
            if (!c.Registered || (mask & (1 << c.Entity.Layer)) == 0 || !Geometry.CircleOverlaps(c, center, radius)) continue;
            float d = Vector2.DistanceSquared(c.ClosestPoint(center), center);
            if (d < bestD) { best = c; bestD = d; }
        }
        return best;
    }
}
