using Game.Battle;

namespace Game.Cpu;

/// <summary>What a CPU player knows of an arena cell.</summary>
public enum CpuCell : byte
{
    Open = 0,
    /// <summary>A wall, a post, a fallen block or no floor at all: nothing walks or blasts through.</summary>
    Wall,
    /// <summary>Breaks in a blast and stops it.</summary>
    Brick,
    /// <summary>Open water: not walkable, blasts pass over it.</summary>
    Water,
    /// <summary>Spikes or a bolt's path: walkable but hurts at times; a CPU keeps off it.</summary>
    Hazard,
    /// <summary>A crate: stops blasts like a wall, but a hero walking into it shoves it a cell on when the cell beyond
    /// is free.</summary>
    Crate,
}

/// <summary>A hero as every CPU sees it; position in cells (column, row as fractions while it walks), speed in
/// cells per second.</summary>
public struct CpuHero
{
    public bool InPlay;
    public float X, Y;
    public float Speed;
    public int BombsLeft, Range;
    public bool Kick, Throw, Remote;
    /// <summary>Leaves carried, each laid on a water cell to walk over it.</summary>
    public int Leaves;
    public CurseKind? Curse;

    public readonly int Column => (int)MathF.Round(X);
    public readonly int Row => (int)MathF.Round(Y);
}

/// <summary>
/// The arena as CPU players know it: the cells, the pickups lying open, the heroes, the bombs (through the
/// <see cref="Danger"/> map) and the clock. The battle scene is its only writer: it reports what happens, as it
/// happens (a bomb placed, rolling, set off or gone, a brick broken, a block fallen, a pickup shown or taken), and
/// copies the heroes' facts once a frame. CPUs only read it, and play through their slot's input.
/// </summary>
public sealed class CpuBoard
{
    public const int MaxSlots = BattleRound.MaxSlots;
    /// <summary>The game's own figures: a bomb's fuse, how long its flames bite, and a set-off bomb's delay.</summary>
    public const float DefaultFuse = 2.5f, FlameSeconds = 0.55f, ChainDelay = 0.1f;
    /// <summary>From walking into a crate to its cell being free: it shakes 1.5 s, then slides a cell in 0.64 s.</summary>
    public const float ShoveSeconds = 2.2f;

    readonly CpuCell[] cells;
    readonly sbyte[] pickups;
    readonly bool[] leaves, hazardUnder;

    public CpuBoard(ArenaMap map) : this(map.Columns, map.Rows)
    {
        for (int r = 0; r < Rows; r++)
            for (int c = 0; c < Columns; c++)
                cells[r * Columns + c] = map[c, r] switch
                {
                    // A prop on the floor is something lying there (a leaf to pick up...): walkable.
                    ArenaCell.Floor or ArenaCell.Switch or ArenaCell.Leaf or ArenaCell.Prop => CpuCell.Open,
                    ArenaCell.Brick => CpuCell.Brick,
                    ArenaCell.Water => CpuCell.Water,
                    ArenaCell.Trap or ArenaCell.Bolt => CpuCell.Hazard,
                    ArenaCell.Crate => CpuCell.Crate,
                    _ => CpuCell.Wall,
                };
        // A bolt's way is a hazard wherever it is open, and becomes one where a brick on it breaks.
        foreach (var (c, r) in map.BoltCells)
        {
            hazardUnder[r * Columns + c] = true;
            if (cells[r * Columns + c] == CpuCell.Open) cells[r * Columns + c] = CpuCell.Hazard;
        }
    }

    public CpuBoard(int columns, int rows)
    {
        Columns = columns;
        Rows = rows;
        cells = new CpuCell[columns * rows];
        pickups = new sbyte[columns * rows];
        leaves = new bool[columns * rows];
        hazardUnder = new bool[columns * rows];
        Array.Fill(pickups, (sbyte)-1);
        Danger = new DangerMap(this);
    }

    public int Columns { get; }
    public int Rows { get; }
    /// <summary>Seconds into the round.</summary>
    public double Now { get; set; }
    public float Fuse { get; set; } = DefaultFuse;
    public DangerMap Danger { get; }
    /// <summary>Heroes by slot (index 0 unused); the scene copies them every frame.</summary>
    public readonly CpuHero[] Heroes = new CpuHero[MaxSlots + 1];
    /// <summary>When the first sudden-death shadow shows (+infinity without sudden death).</summary>
    public double SuddenDeathStart { get; private set; } = double.PositiveInfinity;
    /// <summary>Counts every change a CPU reacts to (bombs, bricks, blocks, pickups).</summary>
    public int Version { get; private set; }

    public bool Inside(int c, int r) => c >= 0 && r >= 0 && c < Columns && r < Rows;
    public CpuCell Cell(int c, int r) => Inside(c, r) ? cells[r * Columns + c] : CpuCell.Wall;
    public void SetCell(int c, int r, CpuCell cell) { cells[r * Columns + c] = cell; Changed(); }

    /// <summary>A hero may walk onto the cell (no bomb lies there).</summary>
    public bool Walkable(int c, int r) => Cell(c, r) == CpuCell.Open && !Danger.HasBomb(c, r);

    public PowerUpKind? Pickup(int c, int r) => Inside(c, r) && pickups[r * Columns + c] >= 0 ? (PowerUpKind)pickups[r * Columns + c] : null;

    /// <summary>A leaf lies on the cell to be picked up.</summary>
    public bool LeafPickup(int c, int r) => Inside(c, r) && leaves[r * Columns + c];

    // ---- what the scene reports --------------------------------------------------------------------

    public void BrickBroken(int c, int r) { if (Cell(c, r) == CpuCell.Brick) SetCell(c, r, hazardUnder[r * Columns + c] && !Danger.HasBolt(c, r) ? CpuCell.Hazard : CpuCell.Open); }
    /// <summary>A bolt whose timing is known crosses the cell: live from <paramref name="from"/> to
    /// <paramref name="to"/> (now, or next). Its open cells can be crossed between strikes; a brick on its way is
    /// still a brick.</summary>
    public void BoltTimes(int c, int r, double from, double to)
    {
        if (!Inside(c, r) || !hazardUnder[r * Columns + c]) return;
        Danger.SetBolt(c, r, from, to);
        if (cells[r * Columns + c] == CpuCell.Hazard) { cells[r * Columns + c] = CpuCell.Open; Changed(); }
    }

    /// <summary>A brick slid from one cell to the next (an arena whose bricks wander).</summary>
    public void BrickMoved(int fromC, int fromR, int toC, int toR)
    {
        if (Cell(fromC, fromR) == CpuCell.Brick) cells[fromR * Columns + fromC] = hazardUnder[fromR * Columns + fromC] ? CpuCell.Hazard : CpuCell.Open;
        if (Inside(toC, toR) && Cell(toC, toR) is CpuCell.Open or CpuCell.Hazard) cells[toR * Columns + toC] = CpuCell.Brick;
        Changed();
    }

    /// <summary>A shoved crate now stands on (toC, toR); the cell it left is open ground again.</summary>
    public void CrateMoved(int fromC, int fromR, int toC, int toR)
    {
        if (Cell(fromC, fromR) == CpuCell.Crate) cells[fromR * Columns + fromC] = hazardUnder[fromR * Columns + fromC] ? CpuCell.Hazard : CpuCell.Open;
        if (Inside(toC, toR) && Cell(toC, toR) is CpuCell.Open or CpuCell.Hazard) cells[toR * Columns + toC] = CpuCell.Crate;
        Changed();
    }

    /// <summary>A hero walking from (c, r) along (dc, dr) into a crate would shove it: the cell beyond is open
    /// ground with no bomb on it.</summary>
    public bool CanShove(int c, int r, int dc, int dr)
        => Cell(c + dc, r + dr) == CpuCell.Crate && Cell(c + 2 * dc, r + 2 * dr) == CpuCell.Open && !Danger.HasBomb(c + 2 * dc, r + 2 * dr);

    public void BlockFalls(int c, int r) { SetCell(c, r, CpuCell.Wall); PickupGone(c, r); }
    public void PickupShown(int c, int r, PowerUpKind kind) { pickups[r * Columns + c] = (sbyte)kind; Version++; }
    public void PickupGone(int c, int r) { if (pickups[r * Columns + c] >= 0) { pickups[r * Columns + c] = -1; Version++; } }

    public void LeafShown(int c, int r) { leaves[r * Columns + c] = true; Version++; }
    public void LeafTaken(int c, int r) { if (leaves[r * Columns + c]) { leaves[r * Columns + c] = false; Version++; } }

    /// <summary>A leaf floats on the water cell: it can be walked over until it sinks at <paramref name="sinksAt"/>.</summary>
    public void LeafLaid(int c, int r, double sinksAt)
    {
        if (Cell(c, r) != CpuCell.Water) return;
        Danger.SetSink(c, r, sinksAt);
        SetCell(c, r, CpuCell.Open);
    }

    public void LeafSank(int c, int r)
    {
        Danger.SetSink(c, r, double.PositiveInfinity);
        if (Cell(c, r) == CpuCell.Open) SetCell(c, r, CpuCell.Water);
    }

    /// <summary>A bomb lies on (c, r) and blows at <paramref name="blowsAt"/> (round seconds); a remote bomb waits
    /// for its owner's button (<paramref name="remote"/>), so it may blow any moment.</summary>
    public void BombPlaced(int id, int c, int r, double blowsAt, int range, int owner, bool remote = false)
    {
        Danger.Add(id, c, r, blowsAt, range, owner, remote);
        Version++;
    }

    /// <summary>A bomb is on (c, r), rolling one cell a step along (dc, dr), or lying still with (0, 0).</summary>
    public void BombMoved(int id, int c, int r, int dc, int dr)
    {
        Danger.Move(id, c, r, dc, dr);
        Version++;
    }

    /// <summary>A blast reached the bomb: it blows at <paramref name="blowsAt"/>.</summary>
    public void BombSetOff(int id, double blowsAt) { Danger.SetOff(id, blowsAt); Version++; }

    /// <summary>The bomb blew: its flames stay on the cells its blast reached for a moment.</summary>
    public void BombBlew(int id) { Danger.Blew(id, Now); Version++; }

    /// <summary>The bomb is gone without blowing (crushed by a falling block).</summary>
    public void BombGone(int id) { Danger.Remove(id); Version++; }

    /// <summary>Sudden death's timetable: every block's cell and landing time.</summary>
    public void SuddenDeath(SuddenDeath sd)
    {
        SuddenDeathStart = sd.Count > 0 ? sd.Start : double.PositiveInfinity;
        for (int i = 0; i < sd.Count; i++)
        {
            var (c, r) = sd.Cell(i);
            Danger.SetFall(c, r, sd.FallTime(i));
        }
    }

    internal void Changed() { Version++; Danger.MarkDirty(); }
}
