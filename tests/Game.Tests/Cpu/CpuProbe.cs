/*
 * Plays twenty seeded rounds between two CPU strengths on each shipped arena and prints one tally
 * line per arena; it asserts nothing about the results.
 */
using Game.Battle;
using Game.Tests.Fixtures;
using Xunit.Abstractions;

namespace Game.Tests.Cpu;

public class CpuProbe
{
    readonly ITestOutputHelper output;
    public CpuProbe(ITestOutputHelper output) => this.output = output;

    [Theory]
    [InlineData(CpuStrength.Hard, CpuStrength.Easy)]
    [InlineData(CpuStrength.Hard, CpuStrength.Normal)]
    [InlineData(CpuStrength.Hard, CpuStrength.Hard)]
    public void Probe(CpuStrength a, CpuStrength b)
    {
        foreach (var (name, map, arena) in ArenaSim.ShippedArenas())
        {
            int wa = 0, wb = 0, dt = 0, dk = 0, sa = 0, sb = 0; double len = 0;
            for (int seed = 1; seed <= 20; seed++)
            {
                // Even seeds swap the seats, so each strength plays ten rounds from each slot. The
                // slot numbers below must follow the same swap: with seed 2, b sits in slot 1 and
                // a win by slot 2 counts for a.
                bool swap = seed % 2 == 0;
                var r = CpuRounds.Play(map, arena, swap ? new[] { b, a } : new[] { a, b }, seed);
                int slotA = swap ? 2 : 1, slotB = swap ? 1 : 2;
                if (r.Result.Outcome == RoundOutcome.Won) { if (r.Result.Winner == slotA) wa++; else wb++; }
                else if (r.Result.Outcome == RoundOutcome.DrawTimeUp) dt++; else dk++;
                sa += r.SelfKnockOuts[slotA]; sb += r.SelfKnockOuts[slotB]; len += r.Seconds;
            }
            output.WriteLine($"{name,-14} {a} {wa} : {b} {wb}  time-draws {dt} ko-draws {dk} self {sa}/{sb} len {len / 20:0}");
        }
    }
}
