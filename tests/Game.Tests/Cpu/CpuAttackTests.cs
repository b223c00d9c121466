using Engine.Input;
using Game.Battle;
using Game.Cpu;
using Game.Tests.Fixtures;

namespace Game.Tests.Cpu;

/// <summary>A HARD CPU in the spots that used to beat it: shutting a rival in, playing its own remote bombs,
/// walking out of a rival's waiting one, making its last stand when no cell is safe, and bricks that slide.</summary>
public class CpuAttackTests
{
    static ArenaSim Sim(string[] rows, int seed = 1)
    {
        var map = ArenaMap.Parse(rows, out var starts);
        var arena = new BattleArena { starts = starts, slotCounts = new[] { starts.Length }, suddenDeath = SuddenDeathPattern.None };
        var slots = new int[starts.Length];
        for (int i = 0; i < slots.Length; i++) slots[i] = starts[i].slot;
        return new ArenaSim(map, arena, new BattleRules { RoundSeconds = 60 }, slots, seed);
    }

    static void Run(ArenaSim sim, float seconds)
    {
        while (sim.Round.Elapsed < seconds && !sim.Round.IsOver) sim.Step();
    }

    [Fact]
    public void A_hard_cpu_shuts_a_rival_in_a_dead_end_and_walks_away_from_its_bomb()
    {
        // The rival (a NORMAL CPU, which runs from what it sees coming) is in a dead end to the east.
        var sim = Sim(new[]
        {
            "###########",
            "#1......2##",
            "#.#########",
            "#.........#",
            "###########",
        });
        sim.Cpus.Add(1, CpuStrength.Hard, sim.Random);
        sim.Cpus.Add(2, CpuStrength.Normal, sim.Random);
        Run(sim, 20f);
        Assert.Equal(RoundOutcome.Won, sim.Round.Result.Outcome);
        Assert.Equal(1, sim.Round.Result.Winner);
    }

    [Theory]
    [InlineData(CpuStrength.Hard, true)]
    [InlineData(CpuStrength.Normal, false)]
    public void A_hard_cpu_holding_the_throw_throws_its_bomb_over_a_wall_at_a_rival_it_cannot_walk_to(CpuStrength strength, bool throws)
    {
        // Shut in its cell by walls, the CPU's only way to reach the rival three cells east is a bomb thrown there.
        var sim = Sim(new[]
        {
            "#######",
            "##.####",
            "#1#.2.#",
            "##.####",
            "#######",
        });
        sim.Round.PickUp(1, PowerUpKind.Throw);
        sim.Cpus.Add(1, strength, sim.Random);
        Run(sim, 8f);
        Assert.Equal(throws, sim.Round.IsOver && sim.Round.Result.Winner == 1);
        Assert.True(sim.Round.Hero(1)!.InPlay);
    }

    [Fact]
    public void A_cpu_holding_the_remote_keeps_bombing_bricks_and_setting_its_bombs_off()
    {
        // Its own waiting bombs blow only when it presses the button (out of their reach): they must not freeze it
        // as if they could blow under it any moment.
        var sim = Sim(new[]
        {
            "#########",
            "#1.b.b.b#",
            "#.#.#.#.#",
            "#.b.b.b.#",
            "#.#.#.#.#",
            "#b.b.b.2#",
            "#########",
        });
        sim.Unhurt = 2;
        var brain = sim.Cpus.Add(1, CpuStrength.Hard, sim.Random);
        sim.Round.PickUp(1, PowerUpKind.Remote);
        Run(sim, 25f);
        Assert.True(sim.RulesHero(1).InPlay, "the CPU blew itself up");
        Assert.True(brain.BombsPlaced >= 4, $"the CPU placed {brain.BombsPlaced} bombs in 25 s with the remote");
    }

    [Fact]
    public void A_cpu_walks_out_of_the_reach_of_a_rivals_waiting_remote_bomb()
    {
        // The rival's remote bomb may blow any moment: every cell of its reach is unsafe, yet the way out runs
        // through them.
        var board = new CpuBoard(ArenaMap.Parse(new[] { "#######", "#.....#", "#.###.#", "#.....#", "#######" }, out _)) { Now = 1 };
        board.Heroes[1] = new CpuHero { InPlay = true, X = 3, Y = 1, Speed = 2.5f, BombsLeft = 1, Range = 2 };
        board.Heroes[2] = new CpuHero { InPlay = true, X = 3, Y = 3, Speed = 2.5f, BombsLeft = 0, Range = 2 };
        board.BombPlaced(1, 2, 1, double.PositiveInfinity, range: 2, owner: 2, remote: true);
        var brain = new CpuBrain(1, CpuSettings.For(CpuStrength.Hard), 1);
        Assert.True(brain.StepsToSafety(board) > 0, "the CPU saw no way out of the remote bomb's reach");
        var input = new InputState();
        brain.Think(board, input.Player(1));
        Assert.Equal(CpuActivity.Escaping, brain.Activity);
        Assert.Equal(1f, input.Player(1).OwnAxis(Axis.Horizontal)); // east, away from the bomb, down the far side
    }

    [Fact]
    public void With_no_safe_cell_left_a_hard_cpu_makes_for_the_cell_whose_block_lands_last()
    {
        // Every cell of the corridor gets its block too soon after the hero could be there to count as safe; the
        // east end's lands last.
        var board = new CpuBoard(ArenaMap.Parse(new[] { "#######", "#.....#", "#######" }, out _)) { Now = 40 };
        for (int c = 1; c <= 5; c++) board.Danger.SetFall(c, 1, 42.2 + 0.4 * (c - 1));
        board.Heroes[1] = new CpuHero { InPlay = true, X = 1, Y = 1, Speed = 2.5f, BombsLeft = 0, Range = 2 };
        var input = new InputState();
        var hard = new CpuBrain(1, CpuSettings.For(CpuStrength.Hard), 1);
        hard.Think(board, input.Player(1));
        Assert.Equal(1f, input.Player(1).OwnAxis(Axis.Horizontal));
        Assert.Contains("(5,1)", hard.PlanText());
    }

    [Fact]
    public void A_brick_that_slid_stops_blasts_where_it_now_lies_and_the_cell_it_left_is_open()
    {
        var board = new CpuBoard(ArenaMap.Parse(new[] { "#######", "#..b..#", "#######" }, out _));
        board.BombPlaced(1, 1, 1, blowsAt: 3.0, range: 4, owner: 1);
        Assert.Equal(double.PositiveInfinity, board.Danger.Start(4, 1));
        board.BrickMoved(3, 1, 4, 1);
        Assert.Equal(CpuCell.Open, board.Cell(3, 1));
        Assert.Equal(CpuCell.Brick, board.Cell(4, 1));
        Assert.Equal(3.0, board.Danger.Start(3, 1), 6);
        Assert.Equal(double.PositiveInfinity, board.Danger.Start(5, 1));
    }

    [Fact]
    public void Cpus_cross_a_lightning_bolt_between_its_strikes_and_are_never_struck()
    {
        // The storm's two bolts cut the arena in three: a CPU that knows when they strike walks over between.
        var (_, map, arena) = ArenaSim.ShippedArenas().First(a => a.Name.StartsWith("storm", StringComparison.Ordinal));
        int crossings = 0, struck = 0;
        for (int seed = 1; seed <= 6; seed++)
        {
            var sim = new ArenaSim(map, arena, new BattleRules(), new[] { 1, 2 }, seed);
            sim.Cpus.Add(1, CpuStrength.Hard, sim.Random);
            sim.Cpus.Add(2, CpuStrength.Hard, sim.Random);
            sim.OnKnockOut = (slot, by, cause) => { if (by == 0 && cause == KnockOutCause.Blast) struck++; };
            var bolt = new HashSet<(int, int)>(map.BoltCells);
            bool onBolt = false;
            while (!sim.Round.IsOver)
            {
                sim.Step();
                var (x, y) = sim.HeroAt(1);
                bool now = bolt.Contains(((int)MathF.Round(x), (int)MathF.Round(y)));
                if (now && !onBolt) crossings++;
                onBolt = now;
            }
        }

        Assert.True(crossings > 0, "no CPU ever set foot on a bolt's way");
        Assert.Equal(0, struck);
    }
}
