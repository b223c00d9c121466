/*
 * Checks how an enemy starts, keeps up and ends a chase, in small walled levels. Level places one
 * chaser and a target over a path-search grid, and CellsPerSecond measures its pace, which tells a
 * fast chase (4 cells a second) from ordinary walking (2). Chasing and having a path are separate
 * states, and both can change on arrival at a cell, so the tests give the enemy time to finish its
 * step before they check.
 */
using System.Numerics;
using Engine.Core;
using Game.Enemies;
using Game.Tests.Fixtures;

namespace Game.Tests.Enemies;

public class EnemyChaseTests
{
    /// <summary>A level with a path-search grid over it, one chaser and a target on the player layer.</summary>
    static (TestLevel level, EnemyController enemy, Entity target, Entity icon) Level(string grid, int columns, int rows, (int c, int r) enemyAt, (int c, int r) targetAt, DetectEnemyAct act, float radius = 3f)
    {
        EnemyController enemy = null!;
        Entity target = null!, icon = null!;
        var level = new TestLevel(grid, extra: s =>
        {
            PathSearchFixture.AddGrid(s, columns, rows);
            var t = EnemyTemplates.Enemy((a, _) => { a.detectPlayerAction = act; a.detectRadius = radius; a.chasingMultipleSpeed = 2f; });
            var i = new Entity("ChaseIcon");
            i.Transform.SetParent(t.Transform, false);
            t.GetBehaviour<EnemyController>()!.chasingEnemyIcon = i;
            enemy = s.Instantiate(t, TestLevel.At(enemyAt.c, enemyAt.r)).GetBehaviour<EnemyController>()!;
            // Taken from the spawned enemy, because i belongs to the template and does not show
            // what happens in the level.
            icon = enemy.chasingEnemyIcon!;
            target = PathSearchFixture.AddTarget(s, TestLevel.At(targetAt.c, targetAt.r));
        });
        level.StartPlay();
        return (level, enemy, target, icon);
    }

    /// <summary>The walking speed over the next frames (the fastest frame: turns in place stand still for one).</summary>
    static float CellsPerSecond(TestLevel level, EnemyController e)
    {
        float best = 0f;
        for (int i = 0; i < 12; i++)
        {
            var a = e.Transform.Position;
            level.Frames(1);
            best = MathF.Max(best, Vector2.Distance(a, e.Transform.Position));
        }
        // The longest move in one frame, turned into cells and multiplied by 60 frames. At 4 cells
        // a second a frame covers about 0.043 units, and 0.043 / 0.64 * 60 gives 4 again.
        return best / Templates.Cell * 60f;
    }

    [Fact]
    public void A_zone_chaser_hunts_the_player_round_the_walls_at_double_speed_and_never_gives_up()
    {
        // The target is two cells away in each direction, about 1.81 units, so it lies within the
        // radius of 2 although the way there leads round the wall.
        var (level, e, target, icon) = Level("""
            #########
            #.......#
            #.#####.#
            #.......#
            #########
            """, 9, 5, (1, 3), (3, 1), DetectEnemyAct.ChasePlayer, radius: 2f);
        level.Frames(2);
        Assert.True(e.isChasingPlayer, "the player is inside the zone, behind a wall");
        Assert.True(icon.ActiveSelf);
        // The first step after the chase began is an ordinary one; from the next arrival the path is followed fast.
        level.Seconds(0.6);
        Assert.True(e.IsHaveWayToPlayer);
        // Twice the walking speed of 2. The first step takes 0.5 s, so after 0.6 s most of the
        // four-cell way is still ahead, enough for the 12 frames measured.
        Assert.Equal(4f, CellsPerSecond(level, e), 1);
        Assert.True(level.Host.RunUntil(() => Vector2.Distance(e.Transform.Position, target.Transform.Position) < 0.1f, 240), "it reaches the player");

        target.Transform.Position = new Vector2(50, 50); // gone from every path and every zone
        level.Seconds(1);
        Assert.True(e.isChasingPlayer);
        Assert.False(e.IsHaveWayToPlayer);
        // Without a path the enemy is still chasing, but the doubled speed must be gone.
        Assert.Equal(2f, CellsPerSecond(level, e), 1);
        target.Transform.Position = TestLevel.At(7, 1);
        // An ordinary step lasts 30 frames, so the next arrival falls well within 60.
        Assert.True(level.Host.RunUntil(() => e.IsHaveWayToPlayer, 60), "a path again at its next arrival");
        Assert.Equal(4f, CellsPerSecond(level, e), 1);
    }

    [Fact]
    public void A_line_chaser_runs_while_it_sees_the_player_and_stops_at_the_arrival_after_it_lost_sight()
    {
        var (level, e, target, icon) = Level("""
            #########
            #.......#
            #.#####.#
            #.......#
            #########
            """, 9, 5, (1, 3), (6, 3), DetectEnemyAct.ChasePlayerInLine);
        level.Frames(2);
        Assert.True(e.isChasingPlayer);
        level.Seconds(0.6);
        Assert.Equal(4f, CellsPerSecond(level, e), 1);
        target.Transform.Position = TestLevel.At(7, 1); // round the corner, out of every line
        // The target has left the enemy's row, but the flag drops only on reaching a cell, so the
        // test waits instead of checking at once.
        Assert.True(level.Host.RunUntil(() => !e.isChasingPlayer, 60), "it gives up at its next arrival");
        // Gives the icon a frame to follow the flag.
        level.Frames(1);
        Assert.False(icon.ActiveSelf);
    }

    [Fact]
    public void A_chaser_in_a_level_without_a_grid_just_wanders()
    {
        // Built by hand because Level would add a grid. The target stands in the same open
        // corridor, so the missing grid is what keeps the enemy at its walking speed of 2.
        EnemyController e = null!;
        var level = new TestLevel("""
            #######
            #.....#
            #######
            """, extra: s =>
        {
            e = s.Instantiate(EnemyTemplates.Enemy((a, _) => a.detectPlayerAction = DetectEnemyAct.ChasePlayer), TestLevel.At(1, 1)).GetBehaviour<EnemyController>()!;
            PathSearchFixture.AddTarget(s, TestLevel.At(4, 1));
        });
        level.StartPlay();
        level.Seconds(1);
        Assert.False(e.isChasingPlayer);
        Assert.Equal(2f, CellsPerSecond(level, e), 1);
    }
}
