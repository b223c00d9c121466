/*
 * Checks how an enemy notices the player, along a straight line or within a radius, and what it
 * does then, plus the healing of an enemy that recovers by itself. Each test places one enemy and
 * one player on a text grid, starts play, and then either queries the enemy's senses directly or
 * steps frames and watches its animator flags, its position and the flames that appear. Flames are
 * looked up by their template, so a test that expects some must build its explosion from the same
 * kit that was preloaded into its scene.
 */
using System.Numerics;
using Engine.Core;
using Game.Bombs;
using Game.Core;
using Game.Enemies;
using Game.Player;
using Game.Tests.Fixtures;

namespace Game.Tests.Enemies;

public class EnemyDetectionTests
{
    /// <summary>
    /// Pass a kit in when configure needs its pieces, because the one made here is not available
    /// until the level is returned. The kit is preloaded before the enemy is spawned.
    /// </summary>
    static (TestLevel level, EnemyController enemy, PlayerController player, EnemyKit kit) Level(string grid, (int c, int r) enemyAt, (int c, int r) playerAt, Action<EnemyAbility, EnemyController>? configure = null, float freeze = 0f, EnemyKit? kit = null)
    {
        EnemyController enemy = null!;
        PlayerController player = null!;
        kit ??= new EnemyKit();
        var level = new TestLevel(grid, extra: s =>
        {
            kit.Preload(s);
            enemy = s.Instantiate(EnemyTemplates.Enemy(configure, freeze), TestLevel.At(enemyAt.c, enemyAt.r)).GetBehaviour<EnemyController>()!;
            player = s.Instantiate(Templates.Player(Templates.Bomb(Templates.Flame()), Templates.Bomb(Templates.Flame()), Templates.Bomb(Templates.Flame())), TestLevel.At(playerAt.c, playerAt.r)).GetBehaviour<PlayerController>()!;
        });
        level.StartPlay();
        return (level, enemy, player, kit);
    }

    [Theory]
    [InlineData(".......", 10, 1)]     // in line, in reach
    [InlineData("...#...", 10, 0)]     // behind a wall
    [InlineData("...b...", 10, 0)]     // behind a brick
    [InlineData(".......", 4, 0)]      // five cells from the neighbour cell, four allowed
    [InlineData(".......", 5, 1)]
    public void The_player_is_seen_along_a_free_line_within_reach(string row, int reach, int seenRight)
    {
        // The freeze matters: a walking enemy would close the distance and change the result. From
        // the neighbour cell 1 to the player's cell 6 is five cells, so a reach of 4 fails and 5
        // is just enough.
        var (level, e, _, _) = Level(row, (0, 0), (6, 0), (a, _) => a.detectDistance = reach, freeze: 10f);
        level.Frames(2);
        // The answer is a direction, with zero meaning not seen, so a seenRight of 0 expects the
        // zero vector.
        Assert.Equal(new Vector2(seenRight, 0), e.CheckPlayerInRange());
    }

    [Fact]
    public void Up_is_looked_at_first_and_a_zone_sees_through_walls()
    {
        // The radius is in world units and a cell is 0.64 wide. Two cells up is 1.28, inside 1.5;
        // the later spot at (4, 2) is about 2.86 away, outside it.
        var (level, e, player, _) = Level("""
            .....
            #....
            .....
            """, (0, 0), (0, 2), (a, _) => a.detectRadius = 1.5f, freeze: 10f);
        level.Frames(2);
        Assert.Equal(Vector2.Zero, e.CheckPlayerInRange()); // the player at (0, 2) is behind the wall
        Assert.True(e.CheckPlayerInZone());
        player.Transform.Position = TestLevel.At(4, 2);
        level.Frames(2);
        Assert.False(e.CheckPlayerInZone());
        player.Transform.Position = TestLevel.At(4, 0);
        level.Frames(2);
        Assert.Equal(new Vector2(1, 0), e.CheckPlayerInRange());
        player.Transform.Position = TestLevel.At(0, 4);
        // The twin stands on the player's layer to the right, and removing the wall at (0, 1)
        // opens the line upwards, so both directions offer a sighting and the order of looking
        // decides.
        var twin = level.Scene.Instantiate(Templates.Target("Twin", Layers.Player), TestLevel.At(2, 0));
        player.Transform.Position = TestLevel.At(0, 2);
        level.Scene.Destroy(level.Cells.GetValueOrDefault((0, 1)));
        level.Frames(2);
        Assert.Equal(new Vector2(0, 1), e.CheckPlayerInRange()); // seen up and right: up comes first
    }

    [Fact]
    public void A_flame_breather_stops_winds_up_and_sends_the_flame_along_the_line_it_saw_the_player_in()
    {
        var kit = new EnemyKit();
        var (level, e, player, _) = Level("""
            #########
            #.......#
            #########
            """, (1, 1), (6, 1), (a, c) =>
        {
            a.detectPlayerAction = DetectEnemyAct.DoFlame;
            a.flameDelayAttack = 0.5f;
            a.bombDamage = 2;
            a.explosionObj = EnemyTemplates.Explosion(ExplosionObj.ExplosionType.Square, kit.Piece);
        }, kit: kit);
        // frame 2: the enemy saw the player on its first arrival
        Assert.True(e.anim!.GetBool("attackFlame"));
        player.Transform.Position = TestLevel.At(6, 1); // stays in the line
        // The sighting on frame 2 starts a wind-up of 0.5 s, or 30 frames, which ends near frame
        // 32. Frame 31 must still be empty and frame 33 must show the first flame, one cell ahead
        // of the enemy.
        level.Frames(29);
        Assert.Empty(EnemyKit.ActiveCells(level.Scene, kit.Piece));
        level.Frames(2);
        Assert.Equal(new HashSet<(int, int)> { (2, 1) }, EnemyKit.ActiveCells(level.Scene, kit.Piece));
        level.Seconds(0.6);
        Assert.True(player.currentHealth <= 1, "the flame reached the player");
        player.Transform.Position = new Vector2(30, 30); // out of sight, so no second attack follows
        level.Frames(22); // frame 91: still standing, 0.5 + 1 s after the sighting
        Assert.Equal(TestLevel.At(1, 1), e.Transform.Position);
        Assert.True(e.anim.GetBool("attackFlame"));
        // Frame 94 is just past the end of the stand at about frame 92, so the flag is cleared and
        // the enemy has left its cell.
        level.Frames(3);
        Assert.False(e.anim.GetBool("attackFlame"));
        Assert.NotEqual(TestLevel.At(1, 1), e.Transform.Position);
    }

    [Fact]
    public void A_breather_without_a_flame_keeps_walking_and_a_dead_one_breathes_nothing()
    {
        var (level, e, _, _) = Level("""
            #########
            #.......#
            #########
            """, (1, 1), (6, 1), (a, _) => a.detectPlayerAction = DetectEnemyAct.DoFlame);
        // With no explosion set the sighting starts no attack, so the enemy walks on; an attack
        // would have kept it standing on its first cell.
        level.Seconds(0.6);
        Assert.True(e.Transform.Position.X > TestLevel.At(1, 1).X);

        var (l2, e2, _, kit) = Level("""
            #########
            #.......#
            #########
            """, (1, 1), (6, 1), (a, _) => a.detectPlayerAction = DetectEnemyAct.DoFlame);
        // Set on the spawned enemy and not in configure, because the kit is known only once Level
        // has returned.
        e2.Ability!.explosionObj = EnemyTemplates.Explosion(ExplosionObj.ExplosionType.Square, kit.Piece);
        l2.Frames(1);
        e2.Transform.Position = TestLevel.At(1, 1);
        Damage.Deal(e2, 1, Vector2.Zero, Vector2.Zero, null);
        l2.Seconds(1.5);
        Assert.Empty(EnemyKit.ActiveCells(level.Scene, kit.Piece));
    }

    [Fact]
    public void A_self_healer_regains_health_every_few_seconds_of_play_up_to_its_maximum()
    {
        var (level, e, _, _) = Level("###", (1, 0), (0, 0), (a, _) => { a.werewolf = true; a.wwRate = 2; a.wwRecover = 1; a.maxHealth = 4; }, freeze: 100f);
        // Three of four points leave it alive at 1, with room for three recoveries before the
        // maximum.
        Damage.Deal(e, 3, Vector2.Zero, Vector2.Zero, null);
        Assert.Equal(1, e.currentHealth);
        level.Seconds(2);
        Assert.Equal(2, e.currentHealth); // the first tick came at 2 s after it appeared
        level.Manager.SetState(GameState.Pause);
        level.Seconds(2);
        Assert.Equal(2, e.currentHealth);
        level.Manager.SetState(GameState.Playing);
        // Three more ticks of 2 s fit in here and would bring 2 up to 5, so the result of 4 shows
        // the cap.
        level.Seconds(6);
        Assert.Equal(4, e.currentHealth);
    }
}
