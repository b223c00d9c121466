using System.Numerics;
using Engine.Core;
using Engine.UI;
using Game.Core;
using Game.Player;
using Game.Shop;

namespace Game.UI;

/// <summary>Builds the level's booster bar, the one-time tip pages and the ability overview.</summary>
public static class BoosterUi
{
    static readonly Vector2 Top = new(0.5f, 0f);
    static readonly Vector2 Center = new(0.5f, 0.5f);
    static readonly Vector2 BottomLeft = new(0f, 1f);

    /// <summary>The bar: a button per booster (one shown at a time, with the key of its action) and the switch
    /// button, low in the bottom-left corner over the level's bottom wall (a scrolling level has floor in the
    /// side margins), right of where the on-screen stick shows. The booster keys of the action table use a booster
    /// whether it is shown or not.</summary>
    public static BoosterItemManager BuildBar(UiKit kit, Entity hud)
    {
        var holder = kit.Node(hud, "BoosterBar");
        var container = kit.Node(holder, "Boosters");
        foreach (var kind in Goods.Boosters)
        {
            var b = kit.Button(container, "", BottomLeft, new Vector2(72, 56), new Vector2(206, -40), () => { }, primary: false);
            b.Entity.Name = "Booster " + kind.Name;
            kit.Icon(b.Entity, kind.Icon, Center, new Vector2(40, 40), new Vector2(-6, 2));
            var item = b.Entity.AddBehaviour<ActiveItemBtn>();
            item.boosterItem = kind.Booster!.Value;
            item.remainTxt = kit.Text(b.Entity, "0", 18, new Vector2(1f, 1f), new Vector2(30, 22), new Vector2(-18, -13), UiKit.TitleColor, TextAlign.Right);
            var hint = b.Entity.AddBehaviour<ActionKeyHint>();
            hint.action = kind.Action!.Value;
            hint.text = kit.Text(b.Entity, "", 14, new Vector2(0f, 0f), new Vector2(40, 18), new Vector2(20, 11), UiKit.TitleColor);
            b.Clicked += item.Click;
        }
        var next = kit.Button(holder, "NEXT", BottomLeft, new Vector2(64, 40), new Vector2(284, -40), () => { }, primary: false, fontSize: 16);
        // The bar's manager goes on last: it rebuilds the bar when it is created, so every button must exist.
        var bar = new BoosterItemManager { rootHolder = holder, container = container, switchButton = next.Entity };
        holder.AddBehaviour(bar);
        next.Clicked += bar.Switch;
        return bar;
    }

    /// <summary>The tips: a frame with one page per booster and one for the leaf, and the overview of all abilities.</summary>
    public static HelperManager BuildTips(UiKit kit, Entity root)
    {
        var shade = kit.Shade(root, "Tips");
        var helper = root.AddBehaviour<HelperManager>();
        var box = kit.Panel(shade, "Box", Center, new Vector2(600, 400));
        Entity Page(string heading, string icon, string name, string help, PlayerAction action)
        {
            var page = kit.Node(box.Entity, "Tip " + name);
            kit.Text(page, heading, 36, Top, new Vector2(560, 50), new Vector2(0, 50), UiKit.TitleColor);
            kit.Icon(page, icon, Top, new Vector2(80, 80), new Vector2(0, 130));
            kit.Text(page, name, 26, Top, new Vector2(560, 36), new Vector2(0, 195));
            kit.Text(page, help, 18, Top, new Vector2(560, 50), new Vector2(0, 245));
            var hint = page.AddBehaviour<ActionKeyHint>();
            hint.action = action;
            hint.text = kit.Text(page, "", 26, Top, new Vector2(200, 36), new Vector2(0, 292), UiKit.TitleColor);
            return page;
        }
        Entity Booster(GoodsKind kind) => Page("NEW BOOSTER!", kind.Icon, kind.Name,
            kind.Help.Replace('\n', ' ') + ".\nUse it from the booster bar on the left, or press", kind.Action!.Value);
        helper.helpShield = Booster(Goods.Shield);
        helper.helpSquareBomb = Booster(Goods.SquareBomb);
        helper.helpTimerBomb = Booster(Goods.TimerBomb);
        helper.helpKickBomb = Booster(Goods.KickBomb);
        helper.helpKickOverwall = Booster(Goods.KickBombOverWall);
        helper.helpLeaf = Page("NEW PICKUP!", "pickup_leaf", "Leaf",
            "Lay it on the water in front of you and walk across.\nIt sinks 3 s after you step off. To lay it, press", PlayerAction.Leaf);
        var ok = kit.Button(box.Entity, "GOT IT", Top, new Vector2(220, 52), new Vector2(0, 350), helper.Close);
        Keys(shade, ok);
        helper.container = shade;

        var overview = kit.Shade(root, "Abilities");
        var panel = kit.Panel(overview, "Box", Center, new Vector2(760, 520));
        kit.Text(panel.Entity, "YOUR BOOSTERS", 36, Top, new Vector2(600, 50), new Vector2(0, 48), UiKit.TitleColor);
        var counts = overview.AddBehaviour<PlayerAbilityUI>();
        var labels = new UiText[Goods.Boosters.Length];
        for (int i = 0; i < Goods.Boosters.Length; i++)
        {
            var kind = Goods.Boosters[i];
            float y = 115 + i * 66;
            kit.Icon(panel.Entity, kind.Icon, new Vector2(0f, 0f), new Vector2(48, 48), new Vector2(70, y));
            kit.Text(panel.Entity, kind.Name, 22, new Vector2(0f, 0f), new Vector2(240, 30), new Vector2(230, y - 10), UiKit.TitleColor, TextAlign.Left);
            kit.Text(panel.Entity, kind.Help.Replace('\n', ' '), 15, new Vector2(0f, 0f), new Vector2(420, 24), new Vector2(320, y + 16), align: TextAlign.Left);
            labels[i] = kit.Text(panel.Entity, "0", 26, new Vector2(1f, 0f), new Vector2(80, 30), new Vector2(-60, y), align: TextAlign.Right);
        }
        counts.txtShield = labels[0];
        counts.txtBombSquare = labels[1];
        counts.txtBombTimer = labels[2];
        counts.txtKickBomb = labels[3];
        counts.txtKickBombOverWall = labels[4];
        var close = kit.Button(panel.Entity, "CLOSE", Top, new Vector2(220, 52), new Vector2(0, 470), helper.Close);
        Keys(overview, close);
        helper.abilityContainer = overview;
        return helper;
    }

    static void Keys(Entity panel, UiButton ok)
    {
        var keys = panel.AddBehaviour<PanelKeys>();
        keys.buttons = new[] { ok };
        keys.submit = ok;
        keys.back = ok;
    }
}
