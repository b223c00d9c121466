using System.Diagnostics;
using Game.Battle;
using Game.Cpu;
using Game.Tests.Fixtures;

/// <summary>
/// "cpu-cost [frames]": four HARD CPU players on the largest arena with 40 bombs lying about (a new one dropped on
/// a free cell a few cells off every hero whenever one blows, so the danger map keeps changing and the CPUs still
/// find room for bombs of their own), nobody hurt so all four keep thinking. Times
/// each player's thinking per frame and counts the bytes it allocates, after a warm-up.
/// </summary>
public static class CpuCost
{
    public static int Run(string[] args)
    {
        int frames = args.Length > 1 && int.TryParse(args[1], out int n) ? n : 20000;
        // The largest arena, and of equals the one with the most open floor (the most ways for the searches).
        var (name, map, shipped) = ArenaSim.ShippedArenas().OrderByDescending(a => a.Map.Columns * a.Map.Rows).ThenByDescending(a => OpenCells(a.Map)).First();
        var arena = new BattleArena { starts = shipped.starts, slotCounts = shipped.slotCounts, powerUps = shipped.powerUps, suddenDeath = SuddenDeathPattern.None };
        var sim = new ArenaSim(map, arena, new BattleRules { RoundSeconds = BattleRules.MaxRoundSeconds }, new[] { 1, 2, 3, 4 }, 42) { NoHarm = true };
        var brains = new CpuBrain[4];
        for (int i = 0; i < 4; i++) brains[i] = new CpuBrain(i + 1, CpuSettings.For(CpuStrength.Hard), sim.Random.Range(0, int.MaxValue));
        var drops = new Engine.Core.GameRandom(7);
        var ticks = new long[frames * 4];
        long bytes = 0;
        int measured = 0, warmup = 600;
        bool measuring = false;
        sim.BeforeFrame = s =>
        {
            for (int tries = 0; s.BombCount < 40 && tries < 200; tries++)
            {
                int c = drops.Range(1, s.Columns - 1), r = drops.Range(1, s.Rows - 1);
                if (s.Cell(c, r) != CpuCell.Open || s.Board.Danger.HasBomb(c, r) || NearHero(s, c, r)) continue;
                s.DropBomb(c, r, range: 3, owner: 0, fuse: 2.5 + drops.Range(0, 40) * 0.05);
            }

            for (int i = 0; i < 4; i++)
            {
                var input = s.Input.Player(i + 1);
                long before = measuring ? GC.GetAllocatedBytesForCurrentThread() : 0;
                long t0 = Stopwatch.GetTimestamp();
                brains[i].Think(s.Board, input);
                long t1 = Stopwatch.GetTimestamp();
                if (!measuring) continue;
                bytes += GC.GetAllocatedBytesForCurrentThread() - before;
                ticks[measured++] = t1 - t0;
            }
        };

        for (int f = 0; f < warmup; f++) sim.Step();
        measuring = true;
        long frameBytesBefore = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < frames && !sim.Round.IsOver; f++) sim.Step();
        long frameBytes = GC.GetAllocatedBytesForCurrentThread() - frameBytesBefore;
        int played = measured / 4;

        long sum = 0;
        for (int i = 0; i < measured; i++) sum += ticks[i];
        Array.Sort(ticks, 0, measured);
        double Us(long t) => t * 1e6 / Stopwatch.Frequency;
        int looks = 0, bombs = 0;
        foreach (var b in brains) { looks += b.Looks; bombs += b.BombsPlaced; }
        Console.WriteLine($"CPU thinking, four HARD players, {name} ({map.Columns} x {map.Rows}), 40 bombs kept lying, {played} frames after {warmup} warm-up frames");
        Console.WriteLine($"per player per frame: median {Us(ticks[measured / 2]):0.00} us, p90 {Us(ticks[(int)(measured * 0.9)]):0.0} us, p99 {Us(ticks[(int)(measured * 0.99)]):0.0} us, max {Us(ticks[measured - 1]):0.0} us");
        Console.WriteLine($"mean {Us(sum) / measured:0.00} us per player per frame; a look at the board costs {Us(sum) / Math.Max(1, looks):0.0} us on average");
        Console.WriteLine($"looks at the board {looks}, CPU bombs {bombs}; bytes allocated by the CPUs {bytes} ({(double)bytes / played:0.0} per frame); whole frames {(double)frameBytes / played:0.0} B per frame");
        return 0;
    }

    // Dropped bombs keep a few cells off every hero, so the CPUs have room to place (and prove) bombs of their own
    // and the trap scoring is timed too.
    static bool NearHero(ArenaSim s, int c, int r)
    {
        for (int slot = 1; slot <= 4; slot++)
        {
            ref readonly var h = ref s.Board.Heroes[slot];
            if (h.InPlay && Math.Abs(h.Column - c) + Math.Abs(h.Row - r) <= 3) return true;
        }

        return false;
    }

    static int OpenCells(ArenaMap map)
    {
        int n = 0;
        for (int r = 0; r < map.Rows; r++)
            for (int c = 0; c < map.Columns; c++)
                if (map.IsOpenFloor(c, r)) n++;
        return n;
    }
}
