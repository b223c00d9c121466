/*
 * Checks buying in the shop: prices, caps, sounds, notices, tabs and the question asked before
 * coins are spent. LevelWithShop builds a running test level with the shop open and returns the
 * list its Played handler fills, so a test acts first and then compares that list with the saved
 * progress. Extra and Booster pick a button by the goods it sells, and both go through Find. Coins
 * and stock are read from the Progress of the level's own scene. Where a label or a page is
 * checked, frames are stepped first.
 */
using Engine.Audio;
using Engine.Core;
using Game.Core;
using Game.Shop;
using Game.Tests.Fixtures;
using Game.UI;

namespace Game.Tests.Shop;

public class ShopTests
{
    /// <summary>A level with the shop built into its interface and named sounds to listen for.</summary>
    static (TestLevel level, ShopManager shop, List<string> sounds) LevelWithShop(int coins = 200, Action<Scene>? before = null)
    {
        // Assigned inside the extra callback, which has to run during the TestLevel constructor
        // because the shop is used right after it.
        ShopManager shop = null!;
        // Coins and the caller's own preparation go in before the scene is built, so whatever
        // reads progress while being built sees these values.
        var level = new TestLevel(".P.", beforeBuild: s => { Progress.Of(s).SavedCoins = coins; before?.Invoke(s); }, extra: s =>
        {
            var kit = new UiKit(s);
            shop = ShopUi.Build(kit, kit.Canvas("Ui", 10));
            s.CreateEntity("Run").AddBehaviour<GameModeX>();
        });
        // The three clips get names of their own so that a test can tell from the list which one
        // was played, and in what order.
        var sm = SoundManager.In(level.Scene)!;
        sm.soundPurchased = Clip("purchased");
        sm.soundUpgrade = Clip("upgrade");
        sm.soundNotEnoughCoin = Clip("not_enough");
        var sounds = new List<string>();
        level.Frames(1);
        shop.OpenShop(true);
        level.Frames(2);
        // Subscribed only after the shop has been opened and two frames have run, so sounds made
        // by opening it are not in the list and a test can expect it to be empty.
        level.Scene.Services.Audio.Played += (clip, _) => sounds.Add(clip.Name);
        return (level, shop, sounds);
    }

    /// <summary>
    /// Eight zero samples are enough, since the tests compare only the name.
    /// </summary>
    static AudioClip Clip(string name) => new(name, new short[8]);

    static BuyExtraItemBtn Extra(ShopManager shop, ExtraItem kind) => Find<BuyExtraItemBtn>(shop, b => b.extraItem == kind);
    static BuyBoostItemBtn Booster(ShopManager shop, BoosterItem kind) => Find<BuyBoostItemBtn>(shop, b => b.boosterItem == kind);

    static T Find<T>(ShopManager shop, Func<T, bool> match) where T : Behaviour
    {
        // Inactive children are included because the buttons of the page not on show must be found
        // too. Single throws on no match and on more than one, so a missing or doubled button
        // fails the test here.
        var all = new List<T>();
        shop.Entity.GetBehavioursInChildren(all, includeInactive: true);
        return all.Single(match);
    }

    [Fact]
    public void The_goods_table_gives_every_store_key_price_and_cap()
    {
        // Each row becomes "key price cap" and the arrays are compared in sequence, so the order
        // of Goods.All is checked as well. A cap of 0 means no cap, as on the five Stored rows.
        var rows = Goods.All.Select(k => $"{k.StoreKey} {k.Price} {k.Cap}").ToArray();
        Assert.Equal(new[]
        {
            "ExtraDamage 15 5", "ExtraHearth 15 5", "ExtraBombRange 20 5", "ExtraBomb 15 5", "ExtraSpeed 20 5",
            "StoredShield 50 0", "StoredSquareBomb 10 0", "StoredTimerBomb 10 0", "StoredKickBomb 15 0", "StoredKickBombOverWall 15 0",
        }, rows);
        // The entity belongs to no scene, so these are the prices GameModeX starts with. They must
        // agree with the table above; note that the tuple names hearth before damage, the reverse
        // of the table.
        var mode = new Entity().AddBehaviour<GameModeX>();
        Assert.Equal((15, 15, 20, 15, 20), (mode.PriceExtraHearth, mode.PriceExtraDamage, mode.PriceExtraBombRange, mode.PriceExtraBomb, mode.PriceExtraSpeed));
        Assert.Equal((50, 10, 10, 15, 15), (mode.PriceItemShield, mode.PriceItemSquareBomb, mode.PriceItemTimerBomb, mode.PriceItemKickBomb, mode.PriceItemSThrowBomb));
        // A pickup maps to the same goods as its booster, while a coin has no goods and gives
        // null.
        Assert.Equal(Goods.Of(BoosterItem.TimerBomb), Goods.ForPickup(ItemType.Timer));
        Assert.Null(Goods.ForPickup(ItemType.Coin));
    }

    [Fact]
    public void Buying_an_extra_with_exactly_its_price_leaves_zero_and_plays_purchased_then_upgrade()
    {
        // 15 coins against a price of 15 is the boundary: the purchase must go through and leave
        // 15 - 15 = 0.
        var (level, shop, sounds) = LevelWithShop(coins: 15);
        var damage = Extra(shop, ExtraItem.Damage);
        Assert.Equal("15", damage.txtPrice!.Text);
        damage.Buy();
        level.Frames(1);
        Assert.Equal(0, Progress.Of(level.Scene).SavedCoins);
        Assert.Equal(1, Progress.Of(level.Scene).Stored(Goods.Damage));
        Assert.Equal("Extra: 1/5", damage.txtState!.Text);
        // Compared in sequence, so playing the upgrade sound first would fail.
        Assert.Equal(new[] { "purchased", "upgrade" }, sounds);
        Assert.Equal(2, level.Player!.playerBombManager!.bombDamage); // counts at once in a running level
    }

    [Fact]
    public void A_purchase_that_cannot_be_afforded_changes_nothing_and_shows_the_notice()
    {
        // 14 is one coin short of the heart's 15 and well short of the shield's 50, so both
        // purchases are refused, each with one sound.
        var (level, shop, sounds) = LevelWithShop(coins: 14);
        Extra(shop, ExtraItem.Hearth).Buy();
        Booster(shop, BoosterItem.Shield).Buy();
        Assert.Equal(14, Progress.Of(level.Scene).SavedCoins);
        Assert.Equal(0, Progress.Of(level.Scene).Stored(Goods.Hearth));
        Assert.Equal(0, Progress.Of(level.Scene).Stored(Goods.Shield));
        Assert.Equal(new[] { "not_enough", "not_enough" }, sounds);
        Assert.True(NotEnoughCoins.In(level.Scene)!.Panel!.ActiveSelf);
    }

    [Fact]
    public void An_extra_at_its_cap_is_ignored_silently_and_boosters_have_no_cap()
    {
        // The stock is put at the cap of 5 before the level is built, so the button is full from
        // the start.
        var (level, shop, sounds) = LevelWithShop(coins: 1000, before: s => Progress.Of(s).SetStored(Goods.AddBomb, 5));
        var bomb = Extra(shop, ExtraItem.AddBomb);
        Assert.True(bomb.IsFull);
        bomb.Buy();
        Assert.Equal(1000, Progress.Of(level.Scene).SavedCoins);
        // With 1000 coins the price is no obstacle. The cap is tested alone, and it must not even
        // play the not-enough sound.
        Assert.Empty(sounds);

        var square = Booster(shop, BoosterItem.SquareBomb);
        for (int i = 0; i < 12; i++) square.Buy();
        // The label is read only after its page has been opened and has run two frames. Twelve
        // purchases at 10 leave 1000 - 120 = 880 coins.
        shop.SwichPanel(shop.shopPanels[1]);
        level.Frames(2);
        Assert.Equal(12, Progress.Of(level.Scene).Stored(Goods.SquareBomb));
        Assert.Equal(1000 - 12 * 10, Progress.Of(level.Scene).SavedCoins);
        Assert.Equal("REMAIN: 12", square.txtState!.Text);
        // Clicks are filtered out because switching the page may add them to the same list.
        Assert.All(sounds.Where(s => s != "click"), s => Assert.Equal("purchased", s)); // a booster plays no upgrade sound
    }

    [Fact]
    public void A_full_booster_stock_refuses_the_purchase_and_a_full_balance_shows_it()
    {
        // Coins and shield stock both start at their upper limits, so a refusal can only come from
        // the stock.
        var (level, shop, sounds) = LevelWithShop(coins: int.MaxValue, before: s => Progress.Of(s).SetStored(Goods.Shield, GoodsKind.MaxStoredStock));
        shop.SwichPanel(shop.shopPanels[1]);
        level.Frames(2);
        var shield = Booster(shop, BoosterItem.Shield);
        shield.Buy();
        level.Frames(1);
        // Neither number may move: a refused purchase takes no coins and does not push the stock
        // past MaxStoredStock.
        Assert.Equal((int.MaxValue, GoodsKind.MaxStoredStock), (Progress.Of(level.Scene).SavedCoins, Progress.Of(level.Scene).Stored(Goods.Shield)));
        Assert.Equal("REMAIN: 99999 FULL", shield.txtState!.Text);
        Assert.EndsWith(" MAX", shop.txtCoins!.Text);
        Assert.Contains("not_enough", sounds);
        Assert.False(NotEnoughCoins.In(level.Scene)!.Panel!.ActiveSelf); // the coins were not the problem

        Assert.False(Progress.Of(level.Scene).AddCoins(5)); // a reward at the cap says so and keeps the balance
        Assert.Equal(int.MaxValue, Progress.Of(level.Scene).SavedCoins);
    }

    [Fact]
    public void A_heart_bought_in_a_level_counts_at_once_and_speed_is_worth_the_same_everywhere()
    {
        var (level, shop, _) = LevelWithShop(coins: 200);
        level.StartPlay();
        var player = level.Player!;
        // Health and speed are taken after play has started and before buying, so the checks
        // measure just what the two purchases add.
        int health = player.currentHealth;
        float speed = player.speed;
        Extra(shop, ExtraItem.Hearth).Buy();
        Extra(shop, ExtraItem.RunSpeed).Buy();
        Assert.Equal(health + 1, player.currentHealth);
        Assert.Equal(1, Progress.Of(level.Scene).Stored(Goods.Hearth));
        // Speeds are floats, so they are compared to four decimal places.
        Assert.Equal(speed + Goods.RunSpeedStep, player.speed, 4);
        Assert.Equal(Goods.RunSpeedStep, Goods.StoredExtras(Progress.Of(level.Scene)).Speed, 4); // what the next level adds to its base speed
    }

    /// <summary>
    /// A price of -30 is paid as 0, so the balance stays at 100 instead of growing to 130; a price
    /// of 7 leaves 93. The bomb is stored in each case, even when it costs nothing.
    /// </summary>
    [Theory]
    [InlineData(-30, 0)]
    [InlineData(0, 0)]
    [InlineData(7, 7)]
    public void A_price_below_zero_from_data_counts_as_zero(int price, int paid)
    {
        var (level, shop, _) = LevelWithShop(coins: 100);
        // Has to be set before the booster page is opened, or its buttons would already have taken
        // the old price.
        GameModeX.In(level.Scene)!.PriceItemTimerBomb = price;
        shop.SwichPanel(shop.shopPanels[1]); // the booster page's buttons take their prices on their first frame
        level.Frames(2);
        Booster(shop, BoosterItem.TimerBomb).Buy();
        Assert.Equal(100 - paid, Progress.Of(level.Scene).SavedCoins);
        Assert.Equal(1, Progress.Of(level.Scene).Stored(Goods.TimerBomb));
    }

    [Fact]
    public void Tabs_switch_pages_and_a_stranger_only_clicks()
    {
        var (level, shop, _) = LevelWithShop();
        shop.OpenShop(true);
        level.Frames(1);
        Assert.Equal(0, shop.CurrentPage);
        shop.SwichPanel(shop.shopPanels[1]);
        Assert.Equal(1, shop.CurrentPage);
        // The two tab buttons swap sprites with the page: the chosen one gets the active image and
        // the other the inactive one.
        Assert.Same(shop.buttonActiveImage, shop.itemBut!.Sprite);
        Assert.Same(shop.buttonInActiveImage, shop.extraBut!.Sprite);
        // An entity that is not among shopPanels must leave the current page as it is.
        shop.SwichPanel(new Entity("not a page"));
        Assert.Equal(1, shop.CurrentPage);
        shop.OpenShop(false);
        shop.OpenShop(true);
        Assert.Equal(1, shop.CurrentPage); // the last page chosen stays chosen
    }

    [Fact]
    public void A_buy_button_asks_once_and_only_BUY_takes_the_coins()
    {
        var (level, shop, _) = LevelWithShop(coins: 100);
        // The match accepts anything, so Single also proves that the shop has exactly one question
        // panel.
        var question = Find<PurchaseQuestion>(shop, _ => true);
        // The clickable button is a child of the entity carrying BuyExtraItemBtn, so it is
        // recognised through its parent. Clicking it takes the route with the question, whereas
        // calling Buy directly, as the other tests do, skips it.
        var speed = Find<Engine.UI.UiButton>(shop, b => b.Entity.Transform.Parent?.Entity.GetBehaviour<BuyExtraItemBtn>()?.extraItem == ExtraItem.RunSpeed);

        speed.Click();
        level.Frames(1);
        Assert.True(question.IsOpen);
        Assert.Equal("BUY RUN SPEED FOR 20?", question.title!.Text);
        Assert.Equal(100, Progress.Of(level.Scene).SavedCoins);

        // The focus starts on NO: Enter twice in a row buys nothing.
        Tap(level, Engine.Input.Key.Enter);
        Assert.False(question.IsOpen);
        Assert.Equal((100, 0), (Progress.Of(level.Scene).SavedCoins, Progress.Of(level.Scene).Stored(Goods.RunSpeed)));

        speed.Click();
        level.Frames(1);
        // Left moves the focus from NO to BUY, so the same Enter now pays: 100 - 20 = 80 coins and
        // one speed upgrade stored.
        Tap(level, Engine.Input.Key.Left);
        Tap(level, Engine.Input.Key.Enter);
        Assert.False(question.IsOpen);
        Assert.Equal((80, 1), (Progress.Of(level.Scene).SavedCoins, Progress.Of(level.Scene).Stored(Goods.RunSpeed)));
    }

    /// <summary>
    /// Holds the key for one frame and then runs one with it released, so that the next Tap of the
    /// same key counts as a new press.
    /// </summary>
    static void Tap(TestLevel level, Engine.Input.Key key)
    {
        level.Scene.Input.SetKey(key, true);
        level.Frames(1);
        level.Scene.Input.SetKey(key, false);
        level.Frames(1);
    }
}
