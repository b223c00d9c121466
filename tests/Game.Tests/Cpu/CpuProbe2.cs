/*
 * Plays Hard against Hard on the glacier arenas until a CPU knocks itself out, then prints what
 * led up to it. The loop steps the round and queues one state line per frame, while the knock-out
 * callback prints that queue and a danger map around the fallen hero. The two share the log and
 * the dead flag, which ends the round's loop. Nothing is asserted.
 */
using Game.Battle;
using Game.Tests.Fixtures;
using Xunit.Abstractions;

namespace Game.Tests.Cpu;

public class CpuProbe2
{
    readonly ITestOutputHelper output;
    public CpuProbe2(ITestOutputHelper output) => this.output = output;

    [Fact]
    public void WhyDie()
    {
        int shown = 0;
        // The limit of three dumps holds across the matching arenas together, as shown is not
        // reset between them.
        foreach (var (name, map, arena) in ArenaSim.ShippedArenas().Where(a => a.Name.StartsWith("glacier")))
            for (int seed = 1; seed <= 20 && shown < 3; seed++)
            {
                var sim = new ArenaSim(map, arena, new BattleRules(), new[] { 1, 2 }, seed);
                sim.Cpus.Add(1, CpuStrength.Hard, sim.Random);
                sim.Cpus.Add(2, CpuStrength.Hard, sim.Random);
                var log = new Queue<string>();
                bool dead = false;
                sim.OnKnockOut = (s, by, cause) =>
                {
                    // Only a hero felled by its own bomb counts, and only the first in a round.
                    if (s != by || dead) return;
                    dead = true; shown++;
                    output.WriteLine($"== {name} seed {seed} slot {s} {cause} t={sim.Round.Elapsed:0.00}");
                    foreach (var l in log) output.WriteLine(l);
                    var h = sim.Board.Heroes[s];
                    // Rows count upwards from the bottom, so the highest is printed first.
                    for (int r = h.Row + 3; r >= h.Row - 3; r--)
                    {
                        var row = "";
                        for (int c = h.Column - 4; c <= h.Column + 4; c++)
                        {
                            var cell = sim.Board.Cell(c, r);
                            var d = sim.Board.Danger;
                            string ch = cell switch { Game.Cpu.CpuCell.Wall => "#", Game.Cpu.CpuCell.Brick => "b", _ => d.HasBomb(c, r) ? "o" : "." };
                            // A start of 1e9 or more, infinity included, means no danger is
                            // foreseen and prints as a dash.
                            row += $"{ch}{(d.Start(c, r) < 1e9 ? d.Start(c, r).ToString("0.0") : "-"),6}{(c == h.Column && r == h.Row ? "*" : " ")}";
                        }
                        output.WriteLine(row);
                    }
                };
                while (!sim.Round.IsOver && !dead)
                {
                    sim.Step();
                    var line = $"{sim.Round.Elapsed:0.00}";
                    for (int s = 1; s <= 2; s++)
                    {
                        var h = sim.Board.Heroes[s];
                        var d = sim.Board.Danger;
                        line += $" | {s}:({h.X:0.00},{h.Y:0.00}) {sim.Cpus.Brains[s - 1].Activity} dz[{d.Start(h.Column, h.Row):0.00},{d.End(h.Column, h.Row):0.00}]";
                    }
                    line += $" bombs {sim.BombCount} esc {sim.Cpus.Brains[0].StepsToSafety(sim.Board)}/{sim.Cpus.Brains[1].StepsToSafety(sim.Board)}";
                    log.Enqueue(line);
                    // Keeps the last 30 frames.
                    if (log.Count > 30) log.Dequeue();
                }
            }
    }
}
