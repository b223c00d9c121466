using Engine.Core;
using Engine.Input;
using Game.Battle;
using Game.Core;
using Game.Cpu;
using Game.Grid;
using Game.Player;

namespace Game.Tests.Fixtures;

/// <summary>
/// A battle round played on a grid without a scene, for CPU tests and tournaments: heroes walk cell to cell from
/// their slots' input at the battle speeds, bombs blow after 2.5 s along lines walls stop and bricks and other bombs
/// take (a bomb hit blows 0.1 s later), flames bite for half a second, walking into a bomb with the kick power-up
/// rolls it until something stops it, remote bombs wait for their owner's button, bricks hide the arena's power-ups,
/// and the battle rules model runs the clock, hits, curses and sudden death. It tells a <see cref="CpuBoard"/>
/// what happens, as the battle scene does, and CPU players drive their heroes only through the input.
/// </summary>
public sealed class ArenaSim : IArenaCells, IBattleEvents
{
    public const float Dt = 1f / 60f;
    const float RollSpeed = 5f / GridMath.CellSize, FlameSeconds = 0.5f, HazardPeriod = 3f, HazardLive = 1f;
    // A lightning bolt as the arenas' traps play it: off for 4 s, then live for 3 s, from the round's start.
    const float BoltOff = 4f, BoltOn = 3f;
    static readonly int[] Dc = { 0, 0, -1, 1 }, Dr = { 1, -1, 0, 0 };
    static readonly string BombButton = ActionBindings.Button(PlayerAction.PlaceBomb);
    static readonly string DetonateButton = ActionBindings.Button(PlayerAction.Detonate);
    static readonly string LeafButton = ActionBindings.Button(PlayerAction.Leaf);
    static readonly string ThrowButton = ActionBindings.Button(PlayerAction.KickBombOverWall);
    const float LeafSeconds = 5f;
    // The leaf pickups of the shipped arenas' maps (their cells read as props).
    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<ArenaMap, List<(int, int)>> leafPickups = new();
    // A shipped arena's spike traps as its level sets them (timed ones: seconds up, seconds down, up at the start;
    // switched ones: flipped by the switches) and its switch cells.
    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<ArenaMap, SpikeSetup> spikeSetups = new();

    sealed record SpikeSetup(List<(int C, int R, bool Timed, float On, float Off, bool Up)> Spikes, List<(int C, int R)> Switches);

    // The level's own traps start their timers as it loads, the round's countdown before play begins.
    const float CountdownSeconds = 3f;

    sealed class Hero
    {
        public int Slot;
        public float X, Y;
        public int Tx, Ty, BombsOut, Leaves, Fx, Fy;
    }

    sealed class Bomb
    {
        public int Id, C, R, Dc, Dr, Range, Owner;
        public float Progress;
        public double BlowsAt;
        public bool Remote;
    }

    readonly CpuCell[] cells;
    readonly sbyte[] hidden, pickups;
    readonly double[] flameUntil;
    readonly int[] flameOwner;
    readonly List<Hero> heroes = new();
    readonly List<Bomb> bombs = new(64);
    // Crates shoved and shaking: the cell, the way it goes and when it stands on the next cell.
    readonly List<(int Cell, int Dc, int Dr, double At)> shoves = new(8);
    readonly Stack<Bomb> spare = new();
    readonly bool[,] touching = new bool[5, 5];
    readonly bool[] leafHere, boltHere;
    // Per cell: 0 no spike of the level's own (a drawn trap keeps the 3 s / 1 s timer), 1 a timed spike, 2 a
    // switched one; the timed ones' seconds up and whole period, whether each starts up; the switched ones' state
    // (every switch flips them all) and the switch cells, each flipped once per hero that comes to stand on it.
    readonly byte[] spikeKind;
    readonly float[] spikeOn, spikePeriod;
    readonly bool[] spikeUpAtStart, switchHere;
    readonly HashSet<(int Slot, int Cell)> switchesUsed = new();
    bool switchedUp;
    readonly List<(int Cell, double SinksAt)> laid = new();
    readonly List<(int, int, PowerUpKind)> dealt = new();
    int nextBomb = 1;

    public ArenaSim(ArenaMap map, BattleArena arena, BattleRules rules, int[] slots, int seed, InputState? input = null)
    {
        Map = map;
        Columns = map.Columns;
        Rows = map.Rows;
        Random = new GameRandom(seed);
        Input = input ?? new InputState();
        Board = new CpuBoard(map);
        Cpus = new CpuDriver(Board);
        Match = new BattleMatch(rules, slots);
        cells = new CpuCell[Columns * Rows];
        for (int r = 0; r < Rows; r++) for (int c = 0; c < Columns; c++) cells[r * Columns + c] = Board.Cell(c, r);
        hidden = new sbyte[cells.Length];
        pickups = new sbyte[cells.Length];
        Array.Fill(hidden, (sbyte)-1);
        Array.Fill(pickups, (sbyte)-1);
        flameUntil = new double[cells.Length];
        flameOwner = new int[cells.Length];
        leafHere = new bool[cells.Length];
        boltHere = new bool[cells.Length];
        foreach (var (c, r) in map.BoltCells) boltHere[r * Columns + c] = true;
        spikeKind = new byte[cells.Length];
        spikeOn = new float[cells.Length];
        spikePeriod = new float[cells.Length];
        spikeUpAtStart = new bool[cells.Length];
        switchHere = new bool[cells.Length];
        if (spikeSetups.TryGetValue(map, out var spikes))
        {
            foreach (var (c, r, timed, on, off, up) in spikes.Spikes)
            {
                int i = r * Columns + c;
                spikeKind[i] = timed ? (byte)1 : (byte)2;
                spikeOn[i] = on;
                spikePeriod[i] = on + off;
                spikeUpAtStart[i] = up;
                if (!timed) switchedUp = up;
            }

            foreach (var (c, r) in spikes.Switches) switchHere[r * Columns + c] = true;
        }
        if (leafPickups.TryGetValue(map, out var leafCells))
            foreach (var (c, r) in leafCells) { leafHere[r * Columns + c] = true; Board.LeafShown(c, r); }
        Round = Match.StartRound(map, arena, Random, this, this);
        Board.SuddenDeath(Round.SuddenDeath);
        PowerUpDeal.Deal(map, arena, rules.PowerUps, Random, dealt);
        foreach (var (c, r, kind) in dealt) hidden[r * Columns + c] = (sbyte)kind;
        foreach (int slot in slots)
        {
            var s = arena.StartOf(slot)!.Value;
            heroes.Add(new Hero { Slot = slot, X = s.column, Y = s.row, Tx = s.column, Ty = s.row });
        }
    }

    public ArenaMap Map { get; }
    public int Columns { get; }
    public int Rows { get; }
    public GameRandom Random { get; }
    public InputState Input { get; }
    public CpuBoard Board { get; }
    public CpuDriver Cpus { get; }
    public BattleMatch Match { get; }
    public BattleRound Round { get; }
    public int Frame { get; private set; }
    /// <summary>A running hash of every hero's place and every bomb, frame by frame.</summary>
    public ulong Checksum { get; private set; } = 14695981039346656037UL;
    /// <summary>Something to do before the CPUs think, every frame (a scripted rival writing its input).</summary>
    public Action<ArenaSim>? BeforeFrame { get; set; }
    /// <summary>A slot no harm reaches (a scripted rival that must stay in the round).</summary>
    public int Unhurt { get; set; }
    /// <summary>No harm reaches anyone (cost benches keep every hero in play).</summary>
    public bool NoHarm { get; set; }
    /// <summary>Called with (slot, by slot) when a hero is knocked out.</summary>
    public Action<int, int, KnockOutCause>? OnKnockOut { get; set; }

    public CpuCell Cell(int c, int r) => c >= 0 && r >= 0 && c < Columns && r < Rows ? cells[r * Columns + c] : CpuCell.Wall;
    public int BombCount => bombs.Count;
    /// <summary>The bombs lying or rolling now, as (column, row, owner, blows at).</summary>
    public string DescribeBombs()
    {
        var text = "";
        foreach (var b in bombs) text += $"({b.C},{b.R} p{b.Owner} r{b.Range} @{b.BlowsAt:0.00}{(b.Dc != 0 || b.Dr != 0 ? $" rolling {b.Dc},{b.Dr}" : "")}) ";
        return text;
    }
    public (float X, float Y) HeroAt(int slot) { var h = HeroOf(slot)!; return (h.X, h.Y); }
    public BattleHero RulesHero(int slot) => Round.Hero(slot)!;

    Hero? HeroOf(int slot)
    {
        foreach (var h in heroes) if (h.Slot == slot) return h;
        return null;
    }

    /// <summary>Plays frames until the round is over or <paramref name="maxFrames"/> have passed.</summary>
    public RoundResult Run(int maxFrames = int.MaxValue)
    {
        while (!Round.IsOver && Frame < maxFrames) Step();
        return Round.Result;
    }

    /// <summary>The hero of the slot picks up a leaf (tests).</summary>
    public void GiveLeaf(int slot) => HeroOf(slot)!.Leaves++;

    /// <summary>Puts a bomb on a cell as if a hero had placed it (tests and benches).</summary>
    public void DropBomb(int c, int r, int range, int owner, double fuse = 2.5, bool remote = false)
    {
        var b = spare.Count > 0 ? spare.Pop() : new Bomb();
        b.Id = nextBomb++; b.C = c; b.R = r; b.Dc = 0; b.Dr = 0; b.Progress = 0f; b.Range = range; b.Owner = owner;
        b.Remote = remote;
        b.BlowsAt = remote ? double.PositiveInfinity : Round.Elapsed + fuse;
        bombs.Add(b);
        Board.BombPlaced(b.Id, c, r, b.BlowsAt, range, owner, remote);
    }

    /// <summary>Sets a bomb on the cell rolling along (dc, dr), as a kick does.</summary>
    public void Kick(int c, int r, int dc, int dr)
    {
        foreach (var b in bombs)
            if (b.C == c && b.R == r) { StartRoll(b, dc, dr); return; }
    }

    public void Step()
    {
        if (Round.IsOver) return;
        double now = Round.Elapsed;
        Board.Now = now;
        foreach (var h in heroes) Report(h);
        Bolts(now);
        BeforeFrame?.Invoke(this);
        Cpus.Step(Input);

        foreach (var h in heroes) if (Round.Hero(h.Slot)!.InPlay) Act(h, now);
        Roll();
        Shoves(now);
        Sink(now);
        for (int i = 0; i < bombs.Count; i++)
            if (bombs[i].BlowsAt <= now + 1e-9) { Blow(bombs[i], now); i = -1; }
        Touches(now);
        Round.Tick(Dt);
        Input.EndFrame();
        Frame++;
        Hash();
    }

    void Report(Hero h)
    {
        var rh = Round.Hero(h.Slot)!;
        ref var facts = ref Board.Heroes[h.Slot];
        facts.InPlay = rh.InPlay;
        facts.X = h.X;
        facts.Y = h.Y;
        facts.Speed = rh.Speed / GridMath.CellSize;
        facts.BombsLeft = Math.Max(0, rh.BombsAllowed - h.BombsOut);
        facts.Range = rh.Range;
        facts.Kick = rh.Kick;
        facts.Throw = rh.Throw;
        facts.Remote = rh.Remote;
        facts.Leaves = h.Leaves;
        facts.Curse = rh.Curse;
    }

    // ---- heroes ----------------------------------------------------------------------------------

    void Act(Hero h, double now)
    {
        var rh = Round.Hero(h.Slot)!;
        var input = Input.Player(h.Slot);
        float ax = input.GetAxis(Axis.Horizontal), ay = input.GetAxis(Axis.Vertical);
        if (rh.ControlsReversed) { ax = -ax; ay = -ay; }

        int hc = (int)MathF.Round(h.X), hr = (int)MathF.Round(h.Y);
        if ((input.GetButtonDown(BombButton) || rh.PlacesBombsByItself) && h.BombsOut < rh.BombsAllowed && !HasBomb(hc, hr))
        {
            h.BombsOut++;
            DropBomb(hc, hr, rh.Range, h.Slot, remote: rh.Remote);
            Round.BombPlaced(h.Slot);
        }

        // The bomb underfoot is thrown the way the hero faces: three cells on, then on a cell at a time until it lands
        // on a free one; one that would land outside the arena falls back where it was. It lands at once.
        if (input.GetButtonDown(ThrowButton) && rh.Throw && (h.Fx != 0 || h.Fy != 0) && BombAt(hc, hr) is { Dc: 0, Dr: 0 } thrown)
        {
            int tc = hc + h.Fx * CpuBrain.ThrowCells, tr = hr + h.Fy * CpuBrain.ThrowCells;
            for (int hop = 0; hop < 8 && Board.Inside(tc, tr) && !(Cell(tc, tr) == CpuCell.Open && !HasBomb(tc, tr)); hop++) { tc += h.Fx; tr += h.Fy; }
            if (Board.Inside(tc, tr) && Cell(tc, tr) == CpuCell.Open && !HasBomb(tc, tr))
            {
                thrown.C = tc;
                thrown.R = tr;
                Board.BombMoved(thrown.Id, tc, tr, 0, 0);
            }
        }

        if (input.GetButtonDown(DetonateButton))
            foreach (var b in bombs)
                if (b.Owner == h.Slot && b.Remote) { b.Remote = false; b.BlowsAt = now; Board.BombSetOff(b.Id, now); }

        float aax = MathF.Abs(ax), aay = MathF.Abs(ay);
        if (MathF.Max(aax, aay) > 0.3f && aax != aay)
        {
            int dx = aax > aay ? Math.Sign(ax) : 0, dy = aax > aay ? 0 : Math.Sign(ay);
            bool atTarget = h.X == h.Tx && h.Y == h.Ty;
            if (atTarget)
            {
                int nc = h.Tx + dx, nr = h.Ty + dy;
                if (BombAt(nc, nr) is { } b && rh.Kick && b.Dc == 0 && b.Dr == 0) StartRoll(b, dx, dy);
                else if (CanWalk(nc, nr)) { h.Tx = nc; h.Ty = nr; }
                else if (Cell(nc, nr) == CpuCell.Crate) Shove(nr * Columns + nc, dx, dy, now);
            }
            else if (Math.Sign(h.Tx - h.X) == -dx && dx != 0 || Math.Sign(h.Ty - h.Y) == -dy && dy != 0)
            {
                h.Tx += dx; h.Ty += dy; // turning back to the cell it came from
            }

            h.Fx = dx; h.Fy = dy;
            float move = rh.Speed / GridMath.CellSize * Dt;
            h.X = Toward(h.X, h.Tx, move);
            h.Y = Toward(h.Y, h.Ty, move);
        }

        int c = (int)MathF.Round(h.X), r = (int)MathF.Round(h.Y);
        Round.HeroMoved(h.Slot, c, r);
        int cell = r * Columns + c;
        if (leafHere[cell]) { leafHere[cell] = false; h.Leaves++; Board.LeafTaken(c, r); }
        // A switch flips its spikes the first time a hero comes to stand on its centre.
        if (switchHere[cell] && MathF.Abs(h.X - c) < 0.1f && MathF.Abs(h.Y - r) < 0.1f && switchesUsed.Add((h.Slot, cell))) switchedUp = !switchedUp;
        // A leaf is laid on the water cell the hero faces.
        if (input.GetButtonDown(LeafButton) && h.Leaves > 0 && Cell(c + h.Fx, r + h.Fy) == CpuCell.Water)
        {
            int w = (r + h.Fy) * Columns + c + h.Fx;
            cells[w] = CpuCell.Open;
            laid.Add((w, now + LeafSeconds));
            h.Leaves--;
            Board.LeafLaid(c + h.Fx, r + h.Fy, now + LeafSeconds);
        }

        if (pickups[cell] >= 0)
        {
            var kind = (PowerUpKind)pickups[cell];
            pickups[cell] = -1;
            Board.PickupGone(c, r);
            Round.PickUp(h.Slot, kind);
        }

        if (flameUntil[cell] > now) Hit(h.Slot, flameOwner[cell]);
        if (boltHere[cell] ? BoltLive(now) : cells[cell] == CpuCell.Hazard && SpikeUp(cell, now)) Hit(h.Slot, 0);
    }

    // A timed spike goes up for its seconds up, then down for the rest of its period (up first if it starts up),
    // counting from the level's load; a switched one is as the switches left it.
    bool SpikeUp(int cell, double now)
    {
        switch (spikeKind[cell])
        {
            case 1:
                double phase = (now + CountdownSeconds) % spikePeriod[cell];
                return spikeUpAtStart[cell] ? phase < spikeOn[cell] : phase >= spikePeriod[cell] - spikeOn[cell];
            case 2:
                return switchedUp;
            default:
                return now % HazardPeriod < HazardLive;
        }
    }

    static bool BoltLive(double now) => now % (BoltOff + BoltOn) >= BoltOff;

    // The CPUs know a bolt's timetable, as the battle scene tells them: when it is live now or next.
    void Bolts(double now)
    {
        if (Map.BoltCells.Count == 0) return;
        double phase = now % (BoltOff + BoltOn);
        double from = phase >= BoltOff ? now - (phase - BoltOff) : now + (BoltOff - phase);
        foreach (var (c, r) in Map.BoltCells)
        {
            Board.BoltTimes(c, r, from, from + BoltOn);
            if (cells[r * Columns + c] == CpuCell.Hazard) cells[r * Columns + c] = CpuCell.Open;
        }
    }

    static float Toward(float from, float to, float step) => MathF.Abs(to - from) <= step ? to : from + MathF.Sign(to - from) * step;

    // Walking into a crate shoves it as the game's crates go: it shakes, then slides a cell on if that cell is free
    // by then, else stays; a shove while it shakes counts for nothing.
    void Shove(int cell, int dc, int dr, double now)
    {
        foreach (var s in shoves) if (s.Cell == cell) return;
        shoves.Add((cell, dc, dr, now + CpuBoard.ShoveSeconds));
    }

    void Shoves(double now)
    {
        for (int i = shoves.Count - 1; i >= 0; i--)
        {
            var (cell, dc, dr, at) = shoves[i];
            if (at > now + 1e-9) continue;
            shoves.RemoveAt(i);
            int c = cell % Columns, r = cell / Columns;
            if (cells[cell] != CpuCell.Crate || !Free(c + dc, r + dr)) continue;
            cells[cell] = CpuCell.Open;
            cells[(r + dr) * Columns + c + dc] = CpuCell.Crate;
            Board.CrateMoved(c, r, c + dc, r + dr);
        }
    }

    bool CanWalk(int c, int r) => Cell(c, r) is CpuCell.Open or CpuCell.Hazard && !HasBomb(c, r);

    bool HasBomb(int c, int r) => BombAt(c, r) != null;

    Bomb? BombAt(int c, int r)
    {
        foreach (var b in bombs) if (b.C == c && b.R == r) return b;
        return null;
    }

    bool HeroOn(int c, int r)
    {
        foreach (var h in heroes)
            if (Round.Hero(h.Slot)!.InPlay && (int)MathF.Round(h.X) == c && (int)MathF.Round(h.Y) == r) return true;
        return false;
    }

    void Touches(double now)
    {
        for (int i = 0; i < heroes.Count; i++)
            for (int j = i + 1; j < heroes.Count; j++)
            {
                var a = heroes[i];
                var b = heroes[j];
                bool touch = MathF.Abs(a.X - b.X) < 0.6f && MathF.Abs(a.Y - b.Y) < 0.6f;
                if (touch && !touching[a.Slot, b.Slot]) Round.Touch(a.Slot, b.Slot);
                touching[a.Slot, b.Slot] = touch;
            }
    }

    // A leaf sinks after a while: the water is back, and whoever stood on it is lost.
    void Sink(double now)
    {
        for (int i = laid.Count - 1; i >= 0; i--)
        {
            if (laid[i].SinksAt > now) continue;
            int cell = laid[i].Cell;
            laid.RemoveAt(i);
            if (cells[cell] != CpuCell.Open) continue;
            cells[cell] = CpuCell.Water;
            Board.LeafSank(cell % Columns, cell / Columns);
            foreach (var h in heroes)
                if ((int)MathF.Round(h.Y) * Columns + (int)MathF.Round(h.X) == cell && !NoHarm && h.Slot != Unhurt) Round.KnockOut(h.Slot, 0, KnockOutCause.Other);
        }
    }

    // ---- bombs -----------------------------------------------------------------------------------

    void StartRoll(Bomb b, int dc, int dr)
    {
        if (!Free(b.C + dc, b.R + dr)) return;
        b.Dc = dc; b.Dr = dr; b.Progress = 0f;
        Board.BombMoved(b.Id, b.C, b.R, dc, dr);
    }

    bool Free(int c, int r) => Cell(c, r) is CpuCell.Open or CpuCell.Hazard && !HasBomb(c, r) && !HeroOn(c, r);

    void Roll()
    {
        foreach (var b in bombs)
        {
            if (b.Dc == 0 && b.Dr == 0) continue;
            b.Progress += RollSpeed * Dt;
            if (b.Progress < 1f) continue;
            b.Progress = 0f;
            b.C += b.Dc; b.R += b.Dr;
            if (!Free(b.C + b.Dc, b.R + b.Dr)) { b.Dc = 0; b.Dr = 0; }
            Board.BombMoved(b.Id, b.C, b.R, b.Dc, b.Dr);
        }
    }

    void Blow(Bomb b, double now)
    {
        bombs.Remove(b);
        spare.Push(b);
        Board.Now = now;
        Board.BombBlew(b.Id);
        if (HeroOf(b.Owner) is { } owner) owner.BombsOut = Math.Max(0, owner.BombsOut - 1);
        Burn(b.C, b.R, b.Owner, now);
        for (int d = 0; d < 4; d++)
            for (int k = 1; k <= b.Range; k++)
            {
                int c = b.C + Dc[d] * k, r = b.R + Dr[d] * k;
                var cell = Cell(c, r);
                if (cell is CpuCell.Wall or CpuCell.Crate) break;
                if (cell == CpuCell.Brick)
                {
                    int i = r * Columns + c;
                    Board.BrickBroken(c, r);
                    cells[i] = Board.Cell(c, r); // open floor, or a bolt's way
                    Round.BrickBroken(b.Owner);
                    flameUntil[i] = now + FlameSeconds;
                    flameOwner[i] = b.Owner;
                    if (hidden[i] >= 0) { pickups[i] = hidden[i]; hidden[i] = -1; Board.PickupShown(c, r, (PowerUpKind)pickups[i]); }
                    break;
                }

                if (BombAt(c, r) is { } other)
                {
                    if (other.BlowsAt > now + CpuBoard.ChainDelay) { other.BlowsAt = now + CpuBoard.ChainDelay; other.Remote = false; Board.BombSetOff(other.Id, other.BlowsAt); }
                    break;
                }

                Burn(c, r, b.Owner, now);
            }
    }

    void Burn(int c, int r, int owner, double now)
    {
        int i = r * Columns + c;
        flameUntil[i] = now + FlameSeconds;
        flameOwner[i] = owner;
        if (pickups[i] >= 0) { pickups[i] = -1; Board.PickupGone(c, r); }
        foreach (var h in heroes)
            if ((int)MathF.Round(h.X) == c && (int)MathF.Round(h.Y) == r) Hit(h.Slot, owner);
    }

    void Hit(int slot, int by) { if (slot != Unhurt && !NoHarm) Round.Hit(slot, by); }

    void Hash()
    {
        ulong x = Checksum;
        foreach (var h in heroes) { x = (x ^ (ulong)BitConverter.SingleToInt32Bits(h.X)) * 1099511628211UL; x = (x ^ (ulong)BitConverter.SingleToInt32Bits(h.Y)) * 1099511628211UL; }
        foreach (var b in bombs) x = (x ^ (ulong)(b.C * 131 + b.R * 7 + b.Id)) * 1099511628211UL;
        Checksum = x;
    }

    // ---- what the rules tell the arena -----------------------------------------------------------

    public bool IsFree(int column, int row)
    {
        int i = row * Columns + column;
        return Cell(column, row) == CpuCell.Open && !HasBomb(column, row) && pickups[i] < 0 && flameUntil[i] <= Round.Elapsed;
    }

    void IBattleEvents.BlockFalls(int column, int row)
    {
        int i = row * Columns + column;
        cells[i] = CpuCell.Wall;
        pickups[i] = -1;
        hidden[i] = -1;
        for (int k = bombs.Count - 1; k >= 0; k--)
            if (bombs[k].C == column && bombs[k].R == row)
            {
                var b = bombs[k];
                bombs.RemoveAt(k);
                spare.Push(b);
                Board.BombGone(b.Id);
                if (HeroOf(b.Owner) is { } owner) owner.BombsOut = Math.Max(0, owner.BombsOut - 1);
            }

        Board.BlockFalls(column, row);
    }

    void IBattleEvents.Scattered(int slot, PowerUpKind kind, int column, int row)
    {
        pickups[row * Columns + column] = (sbyte)kind;
        Board.PickupShown(column, row, kind);
    }

    void IBattleEvents.KnockedOut(int slot, int bySlot, KnockOutCause cause) => OnKnockOut?.Invoke(slot, bySlot, cause);

    // ---- shipped arenas --------------------------------------------------------------------------

    /// <summary>Every shipped arena: its name, map and battle section.</summary>
    public static List<(string Name, ArenaMap Map, BattleArena Arena)> ShippedArenas()
    {
        var layers = new LayerTable();
        var content = Game.Run.GameSession.LoadContent(RepoFolder.Content, layers, out var errors);
        var list = new List<(string, ArenaMap, BattleArena)>();
        foreach (string path in content.Paths.Distinct().Order(StringComparer.Ordinal))
        {
            if (!path.StartsWith("levels/arenas/", StringComparison.Ordinal)) continue;
            var info = content.LevelInfo(path) ?? throw new InvalidOperationException($"{path} does not build: {errors}");
            var arena = info.Root.GetBehaviour<BattleArena>() ?? throw new InvalidOperationException($"{path} has no battle section");
            var map = ArenaMap.FromLevel(info.Root, info.Columns, info.Rows, layers);
            var leaves = new List<(int, int)>();
            for (int i = 0; i < info.Root.Transform.ChildCount; i++)
            {
                var e = info.Root.Transform.GetChild(i).Entity;
                if (e.GetBehaviour<Game.Props.Item>() is not { itemType: ItemType.Leaf }) continue;
                var p = GridMath.Snap(e.Transform.Position);
                leaves.Add(((int)MathF.Round(p.X / GridMath.CellSize), (int)MathF.Round(p.Y / GridMath.CellSize)));
            }

            leafPickups.AddOrUpdate(map, leaves);
            var setup = new SpikeSetup(new(), new());
            for (int i = 0; i < info.Root.Transform.ChildCount; i++)
            {
                var e = info.Root.Transform.GetChild(i).Entity;
                var p = GridMath.Snap(e.Transform.Position);
                int c = (int)MathF.Round(p.X / GridMath.CellSize), r = (int)MathF.Round(p.Y / GridMath.CellSize);
                if (e.GetBehaviour<Game.Props.SpikedController>() is { } spike)
                    setup.Spikes.Add((c, r, spike.controlType == Game.Props.SpikedController.ControlType.Auto, spike.timeOn, spike.timeOff, spike.state));
                if (e.GetBehaviour<Game.Props.SwitchController>() != null) setup.Switches.Add((c, r));
            }

            spikeSetups.AddOrUpdate(map, setup);
            list.Add((path["levels/arenas/".Length..], map, arena));
        }

        return list;
    }
}
