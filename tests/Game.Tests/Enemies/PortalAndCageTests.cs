/*
 * Checks the enemy portal and the enemy cage by playing tiny text levels for a set time and
 * reading their state in between. A test builds a TestLevel, and the `extra` callback places the
 * special entities and fills the captured variables, which hold `null!` until it has run. Time
 * passes only through `Frames` and `Seconds`, so the durations are chosen to fall just before or
 * just after the moment under test. Positions come from `TestLevel.At(column, row)`, with row 0 at
 * the bottom of the text.
 */
using System.Numerics;
using Engine.Core;
using Game.Core;
using Game.Enemies;
using Game.Tests.Fixtures;

namespace Game.Tests.Enemies;

public class PortalAndCageTests
{
    const string Room = """
        ###########
        #.........#
        #.........#
        #.........#
        ###########
        """;

    /// <summary>
    /// Collects into a fresh list on each call, so a caller sees the enemies present at that
    /// moment, including those a portal has just released.
    /// </summary>
    static List<EnemyController> Enemies(TestLevel level)
    {
        var list = new List<EnemyController>();
        level.Scene.FindBehaviours(list);
        return list;
    }

    /// <summary>
    /// The loop runs 660 frames, or 11 seconds, which leaves room for a sixth release at about 12
    /// seconds to stay unseen, so the closing check on `ActiveSelf` is what shows the portal has
    /// finished.
    /// </summary>
    [Fact]
    public void A_portal_releases_one_enemy_every_two_seconds_five_in_all_then_closes()
    {
        Entity a = EnemyTemplates.Enemy(freeze: 100f, name: "A"), b = EnemyTemplates.Enemy(freeze: 100f, name: "B");
        PortalSpawnEnemy portal = null!;
        var level = new TestLevel(Room, extra: s => portal = s.Instantiate(SpecialTemplates.Portal(new[] { a, b }), TestLevel.At(2, 2)).GetBehaviour<PortalSpawnEnemy>()!);
        var times = new List<double>();
        level.Frames(1);
        for (int i = 0; i < 11 * 60; i++)
        {
            // Comparing the counter around a single frame dates a release to that frame. Two
            // releases in one frame would add only one time and so fail the count of five.
            int before = portal.Released;
            level.Frames(1);
            if (portal.Released > before) times.Add(level.Scene.Time.Time);
            // Each new enemy is moved off the portal's cell, so nothing blocks the next release.
            foreach (var e in Enemies(level)) if (e.Transform.Position == TestLevel.At(2, 2)) e.Transform.Position = TestLevel.At(5, 3);
        }
        Assert.Equal(5, times.Count);
        // Release i is due at 2(i + 1) seconds plus one frame of 1/60, so the first is near 2.017
        // and the fifth near 10.017. The last argument compares to two decimal places.
        for (int i = 0; i < 5; i++) Assert.Equal(2.0 * (i + 1) + 1 / 60.0, times[i], 2);
        Assert.False(portal.Entity.ActiveSelf);
    }

    /// <summary>
    /// Walks one portal through blocked, paused, playing and won. It may release two enemies, so
    /// after the first there is still one left that only the end of the game holds back.
    /// </summary>
    [Fact]
    public void A_blocked_portal_retries_every_second_without_counting_and_releases_only_while_the_level_is_played()
    {
        Entity a = EnemyTemplates.Enemy(freeze: 100f, name: "A");
        PortalSpawnEnemy portal = null!;
        var level = new TestLevel(Room, extra: s =>
        {
            portal = s.Instantiate(SpecialTemplates.Portal(new[] { a }, number: 2), TestLevel.At(2, 2)).GetBehaviour<PortalSpawnEnemy>()!;
            // The blocker sits on the portal's own cell and is in the Enemy layer. It carries the
            // HitRecorder by which it is found again below.
            s.Instantiate(Templates.Target("Blocker", Layers.Enemy), TestLevel.At(2, 2));
        });
        level.StartPlay();
        // Long enough for the first attempt at two seconds and for later retries, yet `Released`
        // must stay at zero because failed attempts do not use up the number.
        level.Seconds(4.5);
        Assert.Equal(0, portal.Released);
        level.Cells.Clear();
        var blocker = level.Scene.FindFirst<HitRecorder>()!.Entity;
        level.Scene.Destroy(blocker);
        level.Manager.SetState(GameState.Pause);
        level.Seconds(2);
        Assert.Equal(0, portal.Released); // not while paused
        level.Manager.SetState(GameState.Playing);
        // Just over one retry interval: a portal that waited the full two seconds again would
        // still show zero here.
        level.Seconds(1.05);
        Assert.Equal(1, portal.Released);
        level.Manager.Victory();
        // Clearing the portal's cell rules out a blocked exit, so the unchanged count after five
        // seconds can only come from the victory.
        foreach (var e in Enemies(level)) e.Transform.Position = TestLevel.At(5, 3);
        level.Seconds(5);
        Assert.Equal(1, portal.Released);
    }

    /// <summary>
    /// Tells two ways of having nothing to do apart: an empty enemy list logs an error and closes,
    /// while a number of zero closes although an enemy is available.
    /// </summary>
    [Fact]
    public void A_portal_with_nothing_to_release_says_so_and_closes_and_one_of_zero_closes_at_once()
    {
        PortalSpawnEnemy empty = null!, zero = null!;
        var level = new TestLevel(Room, extra: s =>
        {
            empty = s.Instantiate(SpecialTemplates.Portal(Array.Empty<Entity>()), TestLevel.At(2, 2)).GetBehaviour<PortalSpawnEnemy>()!;
            zero = s.Instantiate(SpecialTemplates.Portal(new[] { EnemyTemplates.Enemy() }, number: 0), TestLevel.At(4, 2)).GetBehaviour<PortalSpawnEnemy>()!;
        });
        level.Frames(2);
        Assert.False(empty.Entity.ActiveSelf);
        Assert.Contains(level.Log.Entries, e => e.Level == Engine.Services.LogLevel.Error && e.Message.Contains("no enemies to release"));
        Assert.False(zero.Entity.ActiveSelf);
    }

    /// <summary>
    /// Follows one cage from capture to release. The order matters: the hits on the cage come only
    /// after the enemy has been shown to be held in place and unhurt.
    /// </summary>
    [Fact]
    public void A_cage_holds_the_first_enemy_that_walks_in_until_a_hit_breaks_it_a_tenth_of_a_second_later()
    {
        EnemyController first = null!, second = null!;
        CageLockEnemy cage = null!;
        const string Corridor = """
            ##########
            #........#
            ##########
            """;
        var level = new TestLevel(Corridor, extra: s =>
        {
            cage = s.Instantiate(SpecialTemplates.Cage(), TestLevel.At(4, 1)).GetBehaviour<CageLockEnemy>()!;
            cage.destroyFX = new Entity("CageBits") { Tag = "CageBits" };
            // Both enemies start left of the cage in a corridor one cell high. First is two cells
            // away and Second three, so First gets there before it.
            first = s.Instantiate(EnemyTemplates.Enemy(name: "First"), TestLevel.At(2, 1)).GetBehaviour<EnemyController>()!;
            second = s.Instantiate(EnemyTemplates.Enemy(name: "Second"), TestLevel.At(1, 1)).GetBehaviour<EnemyController>()!;
        });
        level.StartPlay();
        level.Seconds(3);
        Assert.Same(first, cage.lockedEnemy);
        Assert.Equal(EnemyState.Locked, first.State);
        Assert.Equal(EnemyState.Moving, second.State); // a second enemy is not caged
        var held = first.Transform.Position;
        level.Seconds(1);
        Assert.Equal(held, first.Transform.Position);
        Damage.Deal(first, 5, Vector2.Zero, Vector2.Zero, null);
        Assert.False(first.IsDead); // a caged enemy cannot be hurt

        // Two hits in one frame break it once.
        Damage.Deal(cage, 1, Vector2.Zero, Vector2.Zero, null);
        Damage.Deal(cage, 1, Vector2.Zero, Vector2.Zero, null);
        // The checks at 0.08 and then 0.13 seconds after the hits bracket the tenth of a second:
        // the debris is already there while the enemy is still locked, and then both the lock and
        // the cage are gone.
        level.Seconds(0.08);
        Assert.Equal(1, level.Scene.Entities.Count(e => e.Name == "CageBits"));
        Assert.Equal(EnemyState.Locked, first.State);
        level.Seconds(0.05);
        Assert.Equal(EnemyState.Moving, first.State);
        Assert.True(cage.Entity.IsDestroyed);
        level.Seconds(0.5);
        Assert.NotEqual(held, first.Transform.Position);
    }

    /// <summary>
    /// Covers the break with no enemy held. The bomb is two cells from the cage and its length is
    /// three, so the blast reaches it; the log check catches an error raised on that path.
    /// </summary>
    [Fact]
    public void A_blast_breaks_an_empty_cage()
    {
        CageLockEnemy cage = null!;
        var level = new TestLevel("""
            ########
            #......#
            ########
            """, extra: s => cage = s.Instantiate(SpecialTemplates.Cage(), TestLevel.At(4, 1)).GetBehaviour<CageLockEnemy>()!);
        level.StartPlay();
        level.PlaceBomb(2, 1, length: 3);
        level.Seconds(2.8);
        Assert.True(cage.Entity.IsDestroyed);
        Assert.DoesNotContain(level.Log.Entries, e => e.Level == Engine.Services.LogLevel.Error);
    }
}
