using System.Diagnostics;
using Game.Battle;
using Game.Tests.Fixtures;

/// <summary>
/// "tournament ROUNDS [scene]": seeded headless rounds between CPU players on every shipped arena (the arena harness of the
/// fixtures, with the battle rules model): each pairing plays ROUNDS rounds per arena, seats swapped every other
/// round, then ROUNDS four-way rounds (HARD, NORMAL, EASY, EASY). Prints win rates of decided rounds, draws,
/// self-knock-outs per strength and the average round length. With "scene" the rounds are played on the real battle
/// scene (the game's director, heroes, bombs and pickups, CPUs fed by <c>CpuPlayers</c>) instead of the harness.
/// </summary>
public static class CpuTournament
{
    public static int Run(string[] args)
    {
        int rounds = args.Length > 1 && int.TryParse(args[1], out int n) ? n : 50;
        bool onScene = args.Contains("scene");
        var arenas = ArenaSim.ShippedArenas();
        CpuRoundResult Play(string arenaName, ArenaMap map, BattleArena arena, CpuStrength[] seats, int seed) => onScene
            ? CpuSceneRounds.Play(Path.GetFileNameWithoutExtension(arenaName), seats, seed)
            : CpuRounds.Play(map, arena, seats, seed);
        var clock = Stopwatch.StartNew();
        var selfKo = new int[3];
        var played = new int[3];
        Console.WriteLine($"CPU tournament on {(onScene ? "the battle scene" : "the arena harness")}: {rounds} rounds per pairing per arena, {arenas.Count} arenas, default rules (2:00, 1 heart, normal power-ups)");
        Console.WriteLine($"{"pairing",-16} {"rounds",7} {"A wins",7} {"B wins",7} {"A rate",7} {"time draws",10} {"KO draws",8} {"avg s",6}");
        var pairs = new (CpuStrength A, CpuStrength B)[]
        {
            (CpuStrength.Hard, CpuStrength.Easy), (CpuStrength.Hard, CpuStrength.Normal),
            (CpuStrength.Normal, CpuStrength.Easy), (CpuStrength.Hard, CpuStrength.Hard),
        };
        // "only PAIR,PAIR" (e.g. only hard-easy) plays just those pairings and no four-way rounds.
        int onlyAt = Array.IndexOf(args, "only");
        string[]? only = onlyAt >= 0 && onlyAt + 1 < args.Length ? args[onlyAt + 1].ToLowerInvariant().Split(',') : null;
        bool fourWay = only == null || only.Contains("four");
        foreach (var (a, b) in pairs)
        {
            if (only != null && !only.Contains($"{a}-{b}".ToLowerInvariant())) continue;
            int wa = 0, wb = 0, timeDraws = 0, koDraws = 0, total = 0;
            double seconds = 0;
            var perArena = new System.Text.StringBuilder();
            foreach (var (arenaName, map, arena) in arenas)
            {
                int wa0 = wa, wb0 = wb;
                // Every round is its own scene with its own seed, so they are played side by side and counted in
                // seed order: the table is the same as played one after another.
                var played0 = new CpuRoundResult[rounds];
                Parallel.For(0, rounds, new ParallelOptions { MaxDegreeOfParallelism = Workers() }, i =>
                {
                    bool swapped = i % 2 == 1;
                    played0[i] = Play(arenaName, map, arena, swapped ? new[] { b, a } : new[] { a, b }, 1000 + i);
                });
                for (int i = 0; i < rounds; i++)
                {
                    bool swap = i % 2 == 1;
                    var r = played0[i];
                    int slotA = swap ? 2 : 1;
                    total++;
                    seconds += r.Seconds;
                    if (r.Result.Outcome == RoundOutcome.Won) { if (r.Result.Winner == slotA) wa++; else wb++; }
                    else if (r.Result.Outcome == RoundOutcome.DrawTimeUp) timeDraws++;
                    else koDraws++;
                    Count(r, selfKo, played);
                }

                perArena.Append($" {Path.GetFileNameWithoutExtension(arenaName)} {wa - wa0}:{wb - wb0}");
            }

            Console.WriteLine($"{a + " v " + b,-16} {total,7} {wa,7} {wb,7} {Rate(wa, wa + wb),7} {Rate(timeDraws, total),10} {Rate(koDraws, total),8} {seconds / total,6:0.0}");
            Console.WriteLine($"{"",16}  by arena (A:B wins):{perArena}");
        }

        var wins = new int[3];
        int fourTotal = 0, fourDraws = 0;
        double fourSeconds = 0;
        foreach (var (arenaName, map, arena) in arenas)
        {
            if (arena.MaxSlots < 4 || !fourWay) continue;
            var seats = new[] { CpuStrength.Hard, CpuStrength.Normal, CpuStrength.Easy, CpuStrength.Easy };
            var seatings = new CpuStrength[rounds][];
            var played4 = new CpuRoundResult[rounds];
            Parallel.For(0, rounds, new ParallelOptions { MaxDegreeOfParallelism = Workers() }, i =>
            {
                // Turn the seats round so every strength starts from every corner.
                var t = new CpuStrength[4];
                for (int s = 0; s < 4; s++) t[(s + i) % 4] = seats[s];
                seatings[i] = t;
                played4[i] = Play(arenaName, map, arena, t, 5000 + i);
            });
            for (int i = 0; i < rounds; i++)
            {
                var turned = seatings[i];
                var r = played4[i];
                fourTotal++;
                fourSeconds += r.Seconds;
                if (r.Result.Outcome == RoundOutcome.Won) wins[(int)turned[r.Result.Winner - 1]]++;
                else fourDraws++;
                Count(r, selfKo, played);
            }
        }

        Console.WriteLine($"four-way (HARD, NORMAL, EASY, EASY) {fourTotal} rounds: HARD {Rate(wins[2], fourTotal)}, NORMAL {Rate(wins[1], fourTotal)}, EASY (two seats) {Rate(wins[0], fourTotal)}, draws {Rate(fourDraws, fourTotal)}, avg {fourSeconds / Math.Max(1, fourTotal):0.0} s");
        Console.WriteLine("self-knock-outs per round played: " +
            $"HARD {Rate(selfKo[2], played[2])} ({selfKo[2]}/{played[2]}), NORMAL {Rate(selfKo[1], played[1])} ({selfKo[1]}/{played[1]}), EASY {Rate(selfKo[0], played[0])} ({selfKo[0]}/{played[0]})");
        Console.WriteLine($"{clock.Elapsed.TotalSeconds:0.0} s");
        return 0;
    }

    static void Count(CpuRoundResult r, int[] selfKo, int[] played)
    {
        for (int slot = 1; slot <= r.Strengths.Length; slot++)
        {
            played[(int)r.Strengths[slot - 1]]++;
            selfKo[(int)r.Strengths[slot - 1]] += r.SelfKnockOuts[slot];
        }
    }

    /// <summary>Rounds played at once: CPU_WORKERS, else every core.</summary>
    static int Workers() => int.TryParse(Environment.GetEnvironmentVariable("CPU_WORKERS"), out int w) && w > 0 ? w : Environment.ProcessorCount;

    static string Rate(int part, int whole) => whole == 0 ? "-" : $"{100.0 * part / whole:0.0}%";
}
