using System.Numerics;
using Engine.Core;

namespace Game.Grid;

/// <summary>
/// The path search of one level, shared by every <see cref="SmartFindingTargetAI"/> of its scene and owned by the
/// level's <see cref="GridMapLevel"/>. It keeps, per layer mask, which cells of the grid rectangle are taken (a
/// wall within 0.1 of the cell centre) or hold a target (within 0.3), each read from the physics grid at most
/// once a frame and only when something on those layers changed; and it answers a search with one breadth-first
/// pass from the target cells over arrays kept between calls. It holds nothing of any searcher.
/// </summary>
public sealed class GridPathSearch
{
    public const float WallRadius = GridMath.ProbeRadius;
    public const float TargetRadius = 0.3f;
    public const int None = -1;

    static readonly Vector2[] Order = { new(0, 1), new(0, -1), new(-1, 0), new(1, 0) }; // up, down, left, right

    readonly GridMapLevel grid;
    readonly List<CellLayer> layers = new();
    Vector2 origin;
    float step;
    int columns, rows, cells;
    int[] distance = Array.Empty<int>();
    int[] queue = Array.Empty<int>();
    readonly int[] goals = new int[4];
    readonly int[] goalDistance = new int[4];

    internal GridPathSearch(GridMapLevel grid) { this.grid = grid; }

    /// <summary>Cells of a mask as last read, with the frame and physics revision they were read at.</summary>
    sealed class CellLayer
    {
        public int Mask;
        public float Radius;
        public bool[] Taken = Array.Empty<bool>();
        public long Frame = -1;
        public long Revision;
        public bool Stale = true;
    }

    /// <summary>The first step of a shortest path from <paramref name="from"/> to a target cell: up, down, left
    /// or right (ties in that order), or zero when no path exists.</summary>
    public Vector2 NextDirection(Vector2 from, int wallMask, int targetMask)
    {
        float move = GridMath.CellSize;
        Search(from, Order, move, wallMask, targetMask);
        int best = -1;
        for (int i = 0; i < Order.Length; i++)
            if (goalDistance[i] != None && (best < 0 || goalDistance[i] < goalDistance[best])) best = i;
        return best < 0 ? Vector2.Zero : Order[best];
    }

    /// <summary>The length in cells of a shortest path from <paramref name="begin"/> whose first step is
    /// <paramref name="direction"/> × <paramref name="step"/>, counting the target's cell, or −1.</summary>
    public int PathLength(Vector2 begin, Vector2 direction, float step, int wallMask, int targetMask)
    {
        Span<Vector2> one = stackalloc Vector2[] { direction };
        Search(begin, one, step, wallMask, targetMask);
        return goalDistance[0];
    }

    /// <summary>
    /// Fills goalDistance[i] with the path length through the first cell begin + dirs[i] × move, or −1. The start
    /// cell is never entered, a first cell must be a free cell of the rectangle other than the start, and each move
    /// after the first goes <paramref name="move"/> along one axis, which reaches another cell only when it is a
    /// whole number of cells (within the probe radius).
    /// </summary>
    void Search(Vector2 begin, ReadOnlySpan<Vector2> dirs, float move, int wallMask, int targetMask)
    {
        for (int i = 0; i < dirs.Length; i++) goalDistance[i] = None;
        Sync();
        int start = Locate(begin);
        if (start == None) return;
        var walls = Read(wallMask, WallRadius);
        int pending = 0;
        for (int i = 0; i < dirs.Length; i++)
        {
            int g = Locate(begin + dirs[i] * move);
            goals[i] = g != start && g != None && !walls[g] ? g : None;
            if (goals[i] != None) pending++;
        }
        if (pending == 0) return;
        var targets = Read(targetMask, TargetRadius);

        // Breadth first from every target cell at once: the grid's moves are symmetric, so a cell's distance from
        // the nearest target is the length of its shortest path to one. Layer by layer, until every goal has one.
        const int Unseen = int.MaxValue;
        Array.Fill(distance, Unseen, 0, cells);
        distance[start] = -1; // never entered
        int head = 0, tail = 0;
        for (int k = 0; k < cells; k++)
            if (targets[k] && !walls[k] && distance[k] == Unseen) { distance[k] = 0; queue[tail++] = k; }
        int stride = Stride(move);
        while (head < tail)
        {
            int k = queue[head++];
            int d = distance[k];
            for (int i = 0; i < dirs.Length; i++)
                if (goals[i] == k && goalDistance[i] == None) { goalDistance[i] = d + 1; pending--; }
            if (pending == 0) break;
            if (stride == 0) continue;
            int c = k % columns, r = k / columns;
            if (r + stride < rows) Visit(k + stride * columns, d, walls, ref tail);
            if (r - stride >= 0) Visit(k - stride * columns, d, walls, ref tail);
            if (c - stride >= 0) Visit(k - stride, d, walls, ref tail);
            if (c + stride < columns) Visit(k + stride, d, walls, ref tail);
        }
    }

    void Visit(int k, int d, bool[] walls, ref int tail)
    {
        if (distance[k] != int.MaxValue || walls[k]) return;
        distance[k] = d + 1;
        queue[tail++] = k;
    }

    /// <summary>How many cells one move of <paramref name="move"/> units goes, or 0 when it lands between cells.</summary>
    int Stride(float move)
    {
        move = MathF.Abs(move);
        int k = (int)MathF.Round(move / step);
        return k >= 1 && MathF.Abs(move - k * step) <= GridMath.ProbeRadius ? k : 0;
    }

    /// <summary>The cell whose centre lies within the probe radius of <paramref name="p"/>, or −1.</summary>
    int Locate(Vector2 p)
    {
        float fc = (p.X - origin.X) / step, fr = (p.Y - origin.Y) / step;
        if (!(fc > -1f && fr > -1f && fc < columns && fr < rows)) return None; // also refuses NaN
        int c = (int)MathF.Round(fc), r = (int)MathF.Round(fr);
        if (c < 0 || r < 0 || c >= columns || r >= rows) return None;
        var centre = origin + new Vector2(step * c, step * r);
        return Vector2.DistanceSquared(centre, p) <= GridMath.ProbeRadius * GridMath.ProbeRadius ? r * columns + c : None;
    }

    /// <summary>Follows the rectangle's position and size; a change forgets every layer read.</summary>
    void Sync()
    {
        var o = grid.Transform.Position;
        int cols = Math.Max(0, grid.columns), rws = Math.Max(0, grid.rows);
        float s = grid.step > 0f && float.IsFinite(grid.step) ? grid.step : 0f;
        if (s == 0f) { cols = 0; rws = 0; }
        if (o == origin && cols == columns && rws == rows && s == step) return;
        origin = o;
        columns = cols;
        rows = rws;
        step = s;
        cells = columns * rows;
        if (distance.Length < cells)
        {
            distance = new int[cells];
            queue = new int[cells];
        }
        foreach (var l in layers) l.Stale = true;
    }

    bool[] Read(int mask, float radius)
    {
        CellLayer? layer = null;
        foreach (var l in layers)
            if (l.Mask == mask && l.Radius == radius) { layer = l; break; }
        if (layer == null) layers.Add(layer = new CellLayer { Mask = mask, Radius = radius });
        var physics = grid.Scene.Physics;
        long frame = grid.Scene.Time.FrameCount;
        if (!layer.Stale && (layer.Frame == frame || layer.Revision == physics.Revision(mask))) return layer.Taken;
        if (layer.Taken.Length < cells) layer.Taken = new bool[cells];
        physics.OverlapCircleLattice(origin, step, columns, rows, radius, mask, layer.Taken);
        layer.Frame = frame;
        layer.Revision = physics.Revision(mask);
        layer.Stale = false;
        return layer.Taken;
    }
}
