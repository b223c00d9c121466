using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// A uniform grid of buckets; a collider sits in every cell its bounds touch. Buckets are kept once made,
/// so steady play allocates nothing.
/// </summary>
internal sealed class SpatialHash
{
    readonly Dictionary<long, List<Collider>> cells = new();
    readonly float cellSize;
    readonly float inv;

    public SpatialHash(float cellSize) { this.cellSize = cellSize; inv = 1f / cellSize; }

    public float CellSize => cellSize;

    static long Key(int x, int y) => ((long)x << 32) ^ (uint)y;

    public void CellRange(in Aabb b, out int x0, out int y0, out int x1, out int y1)
    {
        x0 = (int)MathF.Floor(b.Min.X * inv);
        y0 = (int)MathF.Floor(b.Min.Y * inv);
        x1 = (int)MathF.Floor(b.Max.X * inv);
        y1 = (int)MathF.Floor(b.Max.Y * inv);
    }

    public void Insert(Collider c, in Aabb b)
    {
        CellRange(b, out int x0, out int y0, out int x1, out int y1);
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                long k = Key(x, y);
                if (!cells.TryGetValue(k, out var list)) { list = new List<Collider>(4); cells[k] = list; }
                list.Add(c);
            }
    }

    /// <summary>Removes using the bounds the collider was inserted with.</summary>
    public void Remove(Collider c, in Aabb b)
    {
        CellRange(b, out int x0, out int y0, out int x1, out int y1);
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
                if (cells.TryGetValue(Key(x, y), out var list)) list.Remove(c);
    }

    public List<Collider>? Cell(int x, int y) => cells.TryGetValue(Key(x, y), out var list) && list.Count > 0 ? list : null;

    public void Clear()
    {
        foreach (var l in cells.Values) l.Clear();
    }
}
