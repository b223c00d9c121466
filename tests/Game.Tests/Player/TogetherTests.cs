/*
 * Runs levels with two heroes, placed by P and Q in the map, and checks what they share and what
 * each keeps. Walk steers a hero by slot, and the level is then advanced by time or until a
 * condition holds. The level manager's state and events show whether the pair is still playing, is
 * offered its continue or has lost. The scrolling tests add a CameraFollow with limits and check
 * that neither hero leaves the view while one walks and the other stands.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Physics;
using Game.Core;
using Game.Enemies;
using Game.Player;
using Game.Props;
using Game.Tests.Fixtures;
using Game.UI;

namespace Game.Tests.Player;

/// <summary>Two players together: shared keys and exit, a downed hero coming back, the pair's one continue, the
/// tougher boss and the camera that keeps both in view.</summary>
public class TogetherTests
{
    /// <summary>
    /// Hero 1 starts at (1, 1) and hero 2 at (9, 1), with seven free cells between them.
    /// </summary>
    const string Hall = """
        ###########
        #P.......Q#
        ###########
        """;

    /// <summary>
    /// Builds a pickup template as a trigger on the item layer, so that heroes can walk into it
    /// instead of being blocked.
    /// </summary>
    static Entity Pickup(ItemType type)
    {
        var e = new Entity("Pickup_" + type) { Layer = Layers.Item };
        var c = e.AddBehaviour<BoxCollider>();
        c.Size = new Vector2(0.4f);
        c.IsTrigger = true;
        e.AddBehaviour<Item>().itemType = type;
        return e;
    }

    /// <summary>
    /// Builds an exit that opens by key, so reaching it ends the level only when the mission's key
    /// has been found.
    /// </summary>
    static Entity Exit()
    {
        var e = new Entity("Exit") { Layer = Layers.Door };
        var c = e.AddBehaviour<BoxCollider>();
        c.Size = new Vector2(0.5f);
        c.IsTrigger = true;
        e.AddBehaviour<DoorFinishLevel>().openByKey = true;
        return e;
    }

    /// <summary>
    /// Keeps a hero walking until it is called again with 0. Slot 1 uses the level's own Hold,
    /// other slots their own axis.
    /// </summary>
    static void Walk(TestLevel level, int slot, float x)
    {
        if (slot == 1) level.Hold(x, 0);
        else level.Scene.Input.Player(slot).SetAxis(Axis.Horizontal, x);
    }

    [Fact]
    public void A_key_either_hero_finds_counts_for_both_and_either_may_leave_by_the_exit()
    {
        // Hero 2 picks up the key next to it; hero 1, who found nothing, walks out through the exit next to it.
        var level = new TestLevel(Hall, extra: s =>
        {
            // One key is needed, so the single pickup beside hero 2 is enough to open the exit
            // beside hero 1.
            s.CreateEntity("Mission").AddBehaviour<LevelMissionManager>().keyNeedCollect = 1;
            s.Instantiate(Pickup(ItemType.Key), TestLevel.At(8, 1));
            s.Instantiate(Exit(), TestLevel.At(2, 1));
        });
        level.StartPlay();
        Walk(level, 2, -1);
        Assert.True(level.Host.RunUntil(() => LevelMissionManager.In(level.Scene)!.keyCollected == 1, 120));
        Walk(level, 2, 0);
        Walk(level, 1, 1);
        Assert.True(level.Host.RunUntil(() => level.Manager.State == GameState.Success, 120));
        // Snapped to the grid because the level may end before the hero reaches the centre of the
        // exit's cell.
        Assert.Equal(TestLevel.At(2, 1), GridMathSnap(level.Player!.Transform.Position));
    }

    static Vector2 GridMathSnap(Vector2 p) => Game.Grid.GridMath.Snap(p);

    [Fact]
    public void A_hero_down_while_the_other_plays_comes_back_after_ten_seconds_at_the_stage_start_with_one_heart()
    {
        var level = new TestLevel(Hall);
        level.StartPlay();
        var (one, two) = (level.Player!, level.Player2!);
        // A maximum of 3 makes the comeback with one heart differ from a full refill.
        one.maxHealth = one.currentHealth = 3;
        Walk(level, 1, 1);
        // Falls at (4, 1), away from the start, so the place of the comeback can be told apart
        // from the place of the fall.
        level.Host.RunUntil(() => one.Transform.Position == TestLevel.At(4, 1), 300);
        Walk(level, 1, 0);
        Damage.Deal(one, 99, Vector2.Zero, Vector2.Zero, null);
        Assert.False(one.IsAlive);

        level.Seconds(9.9);
        Assert.False(one.IsAlive);
        Assert.Equal(GameState.Playing, level.Manager.State);
        // 9.9 + 0.2 = 10.1 s, just past the wait of ten seconds.
        level.Seconds(0.2);
        Assert.True(one.IsAlive);
        Assert.Equal(TestLevel.At(1, 1), one.Transform.Position); // where it entered, not where it fell
        Assert.Equal(1, one.currentHealth);
        Assert.True(two.IsAlive);
    }

    [Fact]
    public void Both_down_open_the_continue_once_for_the_pair_and_a_pending_comeback_does_not_fire_after_it()
    {
        var level = new TestLevel(Hall);
        // Counts the events, because the state alone would not show a continue offered twice.
        int offers = 0, lost = 0;
        level.Manager.Events.ContinueOffered += () => offers++;
        level.Manager.Events.Lost += () => lost++;
        level.StartPlay();
        var (one, two) = (level.Player!, level.Player2!);

        Damage.Deal(one, 99, Vector2.Zero, Vector2.Zero, null);
        level.Seconds(4); // hero 1 waits to come back ...
        Damage.Deal(two, 99, Vector2.Zero, Vector2.Zero, null); // ... when hero 2 falls too
        Assert.Equal((1, GameState.WaitingForSave), (offers, level.Manager.State));
        level.Manager.Continue();
        Assert.True(one.IsAlive && two.IsAlive);

        one.Die(); // down again (through the shield the continue gave) 4 s into its old wait
        // 4 + 7 = 11 s after the first fall, when the old wait would have ended, but just 7 s into
        // the new one.
        level.Seconds(7);
        Assert.False(one.IsAlive); // the first wait did not bring it back early
        // 7 + 3.2 = 10.2 s since the second fall, so the new wait is over.
        level.Seconds(3.2);
        Assert.True(one.IsAlive);

        // The continue has been spent, so both falling again loses the level without another
        // offer.
        one.Die();
        two.Die();
        level.Frames(2);
        Assert.Equal((1, 1, GameState.GameOver), (offers, lost, level.Manager.State)); // the continue was the pair's one
    }

    /// <summary>
    /// Alone the boss keeps its 5. Against two heroes 5 * 1.5 = 7.5 becomes 8, and 10 * 1.5 gives
    /// 15.
    /// </summary>
    [Theory]
    [InlineData(false, 5, 5)]
    [InlineData(true, 5, 8)]
    [InlineData(true, 10, 15)]
    public void A_boss_has_half_again_its_health_against_two_heroes(bool together, int health, int expected)
    {
        EnemyController boss = null!;
        var kit = new BossKit();
        // Replacing Q by a free cell removes hero 2 and leaves the same hall for the single-player
        // case.
        var level = new TestLevel(together ? Hall : Hall.Replace('Q', '.'), extra: s =>
            boss = s.Instantiate(kit.Boss(BossSkill.None, (a, _) => { a.maxHealth = health; a.healthWithTwoHeroes = 1.5f; }), TestLevel.At(5, 1)).GetBehaviour<EnemyController>()!);
        level.StartPlay();
        Assert.Equal(expected, boss.currentHealth);
    }

    const string LongHall = """
        ##################################################
        #..P.Q..........................................#
        ##################################################
        """;

    /// <summary>
    /// Sets a 16:9 view of half height 3.6, so half width 6.4, and camera limits a little beyond
    /// both ends of the 50-cell hall.
    /// </summary>
    static (TestLevel level, CameraFollow cam) Scrolling()
    {
        CameraFollow cam = null!;
        var level = new TestLevel(LongHall, extra: s =>
        {
            s.Camera.ScreenWidth = 1280;
            s.Camera.ScreenHeight = 720;
            s.Camera.OrthographicSize = 3.6f;
            var limits = s.CreateEntity("Limits").AddBehaviour<CameraLimits>();
            (limits.limitLeft, limits.limitRight, limits.useScrolling) = (-1.92f, 50 * 0.64f + 1.28f, true);
            cam = s.CreateEntity("Camera").AddBehaviour<CameraFollow>();
        });
        level.StartPlay();
        return (level, cam);
    }

    /// <summary>
    /// Looks at the horizontal distance from the camera's centre. At size 3.6 the half width is 3.6
    /// * 1280 / 720 = 6.4, so a hero may be up to 4.8 away.
    /// </summary>
    static bool InView(TestLevel level, PlayerController hero)
    {
        var cam = level.Scene.Camera;
        float hw = cam.OrthographicSize * cam.ScreenWidth / cam.ScreenHeight;
        return MathF.Abs(hero.Transform.Position.X - cam.Position.X) <= hw - 1.6f; // clear of the buttons' margin
    }

    [Fact]
    public void On_a_scrolling_level_the_camera_zooms_out_to_keep_both_in_view_holds_a_hero_at_the_edge_and_zooms_back_in()
    {
        var (level, cam) = Scrolling();
        var (one, two) = (level.Player!, level.Player2!);
        Walk(level, 2, 1); // hero 2 runs off to the right; hero 1 stays
        float widest = cam.WidestSize;
        // Checked on each of the 840 frames, so a hero slipping out of view for a moment also
        // fails.
        for (int f = 0; f < 60 * 14; f++)
        {
            level.Frames(1);
            Assert.True(InView(level, one) && InView(level, two), $"frame {f}: heroes at {one.Transform.Position.X} and {two.Transform.Position.X}, camera at {level.Scene.Camera.Position.X} size {level.Scene.Camera.OrthographicSize}");
        }
        // Without room between the two sizes the zoom checks below would prove nothing.
        Assert.True(widest > cam.minZoomSize);
        Assert.InRange(level.Scene.Camera.OrthographicSize, widest - 0.64f / (16f / 9f), widest); // zoomed out to within a cell of the most
        float held = two.Transform.Position.X;
        Assert.InRange(held, 10f, 24f); // stopped well short of the hall's end (31 units)
        level.Seconds(2);
        // Compared exactly: a held hero must not creep or tremble while its key is still down.
        Assert.Equal(held, two.Transform.Position.X); // still held while hero 1 stands

        Walk(level, 2, -1); // back toward hero 1: the view closes in again
        level.Host.RunUntil(() => two.Transform.Position.X - one.Transform.Position.X < 1.5f, 60 * 20);
        Walk(level, 2, 0);
        // The zoom needs time to settle at its smallest size after the heroes have come together.
        level.Seconds(2);
        Assert.Equal(cam.minZoomSize, level.Scene.Camera.OrthographicSize, 3);
        Assert.True(InView(level, one) && InView(level, two));
    }

    [Fact]
    public void A_hero_held_at_the_edge_is_freed_when_the_other_walks_along()
    {
        var (level, cam) = Scrolling();
        var (one, two) = (level.Player!, level.Player2!);
        Walk(level, 2, 1);
        // Long enough for hero 2 to run into the edge of the view and be held there.
        level.Seconds(12);
        float held = two.Transform.Position.X;
        Walk(level, 1, 1);
        level.Seconds(3);
        // Hero 2's key was never released, so it moves on by itself once hero 1's walk lets the
        // view follow.
        Assert.True(two.Transform.Position.X > held + 3f);
        Assert.True(InView(level, one) && InView(level, two));
    }
}
