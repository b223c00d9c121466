namespace Game.Battle;

/// <summary>Where in the battle section a problem sits, so a validator can point at its line.</summary>
public enum ArenaProblemPlace { Section, SlotCounts, Start, PowerUps, Grid }

/// <summary>One reason an arena is refused; <see cref="Index"/> is the start's or table line's position when it has one.</summary>
public readonly record struct ArenaProblem(ArenaProblemPlace Place, int Index, string Message);

/// <summary>
/// What every shipped arena must satisfy before players see it: it fits the screen, it names a start for every slot
/// it is made for, every start is safe for its hero's first bomb (a free cell beside it and a way out of that
/// bomb's blast before it blows), and the layout is fair (symmetric) for each of its slot counts.
/// </summary>
public static class ArenaCheck
{
    /// <summary>The largest arena the battle view shows whole at 1280 x 720 with the normal pixel scale and room
    /// for the players' panels at the sides.</summary>
    public const int MaxColumns = 15, MaxRows = 11;

    /// <summary>The first bomb of a round: the default blast length, its fuse and the heroes' starting speed.</summary>
    public const int FirstBombRange = BattleTuning.BaseRange;
    public const float FirstBombFuse = 2.5f, HeroSpeed = BattleTuning.BaseSpeed, Reaction = 0.5f;

    /// <summary>Cells a hero walks from its start before its first bomb blows, after a moment to react.</summary>
    public static int EscapeSteps => (int)MathF.Floor((FirstBombFuse - Reaction) * HeroSpeed / Grid.GridMath.CellSize);

    public static List<ArenaProblem> Check(ArenaMap map, BattleArena arena)
    {
        var problems = new List<ArenaProblem>();
        if (map.Columns > MaxColumns || map.Rows > MaxRows)
            problems.Add(new(ArenaProblemPlace.Grid, -1, $"the arena is {map.Columns} x {map.Rows} cells; the battle view shows at most {MaxColumns} x {MaxRows}"));

        if (arena.slotCounts.Length == 0)
            problems.Add(new(ArenaProblemPlace.SlotCounts, -1, "\"slotCounts\" names no number of players (2, 3 or 4)"));
        for (int i = 0; i < arena.slotCounts.Length; i++)
            if (Array.IndexOf(arena.slotCounts, arena.slotCounts[i]) != i)
                problems.Add(new(ArenaProblemPlace.SlotCounts, i, $"\"slotCounts\" names {arena.slotCounts[i]} twice"));

        CheckStarts(map, arena, problems);
        CheckPowerUps(map, arena, problems);
        return problems;
    }

    static void CheckStarts(ArenaMap map, BattleArena arena, List<ArenaProblem> problems)
    {
        var starts = arena.starts;
        bool usable = true;
        for (int i = 0; i < starts.Length; i++)
        {
            var s = starts[i];
            if (Array.FindIndex(starts, o => o.slot == s.slot) != i)
            {
                problems.Add(new(ArenaProblemPlace.Start, i, $"slot {s.slot} has a second start"));
                usable = false;
                continue;
            }

            if (s.slot > arena.MaxSlots)
                problems.Add(new(ArenaProblemPlace.Start, i, $"{s} is for a slot the arena is not made for (\"slotCounts\" goes up to {arena.MaxSlots})"));
            if (Array.FindIndex(starts, o => (o.column, o.row) == (s.column, s.row)) != i)
            {
                problems.Add(new(ArenaProblemPlace.Start, i, $"{s} is on the cell of another start"));
                usable = false;
            }
            else if (!map.IsOpenFloor(s.column, s.row))
            {
                problems.Add(new(ArenaProblemPlace.Start, i, $"{s} is not on open floor ({(map.Inside(s.column, s.row) ? ArenaSymmetry.Name(map[s.column, s.row]) : "outside the grid")})"));
                usable = false;
            }
            else if (SafetyProblem(map, s.column, s.row) is { } unsafeStart)
                problems.Add(new(ArenaProblemPlace.Start, i, $"{s} is unsafe: {unsafeStart}"));
        }

        for (int slot = 1; slot <= arena.MaxSlots; slot++)
            if (arena.StartOf(slot) == null)
            {
                problems.Add(new(ArenaProblemPlace.Section, -1, $"slot {slot} has no start (\"starts\" needs one for every slot up to {arena.MaxSlots})"));
                usable = false;
            }

        if (!usable) return;
        foreach (int count in arena.slotCounts)
        {
            if (count == 3) continue; // three starts of four cannot be symmetric on a grid: three players use the four-player layout
            var inPlay = new ArenaStart[count];
            for (int slot = 1; slot <= count; slot++) inPlay[slot - 1] = arena.StartOf(slot)!.Value;
            if (ArenaSymmetry.Problem(map, inPlay) is { } unfair)
                problems.Add(new(ArenaProblemPlace.Grid, -1, $"the arena is not symmetric for {count} players: {unfair}"));
        }
    }

    static void CheckPowerUps(ArenaMap map, BattleArena arena, List<ArenaProblem> problems)
    {
        var table = arena.powerUps;
        for (int i = 0; i < table.Length; i++)
            if (Array.FindIndex(table, p => p.kind == table[i].kind) != i)
                problems.Add(new(ArenaProblemPlace.PowerUps, i, $"{table[i].kind} has a second line in the power-up table"));

        int bricks = 0;
        for (int r = 0; r < map.Rows; r++)
            for (int c = 0; c < map.Columns; c++)
                if (map[c, r] == ArenaCell.Brick) bricks++;
        foreach (var amount in new[] { PowerUpAmount.Normal, PowerUpAmount.Many })
        {
            int total = 0;
            foreach (var p in table) total += p.For(amount);
            if (total > bricks)
                problems.Add(new(ArenaProblemPlace.PowerUps, -1, $"the {amount.ToString().ToUpperInvariant()} amount hides {total} power-ups but the arena has {bricks} bricks"));
        }
    }

    /// <summary>
    /// Why a hero starting on (c, r) is not safe for its first bomb, or null when it is: it needs a free cell beside
    /// it, and a cell its bomb's blast does not reach within <see cref="EscapeSteps"/> walked cells (over open
    /// ground, never through a brick, trap, water or bolt).
    /// </summary>
    public static string? SafetyProblem(ArenaMap map, int c, int r)
    {
        bool freeBeside = false;
        foreach (var (dc, dr) in Steps) freeBeside |= map.IsWalkable(c + dc, r + dr);
        if (!freeBeside) return "no free cell beside it";

        var blast = BlastCells(map, c, r, FirstBombRange);
        var distance = new Dictionary<(int, int), int> { [(c, r)] = 0 };
        var queue = new Queue<(int C, int R)>();
        queue.Enqueue((c, r));
        while (queue.Count > 0)
        {
            var at = queue.Dequeue();
            int d = distance[at];
            if (!blast.Contains(at)) return null;
            if (d == EscapeSteps) continue;
            foreach (var (dc, dr) in Steps)
            {
                var next = (at.C + dc, at.R + dr);
                if (!map.IsWalkable(next.Item1, next.Item2) || distance.ContainsKey(next)) continue;
                distance[next] = d + 1;
                queue.Enqueue(next);
            }
        }

        return $"no cell out of its first bomb's blast (range {FirstBombRange}) within {EscapeSteps} steps";
    }

    static readonly (int, int)[] Steps = { (1, 0), (-1, 0), (0, 1), (0, -1) };

    /// <summary>The cells a bomb on (c, r) with <paramref name="range"/> reaches: its own and along each line until
    /// a wall, crate or brick (which takes the hit).</summary>
    public static HashSet<(int, int)> BlastCells(ArenaMap map, int c, int r, int range)
    {
        var cells = new HashSet<(int, int)> { (c, r) };
        foreach (var (dc, dr) in Steps)
            for (int k = 1; k <= range; k++)
            {
                int x = c + dc * k, y = r + dr * k;
                if (map.StopsBlast(x, y)) break;
                cells.Add((x, y));
            }

        return cells;
    }
}
