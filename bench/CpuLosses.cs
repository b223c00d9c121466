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
    public static int Run(string[] args)
    {
        int rounds = args.Length > 1 && int.TryParse(args[1], out int n) ? n : 20;
        var rival = args.Length > 2 && Enum.TryParse<CpuStrength>(args[2], true, out var s) ? s : CpuStrength.Easy;
        int traces = args.Length > 3 && int.TryParse(args[3], out int t) ? t : 4;
        var causes = new Dictionary<string, int>();
        int lost = 0, won = 0, draws = 0, decidedLate = 0, decided = 0;
        double firstBombSum = 0, nearSum = 0;
        int firstBombCount = 0, nearCount = 0;
        foreach (var (name, map, arena) in ArenaSim.ShippedArenas())
            for (int i = 0; i < rounds; i++)
            {
                bool swap = i % 2 == 1;
                int hard = swap ? 2 : 1, other = 3 - hard;
                var seats = swap ? new[] { rival, CpuStrength.Hard } : new[] { CpuStrength.Hard, rival };
                var sim = new ArenaSim(map, arena, new BattleRules(), new[] { 1, 2 }, 1000 + i);
                for (int k = 0; k < 2; k++) sim.Cpus.Add(k + 1, seats[k], sim.Random);
                var watcher = new CpuBrain(hard, CpuSettings.For(CpuStrength.Hard), 0);
                var log = new Queue<string>();
                string? cause = null;
                double firstBomb = -1, firstNear = -1;
                int lastTrapped = 0;
                sim.OnKnockOut = (slot, by, how) =>
                {
                    if (slot != hard) return;
                    cause = how == KnockOutCause.Crushed ? "crushed by a falling block"
                        : how != KnockOutCause.Blast ? "other (water, spikes)"
                        : by == hard ? (RivalBombRecently(sim, other) ? "own blast, rival bomb laid near" : "own blast alone")
                        : lastTrapped > 0 ? "rival blast, no way out for a while" : "rival blast, a way out seen";
                    if (sim.Round.InSuddenDeath) cause += " (sudden death)";
                };
                var brain = sim.Cpus.Of(hard)!;
                while (!sim.Round.IsOver)
                {
                    sim.Step();
                    if (firstBomb < 0 && brain.BombsPlaced > 0) firstBomb = sim.Round.Elapsed;
                    var (hx, hy) = sim.HeroAt(hard);
                    var (ox, oy) = sim.HeroAt(other);
                    if (firstNear < 0 && MathF.Abs(hx - ox) + MathF.Abs(hy - oy) <= 3) firstNear = sim.Round.Elapsed;
                    if (sim.Frame % 6 != 0 || !sim.RulesHero(hard).InPlay) continue;
                    int steps = watcher.StepsToSafety(sim.Board);
                    lastTrapped = steps < 0 ? lastTrapped + 1 : 0;
                    log.Enqueue($"  {sim.Round.Elapsed,6:0.00} H({hx:0.0},{hy:0.0}) {brain.Activity,-10} safe-in {steps,2}  R({ox:0.0},{oy:0.0}) {sim.Cpus.Of(other)!.Activity,-10} bombs {sim.DescribeBombs()}");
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

                if (result.Outcome != RoundOutcome.Won) { draws++; continue; }
                if (result.Winner == hard) { won++; continue; }
                lost++;
                cause ??= "unknown";
                causes[cause] = causes.GetValueOrDefault(cause) + 1;
                if (lost > traces) continue;
                Console.WriteLine($"{Path.GetFileNameWithoutExtension(name)} seed {1000 + i}, HARD in slot {hard}: {cause} at {sim.Round.Elapsed:0.00} s");
                foreach (string line in log) Console.WriteLine(line);
            }

        Console.WriteLine($"HARD v {rival}: won {won}, lost {lost}, draws {draws}; decided in sudden death {decidedLate}/{decided}; HARD's first bomb at {firstBombSum / Math.Max(1, firstBombCount):0.0} s, heroes first within 3 cells at {nearSum / Math.Max(1, nearCount):0.0} s ({nearCount} rounds)");
        foreach (var (cause, count) in causes.OrderByDescending(c => c.Value)) Console.WriteLine($"  {count,4}  {cause}");
        return 0;
    }

    static bool RivalBombRecently(ArenaSim sim, int rival) => sim.DescribeBombs().Contains($"p{rival} ");
}
