using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// The colliders of a physics world filed in a <see cref="SpatialHash"/>, and the gathering of query candidates
/// from it. A moved collider is only marked; just before the next query (or the contact round) needs it, its
/// bounds are brought up to date, and it is filed again (out of the cells it was filed in) only when the cells
/// its bounds cover changed: a walker inside one cell costs no bucket work.
/// </summary>
internal sealed class ColliderGrid
{
    readonly SpatialHash grid;
    readonly List<Collider> dirty = new();
    int stamp;

    public ColliderGrid(float cellSize) { grid = new SpatialHash(cellSize); }

    public void Insert(Collider c)
    {
        c.Bounds = c.ComputeBounds();
        grid.Insert(c, c.Bounds);
    }

    public void Remove(Collider c)
    {
        grid.Remove(c);
        c.Dirty = false;
    }

    public void MarkDirty(Collider c)
    {
        if (!c.Dirty) { c.Dirty = true; dirty.Add(c); }
    }

    public void Flush()
    {
        for (int i = 0; i < dirty.Count; i++)
        {
            var c = dirty[i];
            if (!c.Dirty) continue;
            c.Dirty = false;
            if (!c.Registered) continue;
            var nb = c.ComputeBounds();
            if (nb == c.Bounds) continue;
            c.Bounds = nb;
            if (grid.SameCells(c, nb)) continue;
            grid.Remove(c);
            grid.Insert(c, nb);
        }
        dirty.Clear();
    }

    /// <summary>The collider's entity moved to another layer.</summary>
    public void LayerChanged(Collider c) => grid.LayerChanged(c);

    /// <summary>The collider's entity started or stopped hearing contacts.</summary>
    public void HearingChanged(Collider c) => grid.HearingChanged(c);

    /// <summary>Fills <paramref name="into"/> with the registered colliders on the mask whose cells touch the box;
    /// with <paramref name="hearersOnly"/> just those whose entities hear contacts, in the same order.</summary>
    public void Candidates(in Aabb area, int mask, List<Collider> into, bool hearersOnly = false)
    {
        Flush();
        into.Clear();
        if (hearersOnly && grid.HearerCount == 0) return;
        stamp++;
        grid.CellRange(area, out int x0, out int y0, out int x1, out int y1);
        if (!grid.ClampToUsed(ref x0, ref y0, ref x1, ref y1)) return;
        long span = (long)(x1 - x0 + 1) * (y1 - y0 + 1);
        if (span > grid.BucketCount)
        {
            // A box reaching far past the level covers more cells than are filled: walk the flat table's part
            // of it, then the few cells filed beyond the table.
            int dx0 = x0, dy0 = y0, dx1 = x1, dy1 = y1;
            if (grid.DenseRange(ref dx0, ref dy0, ref dx1, ref dy1))
                for (int y = dy0; y <= dy1; y++)
                    for (int x = dx0; x <= dx1; x++)
                        if (grid.TryCell(x, y, out var cell)) Gather(cell, mask, into, hearersOnly);
            foreach (var pair in grid.FarCells)
            {
                int x = SpatialHash.KeyX(pair.Key), y = SpatialHash.KeyY(pair.Key);
                if (x < x0 || x > x1 || y < y0 || y > y1) continue;
                Gather(pair.Value, mask, into, hearersOnly);
            }
            return;
        }
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
                if (grid.TryCell(x, y, out var cell)) Gather(cell, mask, into, hearersOnly);
    }

    /// <summary>Like <see cref="Candidates"/> for a swept circle, but a long slanted sweep only visits the cells
    /// of its band (walked column by column, or row by row when steep) instead of its whole bounding box.</summary>
    public void SweepCandidates(Vector2 origin, float radius, Vector2 dir, float distance, int mask, List<Collider> into)
    {
        var bounds = PhysicsWorld.SweepBounds(origin, radius, dir, distance);
        float cell = grid.CellSize;
        if (distance <= 2f * cell || MathF.Abs(dir.X) < 1e-4f || MathF.Abs(dir.Y) < 1e-4f) { Candidates(bounds, mask, into); return; }
        Flush();
        into.Clear();
        stamp++;
        grid.CellRange(bounds, out int x0, out int y0, out int x1, out int y1);
        if (!grid.ClampToUsed(ref x0, ref y0, ref x1, ref y1)) return;
        bool byColumn = MathF.Abs(dir.X) >= MathF.Abs(dir.Y);
        int lanes = byColumn ? x1 - x0 + 1 : y1 - y0 + 1;
        if (lanes > grid.BucketCount) { Candidates(bounds, mask, into); return; }
        var end = origin + dir * distance;
        // Along the walk axis u the line is v = v0 + (u - u0) * slope. Any point within the radius of the segment
        // whose u lies in a lane sits within the radius of a segment point whose u lies in the lane widened by the
        // radius, so the lane's v range is the line's v over that widened lane, plus the radius.
        float u0 = byColumn ? origin.X : origin.Y, v0 = byColumn ? origin.Y : origin.X;
        float uEnd = byColumn ? end.X : end.Y;
        float slope = byColumn ? dir.Y / dir.X : dir.X / dir.Y;
        float uMin = MathF.Min(u0, uEnd), uMax = MathF.Max(u0, uEnd);
        int first = byColumn ? x0 : y0, last = byColumn ? x1 : y1;
        int crossMin = byColumn ? y0 : x0, crossMax = byColumn ? y1 : x1;
        for (int lane = first; lane <= last; lane++)
        {
            // Lane k spans (k ± ½) cells, widened by a hair as every query is.
            float a = MathF.Max((lane - 0.501f) * cell - radius, uMin), b = MathF.Min((lane + 0.501f) * cell + radius, uMax);
            if (a > b) continue;
            float va = v0 + (a - u0) * slope, vb = v0 + (b - u0) * slope;
            int c0 = Math.Max(crossMin, grid.QueryLow(MathF.Min(va, vb) - radius));
            int c1 = Math.Min(crossMax, grid.QueryHigh(MathF.Max(va, vb) + radius));
            for (int c = c0; c <= c1; c++)
            {
                if (byColumn ? grid.TryCell(lane, c, out var bucket) : grid.TryCell(c, lane, out bucket)) Gather(bucket, mask, into, false);
            }
        }
    }

    void Gather(in GridCell cell, int mask, List<Collider> into, bool hearersOnly)
    {
        // A cell holding none of the mask's layers, or no hearer when only hearers are wanted, is passed over
        // without reading its colliders.
        if ((cell.Layers & mask) == 0 || (hearersOnly && cell.Hearers == 0)) return;
        var list = cell.All!;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.Stamp == stamp) continue;
            c.Stamp = stamp;
            if ((mask & c.LayerBit) == 0 || (hearersOnly && !c.Hears)) continue;
            into.Add(c);
        }
    }
}
