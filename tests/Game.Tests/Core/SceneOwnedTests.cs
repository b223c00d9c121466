/*
 * Checks that behaviours and static helpers work on the scene they are given, even when another
 * scene on the same thread was made or stepped later. The first test builds two levels with shops
 * and acts on the older one, then compares coins, stock, pool and sound on both sides. The others
 * leave out a required manager and check the exact error, either when the behaviour starts or, for
 * the shop, when the manager is first needed. LevelWithShop, Find and Alone build the scenes and
 * pick behaviours out of them.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Services;
using Game.Core;
using Game.Props;
using Game.Shop;
using Game.Tests.Fixtures;
using Game.UI;

namespace Game.Tests.Core;

/// <summary>What a behaviour needs comes from its own scene: two runs side by side never reach into each other, and
/// a required manager that is missing stops the behaviour as it starts, naming both.</summary>
public class SceneOwnedTests
{
    /// <summary>
    /// The coins are set through beforeBuild, so the shop is built on a balance that is already
    /// there.
    /// </summary>
    static TestLevel LevelWithShop(int coins)
    {
        var level = new TestLevel(".P.", beforeBuild: s => Progress.Of(s).SavedCoins = coins, extra: s =>
        {
            var kit = new UiKit(s);
            ShopUi.Build(kit, kit.Canvas("Ui", 10));
            s.CreateEntity("Run").AddBehaviour<GameModeX>(); // the shield at its run price, 50
        });
        level.StartPlay();
        return level;
    }

    /// <summary>
    /// Inactive behaviours are searched too, so a button can be found while its panel is hidden.
    /// Single throws unless exactly one matches, which guards against pressing the wrong button.
    /// </summary>
    static T Find<T>(Scene scene, Func<T, bool> match) where T : Behaviour
    {
        var all = new List<T>();
        scene.FindBehaviours(all, includeInactive: true);
        return all.Single(match);
    }

    [Fact]
    public void A_run_made_first_keeps_its_own_coins_shop_pool_and_sound_after_a_second_run_is_made()
    {
        var first = LevelWithShop(coins: 300);
        var flame = first.Flame;
        var second = LevelWithShop(coins: 40); // made and stepped last, on the same thread

        // A button of the first run pressed without stepping it (a click arrives between frames).
        Find<BuyBoostItemBtn>(first.Scene, b => b.boosterItem == BoosterItem.Shield).Buy();

        var (one, two) = (Progress.Of(first.Scene), Progress.Of(second.Scene));
        // The shield costs 50, so 300 becomes 250 with one shield in stock, while the second run
        // keeps its 40 coins and no shield.
        Assert.Equal((250, 1), (one.SavedCoins, one.Stored(Goods.Shield)));
        Assert.Equal((40, 0), (two.SavedCoins, two.Stored(Goods.Shield)));
        Assert.Equal(250, first.Store.GetInt("Coins"));
        Assert.Equal(40, second.Store.GetInt("Coins"));

        // The first run's pool hands out the first run's copies; the second run has none of that template.
        var copy = SpawnSystemHelper.GetNextObject(first.Scene, flame, true, TestLevel.At(1, 0));
        Assert.Same(first.Scene, copy!.Scene);
        Assert.Null(SpawnSystemHelper.GetNextObject(second.Scene, flame, true, Vector2.Zero));

        var played = new List<Scene>();
        // Each handler adds its own scene, so the list shows which audio service played and would
        // hold the second scene if the sound went astray.
        first.Scene.Services.Audio.Played += (_, _) => played.Add(first.Scene);
        second.Scene.Services.Audio.Played += (_, _) => played.Add(second.Scene);
        SoundManager.PlaySfx(first.Scene, new AudioClip("pop", new short[8]));
        Assert.Equal(new[] { first.Scene }, played);
    }

    /// <summary>
    /// Creates the behaviour on an entity of its own, with nothing it depends on in the scene.
    /// </summary>
    static Behaviour Alone<T>(Scene s) where T : Behaviour, new() => s.CreateEntity(typeof(T).Name).AddBehaviour<T>();

    /// <summary>
    /// Each row holds a label for the test output, a factory and the start of the expected message;
    /// the test adds the common ending.
    /// </summary>
    public static TheoryData<string, Func<Scene, Behaviour>, string> MissingAtStart => new()
    {
        { "pause keys without the game manager", Alone<PauseOnFocusLoss>, "PauseOnFocusLoss needs a GameManager" },
        { "a sign without its speech boxes", Alone<DialogueBoxTrigger>, "DialogueBoxTrigger needs a DialogueBoxControllerManager" },
        { "the main menu without its shop", Alone<MainMenuHomeScene>, "MainMenuHomeScene needs a ShopManager" },
        { "a stage door without the stages", Alone<DoorNextStage>, "DoorNextStage needs a StageController" },
        { "the exit without the game manager", Alone<DoorFinishLevel>, "DoorFinishLevel needs a GameManager" },
    };

    [Theory]
    [MemberData(nameof(MissingAtStart))]
    public void A_required_manager_missing_at_start_stops_the_behaviour_naming_both(string what, Func<Scene, Behaviour> build, string message)
    {
        // The label only names the case in the test run; the discard marks it as used.
        _ = what;
        var log = new MemoryLog();
        var scene = new Scene(new SceneServices { Log = log, Audio = new AudioSystem(new SilentAudioBackend()) });
        var failures = new List<(Behaviour who, Exception ex)>();
        scene.CallbackFailed += (b, ex) => failures.Add((b, ex));
        var behaviour = build(scene);
        scene.Step(TestLevel.Dt);
        // The second step proves that the failure is not repeated: a behaviour left enabled could
        // fail again and break the Single checks below.
        scene.Step(TestLevel.Dt);

        var (who, ex) = Assert.Single(failures);
        Assert.Same(behaviour, who);
        Assert.Equal(message + " in its scene, and there is none.", ex.Message);
        Assert.False(behaviour.Enabled);
        Assert.Single(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains(message));
    }

    [Fact]
    public void A_shop_asked_to_close_without_its_notice_says_what_it_is_missing()
    {
        var scene = new Scene(new SceneServices { Audio = new AudioSystem(new SilentAudioBackend()) });
        var shop = scene.CreateEntity("Shop").AddBehaviour<ShopManager>();
        // The shop starts without complaint here, because it looks for its notice only when asked
        // to close.
        scene.Step(TestLevel.Dt);
        var ex = Assert.Throws<InvalidOperationException>(() => shop.OpenShop(false));
        Assert.Equal("ShopManager needs a NotEnoughCoins in its scene, and there is none.", ex.Message);
    }
}
