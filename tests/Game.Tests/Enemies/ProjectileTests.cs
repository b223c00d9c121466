/*
 * Checks pooled bullets and rockets: what they hit, how long they live, and what a reused copy
 * keeps from its earlier life. A template is preloaded into the scene's pool,
 * `SpawnSystemHelper.GetNextObject` hands out a copy by that same template, and the copy is set up
 * before it is activated when its starting values matter. The tests then step the level and watch
 * `ActiveSelf`, since a spent projectile is switched off rather than checked for destruction.
 */
using System.Numerics;
using Engine.Core;
using Game.Core;
using Game.Enemies;
using Game.Tests.Fixtures;

namespace Game.Tests.Enemies;

public class ProjectileTests
{
    const string Corridor = """
        ##########
        #........#
        ##########
        """;

    /// <summary>
    /// Builds a level in play with four copies of a new bullet in its pool. The template is
    /// returned too, because it is the key by which later calls ask for a copy.
    /// </summary>
    static (TestLevel level, Entity bullet) Level(string grid = Corridor, Action<Scene>? extra = null)
    {
        var bullet = BossKit.MakeBullet();
        var level = new TestLevel(grid, extra: s => { SpawnSystemHelper.PreloadObject(s, bullet, 4); extra?.Invoke(s); });
        level.StartPlay();
        return (level, bullet);
    }

    /// <summary>
    /// Takes a copy with activation off, gives it direction, damage and speed, and only then
    /// switches it on, so it does not begin its flight with values from the template or an earlier
    /// shot.
    /// </summary>
    static SimpleProjectile Shoot(TestLevel level, Entity template, int c, int r, Vector2 dir, float speed = 6f, int damage = 1)
    {
        var e = SpawnSystemHelper.GetNextObject(level.Scene, template, false, TestLevel.At(c, r))!;
        var p = e.GetBehaviour<SimpleProjectile>()!;
        p.Initialize(null, dir, Vector2.Zero, damage, speed);
        e.SetActive(true);
        return p;
    }

    /// <summary>
    /// Guards against a fast bullet skipping its target or counting it twice when the wall is met
    /// in the same step.
    /// </summary>
    [Fact]
    public void A_bullet_that_meets_a_target_and_a_wall_in_one_frame_hurts_the_target_once()
    {
        HitRecorder target = null!;
        var (level, bullet) = Level(extra: s =>
        {
            var t = Templates.Target("Target", Layers.Player);
            // The target stands 0.3 short of the centre of column 8, which is 0.98 units from the
            // bullet's start in column 6, with the end wall behind it in column 9.
            target = s.Instantiate(t, TestLevel.At(8, 1) - new Vector2(0.3f, 0)).GetBehaviour<HitRecorder>()!;
        });
        var shot = Shoot(level, bullet, 6, 1, new Vector2(1, 0), speed: 90f, damage: 3); // one frame flies past both
        level.Frames(3);
        Assert.Single(target.Hits);
        Assert.Equal(3, target.Hits[0].damage);
        Assert.False(shot.Entity.ActiveSelf);
    }

    [Fact]
    public void A_bullet_dies_to_a_blast_and_by_itself_after_its_time()
    {
        var (level, bullet) = Level();
        var shot = Shoot(level, bullet, 3, 1, new Vector2(0, 0), speed: 1f);
        level.PlaceBomb(2, 1, length: 3);
        level.Seconds(2.7);
        Assert.False(shot.Entity.ActiveSelf, "the blast ends it");

        // A zero direction keeps this bullet in its cell, away from any wall, so only its own
        // timer can end it. The checks at 1.95 and 2.05 seconds bracket a life of two seconds.
        var idle = Shoot(level, bullet, 6, 1, Vector2.Zero);
        level.Seconds(1.95);
        Assert.True(idle.Entity.ActiveSelf);
        level.Seconds(0.1);
        Assert.False(idle.Entity.ActiveSelf);
    }

    [Fact]
    public void A_bullet_taken_again_while_in_flight_starts_a_new_life_where_it_is_put()
    {
        HitRecorder target = null!;
        var bullet = BossKit.MakeBullet();
        var level = new TestLevel(Corridor, extra: s =>
        {
            // A pool of one forces the second request to return the copy that is still flying.
            SpawnSystemHelper.PreloadObject(s, bullet, 1);
            target = s.Instantiate(Templates.Target("Target", Layers.Player), TestLevel.At(4, 1)).GetBehaviour<HitRecorder>()!;
        });
        level.StartPlay();
        var first = Shoot(level, bullet, 2, 1, Vector2.Zero, speed: 1f);
        level.Seconds(1.5);
        var again = Shoot(level, bullet, 6, 1, Vector2.Zero, speed: 1f); // the only copy, moved past the target
        Assert.Same(first, again);
        // By now 3 seconds have passed since the first shot but only 1.5 since the second, so the
        // bullet is alive only if taking it again restarted its timer.
        level.Seconds(1.5);
        Assert.True(again.Entity.ActiveSelf, "a new two seconds");
        Assert.Empty(target.Hits); // the jump is no flight: nothing on the way is hit
    }

    /// <summary>
    /// A speed of zero and a damage of -1 mean "use the template's value". The calls with 5 and 7
    /// come first so that a speed wrongly remembered from either would show up in place of 3.
    /// </summary>
    [Fact]
    public void A_pooled_bullet_keeps_its_template_speed_however_often_a_caller_gives_it_one()
    {
        var (level, bullet) = Level();
        var e = SpawnSystemHelper.GetNextObject(level.Scene, bullet, false, TestLevel.At(2, 1))!;
        var p = e.GetBehaviour<SimpleProjectile>()!;
        p.Initialize(null, new Vector2(1, 0), Vector2.Zero, -1, 5f);
        p.Initialize(null, new Vector2(1, 0), Vector2.Zero, -1, 7f);
        Assert.Equal(7f, p.Speed);
        p.Initialize(null, new Vector2(1, 0), Vector2.Zero, -1, 0f);
        Assert.Equal(3f, p.Speed); // the template's, not the first caller's
        Assert.Equal(1, p.Damage);
    }

    /// <summary>
    /// Takes three rockets in turn through one level: one that gives up the chase near the player,
    /// one that never gets near enough, and one that is hit.
    /// </summary>
    [Fact]
    public void A_rocket_stops_homing_close_to_the_player_and_never_flies_for_ever()
    {
        var kit = new BossKit();
        var level = new TestLevel("""
            ###############
            #.............#
            #.............#
            #.........P...#
            #.............#
            ###############
            """, extra: s => SpawnSystemHelper.PreloadObject(s, kit.Rocket, 2));
        level.StartPlay();
        var r = SpawnSystemHelper.GetNextObject(level.Scene, kit.Rocket, true, TestLevel.At(2, 2))!.GetBehaviour<Rocket>()!;
        // Without contact destruction and with an empty target mask, reaching the player does not
        // end the flight, which leaves the end of the chase and the timer to be observed.
        r.destroyOnContact = false;
        r.layerTarget = default;
        level.Seconds(2.5);
        Assert.False(r.IsChasingPlayer);
        // The heading is read only after the chase has ended; a rocket still homing would turn
        // during the next second and fail the equality.
        var heading = r.Transform.LocalRotation;
        level.Seconds(1.0);
        Assert.Equal(heading, r.Transform.LocalRotation); // straight on
        level.Seconds(1.2);
        Assert.False(r.Entity.ActiveSelf, "gone two seconds after it stopped chasing");

        var lost = SpawnSystemHelper.GetNextObject(level.Scene, kit.Rocket, false, TestLevel.At(2, 2))!.GetBehaviour<Rocket>()!;
        // These fields are set while the copy is still inactive. With a stop radius of zero the
        // chase does not end by nearness, so the limit of 3 seconds must, as the checks at 2.9 and
        // 3.1 show.
        lost.stopRadius = 0f; // never close enough
        lost.layerTarget = default;
        lost.maxLifeTime = 3f;
        lost.Entity.SetActive(true);
        level.Seconds(2.9);
        Assert.True(lost.Entity.ActiveSelf);
        level.Seconds(0.2);
        Assert.False(lost.Entity.ActiveSelf);

        var blasted = SpawnSystemHelper.GetNextObject(level.Scene, kit.Rocket, true, TestLevel.At(2, 2))!.GetBehaviour<Rocket>()!;
        level.Frames(2);
        Damage.Deal(blasted, 1, Vector2.Zero, Vector2.Zero, null);
        Assert.False(blasted.Entity.ActiveSelf, "a hit bursts it");
    }
}
