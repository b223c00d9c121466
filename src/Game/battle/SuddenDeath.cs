namespace Game.Battle;

/// <summary>
/// The order and times of sudden death's falling blocks. Blocks fall on every cell that is not already a wall
/// (or a hole), one at a time, in a spiral from the arena's edge inward: clockwise round the outer ring from its
/// top-left corner, then the next ring. The first shadow shows when <see cref="BattleTuning.SuddenDeathSeconds"/>
/// are left on the clock; each block lands <c>warning</c> seconds after its shadow, and the blocks are spaced so the
/// last lands just before the clock runs out.
/// </summary>
public sealed class SuddenDeath
{
    readonly int[] order;

    public SuddenDeath(ArenaMap map, SuddenDeathPattern pattern, float roundSeconds, float warning)
    {
        Columns = map.Columns;
        order = pattern == SuddenDeathPattern.Spiral ? SpiralOrder(map) : Array.Empty<int>();
        Warning = warning;
        float span = Math.Min(BattleTuning.SuddenDeathSeconds, roundSeconds);
        Start = roundSeconds - span;
        Interval = order.Length == 0 ? 0f : Math.Max(0f, span - warning) / order.Length;
    }

    public int Columns { get; }
    /// <summary>Seconds into the round when the first shadow shows.</summary>
    public float Start { get; }
    public float Warning { get; }
    /// <summary>Seconds between one block's shadow and the next.</summary>
    public float Interval { get; }
    public int Count => order.Length;

    public (int Column, int Row) Cell(int index) => (order[index] % Columns, order[index] / Columns);
    public double ShadowTime(int index) => Start + (double)index * Interval;
    public double FallTime(int index) => ShadowTime(index) + Warning;

    static int[] SpiralOrder(ArenaMap map)
    {
        var cells = new List<int>(map.Columns * map.Rows);
        int left = 0, right = map.Columns - 1, bottom = 0, top = map.Rows - 1;
        while (left <= right && bottom <= top)
        {
            for (int c = left; c <= right; c++) Add(map, cells, c, top);
            for (int r = top - 1; r >= bottom; r--) Add(map, cells, right, r);
            if (bottom < top)
                for (int c = right - 1; c >= left; c--) Add(map, cells, c, bottom);
            if (left < right)
                for (int r = bottom + 1; r < top; r++) Add(map, cells, left, r);
            left++; right--; bottom++; top--;
        }

        return cells.ToArray();
    }

    static void Add(ArenaMap map, List<int> cells, int c, int r)
    {
        if (map[c, r] is ArenaCell.Wall or ArenaCell.Blank) return;
        cells.Add(r * map.Columns + c);
    }
}
