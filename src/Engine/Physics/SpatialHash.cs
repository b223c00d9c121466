using System.Numerics;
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
/// <para>A cell also knows which layers it may hold (a query for walls passes over a cell of walkers without
/// reading it), and the colliders whose entities hear contacts are filed a second time, in the same order, in a
/// table of their own: a walker looking for contacts reads only those, however many other walkers share its cell.</para>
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
    // Few colliders in a cell hear contacts (a hero, a blast, a trap); a crowd of blasts takes a roomy list.
    const int HearerCapacity = 4, RoomyHearerBuckets = 8;
    readonly Dictionary<long, GridCell> cells = new(CellKeyComparer.Instance);
    // The cells that hold a collider whose entity hears contacts, with those colliders in their order of filing:
    // a few cells among thousands, so a walker's look for contacts reads a small table that stays in the cache.
    readonly Dictionary<long, List<Collider>> hearerCells = new(CellKeyComparer.Instance);
    readonly BucketLists<Collider> buckets = new(BucketCapacity, RoomyCapacity, RoomyBuckets);
    readonly BucketLists<Collider> hearerBuckets = new(HearerCapacity, RoomyCapacity, RoomyHearerBuckets);
    readonly Stack<GridCell> spareCells = new(64);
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

    /// <summary>Cells that hold a collider whose entity hears contacts.</summary>
    public int HearerCellCount => hearerCells.Count;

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
                long k = Key(x, y);
                if (!cells.TryGetValue(k, out var cell)) cells[k] = cell = TakeCell();
                cell.All = Add(buckets, cell.All!, c);
                cell.Layers |= bit;
                if (c.Hears) AddHearer(k, c);
            }
    }

    void AddHearer(long k, Collider c)
    {
        if (!hearerCells.TryGetValue(k, out var list)) hearerCells[k] = list = hearerBuckets.Take();
        var roomier = Add(hearerBuckets, list, c);
        if (roomier != list) hearerCells[k] = roomier;
    }

    void RemoveHearer(long k, Collider c)
    {
        if (!hearerCells.TryGetValue(k, out var list) || !RemoveFrom(list, c) || list.Count > 0) return;
        hearerCells.Remove(k);
        hearerBuckets.Give(list);
    }

    static List<Collider> Add(BucketLists<Collider> lists, List<Collider> list, Collider c)
    {
        if (list.Count == list.Capacity) list = lists.Room(list);
        list.Add(c);
        return list;
    }

    GridCell TakeCell()
    {
        var cell = spareCells.Count > 0 ? spareCells.Pop() : new GridCell();
        cell.All = buckets.Take();
        return cell;
    }

    void GiveCell(GridCell cell)
    {
        buckets.Give(cell.All!);
        cell.All = null;
        cell.Layers = 0;
        spareCells.Push(cell);
    }

    /// <summary>Takes the collider out of the cells it was filed in.</summary>
    public void Remove(Collider c)
    {
        for (int y = c.CellY0; y <= c.CellY1; y++)
            for (int x = c.CellX0; x <= c.CellX1; x++)
            {
                long k = Key(x, y);
                if (!cells.TryGetValue(k, out var cell) || !RemoveFrom(cell.All!, c)) continue;
                if (c.Hears) RemoveHearer(k, c);
                if (cell.All!.Count == 0)
                {
                    cells.Remove(k);
                    GiveCell(cell);
                    continue;
                }
                cell.Layers = LayersOf(cell.All);
            }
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
                if (cells.TryGetValue(Key(x, y), out var cell)) cell.Layers |= bit;
    }

    /// <summary>The collider's entity started or stopped hearing contacts: its cells' lists of hearers are made
    /// again from their colliders, so they keep the order of filing.</summary>
    public void HearingChanged(Collider c)
    {
        c.Hears = c.Entity is { HearsContacts: true };
        for (int y = c.CellY0; y <= c.CellY1; y++)
            for (int x = c.CellX0; x <= c.CellX1; x++)
            {
                long k = Key(x, y);
                if (!cells.TryGetValue(k, out var cell)) continue;
                if (hearerCells.Remove(k, out var old)) hearerBuckets.Give(old);
                var all = cell.All!;
                for (int i = 0; i < all.Count; i++)
                    if (all[i].Hears) AddHearer(k, all[i]);
            }
    }

    /// <summary>Every collider filed in the cell, in the order they were filed, or null for an empty cell.</summary>
    public List<Collider>? Cell(int x, int y) => cells.TryGetValue(Key(x, y), out var cell) ? cell.All : null;

    /// <summary>The cell's colliders and the layers they are on, or null for an empty cell.</summary>
    public GridCell? CellAt(int x, int y) => cells.TryGetValue(Key(x, y), out var cell) ? cell : null;

    /// <summary>The colliders of the cell whose entities hear contacts, in their order of filing, or null.</summary>
    public List<Collider>? HearersAt(int x, int y) => hearerCells.Count > 0 && hearerCells.TryGetValue(Key(x, y), out var list) ? list : null;

    /// <summary>The hearers of a cell found by walking every bucket (<see cref="GetEnumerator"/>).</summary>
    public List<Collider>? HearersAt(long key) => hearerCells.Count > 0 && hearerCells.TryGetValue(key, out var list) ? list : null;

    /// <summary>Every bucket; for queries whose range holds more cells than there are buckets.</summary>
    public Dictionary<long, GridCell>.Enumerator GetEnumerator() => cells.GetEnumerator();

    public void Clear()
    {
        foreach (var cell in cells.Values) GiveCell(cell);
        cells.Clear();
        foreach (var list in hearerCells.Values) hearerBuckets.Give(list);
        hearerCells.Clear();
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

/// <summary>One occupied cell of the grid.</summary>
internal sealed class GridCell
{
    /// <summary>Every collider filed here, in the order they were filed.</summary>
    public List<Collider>? All;
    /// <summary>The layers of <see cref="All"/>'s entities (it may hold a layer one of them has left).</summary>
    public int Layers;
}
