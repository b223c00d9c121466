/*
 * Covers two separate things: a dialogue sign that must not stack boxes, and water whose texture
 * offset wraps as it scrolls. The first test builds a level with a pooled box template, a manager
 * and a trigger, then walks the hero over the sign. The second needs no level, only a bare scene
 * stepped by hand.
 */
using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Engine.Physics;
using Engine.UI;
using Game.Core;
using Game.Tests.Fixtures;
using Game.UI;

namespace Game.Tests.UI;

public class DialogueAndWaterTests
{
    [Fact]
    public void Walking_into_a_dialogue_trigger_twice_within_its_box_lifetime_shows_one_box()
    {
        Entity boxTemplate = null!;
        var level = new TestLevel("P.t.", extra: s =>
        {
            InLevelUi.Build(s);
            boxTemplate = new Entity("Box");
            var container = boxTemplate.AddBehaviour<UiImage>();
            var ui = boxTemplate.AddBehaviour<DialogueBoxControllerUI>();
            ui.Container = container;
            ui.text = boxTemplate.AddBehaviour<UiText>();
            var pool = SpawnSystemHelper.In(s)!;
            // The template and its count of 3 are appended to two arrays that are matched by
            // position, so both must grow together.
            pool.objectsToPreload = pool.objectsToPreload.Append(boxTemplate).ToArray();
            pool.objectsToPreloadTimes = pool.objectsToPreloadTimes.Append(3).ToArray();
            s.CreateEntity("Boxes").AddBehaviour<DialogueBoxControllerManager>().DialougeBox = boxTemplate;
            var trigger = s.CreateEntity("Sign");
            trigger.Transform.Position = TestLevel.At(1, 0);
            var c = trigger.AddBehaviour<BoxCollider>();
            c.Size = new Vector2(0.5f);
            c.IsTrigger = true;
            trigger.AddBehaviour<DialogueBoxTrigger>().message = "Bricks hide keys.";
        });
        level.StartPlay();
        // Each pass walks onto the sign and back in one second, so the second entry comes while
        // the first box is still up.
        for (int pass = 0; pass < 2; pass++)
        {
            level.Hold(1, 0);
            level.Seconds(0.5);
            level.Hold(-1, 0);
            level.Seconds(0.5);
        }
        level.Hold(0, 0);
        var copies = SpawnSystemHelper.In(level.Scene)!.CopiesOf(boxTemplate)!;
        // The pool was given three copies, so a single active one means the second entry showed
        // none, not that the pool ran out.
        Assert.Equal(1, copies.Count(b => b.ActiveSelf));
        var box = copies.First(b => b.ActiveSelf).GetBehaviour<DialogueBoxControllerUI>()!;
        Assert.Equal("Bricks hide keys.", box.text!.Text);
        // With no further entry the box must close by itself and leave no copy active.
        level.Seconds(3.1);
        Assert.DoesNotContain(copies, b => b.ActiveSelf);
    }

    [Theory]
    [InlineData(0.25f, 2f, 0.5f)]   // 0.25 × 2 = 0.5
    [InlineData(0.4f, 3f, 0.2f)]    // 1.2 → 0.2
    [InlineData(-0.4f, 3f, -0.2f)]  // -1.2 → -0.2: the sign of the product stays
    public void Water_textures_scroll_with_game_time_modulo_one(float speed, float seconds, float expected)
    {
        var scene = new Scene();
        var water = scene.CreateEntity("Water").AddBehaviour<SpriteRenderer>();
        var controller = scene.CreateEntity("Parallax").AddBehaviour<WaterParallaxController>();
        controller.AsWater = new[] { new BgTexture { asWater = water, speed = new Vector2(speed, 0) } };
        // Turns seconds into whole steps of 1/60, so 3 seconds are 180 steps. Adding that many
        // floats drifts a little, hence the comparison to two decimals.
        int frames = (int)Math.Round(seconds * 60);
        for (int i = 0; i < frames; i++) scene.Step(1 / 60f);
        Assert.Equal(expected, water.TextureOffset.X, 2);
    }
}
