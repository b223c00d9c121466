using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// A uniform grid of buckets; a collider sits in every cell its bounds touch. Only occupied cells have a bucket:
/// a bucket that empties goes back to a pool and the next new cell takes it, so steady play allocates nothing
/// however far things wander. The grid remembers the extent of every cell it ever used, so a query far larger
/// than the world (a ray cast to infinity) only walks cells that can hold something.
/// </summary>
internal sealed class SpatialHash
{
    // Cell coordinates are clamped to this so a huge or infinite query box still converts to int safely.
    const float CoordLimit = 1 << 28;
    // Room for a crowded cell (a wall, a bomb, its blast and a few walkers) without growing mid-game.
    const int BucketCapacity = 8;
    readonly Dictionary<long, List<Collider>> cells = new(CellKeyComparer.Instance);
    readonly Stack<List<Collider>> spare = new();
    readonly float cellSize;
    readonly float inv;
    int minX = int.MaxValue, minY = int.MaxValue, maxX = int.MinValue, maxY = int.MinValue;

    public SpatialHash(float cellSize) { this.cellSize = cellSize; inv = 1f / cellSize; }

    public float CellSize => cellSize;

    /// <summary>Cells that hold at least one collider.</summary>
    public int BucketCount => cells.Count;

    static long Key(int x, int y) => ((long)x << 32) | (uint)y;
    public static int KeyX(long key) => (int)(key >> 32);
    public static int KeyY(long key) => (int)(uint)key;

    static int ToCell(float v)
    {
        if (float.IsNaN(v)) return 0;
        return (int)MathF.Floor(Math.Clamp(v, -CoordLimit, CoordLimit));
    }

    /// <summary>The cell index of a world coordinate.</summary>
    public int CellOf(float v) => ToCell(v * inv);

    public void CellRange(in Aabb b, out int x0, out int y0, out int x1, out int y1)
    {
        x0 = ToCell(b.Min.X * inv);
        y0 = ToCell(b.Min.Y * inv);
        x1 = ToCell(b.Max.X * inv);
        y1 = ToCell(b.Max.Y * inv);
    }

    /// <summary>Narrows a cell range to the cells ever used; false when nothing can be inside it.</summary>
    public bool ClampToUsed(ref int x0, ref int y0, ref int x1, ref int y1)
    {
        if (x0 < minX) x0 = minX;
        if (y0 < minY) y0 = minY;
        if (x1 > maxX) x1 = maxX;
        if (y1 > maxY) y1 = maxY;
        return x0 <= x1 && y0 <= y1;
    }

    public void Insert(Collider c, in Aabb b)
    {
        CellRange(b, out int x0, out int y0, out int x1, out int y1);
        if (x0 < minX) minX = x0;
        if (y0 < minY) minY = y0;
        if (x1 > maxX) maxX = x1;
        if (y1 > maxY) maxY = y1;
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                long k = Key(x, y);
                if (!cells.TryGetValue(k, out var list))
                {
                    list = spare.Count > 0 ? spare.Pop() : new List<Collider>(BucketCapacity);
                    cells[k] = list;
                }
                list.Add(c);
            }
    }

    /// <summary>Removes using the bounds the collider was inserted with.</summary>
    public void Remove(Collider c, in Aabb b)
    {
        CellRange(b, out int x0, out int y0, out int x1, out int y1);
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                long k = Key(x, y);
                if (!cells.TryGetValue(k, out var list) || !list.Remove(c) || list.Count > 0) continue;
                cells.Remove(k);
                spare.Push(list);
            }
    }

    public List<Collider>? Cell(int x, int y) => cells.TryGetValue(Key(x, y), out var list) && list.Count > 0 ? list : null;

    /// <summary>Every bucket; for queries whose range holds more cells than there are buckets.</summary>
    public Dictionary<long, List<Collider>>.Enumerator GetEnumerator() => cells.GetEnumerator();

    public void Clear()
    {
        foreach (var l in cells.Values) { l.Clear(); spare.Push(l); }
        cells.Clear();
    }

    /// <summary>The default hash of a long folds its halves together (x ^ y), which puts whole diagonals of
    /// cells into one bucket chain; this mixes the bits instead.</summary>
    sealed class CellKeyComparer : IEqualityComparer<long>
    {
        public static readonly CellKeyComparer Instance = new();
        public bool Equals(long a, long b) => a == b;

        public int GetHashCode(long key)
        {
            ulong z = (ulong)key;
            z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
            z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
            return (int)(z ^ (z >> 31));
        }
    }
}
