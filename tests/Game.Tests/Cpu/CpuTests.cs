using Engine.Core;
using Engine.Input;
using Game.Battle;
using Game.Core;
using Game.Cpu;
using Game.Player;
using Game.Tests.Fixtures;

namespace Game.Tests.Cpu;

/// <summary>CPU players: what the danger map foresees, that a CPU gets out of every blast it can see coming
/// (chains, rolling bombs, falling blocks), never bombs itself in, survives a random bomber, and plays the same
/// round again from the same seed.</summary>
public class CpuTests
{
    static ArenaSim Sim(string[] rows, int seed = 1, SuddenDeathPattern suddenDeath = SuddenDeathPattern.None, int seconds = 60)
    {
        var map = ArenaMap.Parse(rows, out var starts);
        var arena = new BattleArena { starts = starts, slotCounts = new[] { starts.Length }, suddenDeath = suddenDeath };
        var slots = new int[starts.Length];
        for (int i = 0; i < slots.Length; i++) slots[i] = starts[i].slot;
        return new ArenaSim(map, arena, new BattleRules { RoundSeconds = seconds }, slots, seed);
    }

    static void Run(ArenaSim sim, float seconds)
    {
        while (sim.Round.Elapsed < seconds && !sim.Round.IsOver) sim.Step();
    }

    // ---- the danger map ----------------------------------------------------------------------------

    const string MapNote = "a bomb's window runs from when it may blow to when its flames are out";

    [Fact]
    public void A_chained_bomb_blows_a_tenth_after_the_blast_that_reaches_it_and_walls_and_bricks_stop_lines()
    {
        var board = new CpuBoard(ArenaMap.Parse(new[]
        {
            "#########",
            "#.......#",
            "#.#.#b#.#",
            "#.......#",
            "#########",
        }, out _));
        board.BombPlaced(1, 1, 3, blowsAt: 1.0, range: 2, owner: 1);   // A: reaches (3, 3)
        board.BombPlaced(2, 3, 3, blowsAt: 5.0, range: 3, owner: 2);   // B: set off by A
        var d = board.Danger;
        Assert.Equal(1.1, d.Start(6, 3), 6);           // only B reaches (6, 3): at A's time + 0.1, not at 5 s
        Assert.Equal(1.0, d.Start(1, 1), 6);
        Assert.True(d.End(6, 3) > 5.0, MapNote);       // B may still blow on its own fuse if A were gone
        Assert.Equal(double.PositiveInfinity, d.Start(2, 2)); // a pillar's shadow: the wall stops the line
        Assert.Equal(1.1, d.Start(3, 2), 6);
        Assert.Equal(double.PositiveInfinity, d.Start(5, 1)); // the brick at (5, 2) stops B's line down... up
        Assert.True(d.Deadly(6, 3, 1.0, 1.2, 0f));
        Assert.False(d.Deadly(6, 3, 0.0, 0.9, 0f));

        // The chain is gone with A: B is back to its own fuse. Incremental: only the reports changed the map.
        board.BombGone(1);
        Assert.Equal(5.0, d.Start(6, 3), 6);
    }

    [Fact]
    public void A_rolling_bomb_threatens_every_line_along_its_way_until_it_lies_still()
    {
        var board = new CpuBoard(ArenaMap.Parse(new[]
        {
            "###########",
            "#.........#",
            "#.#.#.#.#.#",
            "#.........#",
            "###########",
        }, out _));
        board.BombPlaced(1, 1, 3, 3.0, range: 1, owner: 1);
        Assert.Equal(double.PositiveInfinity, board.Danger.Start(7, 2));
        board.BombMoved(1, 1, 3, 1, 0); // kicked to the right
        Assert.Equal(3.0, board.Danger.Start(7, 2), 6);  // it may stop under (7, 3) and blow down the gap
        Assert.Equal(3.0, board.Danger.Start(9, 3), 6);
        board.BombMoved(1, 4, 3, 0, 0); // it stopped at (4, 3)
        Assert.Equal(double.PositiveInfinity, board.Danger.Start(7, 2));
        Assert.True(board.Danger.HasBomb(4, 3));
        Assert.False(board.Danger.HasBomb(1, 3));
    }

    [Fact]
    public void Flames_stay_deadly_after_the_bomb_is_gone_and_sudden_death_cells_from_their_landing_on()
    {
        var board = new CpuBoard(ArenaMap.Parse(new[] { "#####", "#...#", "#####" }, out _)) { Now = 2.0 };
        board.BombPlaced(1, 1, 1, 2.0, range: 1, owner: 1);
        board.BombBlew(1);
        Assert.False(board.Danger.HasBomb(1, 1));
        Assert.True(board.Danger.Deadly(2, 1, 2.3, 2.4, 0f));
        Assert.True(board.Danger.SafeFrom(3, 1, 2.3, 0f, 5));
        board.Danger.SetFall(3, 1, 10.0);
        Assert.False(board.Danger.SafeFrom(3, 1, 2.3, 0f, 10));
        Assert.True(board.Danger.Deadly(3, 1, 9.5, 11, 0f));
    }

    // ---- a CPU in play -----------------------------------------------------------------------------

    [Fact]
    public void A_cpu_gets_out_of_the_line_of_a_bomb_kicked_at_it()
    {
        var sim = Sim(new[]
        {
            "#############",
            "#.#.#.#.#.#.#",
            "#1#.#.#.#.#.#",
            "#...........#",
            "#.#.#.#.#.#2#",
            "#############",
        });
        sim.Unhurt = 2;
        sim.Cpus.Add(1, CpuStrength.Hard, sim.Random);
        // The hero stands in its nook above the corridor's west end; a bomb of range 1 comes rolling down the
        // corridor from the far end and stops under the nook. Still where it was kicked, it would never reach.
        Run(sim, 0.05f);
        sim.DropBomb(11, 2, range: 1, owner: 2, fuse: 1.45);
        sim.Kick(11, 2, -1, 0);
        Run(sim, 3.5f);
        Assert.True(sim.RulesHero(1).InPlay, $"the kicked bomb rolled up and blew under the CPU at {sim.Round.Elapsed:0.00} s, {sim.Round.Result}, CPU at {sim.HeroAt(1)}");
    }

    [Fact]
    public void A_cpu_steps_off_a_cell_before_its_sudden_death_block_lands_and_stays_put_without_one()
    {
        var board = new CpuBoard(ArenaMap.Parse(new[] { "#######", "#.....#", "#######" }, out _)) { Now = 40 };
        board.Heroes[1] = new CpuHero { InPlay = true, X = 1, Y = 1, Speed = 2.5f, BombsLeft = 0, Range = 2 };
        var input = new InputState();
        var brain = new CpuBrain(1, CpuSettings.For(CpuStrength.Hard), 1);
        brain.Think(board, input.Player(1));
        Assert.Equal(0f, input.Player(1).OwnAxis(Axis.Horizontal)); // nothing to do, nowhere to go

        board.Danger.SetFall(1, 1, 41.5);
        for (int c = 2; c <= 5; c++) board.Danger.SetFall(c, 1, 60 + c);
        board.Now += 0.2;
        brain.Think(board, input.Player(1));
        Assert.Equal(1f, input.Player(1).OwnAxis(Axis.Horizontal));
        Assert.Equal(CpuActivity.Escaping, brain.Activity);
    }

    [Fact]
    public void In_sudden_death_a_hard_cpu_shoves_a_crate_on_to_take_the_cell_filled_last_and_blasts_stop_at_crates()
    {
        var map = ArenaMap.Parse(new[] { "######", "#..c.#", "######" }, out _);
        var board = new CpuBoard(map) { Now = 0 };
        Assert.Equal(CpuCell.Crate, board.Cell(3, 1));
        board.BombPlaced(1, 1, 1, 2.0, range: 4, owner: 2);
        Assert.True(board.Danger.Deadly(2, 1, 1.9, 2.2, 0f));
        Assert.Equal(double.PositiveInfinity, board.Danger.Start(4, 1)); // behind the crate
        board.BombGone(1);

        // The open cells fill within five seconds; the crate's cell last. Walking into the crate shoves it on.
        board.SuddenDeath(new SuddenDeath(map, SuddenDeathPattern.Spiral, 1, 0));
        board.Now = 40;
        board.Danger.SetFall(1, 1, 44.5);
        board.Danger.SetFall(2, 1, 45.5);
        board.Danger.SetFall(3, 1, 90);
        board.Danger.SetFall(4, 1, 95);
        board.Heroes[1] = new CpuHero { InPlay = true, X = 1, Y = 1, Speed = 2.5f, BombsLeft = 0, Range = 2 };
        var input = new InputState();
        var brain = new CpuBrain(1, CpuSettings.For(CpuStrength.Hard), 1);
        float east = 0f;
        for (int i = 0; i < 6; i++, board.Now += 0.05)
        {
            brain.Think(board, input.Player(1));
            east = Math.Max(east, input.Player(1).OwnAxis(Axis.Horizontal));
        }
        Assert.True(brain.Activity == CpuActivity.Escaping && east == 1f && brain.PlanText().Contains("(3,1)"),
            $"{brain.Activity}: {brain.PlanText()}");

        // Shoved, the crate stands on the far cell and its old one is open ground.
        board.CrateMoved(3, 1, 4, 1);
        Assert.True(board.Walkable(3, 1));
        Assert.Equal(CpuCell.Crate, board.Cell(4, 1));
        Assert.False(board.CanShove(3, 1, 1, 0)); // a wall beyond it now
    }

    [Fact]
    public void A_cpu_with_a_leaf_lays_it_on_the_water_between_it_and_its_rival_and_walks_over()
    {
        var sim = Sim(new[]
        {
            "#########",
            "#1..~..2#",
            "#########",
        });
        sim.Unhurt = 2;
        var brain = sim.Cpus.Add(1, CpuStrength.Hard, sim.Random);
        Run(sim, 3f);
        Assert.True(sim.HeroAt(1).X < 4, "without a leaf the water stops the CPU");
        sim.GiveLeaf(1);
        bool crossed = false;
        while (sim.Round.Elapsed < 8f && !crossed) { sim.Step(); crossed = sim.HeroAt(1).X > 4.5f; }
        Assert.True(crossed, $"the CPU did not cross: {brain.Activity}, at {sim.HeroAt(1)}");
    }

    [Fact]
    public void A_hard_cpu_sets_off_its_remote_bomb_when_a_rival_stands_in_its_blast_and_it_does_not()
    {
        var board = new CpuBoard(ArenaMap.Parse(new[] { "#########", "#.......#", "#.#####.#", "#.......#", "#########" }, out _)) { Now = 1 };
        board.Heroes[1] = new CpuHero { InPlay = true, X = 1, Y = 1, Speed = 2.5f, BombsLeft = 0, Range = 3, Remote = true };
        board.Heroes[2] = new CpuHero { InPlay = true, X = 4, Y = 1, Speed = 2.5f, BombsLeft = 0, Range = 2 };
        board.BombPlaced(1, 7, 3, double.PositiveInfinity, range: 3, owner: 1, remote: true);
        var input = new InputState();
        var brain = new CpuBrain(1, CpuSettings.For(CpuStrength.Hard), 1);
        string detonate = ActionBindings.Button(PlayerAction.Detonate);

        brain.Think(board, input.Player(1));
        Assert.False(input.Player(1).OwnButtons.TryGetValue(detonate, out bool early) && early); // the rival is out of its reach

        board.Heroes[2].X = 5; // the rival walks round into the bomb's line
        board.Heroes[2].Y = 3;
        board.Now += 0.2;
        brain.Think(board, input.Player(1));
        Assert.True(input.Player(1).OwnButtons[detonate]);
    }

    [Fact]
    public void A_cpu_never_bombs_itself_into_a_dead_end_its_blast_fills()
    {
        // A pocket three cells deep with the rival at its mouth: any bomb here leaves no way out of range 3.
        var sim = Sim(new[]
        {
            "######",
            "#1..2#",
            "######",
        });
        sim.Unhurt = 2;
        var brain = sim.Cpus.Add(1, CpuStrength.Hard, sim.Random);
        // The rules hero starts with range 2: a pickup makes it 3.
        sim.Round.PickUp(1, PowerUpKind.RangeUp);
        Run(sim, 10f);
        Assert.Equal(0, brain.BombsPlaced);
        Assert.True(sim.RulesHero(1).InPlay);
    }

    [Fact]
    public void A_hard_cpu_survives_a_random_bomber_in_at_least_95_of_200_seeded_rounds()
    {
        var (_, map, shipped) = ArenaSim.ShippedArenas().First(a => a.Name.StartsWith("classic", StringComparison.Ordinal));
        var arena = new BattleArena { starts = shipped.starts, slotCounts = shipped.slotCounts, powerUps = shipped.powerUps, suddenDeath = SuddenDeathPattern.None };
        int survived = 0;
        for (int seed = 1; seed <= 200; seed++)
        {
            var sim = new ArenaSim(map, arena, new BattleRules { RoundSeconds = 60 }, new[] { 1, 2 }, seed) { Unhurt = 2 };
            sim.Cpus.Add(1, CpuStrength.Hard, sim.Random);
            var bomber = new RandomBomber(2, seed);
            sim.BeforeFrame = bomber.Play;
            sim.Run();
            if (sim.RulesHero(1).InPlay) survived++;
        }

        Assert.True(survived >= 190, $"the HARD CPU survived {survived} of 200 rounds");
    }

    [Fact]
    public void The_same_seed_plays_the_same_four_cpu_round_and_another_seed_another()
    {
        var (_, map, arena) = ArenaSim.ShippedArenas().First(a => a.Name.StartsWith("ring", StringComparison.Ordinal));
        ulong Play(int seed)
        {
            var sim = new ArenaSim(map, arena, new BattleRules(), new[] { 1, 2, 3, 4 }, seed);
            sim.Cpus.Add(1, CpuStrength.Hard, sim.Random);
            sim.Cpus.Add(2, CpuStrength.Normal, sim.Random);
            sim.Cpus.Add(3, CpuStrength.Easy, sim.Random);
            sim.Cpus.Add(4, CpuStrength.Hard, sim.Random);
            sim.Run(60 * 60);
            return sim.Checksum;
        }

        Assert.Equal(Play(7), Play(7));
        Assert.NotEqual(Play(7), Play(8));
    }

    [Fact]
    public void The_strengths_differ_only_by_their_row_of_the_table()
    {
        var easy = CpuSettings.For(CpuStrength.Easy);
        var normal = CpuSettings.For(CpuStrength.Normal);
        var hard = CpuSettings.For(CpuStrength.Hard);
        Assert.True(easy.ReactionSeconds >= 0.25f);
        Assert.Equal(0f, easy.TrapWeight);
        Assert.True(easy.WanderChance > 0f);
        Assert.True(hard.ReactionSeconds <= 2f / 60f);
        Assert.True(hard.UsesKick && hard.UsesRemote && hard.TrapWeight > normal.TrapWeight);
        foreach (CpuStrength s in Enum.GetValues<CpuStrength>()) Assert.Equal(s, CpuSettings.For(s).Strength);
    }
}
