using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Engine.UI;
using Game.Battle;

namespace Game.UI;

/// <summary>
/// The battle screen's interface, built around the arena (which fills the middle 960 x 704 at 1280 x 720): a panel
/// per player in the side margins in that player's colour (name, hearts, trophies, power-ups, curse), the round
/// clock over the top wall, the round-start countdown, the players' names over their heroes for the first seconds,
/// sudden death's warning, the power-up tips over the bottom wall, the round's result, and the pause panel.
/// </summary>
public static class BattleHud
{
    static readonly Vector2 Center = new(0.5f, 0.5f);
    static readonly Vector2 TopCenter = new(0.5f, 0f);
    static readonly Vector2 BottomCenter = new(0.5f, 1f);

    // Where each slot's panel stands: by its start corner (1 top left, 2 bottom right, 3 top right, 4 bottom left).
    static readonly Vector2[] panelAnchor = { default, new(0f, 0f), new(1f, 1f), new(1f, 0f), new(0f, 1f) };
    static readonly Vector2[] panelOffset = { default, new(80, 178), new(-80, -178), new(-80, 178), new(80, -178) };
    public static readonly Vector2 PanelSize = new(148, 340);

    public static BattleHudScreen Build(Scene s)
    {
        var kit = new UiKit(s);
        var root = kit.Canvas("BattleHud", 10);
        var hud = root.AddBehaviour<BattleHudScreen>();
        var session = BattleSession.Of(s);
        if (session != null)
            foreach (int slot in session.Match.Slots) hud.panels[slot] = Panel(kit, root, slot, session.Match.Rules.Hearts);

        var clockBox = kit.Panel(root, "Clock", TopCenter, new Vector2(150, 40), new Vector2(0, 22));
        clockBox.RaycastTarget = false;
        hud.clock = kit.Text(clockBox.Entity, "2:00", 26, Center, new Vector2(150, 40));
        hud.round = kit.Text(root, "", 18, TopCenter, new Vector2(200, 30), new Vector2(-190, 22), UiKit.TextColor);
        hud.countdown = kit.Text(root, "", 120, Center, new Vector2(600, 160), new Vector2(0, -20), UiKit.TitleColor);
        hud.banner = kit.Text(root, "", 48, Center, new Vector2(900, 80), new Vector2(0, -150), Color.FromBytes(0xff, 0x5a, 0x4e));
        // The line of an online match: its input delay, and what the screen says about the line (empty offline).
        hud.delay = kit.Text(root, "", 18, TopCenter, new Vector2(160, 30), new Vector2(190, 22), UiKit.TextColor);
        hud.notice = kit.Text(root, "", 26, Center, new Vector2(940, 40), new Vector2(0, 110), Color.FromBytes(0xff, 0xd0, 0x50));
        hud.tip = kit.Text(root, "", 20, BottomCenter, new Vector2(940, 30), new Vector2(0, -16), UiKit.TextColor);
        for (int slot = 1; slot <= BattleRound.MaxSlots; slot++)
        {
            // The name sits on a dark plate of its own, so a gold P4 reads on sand and a red P1 on red brick.
            var plate = kit.Child(root, "Name P" + slot).AddBehaviour<UiImage>();
            plate.Color = Color.FromBytes(0x14, 0x12, 0x1e).WithAlpha(0.75f);
            plate.Place(Vector2.Zero, new Vector2(0.5f, 0.5f), BattleHudScreen.NamePlateSize);
            var name = kit.Text(plate.Entity, BattleLook.NameOf(slot), 22, new Vector2(0.5f, 0.5f), BattleHudScreen.NamePlateSize, default, BattleLook.ColorOf(slot));
            plate.Entity.SetActive(false);
            hud.names[slot] = name;
            hud.namePlates[slot] = plate;
        }

        hud.result = ResultPanel(kit, root, hud);
        hud.pause = PausePanel(kit, root, hud);
        return hud;
    }

    static BattlePanel Panel(UiKit kit, Entity root, int slot, int hearts)
    {
        var color = BattleLook.ColorOf(slot);
        var box = kit.Panel(root, "Panel P" + slot, panelAnchor[slot], PanelSize, panelOffset[slot]);
        box.RaycastTarget = false;
        var band = kit.Child(box.Entity, "Band").AddBehaviour<UiImage>();
        band.Place(TopCenter, new Vector2(0.5f, 0f), new Vector2(PanelSize.X - 12, 40), new Vector2(0, 6));
        band.Color = color.WithAlpha(0.85f);
        var p = new BattlePanel { box = box, band = band };
        p.name = kit.Text(box.Entity, BattleLook.NameOf(slot), 28, TopCenter, new Vector2(120, 40), new Vector2(0, 26), UiKit.TextColor);
        p.hearts = new UiImage[BattleRules.MaxHearts];
        for (int i = 0; i < BattleRules.MaxHearts; i++)
        {
            p.hearts[i] = kit.Icon(box.Entity, "icon_heart", TopCenter, new Vector2(34, 34), new Vector2(-38 + i * 38, 70));
            p.hearts[i].Entity.SetActive(i < hearts);
        }

        kit.Icon(box.Entity, "icon_star", TopCenter, new Vector2(30, 30), new Vector2(-40, 110));
        p.trophies = kit.Text(box.Entity, "0", 26, TopCenter, new Vector2(70, 34), new Vector2(16, 110), UiKit.TitleColor);
        string[] counted = { "powerup_bombup", "powerup_rangeup", "powerup_speedup" };
        p.counts = new UiText[counted.Length];
        for (int i = 0; i < counted.Length; i++)
        {
            kit.Icon(box.Entity, counted[i], TopCenter, new Vector2(30, 30), new Vector2(-40, 150 + i * 36));
            p.counts[i] = kit.Text(box.Entity, "1", 22, TopCenter, new Vector2(70, 30), new Vector2(16, 150 + i * 36));
        }

        string[] held = { "powerup_kick", "powerup_throw", "powerup_remote", "powerup_shield" };
        p.held = new UiImage[held.Length];
        for (int i = 0; i < held.Length; i++)
        {
            p.held[i] = kit.Icon(box.Entity, held[i], TopCenter, new Vector2(30, 30), new Vector2(-51 + i * 34, 266));
            p.held[i].Color = Color.White.WithAlpha(0.18f);
        }

        p.curse = kit.Text(box.Entity, "", 16, TopCenter, new Vector2(140, 24), new Vector2(0, 302), Color.FromBytes(0xd0, 0x9c, 0xff));
        return p;
    }

    static Entity ResultPanel(UiKit kit, Entity root, BattleHudScreen hud)
    {
        var shade = kit.Node(root, "RoundResult");
        var box = kit.Panel(shade, "Box", Center, new Vector2(560, 300));
        box.RaycastTarget = false;
        hud.resultTitle = kit.Text(box.Entity, "", 40, TopCenter, new Vector2(520, 60), new Vector2(0, 50), UiKit.TitleColor);
        hud.resultLine = kit.Text(box.Entity, "", 20, TopCenter, new Vector2(520, 30), new Vector2(0, 100));
        for (int slot = 1; slot <= BattleRound.MaxSlots; slot++)
        {
            var t = kit.Text(box.Entity, "", 24, TopCenter, new Vector2(240, 32), new Vector2(slot % 2 == 1 ? -125 : 125, 150 + (slot - 1) / 2 * 44), BattleLook.ColorOf(slot));
            hud.resultRows[slot] = t;
        }

        shade.SetActive(false);
        return shade;
    }

    static Entity PausePanel(UiKit kit, Entity root, BattleHudScreen hud)
    {
        var shade = kit.Shade(root, "Pause");
        var box = kit.Panel(shade, "Box", Center, new Vector2(440, 300));
        kit.Text(box.Entity, "PAUSED", 44, TopCenter, new Vector2(400, 60), new Vector2(0, 55), UiKit.TitleColor);
        var resume = kit.Button(box.Entity, "RESUME", TopCenter, new Vector2(260, 60), new Vector2(0, 140), hud.Resume);
        var home = kit.Button(box.Entity, "HOME", TopCenter, new Vector2(260, 56), new Vector2(0, 215), hud.Home, primary: false);
        var keys = shade.AddBehaviour<PanelKeys>();
        keys.buttons = new[] { resume, home };
        keys.submit = resume;
        keys.back = resume;
        keys.everyDevice = true;
        shade.SetActive(false);
        return shade;
    }
}

/// <summary>One player's panel of the battle HUD.</summary>
public sealed class BattlePanel
{
    public UiImage box = null!, band = null!;
    public UiText name = null!, trophies = null!, curse = null!;
    public UiImage[] hearts = Array.Empty<UiImage>(), held = Array.Empty<UiImage>();
    public UiText[] counts = Array.Empty<UiText>();
    // What the panel shows now, so a frame only writes what changed (and makes no text).
    public int shownHearts = -1, shownTrophies = -1, shownOut = -1, shownHeld = -1;
    public readonly int[] shownCounts = { -1, -1, -1 };
    public CurseKind? shownCurse;
    public int shownCurseSeconds = -1;
}
