using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine.Core;

namespace Engine.Physics;

/// <summary>
/// A uniform grid of buckets lined up with the level grid: cell k spans (k ± ½) × cell size, so a level cell's
/// centre is a bucket's centre. A collider sits in every cell its bounds reach into by more than a hair, and a
/// query reads every cell it comes within a hair of, so a cell-sized box fills one bucket, a probe at a cell's
/// centre reads one, and shapes that only touch edge to edge still meet. Only occupied cells have a bucket:
/// a bucket that empties goes back to a pool and the next new cell takes it, and a bucket that fills moves into
/// one of a few roomy lists made up front, so steady play allocates nothing however far things wander or bunch. The grid remembers the extent of every cell it ever used, so a query far larger
/// than the world (a ray cast to infinity) only walks cells that can hold something.
/// <para>A cell's entry in the table also knows which layers the cell may hold (a query for walls passes over a
/// cell of walkers without reading it) and how many of its colliders belong to entities that hear contacts (a
/// walker looking for contacts passes over cells with none, however many other walkers share them).</para>
/// </summary>
internal sealed class SpatialHash
{
    // Cell coordinates are clamped to this so a huge or infinite query box still converts to int safely.
    const float CoordLimit = 1 << 28;
    // The hair, in cells: far above float rounding of level coordinates, far below any shape's size.
    const float Hair = 1e-3f;
    // Room for a busy cell (a wall, a bomb, its blast and a few walkers); a crowded one (a ring of bullets fired
    // from one spot) moves into one of the roomy buckets.
    const int BucketCapacity = 8, RoomyCapacity = 32, RoomyBuckets = 16;
    readonly Dictionary<long, GridCell> cells = new(CellKeyComparer.Instance);
    int hearers;   // colliders filed whose entities hear contacts
    readonly BucketLists<Collider> buckets = new(BucketCapacity, RoomyCapacity, RoomyBuckets);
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

    /// <summary>The lowest cell a query reaching down to world coordinate <paramref name="v"/> reads.</summary>
    public int QueryLow(float v) => ToCell(v * inv + 0.5f - Hair);
    /// <summary>The highest cell a query reaching up to world coordinate <paramref name="v"/> reads.</summary>
    public int QueryHigh(float v) => ToCell(v * inv + 0.5f + Hair);

    /// <summary>The cells a query over the box reads.</summary>
    public void CellRange(in Aabb b, out int x0, out int y0, out int x1, out int y1)
    {
        x0 = QueryLow(b.Min.X);
        y0 = QueryLow(b.Min.Y);
        x1 = QueryHigh(b.Max.X);
        y1 = QueryHigh(b.Max.Y);
    }

    /// <summary>The cells a collider with these bounds is filed in.</summary>
    void FiledRange(in Aabb b, out int x0, out int y0, out int x1, out int y1)
    {
        Shrink(b.Min.X, b.Max.X, out x0, out x1);
        Shrink(b.Min.Y, b.Max.Y, out y0, out y1);
    }

    void Shrink(float min, float max, out int c0, out int c1)
    {
        float lo = min * inv + 0.5f + Hair, hi = max * inv + 0.5f - Hair;
        if (!(lo <= hi)) lo = hi = (min + max) * 0.5f * inv + 0.5f;   // thinner than two hairs: its middle
        c0 = ToCell(lo);
        c1 = ToCell(hi);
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

    /// <summary>Would a collider with these bounds sit in the cells it sits in now?</summary>
    public bool SameCells(Collider c, in Aabb b)
    {
        FiledRange(b, out int x0, out int y0, out int x1, out int y1);
        return x0 == c.CellX0 && y0 == c.CellY0 && x1 == c.CellX1 && y1 == c.CellY1;
    }

    // A collider made outside a scene (a test's loose shape) sits on layer 0 and hears nothing.
    static int LayerBit(Collider c) => c.Entity is { } e ? 1 << e.Layer : 1;

    /// <summary>Filed colliders whose entities hear contacts.</summary>
    public int HearerCount => hearers;

    /// <summary>Files the collider in the cells of the bounds and remembers them for <see cref="Remove"/>.</summary>
    public void Insert(Collider c, in Aabb b)
    {
        FiledRange(b, out int x0, out int y0, out int x1, out int y1);
        c.CellX0 = x0; c.CellY0 = y0; c.CellX1 = x1; c.CellY1 = y1;
        c.Hears = c.Entity is { HearsContacts: true };
        int bit = c.LayerBit = LayerBit(c);
        if (x0 < minX) minX = x0;
        if (y0 < minY) minY = y0;
        if (x1 > maxX) maxX = x1;
        if (y1 > maxY) maxY = y1;
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                ref var cell = ref CollectionsMarshal.GetValueRefOrAddDefault(cells, Key(x, y), out bool exists);
                if (!exists) cell.All = buckets.Take();
                var list = cell.All!;
                if (list.Count == list.Capacity) cell.All = list = buckets.Room(list);
                list.Add(c);
                cell.Layers |= bit;
                if (c.Hears) cell.Hearers++;
            }
        if (c.Hears) hearers++;
    }

    /// <summary>Takes the collider out of the cells it was filed in.</summary>
    public void Remove(Collider c)
    {
        for (int y = c.CellY0; y <= c.CellY1; y++)
            for (int x = c.CellX0; x <= c.CellX1; x++)
            {
                long k = Key(x, y);
                ref var cell = ref CollectionsMarshal.GetValueRefOrNullRef(cells, k);
                if (Unsafe.IsNullRef(ref cell) || !RemoveFrom(cell.All!, c)) continue;
                if (c.Hears) cell.Hearers--;
                if (cell.All!.Count == 0)
                {
                    buckets.Give(cell.All);
                    cells.Remove(k);
                    continue;
                }
                cell.Layers = LayersOf(cell.All);
            }
        if (c.Hears) hearers--;
    }

    /// <summary>Removes by reference, keeping the others in their order (the order contacts are found in).</summary>
    static bool RemoveFrom(List<Collider> list, Collider c)
    {
        for (int i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i], c)) { list.RemoveAt(i); return true; }
        return false;
    }

    static int LayersOf(List<Collider> list)
    {
        int mask = 0;
        for (int i = 0; i < list.Count; i++) mask |= list[i].LayerBit;
        return mask;
    }

    /// <summary>The collider's entity moved to another layer: its cells may hold that layer now.</summary>
    public void LayerChanged(Collider c)
    {
        int bit = c.LayerBit = LayerBit(c);
        for (int y = c.CellY0; y <= c.CellY1; y++)
            for (int x = c.CellX0; x <= c.CellX1; x++)
            {
                ref var cell = ref CollectionsMarshal.GetValueRefOrNullRef(cells, Key(x, y));
                if (!Unsafe.IsNullRef(ref cell)) cell.Layers |= bit;
            }
    }

    /// <summary>The collider's entity started or stopped hearing contacts: its cells count it again.</summary>
    public void HearingChanged(Collider c)
    {
        bool hears = c.Entity is { HearsContacts: true };
        if (hears == c.Hears) return;
        c.Hears = hears;
        int step = hears ? 1 : -1;
        hearers += step;
        for (int y = c.CellY0; y <= c.CellY1; y++)
            for (int x = c.CellX0; x <= c.CellX1; x++)
            {
                ref var cell = ref CollectionsMarshal.GetValueRefOrNullRef(cells, Key(x, y));
                if (!Unsafe.IsNullRef(ref cell)) cell.Hearers += step;
            }
    }

    /// <summary>Every collider filed in the cell, in the order they were filed, or null for an empty cell.</summary>
    public List<Collider>? Cell(int x, int y) => cells.TryGetValue(Key(x, y), out var cell) ? cell.All : null;

    /// <summary>The cell's colliders, the layers they are on and how many hear contacts; false for an empty cell.</summary>
    public bool TryCell(int x, int y, out GridCell cell) => cells.TryGetValue(Key(x, y), out cell);

    /// <summary>Every bucket; for queries whose range holds more cells than there are buckets.</summary>
    public Dictionary<long, GridCell>.Enumerator GetEnumerator() => cells.GetEnumerator();

    public void Clear()
    {
        foreach (var cell in cells.Values) buckets.Give(cell.All!);
        cells.Clear();
        hearers = 0;
    }

    /// <summary>The default hash of a long folds its halves together (x ^ y), which puts whole diagonals of
    /// cells into one bucket chain; this mixes the bits instead.</summary>
    internal sealed class CellKeyComparer : IEqualityComparer<long>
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

/// <summary>One occupied cell of the grid, kept in the table's entry itself so a look at a cell reads one place.</summary>
internal struct GridCell
{
    /// <summary>Every collider filed here, in the order they were filed.</summary>
    public List<Collider>? All;
    /// <summary>The layers of <see cref="All"/>'s entities (it may hold a layer one of them has left).</summary>
    public int Layers;
    /// <summary>How many of <see cref="All"/> belong to entities that hear contacts.</summary>
    public int Hearers;
}
