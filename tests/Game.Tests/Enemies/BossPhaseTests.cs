/*
 * Checks a boss's change into its second phase: when it starts, that it happens once, and what it
 * alters. Start builds a level with a boss of known numbers, attaches a trace and begins play. The
 * tests then strike through Hit or let time run, and compare the boss's live state with the JSON
 * events that Events picks out of the trace. Because the trace keeps growing, the events are read
 * afresh after each step.
 */
using System.Numerics;
using System.Text.Json;
using Engine.Core;
using Game.Core;
using Game.Enemies;
using Game.Tests.Fixtures;

namespace Game.Tests.Enemies;

public class BossPhaseTests
{
    // The boss stands at (2, 2). The player waits in the far corner, out of the boss's reach of 3 units.
    const string Arena = """
        #############
        #...........#
        #...........#
        #..........P#
        #############
        """;

    sealed record Run(TestLevel Level, EnemyController Boss, StringWriter Trace, Entity Brick);

    /// <summary>
    /// The defaults give round numbers: 10 health puts half at 5, and a speed of 1 becomes 1.5 in
    /// the second phase. A test passes only what it wants different.
    /// </summary>
    static Run Start(Action<EnemyAbility, BossSecondPhase>? phase = null, string grid = Arena, int health = 10, BossSkill skill = BossSkill.None,
        Action<Scene>? extra = null)
    {
        var kit = new BossKit();
        var brick = Templates.Brick();
        EnemyController boss = null!;
        var level = new TestLevel(grid, extra: s =>
        {
            boss = s.Instantiate(kit.Boss(skill, (a, _) =>
            {
                a.maxHealth = health;
                a.moveSpeed = 1f;
                a.healthWithTwoHeroes = 1.5f;
                a.secondPhase = new BossSecondPhase { addSkills = new[] { BossSkill.SpreadBullet }, skillDelayScale = 0.5f, moveSpeedScale = 1.5f, text = "Thorns" };
                // Runs after the defaults are set, so a test can override any of them before the
                // boss is made.
                phase?.Invoke(a, a.secondPhase);
            }), TestLevel.At(2, 2)).GetBehaviour<EnemyController>()!;
            extra?.Invoke(s);
        });
        var trace = new StringWriter();
        // Attached before play starts, so that events from the first frame on are in the trace.
        GameTrace.Attach(level.Scene, trace);
        level.StartPlay();
        // Enough health to outlast the boss's attacks in the longer runs. Player2 is null in a
        // grid without a Q.
        if (level.Player != null) level.Player.currentHealth = 1000;
        if (level.Player2 != null) level.Player2.currentHealth = 1000;
        return new Run(level, boss, trace, brick);
    }

    static List<JsonElement> Events(StringWriter trace, string kind) => trace.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)
        .Select(l => JsonDocument.Parse(l).RootElement).Where(e => e.GetProperty("event").GetString() == kind).ToList();

    /// <summary>
    /// Strikes the boss directly, with no bomb or source, and runs one frame so that the checks see
    /// the state after an update.
    /// </summary>
    static void Hit(Run run, int damage)
    {
        run.Boss.TakeDamage(damage, Vector2.Zero, Vector2.Zero, null);
        run.Level.Frames(1);
    }

    /// <summary>
    /// The event count is checked after each hit, not just the last. In the first row hits 6 and 7
    /// take the boss from 5 to 3, and the count must stay at 1.
    /// </summary>
    [Theory]
    // Hits in order, and after which hit (1-based) the phase has started; 0: never.
    [InlineData(new[] { 1, 1, 1, 1, 1, 1, 1 }, 5)]   // 10 -> 5: exactly half
    [InlineData(new[] { 4, 4 }, 2)]                   // 10 -> 6 -> 2: the hit that jumps past half
    [InlineData(new[] { 3, 7 }, 0)]                   // 10 -> 7 -> dead: the killing blow skips it
    [InlineData(new[] { 10 }, 0)]
    public void The_phase_starts_once_at_the_first_hit_that_reaches_half_and_never_on_the_killing_blow(int[] hits, int startsAfter)
    {
        var run = Start();
        for (int i = 0; i < hits.Length; i++)
        {
            Hit(run, hits[i]);
            Assert.Equal(startsAfter > 0 && i + 1 >= startsAfter, run.Boss.InSecondPhase);
            Assert.Equal(startsAfter > 0 && i + 1 >= startsAfter ? 1 : 0, Events(run.Trace, "boss_phase").Count);
        }
    }

    [Fact]
    public void A_boss_healed_above_half_and_hit_again_does_not_change_a_second_time()
    {
        var run = Start();
        Hit(run, 5);
        float speed = run.Boss.speed;
        Assert.Equal(1.5f, speed, 3);
        // Back above the threshold of 5, so the next hit (9 to 4) crosses it a second time.
        run.Boss.currentHealth = 9;
        Hit(run, 5);
        Assert.Single(Events(run.Trace, "boss_phase"));
        Assert.Equal(speed, run.Boss.speed); // the pace is not raised twice
    }

    [Fact]
    public void Two_heroes_meet_the_change_at_half_of_the_raised_health()
    {
        const string Pair = """
            #############
            #..........Q#
            #...........#
            #..........P#
            #############
            """;
        var run = Start(grid: Pair);
        // 10 health times 1.5 for two heroes is 15, and half of that, 7.5, is rounded down to 7.
        // The boss must therefore still be in its first phase with 8 left.
        Assert.Equal(15, run.Boss.maxHealth);
        Assert.Equal(7, run.Boss.SecondPhaseHealth);
        Hit(run, 7); // 8 left
        Assert.False(run.Boss.InSecondPhase);
        Hit(run, 1);
        Assert.True(run.Boss.InSecondPhase);
    }

    [Fact]
    public void The_added_skill_starts_at_the_change_with_the_quicker_pauses()
    {
        // The pause is fixed at 4 s, so the scale of 0.5 must give exactly 2 s. The wide radius
        // keeps the far hero in reach, and no roar delays the first round.
        var run = Start((a, p) => { a.skillDelayMin = a.skillDelayMax = 4f; a.detectRadius = 100f; p.roarSeconds = 0f; });
        run.Level.Seconds(10);
        Assert.Empty(Events(run.Trace, "boss_skill"));
        Hit(run, 5);
        run.Level.Seconds(8);
        var pauses = Events(run.Trace, "boss_skill").Where(e => e.GetProperty("phase").GetString() == "pause").ToList();
        Assert.All(pauses, e => Assert.Equal("SpreadBullet", e.GetProperty("skill").GetString()));
        Assert.All(pauses, e => Assert.Equal(2.0, e.GetProperty("seconds").GetDouble(), 3));
        // Needed because Assert.All passes on an empty list. A round is the 2 s pause plus the
        // wind-up and recovery, a little over 3 s, so a third pause begins within 8 s.
        Assert.True(pauses.Count >= 3, $"{pauses.Count} rounds in 8 s");
        Assert.Contains(Events(run.Trace, "boss_skill"), e => e.GetProperty("phase").GetString() == "act");
    }

    [Fact]
    public void A_skill_the_boss_already_has_is_not_started_twice()
    {
        var run = Start((a, p) => { a.skillDelayMin = a.skillDelayMax = 4f; a.detectRadius = 100f; }, skill: BossSkill.SpreadBullet);
        Hit(run, 5);
        // The boss already has SpreadBullet, the one skill the phase would add, so the event must
        // report 0 added skills.
        Assert.Equal(0, Events(run.Trace, "boss_phase")[0].GetProperty("skills").GetInt32());
    }

    [Fact]
    public void The_arena_grows_only_on_free_cells_never_on_a_hero_a_wall_a_bomb_or_the_boss()
    {
        // Cells asked for: (5, 1) free, (0, 0) the border wall, (11, 1) the cell the hero steps into, (10, 1) the
        // one it is leaving (its body is already out of it, its feet not), (6, 3) under a bomb, (2, 2) the boss's
        // own cell, (8, 3) free.
        var cells = new[] { new Vector2(5, 1), new Vector2(0, 0), new Vector2(11, 1), new Vector2(10, 1), new Vector2(6, 3), new Vector2(2, 2), new Vector2(8, 3) };
        Run run = null!;
        run = Start((a, p) => p.arenaChange = new[] { new ArenaChange { template = null, cells = cells } });
        // The brick template is created inside Start, so it can be filled in only now. This must
        // come before the hit that triggers the growth.
        run.Boss.Ability!.secondPhase!.arenaChange[0].template = run.Brick;
        run.Level.PlaceBomb(6, 3);
        var hero = run.Level.Player!;
        // A cell is 0.64 units wide, so the hero is 0.06 short of the centre of (11, 1) while
        // still on its step from (10, 1).
        hero.Transform.Position = TestLevel.At(10, 1) + new Vector2(0.58f, 0f);
        hero.targetPoint = TestLevel.At(11, 1);
        run.Level.Frames(1);
        Hit(run, 5);
        Assert.Equal(2, Events(run.Trace, "boss_phase")[0].GetProperty("cells").GetInt32());
        var walls = new List<Game.Props.WallController>();
        run.Level.Scene.FindBehaviours(walls);
        var grown = walls.Select(w => Game.Grid.GridMath.Snap(w.Transform.Position)).OrderBy(p => p.X).ToArray();
        // An exact match after sorting by X, so a brick on any of the five refused cells fails the
        // test as well.
        Assert.Equal(new[] { TestLevel.At(5, 1), TestLevel.At(8, 3) }, grown);
    }
}
