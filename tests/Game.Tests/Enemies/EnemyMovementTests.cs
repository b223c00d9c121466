/*
 * Checks how an enemy walks from cell to cell: which way it turns at walls and crossroads, when it
 * pauses, and how it treats bombs, bricks and a stop of all enemies. Each test starts play on a
 * small text grid and either counts frames, 60 to the second and 30 to a cell, or runs until the
 * enemy stands on a given cell. Turns depend on the scene's random numbers, so those tests repeat
 * over a fixed range of seeds and compare the set of directions seen, which keeps them repeatable.
 */
using System.Numerics;
using Engine.Core;
using Game.Bombs;
using Game.Core;
using Game.Enemies;
using Game.Props;
using Game.Tests.Fixtures;

namespace Game.Tests.Enemies;

public class EnemyMovementTests
{
    static readonly Vector2 Up = new(0, 1), Down = new(0, -1), Left = new(-1, 0), Right = new(1, 0);

    /// <summary>A level with one enemy at a cell; the enemy is returned once play has started.</summary>
    static (TestLevel level, EnemyController enemy) Level(string grid, int c, int r, Action<EnemyAbility, EnemyController>? configure = null, float freeze = 0f, int seed = 7)
    {
        EnemyController enemy = null!;
        var level = new TestLevel(grid, extra: s => enemy = s.Instantiate(EnemyTemplates.Enemy(configure, freeze), TestLevel.At(c, r)).GetBehaviour<EnemyController>()!);
        // Must come before StartPlay, because the enemy chooses its first step as play starts and
        // would otherwise draw from the old seed.
        level.Scene.Random.Reseed(seed);
        level.StartPlay();
        return (level, enemy);
    }

    /// <summary>
    /// Exact equality on purpose: it holds when the enemy stands precisely on the cell, not while
    /// it is between two cells.
    /// </summary>
    static bool At(EnemyController e, int c, int r) => e.Transform.Position == TestLevel.At(c, r);

    /// <summary>The direction the enemy takes at a cell it reaches walking right: the first new direction there.</summary>
    static Vector2 TurnAt(TestLevel level, EnemyController e, int c, int r)
    {
        // Standing on the cell is not enough, since the enemy may still hold Right from its walk
        // in. This suits cells where Right is blocked; where the enemy may go straight on, the
        // wait could run out.
        Assert.True(level.Host.RunUntil(() => At(e, c, r) && e.MovingDirection != Right, 600), "the enemy never turned there");
        return e.MovingDirection;
    }

    /// <summary>
    /// Coming from (1, 2), the enemy meets a wall to the right of (3, 2), with free cells above,
    /// below and behind it.
    /// </summary>
    const string TJunction = """
        #####
        ###.#
        #...#
        ###.#
        #####
        """;

    [Theory]
    [InlineData(EnemyController.TurnOption.TryMoveForward, false)]
    [InlineData(EnemyController.TurnOption.Randomly, true)]
    public void A_blocked_enemy_turns_to_a_free_side_and_turns_back_only_when_it_walks_randomly(EnemyController.TurnOption option, bool backIsACandidate)
    {
        var seen = new HashSet<Vector2>();
        // Both sides must turn up somewhere among the 30 seeds, while for a forward walker the way
        // back must turn up in none of them.
        for (int seed = 1; seed <= 30; seed++)
        {
            var (level, e) = Level(TJunction, 1, 2, (_, c) => c.movingForward = option, seed: seed);
            seen.Add(TurnAt(level, e, 3, 2));
        }
        Assert.Contains(Up, seen);
        Assert.Contains(Down, seen);
        Assert.Equal(backIsACandidate, seen.Contains(Left));
    }

    [Fact]
    public void At_a_dead_end_even_a_forward_walker_turns_back()
    {
        var (level, e) = Level("""
            #####
            #...#
            #####
            """, 1, 1, (_, c) => c.movingForward = EnemyController.TurnOption.TryMoveForward);
        // Back is the one free side at (3, 1), so the rule against turning back gives way when
        // nothing else is open.
        Assert.Equal(Left, TurnAt(level, e, 3, 1));
        Assert.True(level.Host.RunUntil(() => At(e, 1, 1), 120), "it walks back along the corridor");
    }

    /// <summary>
    /// All four neighbours of the centre cell (2, 2) are free, so nothing but the turn rule limits
    /// the choice there.
    /// </summary>
    const string Crossroad = """
        #####
        ##.##
        #...#
        ##.##
        #####
        """;

    [Fact]
    public void At_a_crossroad_a_sure_turner_never_goes_back_and_a_rate_of_zero_goes_straight_on()
    {
        var seen = new HashSet<Vector2>();
        for (int seed = 1; seed <= 30; seed++)
        {
            var (level, e) = Level(Crossroad, 1, 2, (_, c) => c.changeDirAtCrossroadRate = 1f, seed: seed);
            Assert.True(level.Host.RunUntil(() => !At(e, 1, 2) && At(e, 2, 2), 120));
            // On the frame of arrival the enemy may still show the direction it came with; one
            // more frame lets it choose.
            level.Frames(1);
            seen.Add(e.MovingDirection);
        }
        // Right belongs to the set: even at a rate of 1 the enemy may go straight on. What the
        // equality rules out is Left, the way it came.
        Assert.Equal(new HashSet<Vector2> { Up, Down, Right }, seen);

        for (int seed = 1; seed <= 10; seed++)
        {
            var (level, e) = Level(Crossroad, 1, 2, seed: seed);
            Assert.True(level.Host.RunUntil(() => At(e, 3, 2), 120), "straight over the crossroad");
        }
    }

    [Fact]
    public void An_enemy_boxed_in_keeps_its_direction_and_waits_at_the_wall_between_tries()
    {
        var (level, e) = Level("""
            ###
            #.#
            ###
            """, 1, 1, (_, c) => c.delayAtWallAhead = 0.5f);
        // Two seconds leave time for several tries at 0.5 s apart, and none of them may move the
        // enemy or change its first direction.
        level.Seconds(2);
        Assert.True(At(e, 1, 1));
        Assert.Equal(Right, e.MovingDirection);
    }

    [Fact]
    public void Without_pauses_the_enemy_walks_a_cell_in_half_a_second_and_pauses_add_up()
    {
        const string Corridor = """
            #########
            #.......#
            #########
            """;
        var (level, e) = Level(Corridor, 1, 1); // play starts with the enemy choosing its first step
        level.Frames(30);
        Assert.True(At(e, 2, 1));

        // The pause takes the first 30 frames and the step the next 30. At frame 30 the enemy is
        // therefore short of the next cell, and at frame 60 it has arrived.
        var (slow, s) = Level(Corridor, 1, 1, (_, c) => c.delayPerStepMove = 0.5f);
        slow.Frames(30);
        Assert.True(s.Transform.Position.X < TestLevel.At(2, 1).X, "the step pause comes before each step");
        slow.Frames(30);
        Assert.True(At(s, 2, 1));
    }

    [Fact]
    public void A_new_enemy_stands_still_for_its_freeze_time_before_its_first_step()
    {
        var (level, e) = Level("""
            ######
            #....#
            ######
            """, 1, 1, freeze: 0.5f);
        level.Frames(27); // the freeze runs from the enemy's first frame, two frames before this point
        Assert.True(At(e, 1, 1));
        // The freeze of 0.5 s is 30 frames. The enemy was 29 frames old at the check above and is
        // 32 now, so it has begun its step.
        level.Frames(3);
        Assert.True(e.Transform.Position.X > TestLevel.At(1, 1).X);
    }

    [Fact]
    public void An_enemy_of_speed_zero_stays_on_its_cell_and_faces_the_player()
    {
        EnemyController e = null!;
        var level = new TestLevel("""
            #######
            #.....#
            #######
            """, extra: s => e = s.Instantiate(EnemyTemplates.Enemy((a, _) => { a.moveSpeed = 0f; a.lookAtPlayerWhenMoveSpeedZero = true; }), TestLevel.At(3, 1)).GetBehaviour<EnemyController>()!);
        var player = level.Scene.Instantiate(Templates.Player(level.NormalBomb, level.TimerBomb, level.SquareBomb), TestLevel.At(1, 1));
        level.StartPlay();
        level.Seconds(1);
        Assert.True(At(e, 3, 1));
        Assert.True(e.Transform.FacesLeft);
        // Moved from the left of the enemy to its right: the facing has to follow the player
        // during play and not be settled once at the start.
        player.Transform.Position = TestLevel.At(5, 1);
        level.Frames(2);
        Assert.False(e.Transform.FacesLeft);
    }

    [Theory]
    [InlineData(KickBombType.KickAway, 5)]
    [InlineData(KickBombType.KickOverWall, 5)]
    public void A_kicker_sends_the_bomb_in_its_way_off_and_stays_on_its_cell(KickBombType kick, int bombLandsAt)
    {
        // Both rows end at a free cell (5, 1). In the first the bomb rolls there along the open
        // corridor; in the second it has to pass the wall at (3, 1) and goes on beyond the first
        // free cell behind it. The short freeze leaves time to place the bomb before the first
        // step.
        var (level, e) = Level(kick == KickBombType.KickAway ? """
            #######
            #.....#
            #######
            """ : """
            #######
            #..#..#
            #######
            """, 1, 1, (a, _) => a.kickBombType = kick, freeze: 0.1f);
        var bomb = level.PlaceBomb(2, 1, type: BombType.Timer);
        level.Frames(6);
        Assert.True(At(e, 1, 1), "the enemy does not step into the bomb's cell");
        Assert.True(bomb.GetBehaviour<MovingBallController>()!.IsWorking);
        level.Seconds(2);
        Assert.Equal(TestLevel.At(bombLandsAt, 1), bomb.Transform.Position);
        if (kick == KickBombType.KickOverWall) Assert.True(e.anim!.GetBool("attack"), "it plays its kick");
    }

    [Fact]
    public void An_enemy_that_cannot_kick_turns_away_from_a_bomb()
    {
        var (level, e) = Level("""
            #######
            #.....#
            #######
            """, 2, 1, freeze: 0.1f);
        // The bomb lies in the enemy's first direction, Right, and the cell behind the enemy is
        // free, so it can turn instead of waiting.
        var bomb = level.PlaceBomb(3, 1, type: BombType.Timer);
        level.Frames(6);
        Assert.Equal(Left, e.MovingDirection);
        level.Seconds(1);
        Assert.Equal(TestLevel.At(3, 1), bomb.Transform.Position);
    }

    [Theory]
    [InlineData("b", true)]
    [InlineData("B", false)]
    public void A_wall_breaker_enters_a_brick_only_if_its_blow_broke_it(string brick, bool entered)
    {
        // The inserted text must be one character long, or the row no longer lines up with the
        // walls above and below it.
        var (level, e) = Level($"""
            ######
            #..{brick}.#
            ######
            """, 2, 1, (_, c) => c.destroyWallInWay = true);
        var wall = level.Get<WallController>(3, 1);
        level.Frames(2);
        if (entered)
        {
            Assert.True(wall.IsBroken);
            Assert.True(level.Host.RunUntil(() => At(e, 3, 1), 60), "it walks into the broken brick's cell");
        }
        else
        {
            // The blow did land, but this brick still has 2 lives left, so its cell stays closed
            // to the enemy.
            Assert.Equal(2, wall.currentLive);
            Assert.Equal(Left, e.MovingDirection);
            // 0.4 s is within the half-second step, so the enemy is caught on its way left.
            level.Seconds(0.4);
            Assert.True(e.Transform.Position.X < TestLevel.At(2, 1).X, "it turned away from the standing brick");
        }
    }

    [Fact]
    public void A_freeze_pickup_stops_every_enemy_until_its_time_is_up()
    {
        var (level, e) = Level("""
            ##########
            #........#
            ##########
            """, 1, 1);
        level.Frames(1);
        level.Manager.TimerStopEnemy(2);
        level.Frames(1);
        var stoppedAt = e.Transform.Position;
        Assert.Equal(EnemyState.TimerStopMoving, e.State);
        Assert.False(e.anim!.Enabled);
        // Just short of the 2 s stop; the 0.2 s that follow carry the clock past it. The enemy was
        // halted between cells, and it has to resume from that very spot.
        level.Seconds(1.9);
        Assert.Equal(stoppedAt, e.Transform.Position);
        level.Seconds(0.2);
        Assert.Equal(EnemyState.Moving, e.State);
        level.Frames(2);
        Assert.True(e.Transform.Position.X > stoppedAt.X);
    }
}
