using Engine.Core;

namespace Game.Battle;

/// <summary>
/// One round of a battle as a deterministic model: the scene tells it what happened (a hit, a knock-out, a pickup,
/// a touch between heroes, a hero moving to another cell) and ends every frame with <see cref="Tick"/>; it answers
/// with the round clock, sudden death's blocks, every hero's power-ups and curse, and the round's end. Everything
/// reported during a frame, up to and including its Tick, counts as happening together: the last heroes going out
/// in one frame is a draw. No wall clock and no randomness but the scene's seeded generator: the same events give
/// the same round.
/// </summary>
public sealed class BattleRound
{
    public const int MaxSlots = 4;

    readonly BattleRules rules;
    readonly ArenaMap map;
    readonly GameRandom random;
    readonly IArenaCells cells;
    readonly IBattleEvents events;
    readonly BattleHero?[] heroes = new BattleHero?[MaxSlots + 1];
    readonly BattleStats?[] stats;
    readonly Action<RoundResult>? ended;
    readonly bool[] fallen;
    readonly int[] freeCells;
    readonly PowerUpKind[] carried = new PowerUpKind[BattleHero.MaxCarried];
    int nextShadow, nextFall;
    double elapsed;

    public BattleRound(BattleRules rules, ArenaMap map, BattleArena arena, ReadOnlySpan<int> slots, GameRandom random, IArenaCells cells, IBattleEvents events)
        : this(rules, map, arena, slots, random, cells, events, null, null) { }

    internal BattleRound(BattleRules rules, ArenaMap map, BattleArena arena, ReadOnlySpan<int> slots, GameRandom random, IArenaCells cells, IBattleEvents events,
        BattleStats?[]? stats, Action<RoundResult>? ended)
    {
        this.rules = rules.Clamped();
        this.map = map;
        this.random = random;
        this.cells = cells;
        this.events = events;
        this.stats = stats ?? new BattleStats?[MaxSlots + 1];
        this.ended = ended;
        if (slots.Length < 2) throw new ArgumentException($"a round needs at least two heroes, got {slots.Length}", nameof(slots));
        foreach (int slot in slots)
        {
            if (slot < 1 || slot > MaxSlots) throw new ArgumentOutOfRangeException(nameof(slots), $"slot {slot} is not 1..{MaxSlots}");
            if (heroes[slot] != null) throw new ArgumentException($"slot {slot} is named twice", nameof(slots));
            var start = arena.StartOf(slot) ?? throw new ArgumentException($"the arena has no start for slot {slot}", nameof(arena));
            heroes[slot] = new BattleHero(slot, this.rules.Hearts, start.column, start.row);
        }

        SuddenDeath = new SuddenDeath(map, arena.suddenDeath, this.rules.RoundSeconds, arena.fallWarning);
        fallen = new bool[map.Columns * map.Rows];
        freeCells = new int[map.Columns * map.Rows];
    }

    public SuddenDeath SuddenDeath { get; }
    public RoundResult Result { get; private set; }
    public bool IsOver => Result.Outcome != RoundOutcome.None;
    public double Elapsed => elapsed;
    public double TimeLeft => Math.Max(0, rules.RoundSeconds - elapsed);
    /// <summary>The last 30 s: shadows and blocks are coming.</summary>
    public bool InSuddenDeath => SuddenDeath.Count > 0 && elapsed >= SuddenDeath.Start;
    /// <summary>How many sudden-death blocks have landed.</summary>
    public int BlocksFallen => nextFall;

    /// <summary>The hero of <paramref name="slot"/>, or null when the slot does not play.</summary>
    public BattleHero? Hero(int slot) => slot is >= 1 and <= MaxSlots ? heroes[slot] : null;

    public int HeroesInPlay
    {
        get
        {
            int n = 0;
            foreach (var h in heroes) if (h is { InPlay: true }) n++;
            return n;
        }
    }

    /// <summary>Whether a sudden-death block has landed on the cell (it is a wall now).</summary>
    public bool HasFallen(int column, int row) => map.Inside(column, row) && fallen[row * map.Columns + column];

    BattleHero? Playing(int slot) => !IsOver && Hero(slot) is { InPlay: true } h ? h : null;

    /// <summary>The hero now stands on (column, row).</summary>
    public void HeroMoved(int slot, int column, int row)
    {
        if (Playing(slot) is not { } h) return;
        h.Column = column;
        h.Row = row;
    }

    /// <summary>A blast (or another harm) reached the hero: the shield turns it away, else a heart goes; the last
    /// heart knocks the hero out. A hero that just lost a heart or its shield is not hit again for a moment.</summary>
    public void Hit(int slot, int bySlot)
    {
        if (Playing(slot) is not { } h || h.Grace > 0f) return;
        if (h.Shield) { h.Shield = false; h.Grace = BattleTuning.HitGraceSeconds; return; }
        h.Hearts--;
        if (h.Hearts > 0) { h.Grace = BattleTuning.HitGraceSeconds; return; }
        KnockOut(slot, bySlot, KnockOutCause.Blast);
    }

    /// <summary>The hero leaves the round now, whatever its hearts: its power-ups scatter onto free cells.</summary>
    public void KnockOut(int slot, int bySlot, KnockOutCause cause)
    {
        if (Playing(slot) is not { } h) return;
        h.InPlay = false;
        h.Hearts = 0;
        if (h.Curse != null) { h.Curse = null; h.CurseLeft = 0f; }
        if (bySlot == slot) { if (stats[slot] is { } s) s.SelfKnockOuts++; }
        else if (Hero(bySlot) != null && stats[bySlot] is { } s) s.KnockOuts++;
        events.KnockedOut(slot, bySlot, cause);
        Scatter(h);
    }

    /// <summary>The hero walked over a pickup of <paramref name="kind"/>.</summary>
    public void PickUp(int slot, PowerUpKind kind)
    {
        if (Playing(slot) is not { } h) return;
        if (stats[slot] is { } s) s.PowerUpsTaken++;
        if (kind == PowerUpKind.Curse)
        {
            Curse(h, (CurseKind)random.Range(0, BattleTuning.CurseKinds));
            return;
        }

        h.Apply(kind);
    }

    /// <summary>Lays <paramref name="curse"/> on the hero for the full curse time, as a picked curse does once
    /// the generator has drawn its kind (tests choose the kind here).</summary>
    internal void Curse(int slot, CurseKind curse)
    {
        if (Playing(slot) is { } h) Curse(h, curse);
    }

    void Curse(BattleHero h, CurseKind curse)
    {
        h.Curse = curse;
        h.CurseLeft = BattleTuning.CurseSeconds;
        events.Cursed(h.Slot, curse, 0);
    }

    /// <summary>Two heroes began touching: a curse moves from the cursed one to the other, with the time it has
    /// left (when both or neither are cursed, nothing passes). Give a touch once, when it begins.</summary>
    public void Touch(int a, int b)
    {
        if (a == b || Playing(a) is not { } ha || Playing(b) is not { } hb) return;
        if ((ha.Curse == null) == (hb.Curse == null)) return;
        var (from, to) = ha.Curse != null ? (ha, hb) : (hb, ha);
        to.Curse = from.Curse;
        to.CurseLeft = from.CurseLeft;
        from.Curse = null;
        from.CurseLeft = 0f;
        events.CurseEnded(from.Slot);
        events.Cursed(to.Slot, to.Curse!.Value, from.Slot);
    }

    public void BombPlaced(int slot) { if (Playing(slot) != null && stats[slot] is { } s) s.BombsPlaced++; }

    public void BrickBroken(int slot) { if (Hero(slot) != null && !IsOver && stats[slot] is { } s) s.BricksBroken++; }

    /// <summary>
    /// Ends a frame of <paramref name="dt"/> seconds: curses and grace run down, sudden death shows its shadows and
    /// drops its blocks (crushing the heroes on them), then the round ends when at most one hero stands or the clock
    /// has run out.
    /// </summary>
    public void Tick(float dt)
    {
        if (IsOver) return;
        elapsed += dt;
        foreach (var h in heroes)
        {
            if (h is not { InPlay: true }) continue;
            if (h.Grace > 0f) h.Grace = Math.Max(0f, h.Grace - dt);
            if (h.Curse == null) continue;
            h.CurseLeft -= dt;
            if (h.CurseLeft > 0f) continue;
            h.Curse = null;
            h.CurseLeft = 0f;
            events.CurseEnded(h.Slot);
        }

        var sd = SuddenDeath;
        while (nextShadow < sd.Count && sd.ShadowTime(nextShadow) <= elapsed)
        {
            var (c, r) = sd.Cell(nextShadow++);
            events.FallWarning(c, r);
        }

        while (nextFall < sd.Count && sd.FallTime(nextFall) <= elapsed)
        {
            var (c, r) = sd.Cell(nextFall++);
            fallen[r * map.Columns + c] = true;
            events.BlockFalls(c, r);
            foreach (var h in heroes)
                if (h is { InPlay: true } && h.Column == c && h.Row == r) KnockOut(h.Slot, 0, KnockOutCause.Crushed);
        }

        int standing = 0, last = 0;
        foreach (var h in heroes)
            if (h is { InPlay: true }) { standing++; last = h.Slot; }
        if (standing == 1) End(new RoundResult(RoundOutcome.Won, last));
        else if (standing == 0) End(new RoundResult(RoundOutcome.DrawKnockedOutTogether, 0));
        else if (elapsed >= rules.RoundSeconds) End(new RoundResult(RoundOutcome.DrawTimeUp, 0));
    }

    void End(RoundResult result)
    {
        Result = result;
        if (result.Outcome == RoundOutcome.Won && stats[result.Winner] is { } s) s.RoundsWon++;
        ended?.Invoke(result);
        events.RoundOver(result);
    }

    // The power-ups a knocked-out hero carried land on distinct free cells, drawn from the seeded generator; what
    // finds no free cell is lost.
    void Scatter(BattleHero h)
    {
        int count = h.Carried(carried);
        if (count == 0) return;
        int free = 0;
        for (int r = 0; r < map.Rows; r++)
            for (int c = 0; c < map.Columns; c++)
                if (map.IsOpenFloor(c, r) && !fallen[r * map.Columns + c] && !HeroOn(c, r) && cells.IsFree(c, r)) freeCells[free++] = r * map.Columns + c;
        for (int i = 0; i < count && free > 0; i++)
        {
            int pick = random.Range(0, free);
            int cell = freeCells[pick];
            freeCells[pick] = freeCells[--free];
            events.Scattered(h.Slot, carried[i], cell % map.Columns, cell / map.Columns);
        }
    }

    bool HeroOn(int c, int r)
    {
        foreach (var h in heroes)
            if (h is { InPlay: true } && h.Column == c && h.Row == r) return true;
        return false;
    }
}
