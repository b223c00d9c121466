/*
 * Checks how sprites, effects and floating labels behave on screen, using small scenes stepped by
 * hand at 60 steps a second so that every duration is a known count of steps. The draw order tests
 * share Sorted, which builds one sprite with a known starting order. The label tests need a whole
 * TestLevel, because a label is taken from the spawn pool and appears only when the player is
 * hurt; they register their template in that pool before play starts.
 */
using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Game.Core;
using Game.Tests.Fixtures;
using Game.UI;

namespace Game.Tests.UI;

public class PresentationTests
{
    /// <summary>
    /// The expected orders are -y / 0.32 as a whole number, plus the offset: -1.6 gives 5, or 15
    /// with an offset of 10. The half rows pin the rounding: 0.16 gives -0.5 and must become 0,
    /// while -0.48 gives 1.5 and must become 2, which plain truncation would miss.
    /// </summary>
    [Theory]
    [InlineData(0.16f, 0, 0)]
    [InlineData(-0.48f, 0, 2)]
    [InlineData(-1.6f, 0, 5)]
    [InlineData(-1.6f, 10, 15)]
    [InlineData(0.64f, 0, -2)]
    public void Lower_things_get_higher_draw_orders(float y, int offset, int expected)
        => Assert.Equal(expected, SortingOrderLayer.OrderFor(y, 0.32f, offset));

    /// <summary>
    /// The update type and position are set before the entity joins the scene, so the first order
    /// is already worked out from y = -1.6, giving 5. Setting them afterwards would leave the
    /// once-only case with a different starting order.
    /// </summary>
    static (Scene scene, SortingOrderLayer order, SpriteRenderer sprite) Sorted(SortingOrderLayer.UpdateType type)
    {
        var scene = new Scene();
        var e = new Entity("Thing");
        var sprite = e.AddBehaviour<SpriteRenderer>();
        var order = e.AddBehaviour<SortingOrderLayer>();
        order.updateType = type;
        e.Transform.Position = new Vector2(0, -1.6f);
        scene.AddToScene(e);
        return (scene, order, sprite);
    }

    [Fact]
    public void A_periodic_order_follows_every_move_at_once_and_a_still_one_schedules_nothing()
    {
        var (scene, order, sprite) = Sorted(SortingOrderLayer.UpdateType.Periodic);
        Assert.Equal(5, sprite.SortingOrder);
        scene.Step(1 / 60f);
        // No routine may be waiting: the order has to come from the move itself, which is why the
        // asserts below read it without stepping the scene.
        Assert.Equal(0, scene.Routines.ScheduledCount);
        order.Transform.Position = new Vector2(0, -3.2f);
        Assert.Equal(10, sprite.SortingOrder);
        // A parent's move counts too.
        var parent = scene.CreateEntity("Carrier");
        order.Transform.SetParent(parent.Transform);
        // The child's world y becomes -3.2 + 1.6 = -1.6, so the order returns to 5 though its own
        // local position is untouched.
        parent.Transform.Position = new Vector2(0, 1.6f);
        Assert.Equal(5, sprite.SortingOrder);
        // Nothing moves here, so Apply is called to bring the new offset in: 5 + 10 = 15.
        order.offsetOrder = 10;
        order.Apply();
        Assert.Equal(15, sprite.SortingOrder);
    }

    [Fact]
    public void A_once_only_order_never_changes_again()
    {
        var (scene, order, sprite) = Sorted(SortingOrderLayer.UpdateType.None);
        // Both changes together would give 10 + 10 = 20 if the order were worked out again; it
        // must stay at 5 through a full second.
        order.offsetOrder = 10;
        order.Transform.Position = new Vector2(0, -3.2f);
        for (int i = 0; i < 60; i++) scene.Step(1 / 60f);
        Assert.Equal(5, sprite.SortingOrder);
    }

    [Fact]
    public void A_pooled_effect_hides_after_its_time_and_starts_a_new_timer_when_reused()
    {
        var scene = new Scene();
        var e = new Entity("Puff");
        var auto = e.AddBehaviour<AutoDestroy>();
        auto.onlyDisactive = true;
        auto.destroyAfterTime = 0.5f;
        scene.AddToScene(e);
        // 25 steps are about 0.42 s, short of the 0.5 s limit; the 10 that follow bring it to
        // about 0.58 s, past it.
        for (int i = 0; i < 25; i++) scene.Step(1 / 60f);
        Assert.True(e.ActiveSelf);
        for (int i = 0; i < 10; i++) scene.Step(1 / 60f);
        Assert.False(e.ActiveSelf);
        // Reactivating must not carry over the time already spent: another 0.42 s passes and the
        // entity still shows. It also must never have been destroyed, or the pool could not reuse
        // it.
        e.SetActive(true);
        for (int i = 0; i < 25; i++) scene.Step(1 / 60f);
        Assert.True(e.ActiveSelf);
        Assert.False(e.IsDestroyed);
    }

    [Fact]
    public void Smoke_fades_to_clear_and_hides_itself()
    {
        var scene = new Scene(seed: 3);
        var e = new Entity("Smoke");
        e.AddBehaviour<SpriteRenderer>();
        var smoke = e.AddBehaviour<SmokeFX>();
        smoke.timeToLive = 1f;
        smoke.randomSprite = new[] { new Sprite("a", 0, 0, 0, 8, 8), new Sprite("b", 1, 0, 0, 8, 8) };
        scene.AddToScene(e);
        var sr = e.GetBehaviour<SpriteRenderer>()!;
        // The sprite is chosen as the entity joins the scene, before any step; either of the two
        // passes.
        Assert.NotNull(sr.Sprite);
        for (int i = 0; i < 30; i++) scene.Step(1 / 60f);
        Assert.InRange(sr.Color.A, 0.4f, 0.6f);
        // With the first 30 this makes 61 steps, one more than the one-second lifetime, so
        // rounding in the summed step times cannot leave the smoke just short of its end.
        for (int i = 0; i < 31; i++) scene.Step(1 / 60f);
        Assert.False(e.ActiveSelf);
    }

    [Fact]
    public void A_health_label_stays_over_its_moving_owner()
    {
        var level = new TestLevel(".P.", extra: s =>
        {
            var canvas = s.CreateEntity("Canvas");
            canvas.AddBehaviour<Engine.UI.UiCanvas>();
            var labelTemplate = new Entity("Label");
            labelTemplate.AddBehaviour<Engine.UI.UiText>();
            // A rise speed of zero keeps the label at a fixed height over the hero, so the loop
            // below can compare exact positions.
            labelTemplate.AddBehaviour<FloatingText>().riseSpeed = 0f;
            var pool = Game.Core.SpawnSystemHelper.In(s)!;
            // The two pool arrays are matched by index, so the template and its count must be
            // appended together.
            pool.objectsToPreload = pool.objectsToPreload.Append(labelTemplate).ToArray();
            pool.objectsToPreloadTimes = pool.objectsToPreloadTimes.Append(2).ToArray();
            s.CreateEntity("Labels").AddBehaviour<FloatingTextManager>().FloatingText = labelTemplate;
        });
        level.StartPlay();
        var player = level.Player!;
        player.TakeDamage(1, Vector2.Zero, Vector2.Zero, null);
        level.Frames(1);
        var text = level.Scene.FindFirst<Engine.UI.UiText>()!;
        Assert.Equal("2", text.Text);
        for (int i = 0; i < 3; i++)
        {
            player.Transform.Position += new Vector2(0.3f, 0);
            level.Frames(1);
            // The label's centre belongs one world unit above the hero, within a pixel on each
            // axis. It is read after a frame has run, since the label catches up with the move
            // during that frame.
            var expected = level.Scene.Camera.WorldToScreen(player.Transform.Position + new Vector2(0, 1));
            var centre = text.ScreenRect.Center;
            Assert.InRange(centre.X, expected.X - 1, expected.X + 1);
            Assert.InRange(centre.Y, expected.Y - 1, expected.Y + 1);
        }
    }

    [Fact]
    public void Health_labels_go_on_the_in_level_menus_canvas_rather_than_the_first_canvas()
    {
        MenuManager menu = null!;
        Entity labelTemplate = null!;
        var level = new TestLevel(".P.", extra: s =>
        {
            // Created before the menu's canvas, so that a search settling for the first canvas
            // would pick this one and fail the final assert.
            s.CreateEntity("Earlier canvas").AddBehaviour<Engine.UI.UiCanvas>();
            labelTemplate = new Entity("Label");
            labelTemplate.AddBehaviour<Engine.UI.UiText>();
            labelTemplate.AddBehaviour<FloatingText>();
            var pool = Game.Core.SpawnSystemHelper.In(s)!;
            pool.objectsToPreload = pool.objectsToPreload.Append(labelTemplate).ToArray();
            pool.objectsToPreloadTimes = pool.objectsToPreloadTimes.Append(1).ToArray();
            s.CreateEntity("Labels").AddBehaviour<FloatingTextManager>().FloatingText = labelTemplate;
            menu = InLevelUi.Build(s);
        });
        level.StartPlay();
        level.Player!.TakeDamage(1, Vector2.Zero, Vector2.Zero, null);
        level.Frames(1);
        var label = level.Scene.FindFirst<FloatingText>()!;
        Assert.Same(menu.Transform, label.Transform.Parent);
    }
}
