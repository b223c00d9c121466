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
/// <para>The cells of the level's area live in a flat table (a look at a cell is an index, not a hash): it grows
/// to take in a collider filed past its edge while it stays under <see cref="DenseLimit"/> cells, and a cell
/// beyond that (a shot gone far off the level) is kept in a small hash table instead.</para>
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
    // The flat table covers cells [ox, ox + dw) × [oy, oy + dh); a cell outside it lives in far.
    internal const int DenseLimit = 1 << 18;
    // Room added around the used cells when the flat table grows, so a level's edge walkers rarely make it grow.
    const int GrowMargin = 8;
    GridCell[] dense = Array.Empty<GridCell>();
    int ox, oy, dw, dh;
    readonly Dictionary<long, GridCell> far = new(CellKeyComparer.Instance);
    int occupied;
    int hearers;   // colliders filed whose entities hear contacts
    readonly BucketLists<Collider> buckets = new(BucketCapacity, RoomyCapacity, RoomyBuckets);
    readonly float cellSize;
    readonly float inv;
    int minX = int.MaxValue, minY = int.MaxValue, maxX = int.MinValue, maxY = int.MinValue;

    public SpatialHash(float cellSize) { this.cellSize = cellSize; inv = 1f / cellSize; }

    public float CellSize => cellSize;

    /// <summary>Cells that hold at least one collider.</summary>
    public int BucketCount => occupied;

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
        if (x0 < ox || y0 < oy || x1 >= ox + dw || y1 >= oy + dh) Widen(x0, y0, x1, y1);
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                ref var cell = ref Slot(x, y);
                cell.All ??= buckets.Take();
                var list = cell.All;
                if (list.Count == 0) occupied++;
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
                ref var cell = ref Find(x, y);
                if (Unsafe.IsNullRef(ref cell) || cell.All == null || !RemoveFrom(cell.All, c)) continue;
                if (c.Hears) cell.Hearers--;
                if (cell.All.Count == 0)
                {
                    // The emptied list goes back for the next cell filled (a walker stepping onto fresh floor takes
                    // it, so steady play allocates none).
                    occupied--;
                    buckets.Give(cell.All);
                    if (InDense(x, y)) cell = default;
                    else far.Remove(Key(x, y));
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
                ref var cell = ref Find(x, y);
                if (!Unsafe.IsNullRef(ref cell) && cell.All is { Count: > 0 }) cell.Layers |= bit;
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
                ref var cell = ref Find(x, y);
                if (!Unsafe.IsNullRef(ref cell) && cell.All is { Count: > 0 }) cell.Hearers += step;
            }
    }

    /// <summary>Every collider filed in the cell, in the order they were filed, or null for an empty cell.</summary>
    public List<Collider>? Cell(int x, int y) => TryCell(x, y, out var cell) ? cell.All : null;

    /// <summary>The cell's colliders, the layers they are on and how many hear contacts; false for an empty cell.</summary>
    public bool TryCell(int x, int y, out GridCell cell)
    {
        uint dx = (uint)(x - ox), dy = (uint)(y - oy);
        if (dx < (uint)dw && dy < (uint)dh)
        {
            cell = dense[(int)dy * dw + (int)dx];
            return cell.All is { Count: > 0 };
        }
        if (far.Count == 0) { cell = default; return false; }
        return far.TryGetValue(Key(x, y), out cell);
    }

    /// <summary>The part of a cell range the flat table covers; false when none of it is.</summary>
    public bool DenseRange(ref int x0, ref int y0, ref int x1, ref int y1)
    {
        if (x0 < ox) x0 = ox;
        if (y0 < oy) y0 = oy;
        if (x1 >= ox + dw) x1 = ox + dw - 1;
        if (y1 >= oy + dh) y1 = oy + dh - 1;
        return x0 <= x1 && y0 <= y1;
    }

    /// <summary>Whether the flat table holds this cell (empty or not).</summary>
    public bool InDense(int x, int y) => (uint)(x - ox) < (uint)dw && (uint)(y - oy) < (uint)dh;

    /// <summary>The occupied cells outside the flat table; for queries whose range holds more cells than there are buckets.</summary>
    public Dictionary<long, GridCell> FarCells => far;

    /// <summary>The cell's entry (its list may be empty, or none), or a null reference for a cell outside the flat
    /// table that has none.</summary>
    ref GridCell Find(int x, int y)
    {
        uint dx = (uint)(x - ox), dy = (uint)(y - oy);
        if (dx < (uint)dw && dy < (uint)dh) return ref dense[(int)dy * dw + (int)dx];
        return ref CollectionsMarshal.GetValueRefOrNullRef(far, Key(x, y));
    }

    /// <summary>The cell's entry, made when it is outside the flat table and has none yet.</summary>
    ref GridCell Slot(int x, int y)
    {
        uint dx = (uint)(x - ox), dy = (uint)(y - oy);
        if (dx < (uint)dw && dy < (uint)dh) return ref dense[(int)dy * dw + (int)dx];
        return ref CollectionsMarshal.GetValueRefOrAddDefault(far, Key(x, y), out _);
    }

    /// <summary>Grows the flat table to take in the cell range (with some room around it) while it stays under
    /// <see cref="DenseLimit"/> cells; the cells of the hash table that fall inside it move in.</summary>
    void Widen(int x0, int y0, int x1, int y1)
    {
        long ux0 = dw == 0 ? x0 : Math.Min(ox, x0), uy0 = dh == 0 ? y0 : Math.Min(oy, y0);
        long ux1 = dw == 0 ? x1 : Math.Max(ox + dw - 1, x1), uy1 = dh == 0 ? y1 : Math.Max(oy + dh - 1, y1);
        // A side that grows gets room by a quarter of the table too, so filing a level cell by cell widens the
        // table a few times, not once per row.
        long padX = Math.Max(GrowMargin, (ux1 - ux0 + 1) / 4), padY = Math.Max(GrowMargin, (uy1 - uy0 + 1) / 4);
        long nx0 = dw == 0 || x0 < ox ? ux0 - padX : ux0, ny0 = dh == 0 || y0 < oy ? uy0 - padY : uy0;
        long nx1 = dw == 0 || x1 >= ox + dw ? ux1 + padX : ux1, ny1 = dh == 0 || y1 >= oy + dh ? uy1 + padY : uy1;
        if ((nx1 - nx0 + 1) * (ny1 - ny0 + 1) > DenseLimit) { nx0 = ux0; ny0 = uy0; nx1 = ux1; ny1 = uy1; }
        long nw = nx1 - nx0 + 1, nh = ny1 - ny0 + 1;
        if (nw * nh > DenseLimit) return;
        var table = new GridCell[nw * nh];
        for (int y = 0; y < dh; y++)
            Array.Copy(dense, y * dw, table, (y + oy - ny0) * nw + (ox - nx0), dw);
        dense = table;
        ox = (int)nx0; oy = (int)ny0; dw = (int)nw; dh = (int)nh;
        if (far.Count == 0) return;
        // A long collider that could not widen the table left cells next to it in the hash table; the ones the
        // grown table covers now move in.
        moving.Clear();
        foreach (var pair in far)
            if (InDense(KeyX(pair.Key), KeyY(pair.Key))) moving.Add(pair.Key);
        for (int i = 0; i < moving.Count; i++)
        {
            long k = moving[i];
            far.Remove(k, out var cell);
            dense[(KeyY(k) - oy) * dw + (KeyX(k) - ox)] = cell;
        }
        moving.Clear();
    }

    readonly List<long> moving = new();

    public void Clear()
    {
        for (int i = 0; i < dense.Length; i++)
            if (dense[i].All is { } list) buckets.Give(list);
        Array.Clear(dense);
        foreach (var cell in far.Values) buckets.Give(cell.All!);
        far.Clear();
        occupied = 0;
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
    /// <summary>Every collider filed here, in the order they were filed (empty, or null, for an empty cell).</summary>
    public List<Collider>? All;
    /// <summary>The layers of <see cref="All"/>'s entities (it may hold a layer one of them has left).</summary>
    public int Layers;
    /// <summary>How many of <see cref="All"/> belong to entities that hear contacts.</summary>
    public int Hearers;
}
