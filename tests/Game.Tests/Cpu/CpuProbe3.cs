/*
 * Holds two printed diagnoses of how a CPU judges its escape. The first sets up a bare board by
 * hand and asks the brain once; the second replays a full simulated round and prints the state
 * near a chosen moment. Neither asserts anything, so the test output is the result.
 */
using Game.Battle;
using Game.Cpu;
using Xunit.Abstractions;

namespace Game.Tests.Cpu;

public class CpuProbe3
{
    readonly ITestOutputHelper output;
    public CpuProbe3(ITestOutputHelper output) => this.output = output;

    [Fact]
    public void Corner()
    {
        var map = ArenaMap.Parse(new[]
        {
            "#######",
            "#1....#",
            "#.#.#.#",
            "#.....#",
            "#######",
        }, out var starts);
        var board = new CpuBoard(map);
        board.Now = 10;
        board.Heroes[1] = new CpuHero { InPlay = true, X = 1, Y = 3, Speed = 2.5f, BombsLeft = 1, Range = 2 };
        // The bomb lies at (1,2), right below the hero, and blows 0.5 s after Now. Its line
        // reaches (1,3), while (2,3) is off both its lines, so one step to the right leaves the
        // blast.
        board.BombPlaced(1, 1, 2, 10.5, 2, 2);
        var brain = new CpuBrain(1, CpuSettings.For(CpuStrength.Hard), 1);
        output.WriteLine($"steps {brain.StepsToSafety(board)} start {board.Danger.Start(1, 3)} {board.Danger.Start(2, 3)} {board.Danger.Start(3, 3)} walk {board.Walkable(2, 3)}");
    }
}
/// <summary>
/// Replays the first glacier arena with seed 2 up to 12.9 s, then prints the danger data of fixed
/// cells.
/// </summary>
public class CpuProbe4
{
    readonly ITestOutputHelper output;
    public CpuProbe4(ITestOutputHelper output) => this.output = output;

    [Fact]
    public void Seed6()
    {
        var (name, map, arena) = Game.Tests.Fixtures.ArenaSim.ShippedArenas().First(a => a.Name.StartsWith("glacier"));
        var sim = new Game.Tests.Fixtures.ArenaSim(map, arena, new BattleRules(), new[] { 1, 2 }, 2);
        sim.Cpus.Add(1, CpuStrength.Hard, sim.Random);
        sim.Cpus.Add(2, CpuStrength.Hard, sim.Random);
        for (int r = sim.Rows - 1; r >= 0; r--)
        {
            var row = "";
            for (int c = 0; c < sim.Columns; c++) row += sim.Board.Cell(c, r) switch { CpuCell.Wall => '#', CpuCell.Brick => 'b', CpuCell.Open => '.', CpuCell.Water => '~', _ => '^' };
            output.WriteLine("map " + row);
        }
        int bombs = 0; var last = "";
        while (sim.Round.Elapsed < 12.9 && !sim.Round.IsOver)
        {
            sim.Step();
            // The trace follows slot 2, whose brain was added second and so has index 1; the
            // summary after the loop looks at slot 1 and index 0.
            var h1 = sim.Board.Heroes[2];
            var now = $"1:({h1.X:0.00},{h1.Y:0.00}) {sim.Cpus.Brains[1].Activity} bombsLeft {h1.BombsLeft} range {h1.Range} {sim.DescribeBombs()}";
            // Prints only after 11.5 s, and then when the bomb count or activity changes, or on
            // every sixth frame.
            if (sim.Round.Elapsed > 11.5 && (sim.BombCount != bombs || sim.Cpus.Brains[1].Activity.ToString() != last || sim.Frame % 6 == 0)) output.WriteLine($"{sim.Round.Elapsed:0.00} {now} esc {sim.Cpus.Brains[1].StepsToSafety(sim.Board)} plan {sim.Cpus.Brains[1].PlanText()}");
            bombs = sim.BombCount; last = sim.Cpus.Brains[1].Activity.ToString();
        }
        var d = sim.Board.Danger;
        var h = sim.Board.Heroes[1];
        output.WriteLine($"hero {h.X},{h.Y} speed {h.Speed} steps {sim.Cpus.Brains[0].StepsToSafety(sim.Board)}");
        for (int c = 0; c < 5; c++) output.WriteLine($"({c},9) cell {sim.Board.Cell(c, 9)} walk {sim.Board.Walkable(c, 9)} start {d.Start(c, 9)} end {d.End(c, 9)} fall {d.FallTime(c, 9)} deadly {d.Deadly(c, 9, 36.2, 36.6, 0.2f)} safe {d.SafeFrom(c, 9, 36.5, 0.2f, 2.5)}");
        for (int r = 6; r < 10; r++) output.WriteLine($"(1,{r}) cell {sim.Board.Cell(1, r)} walk {sim.Board.Walkable(1, r)} start {d.Start(1, r)} end {d.End(1, r)}");
    }
}
