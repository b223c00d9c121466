/*
 * Plays seeded two-CPU rounds in the arena harness and turns each defeat of one side into a
 * counted cause. Run builds a fresh sim per round, hooks its knock-out callback, then steps it
 * until the round is over. The callback fires while the loop is stepping, so the two share locals:
 * the loop keeps the trapped count and the board pictures up to date, and the callback reads them
 * to name the cause. Only after the loop does the result decide whether that cause is counted.
 * LatestInRegion and Picture read the sim's board for the crush reports.
 */
using Game.Battle;
using Game.Cpu;
using Game.Tests.Fixtures;

/// <summary>
/// "tournament-losses ROUNDS [STRENGTH] [TRACES]": HARD against STRENGTH (EASY) on every shipped arena in the
/// arena harness, seeds and seats as the tournament plays them; every round HARD loses is sorted by how its hero
/// went out (its own blast with no rival bomb near, its own blast in a chain with a rival's, a rival's blast it
/// was walking out of or never saw, with no way out left, or a falling block), and the last seconds of the first
/// TRACES losses are printed a tenth of a second apart: both heroes, what HARD was busy with, how many steps its
/// fastest way to safety took (-1: none), and the bombs.
/// </summary>
public static class CpuLosses
{
    /// <summary>
    /// Takes args[0] to be the command word, so the options start at index 1. One that is missing
    /// or does not parse falls back to its default: 20 rounds, an EASY rival, 4 traces.
    /// </summary>
    public static int Run(string[] args)
    {
        int rounds = args.Length > 1 && int.TryParse(args[1], out int n) ? n : 20;
        var rival = args.Length > 2 && Enum.TryParse<CpuStrength>(args[2], true, out var s) ? s : CpuStrength.Easy;
        int traces = args.Length > 3 && int.TryParse(args[3], out int t) ? t : 4;

        var causes = new Dictionary<string, int>();
        var rivalCauses = new Dictionary<string, int>();
        // Crush pictures have a budget of their own, equal to traces, so printing them does not
        // use up the loss traces.
        int attackBombs = 0, otherBombs = 0, crushPictures = traces;
        var busy = new long[Enum.GetValues<CpuActivity>().Length];
        long busyLate = 0;
        int lost = 0, won = 0, draws = 0, decidedLate = 0, decided = 0;
        double firstBombSum = 0, nearSum = 0;
        int firstBombCount = 0, nearCount = 0;
        foreach (var (name, map, arena) in ArenaSim.ShippedArenas())
            for (int i = 0; i < rounds; i++)
            {
                // Seats alternate so neither side keeps slot 1. With i = 3, HARD sits in slot 2,
                // the rival in slot 3 - 2 = 1, and the seed is 1003; each arena goes through the
                // same seeds.
                bool swap = i % 2 == 1;
                int hard = swap ? 2 : 1, other = 3 - hard;
                var seats = swap ? new[] { rival, CpuStrength.Hard } : new[] { CpuStrength.Hard, rival };
                var sim = new ArenaSim(map, arena, new BattleRules(), new[] { 1, 2 }, 1000 + i);
                for (int k = 0; k < 2; k++) sim.Cpus.Add(k + 1, seats[k], sim.Random);
                // A second HARD brain for the same slot, asked only for its steps to safety. It is
                // not added to sim.Cpus, so it does not play, and the playing brain is not the one
                // questioned.
                var watcher = new CpuBrain(hard, CpuSettings.For(CpuStrength.Hard), 0);
                var log = new Queue<string>();
                var crushLog = new List<string>();
                string? cause = null;
                double firstBomb = -1, firstNear = -1;
                // Samples in a row, up to the latest, in which the watcher found no way to safety.
                int lastTrapped = 0;
                sim.OnKnockOut = (slot, by, how) =>
                {
                    if (slot == other)
                    {
                        string rivalOut = (how == KnockOutCause.Crushed ? "crushed" : by == hard ? "by HARD's blast" : by == other ? "its own blast" : "other") + (sim.Round.InSuddenDeath ? " in sudden death" : "");
                        // Counted at the knock-out itself, so these totals include rounds that end
                        // as draws or losses, unlike HARD's causes, which are counted only for
                        // lost rounds.
                        rivalCauses[rivalOut] = rivalCauses.GetValueOrDefault(rivalOut) + 1;
                    }

                    if (slot != hard) return;
                    // The order of the tests matters: crushing and other non-blast causes are
                    // settled before the bomb's owner is looked at. Of the blasts, those not
                    // HARD's own count as the rival's, and a single trapped sample just before is
                    // enough for "no way out".
                    cause = how == KnockOutCause.Crushed ? "crushed by a falling block"
                        : how != KnockOutCause.Blast ? "other (water, spikes)"
                        : by == hard ? (RivalBombRecently(sim, other) ? "own blast, rival bomb laid near" : "own blast alone")
                        : lastTrapped > 0 ? "rival blast, no way out for a while" : "rival blast, a way out seen";
                    if (sim.Round.InSuddenDeath) cause += " (sudden death)";
                    if (how == KnockOutCause.Crushed)
                    {
                        var (hx0, hy0) = sim.HeroAt(hard);
                        // Tells a hero that stayed on the wrong ground from one with nowhere
                        // better to go. Crushed at 100 s, a latest block time of 102 in its region
                        // means later ground was open; 101.2 is within the 1.5 s margin and counts
                        // as filled.
                        double latest = LatestInRegion(sim, (int)MathF.Round(hx0), (int)MathF.Round(hy0));
                        cause += (latest > sim.Round.Elapsed + 1.5 ? $", later ground open to it" : ", its ground all filled") + (Environment.GetEnvironmentVariable("CPU_BY_ARENA") != null ? " on " + Path.GetFileNameWithoutExtension(name) : "");
                    }

                    // The decrement sits behind the && so that only crushes spend the budget. It
                    // is spent whatever the round's final result.
                    if (how == KnockOutCause.Crushed && crushPictures-- > 0)
                    {
                        var (ox, oy) = sim.HeroAt(other);
                        var (hx, hy) = sim.HeroAt(hard);
                        Console.WriteLine($"{Path.GetFileNameWithoutExtension(name)} seed {1000 + i}: HARD crushed at {sim.Round.Elapsed:0.00} s on ({hx:0.0},{hy:0.0}), the rival on ({ox:0.0},{oy:0.0}) whose block lands at {sim.Board.Danger.FallTime((int)MathF.Round(ox), (int)MathF.Round(oy)):0.00}");
                        Console.WriteLine(Picture(sim, hard, other));
                        Console.WriteLine(crushLog.Count > 0 ? string.Join("\n", crushLog) : "");
                    }
                };
                var brain = sim.Cpus.Of(hard)!;
                int placed = 0;
                var wasDoing = CpuActivity.Idle;
                while (!sim.Round.IsOver)
                {
                    sim.Step();
                    // wasDoing still holds the activity from before this step, because the brain
                    // may already have moved on to something else once its bomb is down. Updating
                    // it before this test would credit the bomb to the wrong activity.
                    if (brain.BombsPlaced > placed) { placed = brain.BombsPlaced; if (wasDoing == CpuActivity.Attacking) attackBombs++; else otherBombs++; }
                    wasDoing = brain.Activity;
                    if (firstBomb < 0 && brain.BombsPlaced > 0) firstBomb = sim.Round.Elapsed;
                    var (hx, hy) = sim.HeroAt(hard);
                    var (ox, oy) = sim.HeroAt(other);
                    // Distance is counted along columns plus rows: two cells across and one up is
                    // 3, and counts as near.
                    if (firstNear < 0 && MathF.Abs(hx - ox) + MathF.Abs(hy - oy) <= 3) firstNear = sim.Round.Elapsed;
                    // The 90 s limit keeps later frames out of the activity shares printed at the
                    // end.
                    if (sim.RulesHero(hard).InPlay) { if (sim.Round.Elapsed < 90) busy[(int)brain.Activity]++; else busyLate++; }
                    // CPU_MAPS has the form prefix:index, where the prefix is matched against the
                    // start of the arena's name and the index is the round's i. For that round the
                    // board is printed every 300 frames.
                    if (Environment.GetEnvironmentVariable("CPU_MAPS") is { } mapAt && name.StartsWith(mapAt.Split(':')[0]) && i == int.Parse(mapAt.Split(':')[1]) && sim.Frame % 300 == 0)
                        Console.WriteLine(Picture(sim, hard, other) + $"  {sim.Round.Elapsed:0} s: HARD {brain.Activity} plan {brain.PlanText()}, rival {sim.Cpus.Of(other)!.Activity}\n");
                    // Kept from 70 s on, so that a later crush can be printed with the boards that
                    // led up to it.
                    if (sim.Frame % 300 == 0 && sim.Round.Elapsed >= 70 && sim.RulesHero(hard).InPlay) crushLog.Add($"{sim.Round.Elapsed:0}s:\n" + Picture(sim, hard, other) + $"HARD {brain.Activity} {brain.PlanText()} rival {sim.Cpus.Of(other)!.Activity}");
                    // The rest of the loop body runs on every sixth frame and only while HARD is
                    // in play, so the log stops at its knock-out.
                    if (sim.Frame % 6 != 0 || !sim.RulesHero(hard).InPlay) continue;
                    int steps = watcher.StepsToSafety(sim.Board);
                    // Steps of -1, -1, 4 give counts of 1, 2, 0: one way out clears the run.
                    lastTrapped = steps < 0 ? lastTrapped + 1 : 0;
                    log.Enqueue($"  {sim.Round.Elapsed,6:0.00} H({hx:0.0},{hy:0.0}) {brain.Activity,-10} safe-in {steps,2}  R({ox:0.0},{oy:0.0}) {sim.Cpus.Of(other)!.Activity,-10} bombs {sim.DescribeBombs()}");
                    // Forty samples a tenth of a second apart keep about the last four seconds.
                    if (log.Count > 40) log.Dequeue();
                }

                if (firstBomb >= 0) { firstBombSum += firstBomb; firstBombCount++; }
                if (firstNear >= 0) { nearSum += firstNear; nearCount++; }
                var result = sim.Round.Result;
                if (result.Outcome == RoundOutcome.Won)
                {
                    decided++;
                    if (sim.Round.InSuddenDeath) decidedLate++;
                }

                // A draw leaves here, so a cause noted for HARD in that round is dropped.
                if (result.Outcome != RoundOutcome.Won) { draws++; continue; }
                if (result.Winner == hard) { won++; continue; }
                lost++;
                // Covers a lost round in which the callback named no cause for HARD.
                cause ??= "unknown";
                causes[cause] = causes.GetValueOrDefault(cause) + 1;
                // The budget runs across all arenas, so the first ones can use it up; later losses
                // are still counted above.
                if (lost > traces) continue;
                Console.WriteLine($"{Path.GetFileNameWithoutExtension(name)} seed {1000 + i}, HARD in slot {hard}: {cause} at {sim.Round.Elapsed:0.00} s");
                foreach (string line in log) Console.WriteLine(line);
            }

        Console.WriteLine($"HARD v {rival}: won {won}, lost {lost}, draws {draws}; decided in sudden death {decidedLate}/{decided}; HARD's first bomb at {firstBombSum / Math.Max(1, firstBombCount):0.0} s, heroes first within 3 cells at {nearSum / Math.Max(1, nearCount):0.0} s ({nearCount} rounds)");
        long all = busy.Sum();
        Console.WriteLine("HARD's time before sudden death: " + string.Join(", ", Enum.GetValues<CpuActivity>().Select(a => $"{a} {100.0 * busy[(int)a] / all:0}%")));
        foreach (var (cause, count) in causes.OrderByDescending(c => c.Value)) Console.WriteLine($"  {count,4}  {cause}");
        Console.WriteLine($"HARD's bombs: {attackBombs} to attack, {otherBombs} for bricks; the {rival} rival went out:");
        foreach (var (cause, count) in rivalCauses.OrderByDescending(c => c.Value)) Console.WriteLine($"  {count,4}  {cause}");
        return 0;
    }

    // The latest block time over the open ground joined to (c, r), bombs and heroes aside.
    static double LatestInRegion(ArenaSim sim, int c, int r)
    {
        // Flood fill in four directions. Cells are marked when popped, so one may be pushed
        // several times, and the seen test drops the repeats. A start outside the board returns
        // negative infinity.
        var seen = new bool[sim.Columns * sim.Rows];
        var stack = new Stack<(int, int)>();
        stack.Push((c, r));
        double latest = double.NegativeInfinity;
        while (stack.Count > 0)
        {
            var (x, y) = stack.Pop();
            if (x < 0 || y < 0 || x >= sim.Columns || y >= sim.Rows || seen[y * sim.Columns + x]) continue;
            // The start cell is let in whatever it holds, since a block may already fill it when
            // the hero is crushed; otherwise the search would end at once.
            if (sim.Cell(x, y) is not (CpuCell.Open or CpuCell.Hazard) && (x, y) != (c, r)) continue;
            seen[y * sim.Columns + x] = true;
            latest = Math.Max(latest, sim.Board.Danger.FallTime(x, y));
            stack.Push((x + 1, y)); stack.Push((x - 1, y)); stack.Push((x, y + 1)); stack.Push((x, y - 1));
        }

        return latest;
    }

    /// <summary>
    /// Draws the board as text, row 0 first. Later marks cover earlier ones: a bomb or pickup hides
    /// the ground, R hides those, and H hides R when both heroes share a cell.
    /// </summary>
    static string Picture(ArenaSim sim, int hard, int other)
    {
        var text = new System.Text.StringBuilder();
        var (hx, hy) = sim.HeroAt(hard);
        var (ox, oy) = sim.HeroAt(other);
        for (int r = 0; r < sim.Rows; r++)
        {
            for (int c = 0; c < sim.Columns; c++)
            {
                char ch = sim.Cell(c, r) switch { CpuCell.Wall => '#', CpuCell.Brick => 'b', CpuCell.Water => '~', CpuCell.Hazard => '^', _ => '.' };
                if (sim.Board.Danger.HasBomb(c, r)) ch = 'o';
                else if (sim.Board.Pickup(c, r) != null) ch = '+';
                if ((int)MathF.Round(ox) == c && (int)MathF.Round(oy) == r) ch = 'R';
                if ((int)MathF.Round(hx) == c && (int)MathF.Round(hy) == r) ch = 'H';
                text.Append(ch);
            }

            text.Append('\n');
        }

        return text.ToString();
    }

    /// <summary>
    /// Searches the bomb description as it stands at the call. The trailing space ends the slot
    /// number, so p1 would not match p10.
    /// </summary>
    static bool RivalBombRecently(ArenaSim sim, int rival) => sim.DescribeBombs().Contains($"p{rival} ");
}
