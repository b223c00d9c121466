using Engine.Core;
using Game.Grid;
using Game.Props;

namespace Game.Battle;

/// <summary>What stands on an arena cell when a round starts, as far as fairness and safety care.</summary>
public enum ArenaCell : byte
{
    /// <summary>No floor: a hole outside the arena.</summary>
    Blank = 0,
    Floor,
    Wall,
    /// <summary>A pushable crate (a wall until pushed).</summary>
    Crate,
    Brick,
    Water,
    /// <summary>A leaf floating on water: it carries a hero.</summary>
    Leaf,
    /// <summary>Spikes or thorns: they hurt when up.</summary>
    Trap,
    Switch,
    LightningPost,
    /// <summary>A cell a lightning bolt crosses when live.</summary>
    Bolt,
    /// <summary>Anything else placed on the cell.</summary>
    Prop,
}

/// <summary>
/// An arena's cells at the start of a round, read from its built level (or drawn as text in tests): the grid
/// the start checks, the symmetry check, sudden death's order and the scatter of power-ups work on. Cell (c, r)
/// counts from the bottom-left, as level files do.
/// </summary>
public sealed class ArenaMap
{
    readonly ArenaCell[] cells;

    public ArenaMap(int columns, int rows)
    {
        if (columns < 1 || rows < 1) throw new ArgumentOutOfRangeException(nameof(columns), $"an arena is at least 1 x 1, got {columns} x {rows}");
        Columns = columns;
        Rows = rows;
        cells = new ArenaCell[columns * rows];
    }

    public int Columns { get; }
    public int Rows { get; }

    /// <summary>Every cell a lightning bolt crosses when live, bricks on its way included (they stop being cover
    /// once broken).</summary>
    public IReadOnlyList<(int Column, int Row)> BoltCells => boltCells;
    readonly List<(int Column, int Row)> boltCells = new();

    public bool Inside(int column, int row) => column >= 0 && row >= 0 && column < Columns && row < Rows;

    /// <summary>The cell's kind; outside the grid every cell is blank.</summary>
    public ArenaCell this[int column, int row]
    {
        get => Inside(column, row) ? cells[row * Columns + column] : ArenaCell.Blank;
        set => cells[row * Columns + column] = value;
    }

    /// <summary>A hero may stand and walk here at the start (floor, a switch, a leaf).</summary>
    public bool IsWalkable(int column, int row) => this[column, row] is ArenaCell.Floor or ArenaCell.Switch or ArenaCell.Leaf;

    /// <summary>Open ground: a bomb may lie and a pickup may land here.</summary>
    public bool IsOpenFloor(int column, int row) => this[column, row] is ArenaCell.Floor or ArenaCell.Switch;

    /// <summary>A blast line ends here (a brick takes the hit and stops it).</summary>
    public bool StopsBlast(int column, int row) => this[column, row] is ArenaCell.Wall or ArenaCell.Crate or ArenaCell.Brick or ArenaCell.Blank;

    /// <summary>
    /// An arena drawn as text, top row first: '#' wall, 'c' crate, 'b' brick, '~' water, 'l' leaf, '^' trap,
    /// 's' switch, 'L' lightning post, '=' bolt, 'p' another prop, '.' floor, ' ' blank, and '1'..'4' the start
    /// of that slot on floor.
    /// </summary>
    public static ArenaMap Parse(string[] rows, out ArenaStart[] starts)
    {
        int columns = 0;
        foreach (string row in rows) columns = Math.Max(columns, row.Length);
        var map = new ArenaMap(columns, rows.Length);
        var found = new List<ArenaStart>();
        for (int line = 0; line < rows.Length; line++)
        {
            int r = rows.Length - 1 - line;
            for (int c = 0; c < rows[line].Length; c++)
            {
                char ch = rows[line][c];
                map[c, r] = ch switch
                {
                    '#' => ArenaCell.Wall,
                    'c' => ArenaCell.Crate,
                    'b' => ArenaCell.Brick,
                    '~' => ArenaCell.Water,
                    'l' => ArenaCell.Leaf,
                    '^' => ArenaCell.Trap,
                    's' => ArenaCell.Switch,
                    'L' => ArenaCell.LightningPost,
                    '=' => ArenaCell.Bolt,
                    'p' => ArenaCell.Prop,
                    ' ' => ArenaCell.Blank,
                    '.' or '1' or '2' or '3' or '4' => ArenaCell.Floor,
                    _ => throw new ArgumentException($"unknown arena character '{ch}' at ({c}, {r})", nameof(rows)),
                };
                if (ch is >= '1' and <= '4') found.Add(new ArenaStart(ch - '0', c, r));
            }
        }

        found.Sort((a, b) => a.slot.CompareTo(b.slot));
        starts = found.ToArray();
        return map;
    }

    /// <summary>The map of a built arena level: every copy placed on a cell, classified by its layer and behaviours
    /// (a wall, a brick, water, a trap...); the floor under the drawn cells makes them floor.</summary>
    public static ArenaMap FromLevel(Entity root, int columns, int rows, LayerTable layers)
    {
        var map = new ArenaMap(Math.Max(1, columns), Math.Max(1, rows));
        for (int i = 0; i < root.Transform.ChildCount; i++)
        {
            var e = root.Transform.GetChild(i).Entity;
            var (c, r) = CellOf(e.Transform);
            if (e.GetBehaviour<LightningTrap>() is { } bolt)
            {
                map.MarkLightning(bolt, c, r);
                continue;
            }

            map.Raise(c, r, Classify(e, layers));
        }

        return map;
    }

    static (int, int) CellOf(Transform t)
    {
        var p = GridMath.Snap(t.Position);
        return ((int)MathF.Round(p.X / GridMath.CellSize), (int)MathF.Round(p.Y / GridMath.CellSize));
    }

    static ArenaCell Classify(Entity e, LayerTable layers)
    {
        switch (layers.NameOf(e.Layer))
        {
            case "Wall": return e.GetBehaviour<PushableObject>() != null ? ArenaCell.Crate : ArenaCell.Wall;
            case "Brick": return ArenaCell.Brick;
            case "Water": return ArenaCell.Water;
            case "Leaf": return ArenaCell.Leaf;
            case "Trap": return ArenaCell.Trap;
        }

        if (e.GetBehaviour<SwitchController>() != null) return ArenaCell.Switch;
        // A power-up laid out on the floor is walked over and taken: the cell is floor.
        if (e.GetBehaviour<BattlePickup>() != null) return ArenaCell.Floor;
        return IsScenery(e) ? ArenaCell.Floor : ArenaCell.Prop;
    }

    // A floor tile or a decoration: drawn, but nothing collides with it and no game behaviour acts.
    static bool IsScenery(Entity e)
    {
        foreach (var b in e.Behaviours)
            if (b is Engine.Physics.Collider || b.GetType().Namespace?.StartsWith("Game", StringComparison.Ordinal) == true) return false;
        for (int i = 0; i < e.Transform.ChildCount; i++)
            if (!IsScenery(e.Transform.GetChild(i).Entity)) return false;
        return true;
    }

    // A lightning trap's posts stand at A and B; the bolt crosses the cells between them.
    void MarkLightning(LightningTrap bolt, int c, int r)
    {
        int bc, br;
        if (bolt.span != System.Numerics.Vector2.Zero) { bc = c + (int)MathF.Round(bolt.span.X); br = r + (int)MathF.Round(bolt.span.Y); }
        else if (bolt.pointB != null) (bc, br) = CellOf(bolt.pointB);
        else { bc = c; br = r; }
        if (bolt.pointA != null) (c, r) = CellOf(bolt.pointA);
        Raise(c, r, ArenaCell.LightningPost);
        Raise(bc, br, ArenaCell.LightningPost);
        int steps = Math.Max(Math.Abs(bc - c), Math.Abs(br - r));
        for (int k = 1; k < steps; k++)
        {
            int x = c + Math.Sign(bc - c) * k, y = r + Math.Sign(br - r) * k;
            Raise(x, y, ArenaCell.Bolt);
            if (Inside(x, y)) boltCells.Add((x, y));
        }
    }

    // Several copies on one cell: the one that matters most for walking names it (a leaf on water is a leaf).
    static readonly ArenaCell[] Precedence =
    {
        ArenaCell.Blank, ArenaCell.Floor, ArenaCell.Prop, ArenaCell.Switch, ArenaCell.Bolt, ArenaCell.LightningPost,
        ArenaCell.Water, ArenaCell.Leaf, ArenaCell.Trap, ArenaCell.Brick, ArenaCell.Crate, ArenaCell.Wall,
    };

    void Raise(int c, int r, ArenaCell kind)
    {
        if (!Inside(c, r)) return;
        if (Array.IndexOf(Precedence, kind) > Array.IndexOf(Precedence, this[c, r])) this[c, r] = kind;
    }
}
