/*
 * Assembles the coin shop's widget tree in code and wires it to the behaviours that run it. Build
 * makes the dim layer first and hangs ShopManager, PurchaseQuestion, NotEnoughCoins and the shop's
 * own PanelKeys on it, then fills a panel with two overlapping pages of cards. Both pages get
 * their cards from one helper, which hands the changing parts back so the caller can attach the
 * matching buy behaviour. A press on a card's button goes to the shared question box, which
 * receives the purchase as a callback.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;
using Game.Core;
using Game.Shop;

namespace Game.UI;

/// <summary>Builds the coin shop panel (the same in the main menu and in a level): two tabs, a card per goods kind, the balance.</summary>
public static class ShopUi
{
    static readonly Vector2 Top = new(0.5f, 0f);
    static readonly Vector2 Center = new(0.5f, 0.5f);

    /// <summary>Builds the shop under <paramref name="root"/>; it starts hidden. <paramref name="onClose"/> runs after the close button.</summary>
    public static ShopManager Build(UiKit kit, Entity root, Action? onClose = null)
    {
        var shade = kit.Shade(root, "Shop");
        var shop = shade.AddBehaviour<ShopManager>();
        shop.shopContainer = shade;
        var panel = kit.Panel(shade, "Box", Center, new Vector2(1000, 610));
        kit.Text(panel.Entity, "SHOP", 44, Top, new Vector2(400, 60), new Vector2(0, 48), UiKit.TitleColor);
        kit.Icon(panel.Entity, "icon_coin", Top, new Vector2(32, 32), new Vector2(330, 48));
        shop.txtCoins = kit.Text(panel.Entity, "", 28, Top, new Vector2(120, 40), new Vector2(410, 48), UiKit.TitleColor, TextAlign.Left);

        var extras = kit.Node(panel.Entity, "Extras");
        var boosters = kit.Node(panel.Entity, "Boosters");
        shop.shopPanels = new[] { extras, boosters };
        shop.buttonActiveImage = kit.Sprite("ui_button");
        shop.buttonInActiveImage = kit.Sprite("ui_button_dark");
        var tabExtras = kit.Button(panel.Entity, "EXTRAS", Top, new Vector2(210, 50), new Vector2(-115, 112), () => shop.SwichPanel(extras), fontSize: 22);
        var tabBoosters = kit.Button(panel.Entity, "BOOSTERS", Top, new Vector2(210, 50), new Vector2(115, 112), () => shop.SwichPanel(boosters), primary: false, fontSize: 22);
        shop.extraBut = tabExtras.Entity.GetBehaviour<UiImage>();
        shop.itemBut = tabBoosters.Entity.GetBehaviour<UiImage>();
        kit.Text(extras, "For the next level you play", 18, Top, new Vector2(600, 30), new Vector2(0, 160));
        kit.Text(boosters, "Kept until you use them from the booster bar", 18, Top, new Vector2(700, 30), new Vector2(0, 160));

        var buy = new List<UiButton>();
        // Built ahead of the cards because their click handlers capture it; one question box
        // serves both pages.
        var question = BuildQuestion(kit, shade);
        for (int i = 0; i < Goods.Extras.Length; i++)
        {
            var kind = Goods.Extras[i];
            var card = Card(kit, extras, kind, i, out var state, out var button, out var price);
            var b = card.AddBehaviour<BuyExtraItemBtn>();
            // Each entry of Goods.Extras must have Extra set, as reading Value from an empty one
            // throws and the shop is not built; the boosters below need Booster likewise.
            b.extraItem = kind.Extra!.Value;
            b.maxValue = kind.Cap;
            b.txtState = state;
            b.txtPrice = price;
            // Kind and price are read at the press, not while building, and Buy is passed on
            // uncalled. Since b is declared inside the loop, each handler keeps its own card's
            // behaviour.
            button.Clicked += () => question.Ask(b.Kind, b.Price, b.Buy);
            buy.Add(button);
        }
        for (int i = 0; i < Goods.Boosters.Length; i++)
        {
            var kind = Goods.Boosters[i];
            var card = Card(kit, boosters, kind, i, out var state, out var button, out var price);
            var b = card.AddBehaviour<BuyBoostItemBtn>();
            b.boosterItem = kind.Booster!.Value;
            b.txtState = state;
            b.txtPrice = price;
            button.Clicked += () => question.Ask(b.Kind, b.Price, b.Buy);
            buy.Add(button);
        }

        // The shop is closed before onClose runs, so the caller's code finds it already closed; a
        // null onClose is skipped.
        var close = kit.Button(panel.Entity, "CLOSE", Top, new Vector2(220, 52), new Vector2(0, 560), () => { shop.OpenShop(false); onClose?.Invoke(); }, primary: false, fontSize: 22);
        var video = GiftVideoUi.BuildVideoReward(kit, panel.Entity, Top, new Vector2(-360, 560));
        var keys = shade.AddBehaviour<PanelKeys>();
        var order = new List<UiButton> { tabExtras, tabBoosters };
        order.AddRange(buy);
        order.Add(video);
        order.Add(close);
        keys.buttons = order.ToArray();
        // The first extra's button, as extras are added before boosters. With no goods at all the
        // list is empty and this index throws.
        keys.submit = buy[0];
        keys.back = close;
        keys.ownFaces = new[] { tabExtras, tabBoosters };

        BuildNotEnough(kit, shade);
        return shop;
    }

    internal static Entity Card(UiKit kit, Entity page, GoodsKind kind, int slot, out UiText state, out UiButton button, out UiText price)
    {
        // Slot 2 sits in the middle: slots 0 to 4 give offsets -380, -190, 0, 190 and 380, leaving
        // 12 between cards 178 wide. The outer edges reach 469 of the panel's 500 either side, so
        // a sixth card would stick out.
        var card = kit.Panel(page, "Card " + kind.Name, Top, new Vector2(178, 330), new Vector2((slot - 2) * 190, 360));
        var e = card.Entity;
        kit.Icon(e, kind.Icon, Top, new Vector2(64, 64), new Vector2(0, 52));
        kit.Text(e, kind.Name, 15, Top, new Vector2(170, 28), new Vector2(0, 105), UiKit.TitleColor);
        kit.Text(e, kind.Help, 14, Top, new Vector2(170, 44), new Vector2(0, 148));
        state = kit.Text(e, "", 18, Top, new Vector2(170, 28), new Vector2(0, 200));
        // The handler does nothing because the buy behaviour does not exist yet; Build adds the
        // real one through Clicked.
        button = kit.Button(e, "", Top, new Vector2(140, 54), new Vector2(0, 270), () => { }, fontSize: 24);
        kit.Icon(button.Entity, "icon_coin", new Vector2(0f, 0.5f), new Vector2(26, 26), new Vector2(30, 0));
        // The button's only text is the label UiKit.Button made, so the price reuses it.
        price = button.Entity.GetBehaviourInChildren<UiText>(includeInactive: true)!;
        // Moves the label's left edge in by 34, so its middle shifts from 70 to 87 on the 140-wide
        // button, away from the coin spanning 17 to 43.
        price.OffsetMin = new Vector2(34, 0);
        return e;
    }

    static PurchaseQuestion BuildQuestion(UiKit kit, Entity shopShade)
    {
        // Added to the shop's layer, not to the box it shows and hides, and before that box
        // because the buttons need its Yes and No.
        var question = shopShade.AddBehaviour<PurchaseQuestion>();
        var shade = kit.Question(shopShade, "BuyQuestion", "", "", question.Yes, question.No, "BUY", "NO");
        var texts = new List<UiText>();
        shade.GetBehavioursInChildren(texts, includeInactive: true);
        question.panel = shade;
        // Relies on UiKit.Question creating the title first and the line second, ahead of the
        // button labels; a text inserted before them would shift these indices.
        question.title = texts[0];
        question.line = texts[1];
        shade.SetActive(false);
        return question;
    }

    static void BuildNotEnough(UiKit kit, Entity shopShade)
    {
        var shade = kit.Shade(shopShade, "NotEnoughCoins");
        var notice = shopShade.AddBehaviour<NotEnoughCoins>();
        notice.Panel = shade;
        var box = kit.Panel(shade, "Box", Center, new Vector2(480, 240));
        kit.Text(box.Entity, "NOT ENOUGH COINS", 32, Top, new Vector2(440, 50), new Vector2(0, 55), UiKit.TitleColor);
        kit.Text(box.Entity, "Collect coins in the levels\nor watch a video for more.", 18, Top, new Vector2(440, 50), new Vector2(0, 115));
        var ok = kit.Button(box.Entity, "OK", Top, new Vector2(180, 52), new Vector2(0, 190), notice.Close);
        var keys = shade.AddBehaviour<PanelKeys>();
        keys.buttons = new[] { ok };
        keys.submit = ok;
        // The lone button answers both submit and back, so either key closes the notice.
        keys.back = ok;
        shade.SetActive(false);
    }
}
