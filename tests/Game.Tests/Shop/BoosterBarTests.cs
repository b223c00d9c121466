/*
 * Checks the in-level booster bar, the tips that explain pickups, and how the booster overview and
 * the shop affect pausing. The Level helper starts a small level with given booster stocks; the
 * tests then press buttons, buy or walk, and compare the bar with the counts held by Progress. An
 * open tip sets TimeScale to 0, so game time stands still until it is closed. A MemoryStore handed
 * to two levels in turn carries the record of tips already seen from one to the next.
 */
using Engine.Core;
using Game.Core;
using Game.Shop;
using Game.Tests.Fixtures;
using Game.UI;

namespace Game.Tests.Shop;

public class BoosterBarTests
{
    /// <summary>
    /// The stocks are set in beforeBuild, ahead of the bar built in extra, and play starts before
    /// the helper returns. The three counts are written even when left at 0, so a second level on
    /// the same store has them set again from its own arguments.
    /// </summary>
    static (TestLevel level, BoosterItemManager bar, HelperManager tips) Level(int shield = 0, int square = 0, int timer = 0, Engine.Storage.MemoryStore? store = null)
    {
        BoosterItemManager bar = null!;
        HelperManager tips = null!;
        var level = new TestLevel(".P..", store: store, beforeBuild: s =>
        {
            Progress.Of(s).SetStored(Goods.Shield, shield);
            Progress.Of(s).SetStored(Goods.SquareBomb, square);
            Progress.Of(s).SetStored(Goods.TimerBomb, timer);
        }, extra: s =>
        {
            var kit = new UiKit(s);
            var root = kit.Canvas("Ui", 10);
            root.AddBehaviour<Game.Player.InputController>();
            bar = BoosterUi.BuildBar(kit, root);
            tips = BoosterUi.BuildTips(kit, root);
        });
        level.StartPlay();
        return (level, bar, tips);
    }

    /// <summary>
    /// Gives "none" when the bar has no booster to show, so an empty bar can be compared like a
    /// booster name.
    /// </summary>
    static string Shown(BoosterItemManager bar) => bar.Shown?.boosterItem.ToString() ?? "none";

    [Fact]
    public void The_bar_shows_one_booster_at_a_time_and_the_switch_wraps()
    {
        var (_, bar, _) = Level(shield: 0, square: 2, timer: 1);
        // Counts kinds, not units: three bombs in stock make two entries, and the shield with a
        // stock of 0 has none.
        Assert.Equal(2, bar.activeItems.Count);
        Assert.Equal("SquareBomb", Shown(bar));
        Assert.True(bar.switchButton!.ActiveSelf);
        Assert.Single(bar.activeItems, e => e.ActiveSelf);
        bar.Switch();
        Assert.Equal("TimerBomb", Shown(bar));
        Assert.Single(bar.activeItems, e => e.ActiveSelf);
        bar.Switch();
        Assert.Equal("SquareBomb", Shown(bar));
    }

    [Fact]
    public void Spending_the_last_of_a_booster_removes_its_button_then_the_switch_then_the_bar()
    {
        var (level, bar, _) = Level(square: 1, timer: 1);
        // Room for two bombs, so the square bomb can be laid while the timer bomb is still down.
        level.Player!.playerBombManager!.bombAllowed = 2;
        bar.Switch();
        bar.Shown!.Click(); // the timer bomb goes down at the player's cell
        Assert.Equal(0, Progress.Of(level.Scene).Stored(Goods.TimerBomb));
        Assert.Equal("SquareBomb", Shown(bar));
        Assert.False(bar.switchButton!.ActiveSelf);
        Assert.True(bar.rootHolder!.ActiveSelf);

        // The player must step off the cell holding the first bomb before laying the second.
        level.Hold(1, 0);
        level.Seconds(0.5); // off the timer bomb's cell
        level.Hold(0, 0);
        level.Frames(2);
        bar.Shown!.Click();
        Assert.Equal(0, Progress.Of(level.Scene).Stored(Goods.SquareBomb));
        Assert.False(bar.rootHolder.ActiveSelf);
    }

    [Fact]
    public void A_refused_press_keeps_the_stock_and_a_stock_never_goes_below_zero()
    {
        var (level, bar, _) = Level(shield: 2);
        var shield = bar.Shown!;
        shield.Click();
        Assert.Equal(1, Progress.Of(level.Scene).Stored(Goods.Shield));
        Assert.True(level.Player!.playerAbility!.isUsingShield);
        shield.Click(); // a shield runs already
        Assert.Equal(1, Progress.Of(level.Scene).Stored(Goods.Shield));

        Progress.Of(level.Scene).SetStored(Goods.Shield, 0); // spent elsewhere while the button still shows
        // Six seconds outlast the running shield, so the refusal that follows comes from the empty
        // stock and not from a shield still in use.
        level.Seconds(6);
        shield.Click();
        Assert.Equal(0, Progress.Of(level.Scene).Stored(Goods.Shield));
        Assert.False(level.Player.playerAbility.isUsingShield);
    }

    [Fact]
    public void Buying_a_booster_in_the_level_puts_it_on_the_bar()
    {
        var (level, bar, _) = Level();
        Assert.False(bar.rootHolder!.ActiveSelf);
        Progress.Of(level.Scene).SavedCoins = 100;
        var kit = new UiKit(level.Scene);
        var shop = ShopUi.Build(kit, kit.Canvas("Shop", 20));
        level.Frames(1);
        var buy = new List<BuyBoostItemBtn>();
        // The shop has not been opened, so its buttons are found only by including inactive ones.
        shop.Entity.GetBehavioursInChildren(buy, includeInactive: true);
        buy.Single(b => b.boosterItem == BoosterItem.KickBomb).Buy();
        // No frame runs after Buy, so the bar must update within the purchase itself.
        Assert.True(bar.rootHolder.ActiveSelf);
        Assert.Equal("KickBomb", Shown(bar));
    }

    [Fact]
    public void A_tip_shows_once_per_pickup_kind_across_levels_and_freezes_the_game()
    {
        var store = new Engine.Storage.MemoryStore();
        var (level, _, tips) = Level(store: store);
        tips.ShowTutorial(ItemType.Shield);
        Assert.True(tips.container!.ActiveSelf);
        Assert.True(tips.helpShield!.ActiveSelf);
        Assert.Equal(0f, level.Scene.Time.TimeScale);
        // The flag is stored as soon as the tip opens, under "isTutorial" plus the kind's name,
        // and does not wait for Close.
        Assert.Equal(1, store.GetInt("isTutorialShield"));
        tips.Close();
        Assert.Equal(1f, level.Scene.Time.TimeScale);

        tips.ShowTutorial(ItemType.Coin); // no page, but handled once all the same
        Assert.Equal(1, store.GetInt("isTutorialCoin"));
        Assert.False(tips.container.ActiveSelf);

        // The new level has its own HelperManager, so only the shared store can tell it that the
        // shield tip was seen; the timer tip is still new and opens.
        var (next, _, tipsAgain) = Level(store: store); // a later level on the same installation
        tipsAgain.ShowTutorial(ItemType.Shield);
        Assert.False(tipsAgain.container!.ActiveSelf);
        Assert.Equal(1f, next.Scene.Time.TimeScale);
        tipsAgain.ShowTutorial(ItemType.Timer);
        Assert.True(tipsAgain.helpTimerBomb!.ActiveSelf);
        Assert.Equal(1, store.GetInt("isTutorialTimer"));
    }

    [Fact]
    public void Closing_a_tip_while_paused_leaves_the_game_frozen()
    {
        var (level, _, tips) = Level();
        tips.ShowTutorial(ItemType.SquareBomb);
        // The pause comes while the tip is open, so both now hold the game still, and closing the
        // tip may not set TimeScale back to 1.
        level.Manager.SetState(GameState.Pause);
        tips.Close();
        Assert.Equal(0f, level.Scene.Time.TimeScale);
        Assert.False(tips.container!.ActiveSelf);
    }

    [Theory]
    [InlineData(ItemType.SquareBomb, "SquareBomb")]
    [InlineData(ItemType.Leaf, "none")] // carried, not stored: the bar stays empty, but the tip says how to lay it
    public void Collecting_a_pickup_opens_its_tip_and_a_booster_joins_the_bar(ItemType kind, string shownOnBar)
    {
        var (level, bar, tips) = Level();
        // Put together by hand: a 0.4 wide trigger on the item layer, one cell to the right of the
        // player, who walks into it within half a second.
        var pickup = new Entity("Pickup") { Layer = Layers.Item };
        var c = pickup.AddBehaviour<Engine.Physics.BoxCollider>();
        c.Size = new System.Numerics.Vector2(0.4f);
        c.IsTrigger = true;
        pickup.AddBehaviour<Game.Props.Item>().itemType = kind;
        level.Scene.Instantiate(pickup, TestLevel.At(2, 0));
        level.Hold(1, 0);
        level.Seconds(0.5);
        Assert.Equal(shownOnBar, Shown(bar));
        var page = kind == ItemType.Leaf ? tips.helpLeaf : tips.helpSquareBomb;
        Assert.True(page!.ActiveSelf);
        Assert.True(tips.container!.ActiveSelf);
        Assert.Equal(0f, level.Scene.Time.TimeScale);
        // The leaf is counted on the player and the square bomb in the saved stock, so each kind
        // raises one count and leaves the other at 0.
        Assert.Equal(kind == ItemType.Leaf ? 1 : 0, level.Player!.leafCollected);
        Assert.Equal(kind == ItemType.SquareBomb ? 1 : 0, Progress.Of(level.Scene).Stored(Goods.SquareBomb));
    }
}

/// <summary>
/// Covers which window Esc acts on: it closes the open overview or shop without bringing up the
/// pause menu.
/// </summary>
public class AbilityOverviewTests
{
    [Fact]
    public void Esc_closes_the_booster_overview_without_pausing_and_the_shop_button_pauses_while_it_is_open()
    {
        MenuManager menu = null!;
        var level = new TestLevel(".P.", extra: s => menu = InLevelUi.Build(s));
        level.StartPlay();
        // Holds the key for one frame and releases it for another, so the next Tap is seen as a
        // new press.
        void Tap(Engine.Input.Key key)
        {
            level.Scene.Input.SetKey(key, true);
            level.Frames(1);
            level.Scene.Input.SetKey(key, false);
            level.Frames(1);
        }
        menu.OpenTutorial();
        level.Frames(1);
        Assert.True(HelperManager.In(level.Scene)!.abilityContainer!.ActiveSelf);
        Tap(Engine.Input.Key.Escape);
        Assert.False(HelperManager.In(level.Scene)!.abilityContainer!.ActiveSelf);
        // The same Esc press must not also reach the pause menu, so the game is still playing at
        // normal speed.
        Assert.Equal(GameState.Playing, level.Manager.State);
        Assert.Equal(1f, level.Scene.Time.TimeScale);

        menu.OpenShop();
        level.Frames(1);
        Assert.True(ShopManager.In(level.Scene)!.IsOpen);
        Assert.Equal(GameState.Pause, level.Manager.State);
        Tap(Engine.Input.Key.Escape); // closes the shop, back to play
        Assert.False(ShopManager.In(level.Scene)!.IsOpen);
        Assert.False(menu.GamePauseUI!.ActiveSelf);
        Assert.Equal(GameState.Playing, level.Manager.State);
    }
}
