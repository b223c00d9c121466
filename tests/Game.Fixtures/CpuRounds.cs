using Game.Battle;

namespace Game.Tests.Fixtures;

/// <summary>What one round between CPU players came to.</summary>
public sealed record CpuRoundResult(RoundResult Result, double Seconds, int[] SelfKnockOuts, CpuStrength[] Strengths);

/// <summary>Seeded headless rounds between CPU players on an arena (the tournament's and the tests' games).</summary>
public static class CpuRounds
{
    /// <summary>Plays one round: <paramref name="strengths"/>[i] plays slot i + 1.</summary>
    public static CpuRoundResult Play(ArenaMap map, BattleArena arena, CpuStrength[] strengths, int seed, BattleRules? rules = null)
    {
        var slots = new int[strengths.Length];
        for (int i = 0; i < slots.Length; i++) slots[i] = i + 1;
        var sim = new ArenaSim(map, arena, rules ?? new BattleRules(), slots, seed);
        for (int i = 0; i < strengths.Length; i++) sim.Cpus.Add(i + 1, strengths[i], sim.Random);
        var self = new int[strengths.Length + 1];
        sim.OnKnockOut = (slot, by, _) => { if (slot == by) self[slot]++; };
        var result = sim.Run();
        return new CpuRoundResult(result, sim.Round.Elapsed, self, strengths);
    }
}
