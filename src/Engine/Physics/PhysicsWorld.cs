using System.Numerics;
using Engine.Core;

namespace Engine.Physics;

/// <summary>
/// The scene's 2D queries and contacts. Every query goes through a spatial grid tuned to the level cell,
/// filters by a layer mask (<c>1 &lt;&lt; layer</c>), reports triggers, and reports colliders that contain the
/// query's start at distance 0. The all-hits forms write into the caller's buffer and return the count; line
/// and ray hits come in order along the line. Moved colliders are re-registered lazily, using the bounds they
/// were registered with, before the next query.
/// </summary>
public sealed class PhysicsWorld
{
    public const int AllLayers = ~0;
    public const float DefaultCellSize = Content.Levels.LevelGrid.CellSize;

    readonly Scene scene;
    readonly ColliderGrid grid;
    List<Collider> moved = new();
    List<Collider> movedSpare = new();
    float[] distances = new float[16];
    // The candidates of the query being answered; queries call no one while they use it, and it never leaves.
    readonly List<Collider> candidates = new();
    readonly ContactTracker contacts;
    readonly int[] layerRevisions = new int[32];

    internal PhysicsWorld(Scene scene, float cellSize = DefaultCellSize)
    {
        this.scene = scene;
        grid = new ColliderGrid(cellSize);
        contacts = new ContactTracker(this);
    }

    public int ColliderCount { get; private set; }

    // ---- registration -------------------------------------------------------------------------------

    internal void Add(Collider c)
    {
        if (c.Registered) return;
        c.Registered = true;
        grid.Insert(c);
        ColliderCount++;
        layerRevisions[c.Entity.Layer]++;
        MarkMovedFlag(c);
    }

    internal void Remove(Collider c)
    {
        if (!c.Registered) return;
        grid.Remove(c);
        c.Registered = false;
        ColliderCount--;
        layerRevisions[c.Entity.Layer]++;
        // Its contacts end in the next contact round.
        if (c.ContactCount > 0) MarkMovedFlag(c);
    }

    internal void Remove(Entity e)
    {
        var bs = e.Behaviours;
        for (int i = 0; i < bs.Count; i++) if (bs[i] is Collider c) Remove(c);
    }

    internal void MarkMoved(Entity e)
    {
        var bs = e.Behaviours;
        for (int i = 0; i < bs.Count; i++)
            if (bs[i] is Collider c && c.Registered) MarkMoved(c);
    }

    internal void MarkMoved(Collider c)
    {
        layerRevisions[c.Entity.Layer]++;
        grid.MarkDirty(c);
        MarkMovedFlag(c);
    }

    /// <summary>An entity with registered colliders moved from one layer to another: both layers changed.</summary>
    internal void LayerChanged(Entity e, int oldLayer)
    {
        var bs = e.Behaviours;
        bool any = false;
        for (int i = 0; i < bs.Count; i++)
            if (bs[i] is Collider { Registered: true } c)
            {
                grid.LayerChanged(c);
                any = true;
            }
        if (!any) return;
        layerRevisions[oldLayer]++;
        layerRevisions[e.Layer]++;
    }

    /// <summary>An entity gained its first behaviour that hears contacts, or lost its last. Its colliders are filed
    /// among their cells' hearers (or taken out), and one that gains hearing takes over, without telling anyone,
    /// the contacts it has now with colliders of entities that hear none: their start was never tracked, and its
    /// new behaviour hears them end.</summary>
    internal void HearingChanged(Entity e)
    {
        var bs = e.Behaviours;
        for (int i = 0; i < bs.Count; i++)
        {
            if (bs[i] is not Collider { Registered: true } c) continue;
            grid.Flush();
            grid.HearingChanged(c);
            if (c.Hears) contacts.Adopt(c);
        }
    }

    /// <summary>A number that changes whenever a collider on one of the mask's layers is added, removed, moved,
    /// reshaped or put on another layer: whoever keeps what it read can tell whether to read again.</summary>
    public long Revision(int mask)
    {
        long sum = 0;
        for (int l = 0; l < 32; l++)
            if ((mask & (1 << l)) != 0) sum += layerRevisions[l];
        return sum;
    }

    void MarkMovedFlag(Collider c)
    {
        if (!c.Moved) { c.Moved = true; moved.Add(c); }
    }

    // ---- candidate gathering ------------------------------------------------------------------------

    /// <summary>Everything filed near the collider's bounds (as of the last flush).</summary>
    /// <summary>Everything filed near the collider's bounds (as of the last flush) that it can make a contact
    /// with: a collider whose entity hears no contacts only needs those whose entities do.</summary>
    internal void CandidatesAround(Collider c, List<Collider> into) => grid.Candidates(c.Bounds, AllLayers, into, hearersOnly: !c.Hears);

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

    /// <summary>Every collider overlapping the circle, nearest first; returns how many were written. When the
    /// buffer is too small it keeps the nearest ones.</summary>
    public int OverlapCircleAll(Vector2 center, float radius, Collider[] results, int mask = AllLayers)
    {
        var list = Candidates(new Aabb(center - new Vector2(radius), center + new Vector2(radius)), mask);
        var dist = DistanceScratch(results.Length);
        int n = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (Geometry.CircleOverlaps(c, center, radius))
                InsertNearest(results, dist, ref n, c, Vector2.DistanceSquared(c.ClosestPoint(center), center));
        }
        return n;
    }

    /// <summary>Every collider overlapping the axis-aligned box, nearest to its centre first; returns how many
    /// were written. When the buffer is too small it keeps the nearest ones.</summary>
    public int OverlapBoxAll(Vector2 center, Vector2 size, Collider[] results, int mask = AllLayers)
    {
        var box = Aabb.FromCenter(center, new Vector2(MathF.Abs(size.X), MathF.Abs(size.Y)));
        var list = Candidates(box, mask);
        var dist = DistanceScratch(results.Length);
        int n = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (Geometry.BoxOverlaps(c, box))
                InsertNearest(results, dist, ref n, c, Vector2.DistanceSquared(c.ClosestPoint(center), center));
        }
        return n;
    }

    List<Collider> Candidates(in Aabb area, int mask)
    {
        grid.Candidates(area, mask, candidates);
        return candidates;
    }

    float[] DistanceScratch(int length)
    {
        if (distances.Length < length) distances = new float[length];
        return distances;
    }

    /// <summary>Keeps results[0..n) sorted by distance (then identity), dropping the farthest when full.</summary>
    static void InsertNearest(Collider[] results, float[] dist, ref int n, Collider c, float d)
    {
        int j;
        if (n < results.Length) j = n++;
        else if (n > 0 && Closer(d, c.Key, dist[n - 1], results[n - 1].Key)) j = n - 1;
        else return;
        while (j > 0 && Closer(d, c.Key, dist[j - 1], results[j - 1].Key))
        {
            results[j] = results[j - 1];
            dist[j] = dist[j - 1];
            j--;
        }
        results[j] = c;
        dist[j] = d;
    }

    static bool Closer(float d, int key, float otherD, int otherKey) => d < otherD || (d == otherD && key < otherKey);

    public Collider? OverlapBox(Vector2 center, Vector2 size, int mask = AllLayers)
    {
        var box = Aabb.FromCenter(center, new Vector2(MathF.Abs(size.X), MathF.Abs(size.Y)));
        var list = Candidates(box, mask);
        Collider? best = null;
        foreach (var c in list)
            if (Geometry.BoxOverlaps(c, box) && (best == null || c.Key < best.Key)) best = c;
        return best;
    }

    /// <summary>
    /// The zero-distance circle probe at every centre of a lattice at once. Cell (c, r) is centred at
    /// origin + (step × c, step × r); <paramref name="hits"/>[r × columns + c] is set when a circle of
    /// <paramref name="radius"/> there meets a collider on the mask, exactly as <see cref="CircleCast"/> with zero
    /// distance would report at that centre. Each collider of the area is read once and tested only against the
    /// centres near it, so the cost follows the colliders present rather than one cast per cell. Returns how many
    /// cells were set; <paramref name="hits"/> needs columns × rows entries.
    /// </summary>
    public int OverlapCircleLattice(Vector2 origin, float step, int columns, int rows, float radius, int mask, Span<bool> hits)
    {
        if (columns <= 0 || rows <= 0) return 0;
        if (hits.Length < columns * rows) throw new ArgumentException($"Needs {columns * rows} cells, has {hits.Length}.", nameof(hits));
        if (!(step > 0f) || float.IsInfinity(step)) throw new ArgumentOutOfRangeException(nameof(step), step, "The lattice step must be a positive number.");
        if (!(radius >= 0f)) radius = 0f;
        hits[..(columns * rows)].Clear();
        var r = new Vector2(radius);
        var far = origin + new Vector2(step * (columns - 1), step * (rows - 1));
        var list = Candidates(new Aabb(origin - r, far + r), mask);
        float inv = 1f / step;
        int count = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            var b = c.Bounds;
            // The centres inside the bounds grown by the radius; the exact test below decides.
            int c0 = Math.Max(0, LatticeIndex((b.Min.X - radius - origin.X) * inv, columns, first: true));
            int c1 = Math.Min(columns - 1, LatticeIndex((b.Max.X + radius - origin.X) * inv, columns, first: false));
            int r0 = Math.Max(0, LatticeIndex((b.Min.Y - radius - origin.Y) * inv, rows, first: true));
            int r1 = Math.Min(rows - 1, LatticeIndex((b.Max.Y + radius - origin.Y) * inv, rows, first: false));
            for (int row = r0; row <= r1; row++)
                for (int col = c0; col <= c1; col++)
                {
                    int k = row * columns + col;
                    if (hits[k]) continue;
                    var p = origin + new Vector2(step * col, step * row);
                    if (!Geometry.Sweep(c, p, Vector2.Zero, 0f, radius, out _, out _)) continue;
                    hits[k] = true;
                    count++;
                }
        }
        return count;
    }

    /// <summary>The first lattice index at or after a position given in steps (or the last at or before it), with a
    /// little slack for rounding so that a centre exactly on the edge is still tested.</summary>
    static int LatticeIndex(float v, int count, bool first)
    {
        if (float.IsNaN(v)) return first ? count : -1;
        return (int)Math.Clamp(first ? MathF.Ceiling(v - 1e-3f) : MathF.Floor(v + 1e-3f), -1f, count);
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
        var list = candidates;
        grid.SweepCandidates(origin, radius, direction, distance, mask, list);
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

    /// <summary>Every collider met by the swept circle, in order along the sweep; returns how many were written.
    /// When the buffer is too small it keeps the nearest hits.</summary>
    public int CircleCastAll(Vector2 origin, float radius, Vector2 direction, float distance, RaycastHit[] results, int mask = AllLayers)
    {
        PrepareSweep(ref direction, ref distance);
        var list = candidates;
        grid.SweepCandidates(origin, radius, direction, distance, mask, list);
        int n = 0;
        for (int k = 0; k < list.Count; k++)
        {
            var c = list[k];
            if (!Geometry.Sweep(c, origin, direction, distance, radius, out float t, out var normal)) continue;
            int j;
            if (n < results.Length) j = n++;
            else if (n > 0 && Closer(t, c.Key, results[n - 1].Distance, results[n - 1].Collider!.Key)) j = n - 1;
            else continue;
            // Insertion keeps the buffer sorted: hit lists are short, and this keeps the call allocation-free.
            while (j > 0 && Closer(t, c.Key, results[j - 1].Distance, results[j - 1].Collider!.Key))
            {
                results[j] = results[j - 1];
                j--;
            }
            results[j] = MakeHit(c, origin, direction, t, normal);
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

    internal static Aabb SweepBounds(Vector2 origin, float radius, Vector2 dir, float distance)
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

    // ---- contacts -----------------------------------------------------------------------------------

    internal void UpdateContacts()
    {
        grid.Flush();
        // Moves made by contact callbacks land in a fresh list and are looked at next frame.
        var batch = moved;
        moved = movedSpare;
        movedSpare = batch;
        contacts.Gather(batch);
        for (int i = 0; i < batch.Count; i++)
        {
            var c = batch[i];
            c.Moved = false;
            // A collider that has not had its first frame yet makes its contacts on the next one.
            if (c.Registered && !c.Started) MarkMovedFlag(c);
        }
        batch.Clear();
        contacts.Dispatch();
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
