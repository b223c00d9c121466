/*
 * Builds a tree of UI entities under one canvas and hands the parts that change at run time to a
 * DemoHud. Build is called by DemoScene.Build once the bomb, pad, walls and blocks exist, since
 * the HUD keeps references to them. Each element goes through Element, which makes a child entity,
 * so the order of calls follows the parent chain: canvas, bar, then the bar's contents. Nothing is
 * updated here; DemoHud sets the texts, the clock fill and the box colours later.
 */
using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Engine.UI;

namespace Game.Desktop.Demo;

/// <summary>Lays out the demo's UI: a top bar (title, fuse clock, labels, button), a hint line and an on-screen stick.</summary>
public static class DemoHudBuilder
{
    static readonly Color Ink = new(0.92f, 0.94f, 1f);
    static readonly Color Muted = new(0.7f, 0.76f, 0.88f);

    public static DemoHud Build(Scene scene, DemoSprites sprites, DemoSounds sounds, PulsingBomb bomb, TriggerPad pad, List<SpriteRenderer> walls, List<SpriteRenderer> blocks)
    {
        var canvasEntity = scene.CreateEntity("HUD");
        canvasEntity.AddBehaviour(new UiCanvas());

        // Anchored across the full width at the top edge; the offsets leave 16 units free at each
        // side and make the bar 76 - 12 = 64 units high.
        var bar = Element(canvasEntity, "Top bar", new UiImage { Sprite = sprites.Panel, SliceBorder = DemoSprites.PanelBorder, Color = new Color(0.2f, 0.23f, 0.33f) });
        bar.AnchorMin = Vector2.Zero;
        bar.AnchorMax = new Vector2(1f, 0f);
        bar.OffsetMin = new Vector2(16f, 12f);
        bar.OffsetMax = new Vector2(-16f, 76f);

        var title = Element(bar.Entity, "Title", new UiText { Text = "GRIDBLAST  engine demo", FontSize = 30f, Align = TextAlign.Left, Color = Ink });
        title.Stretch(left: 24f, right: 24f);

        var clockBack = Element(bar.Entity, "Fuse clock back", new UiImage { Sprite = sprites.Circle, Color = new Color(0.08f, 0.09f, 0.13f) });
        clockBack.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(40f, 40f), new Vector2(-150f, 0f));
        var clock = Element(clockBack.Entity, "Fuse clock", new UiImage { Sprite = sprites.Circle, Color = new Color(1f, 0.55f, 0.3f), Fill = FillMethod.Radial });
        // The inset of 4 on each side leaves a 32-unit disc on the 40-unit backing, so a dark rim
        // stays visible however far DemoHud.OnUpdate has filled it.
        clock.Stretch(4f, 4f, 4f, 4f);

        var clicks = Element(bar.Entity, "Clicks", new UiText { FontSize = 20f, Align = TextAlign.Left, Color = Ink });
        clicks.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 0.5f), new Vector2(160f, 40f), new Vector2(-110f, 0f));
        // Created without text: DemoHud.OnPad writes it, and replaces this colour too, as soon as
        // the HUD's OnCreated runs.
        var padLabel = Element(bar.Entity, "Pad status", new UiText { FontSize = 20f, Align = TextAlign.Left, Color = Muted });
        padLabel.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 0.5f), new Vector2(180f, 40f), new Vector2(60f, 0f));

        var buttonImage = Element(bar.Entity, "Recolour button", new UiImage { Sprite = sprites.Panel, SliceBorder = DemoSprites.PanelBorder, Color = new Color(1f, 0.7f, 0.3f) });
        var button = (UiButton)buttonImage.Entity.AddBehaviour(new UiButton());
        // The image and the pressable area are separate elements; they share one rectangle.
        foreach (var part in new UiElement[] { buttonImage, button })
            part.Place(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(190f, 44f), new Vector2(-10f, 0f));
        var buttonText = Element(buttonImage.Entity, "Label", new UiText { Text = "Recolour", FontSize = 20f, Color = new Color(0.14f, 0.1f, 0.08f), Shadow = false });
        buttonText.Stretch();

        var hint = Element(canvasEntity, "Hint", new UiText { Text = "Move: arrows, WASD, gamepad stick or the on-screen stick.   Walk onto the green pad.", FontSize = 20f, Color = Muted });
        hint.Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(1100f, 36f), new Vector2(0f, -10f));

        var stick = Element(canvasEntity, "Stick", new UiJoystick());
        // Raised 52 units from the bottom so it clears the hint, whose top edge is at 10 + 36 =
        // 46.
        stick.Place(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(136f, 136f), new Vector2(12f, -52f));

        var hud = new DemoHud
        {
            ClicksLabel = (UiText)clicks,
            PadLabel = (UiText)padLabel,
            Button = button,
            FuseClock = (UiImage)clock,
            Bomb = bomb,
            Pad = pad,
            Sounds = sounds,
        };
        // Both lists must be filled before the HUD's OnCreated runs, because that applies the
        // first palette to whatever they hold.
        hud.Walls.AddRange(walls);
        hud.Blocks.AddRange(blocks);
        canvasEntity.AddBehaviour(hud);
        return hud;
    }

    /// <summary>
    /// Requires a parent that already belongs to a scene. It returns the same instance it was
    /// given, typed as UiElement, which is why Build can cast the results back to UiText and
    /// UiImage.
    /// </summary>
    static UiElement Element(Entity parent, string name, UiElement element)
    {
        var e = parent.Scene!.CreateEntity(name, parent.Transform);
        e.AddBehaviour(element);
        return element;
    }
}
