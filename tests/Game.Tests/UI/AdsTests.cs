/*
 * Checks advertisements and what they pay: full-screen ones after a level, rewarded videos,
 * continuing by video, the rating offer, the menu gift, the in-level prompt and the built-in house
 * advertisements. FakeNetwork takes the place of a real network in the level tests, answering at
 * once or holding its callback until Finish is called. The house advertisement tests boot a
 * RealGame and use its own HouseAdService. Most checks depend on time, so the tests step the clock
 * to just before and just after a moment.
 */
using Engine.Core;
using Game.Core;
using Game.Run;
using Game.Tests.Fixtures;
using Game.UI;

namespace Game.Tests.UI;

/// <summary>An advertising network that reports what the test tells it to.</summary>
sealed class FakeNetwork : IAdNetwork
{
    public bool Ready = true;
    public bool ShowsFullScreen = true;
    public AdOutcome? Outcome = AdOutcome.Finished; // null: the video is still playing
    public int FullScreens;
    /// <summary>
    /// The callback of a video still playing, kept until Finish; null when none is.
    /// </summary>
    public Action<AdOutcome>? Pending;
    public bool IsRewardedReady => Ready;
    /// <summary>
    /// With an outcome set, the callback runs before this method returns; with null it is kept, and
    /// the test decides when the video ends.
    /// </summary>
    public void ShowRewarded(Action<AdOutcome> ended) { if (Outcome is { } o) ended(o); else Pending = ended; }
    /// <summary>
    /// Counts only those really shown, so a network with nothing to show returns false and leaves
    /// the count alone.
    /// </summary>
    public bool ForceFullScreen() { if (ShowsFullScreen) FullScreens++; return ShowsFullScreen; }
    public void ShowBanner(bool show) { }
    /// <summary>
    /// Pending is cleared before the callback runs, so a callback that starts another video does
    /// not have it wiped, and a second Finish does nothing.
    /// </summary>
    public void Finish(AdOutcome o) { var p = Pending; Pending = null; p?.Invoke(o); }
}

public class AdsTests
{
    /// <summary>
    /// Builds and starts a level with advertisements and its interface. World, level and coins are
    /// set before the build. Rated is true by default, which keeps the rating offer out of tests
    /// that are not about it.
    /// </summary>
    static (TestLevel level, MenuManager menu, FakeNetwork net) Level(int world = 1, int levelNo = 1, int coins = 200, bool ads = true, bool rated = true)
    {
        MenuManager menu = null!;
        var net = new FakeNetwork();
        var level = new TestLevel(".P.", beforeBuild: s =>
        {
            Progress.Of(s).SavedCoins = coins;
            Progress.Of(s).IsRatedMe = rated;
            DesktopSettings.Of(s).Advertisements = ads;
            Progress.Of(s).worldPlaying = world;
            Progress.Of(s).levelPlaying = levelNo;
        }, extra: s =>
        {
            // The same fake serves as both networks, so FullScreens counts a showing whichever of
            // the two was asked.
            s.CreateEntity("Ads").AddBehaviour(new AdsManager { networkA = net, networkB = net });
            menu = InLevelUi.Build(s);
        });
        level.StartPlay();
        return (level, menu, net);
    }

    /// <summary>
    /// Level 9 of world one is still free of advertisements and level 10 is the first with one; in
    /// world two they start from level 1.
    /// </summary>
    [Theory]
    [InlineData(1, 9, 0)]
    [InlineData(1, 10, 1)]
    [InlineData(2, 1, 1)]
    public void A_full_screen_advertisement_follows_the_victory_panel_except_early_in_world_one(int world, int levelNo, int shown)
    {
        var (level, menu, net) = Level(world, levelNo);
        level.Manager.Victory();
        // After 2.3 s the panel is up without an advertisement; at 4.4 s in all it has been shown
        // if one is due.
        level.Seconds(2.3);
        Assert.True(menu.VictoryUI!.ActiveSelf);
        Assert.Equal(0, net.FullScreens); // the win first
        level.Seconds(2.1);
        Assert.Equal(shown, net.FullScreens);
    }

    [Fact]
    public void Every_second_final_game_over_shows_one_and_a_victory_between_keeps_the_count()
    {
        var (level, _, net) = Level(world: 2);
        var ads = AdsManager.In(level.Scene)!;
        // Set high so that the single victory here cannot trigger an advertisement itself; what
        // shows must come from the game overs.
        ads.showAdVictoryCounter = 5;
        ads.ShowNormalAd(GameState.GameOver);
        level.Seconds(2.1);
        ads.ShowNormalAd(GameState.Success);
        level.Seconds(2.1);
        // The pair counts victories first and game overs second. One of each is recorded and
        // neither has reached its limit.
        Assert.Equal((1, 1), ads.Counters);
        Assert.Equal(0, net.FullScreens);
        ads.ShowNormalAd(GameState.GameOver);
        level.Seconds(2.1);
        Assert.Equal(1, net.FullScreens);
        // A showing resets both counts, the victory's included.
        Assert.Equal((0, 0), ads.Counters);

        net.ShowsFullScreen = false; // the network shows nothing: the counters stay for the next level end
        // Two calls without a wait between them are both counted, and one wait covers both. The
        // limit of two is reached, but as nothing was shown the pair stays at (0, 2) instead of
        // returning to zero.
        ads.ShowNormalAd(GameState.GameOver);
        ads.ShowNormalAd(GameState.GameOver);
        level.Seconds(2.1);
        Assert.Equal((0, 2), ads.Counters);
    }

    [Fact]
    public void With_advertisements_off_none_shows_and_a_video_pays_at_once_but_no_more_often_than_a_watched_one()
    {
        var (level, _, net) = Level(world: 2, ads: false);
        level.Manager.Victory();
        level.Seconds(1.2);
        Assert.Equal(0, net.FullScreens);
        // The network has no video, yet a reward must be ready: with advertisements off the answer
        // does not depend on the network.
        net.Ready = false;
        var ads = AdsManager.In(level.Scene)!;
        // The shortest time between two payments, here 5 s. Presses at 0, again at 0, at 4.8 and
        // at 5.1 s give true, false, false, true; a refused press still reports a result.
        ads.freeVideoWait = 5f;
        Assert.True(ads.IsRewardedAdReady());
        var paid = new List<bool>();
        Action<bool, int> handler = (ok, _) => paid.Add(ok);
        AdsManager.Results(level.Scene).AdResult += handler;
        ads.ShowRewardedAds();
        // Pressed again at once, and again just before a video's length: nothing more is paid.
        Assert.False(ads.IsRewardedAdReady());
        ads.ShowRewardedAds();
        level.Seconds(4.8);
        Assert.False(ads.IsRewardedAdReady());
        ads.ShowRewardedAds();
        level.Seconds(0.3);
        Assert.True(ads.IsRewardedAdReady());
        ads.ShowRewardedAds();
        AdsManager.Results(level.Scene).AdResult -= handler;
        Assert.Equal(new[] { true, false, false, true }, paid);
        DesktopSettings.Of(level.Scene).Advertisements = true;
    }

    [Fact]
    public void The_shop_video_button_with_advertisements_off_pays_once_per_video_length()
    {
        var (level, _, _) = Level(world: 2, coins: 0, ads: false);
        var ads = AdsManager.In(level.Scene)!;
        ads.freeVideoWait = 5f;
        var holder = level.Scene.CreateEntity("VideoReward");
        var item = holder.AddBehaviour<VideoRewardItem>();
        // 20 presses six frames apart are 120 frames, all within the 5 s wait, so only the first
        // pays. Starting from 0 coins, the balance is the sum paid.
        for (int press = 0; press < 20; press++) { item.WatchVideoAd(); level.Frames(6); } // two seconds of presses
        Assert.Equal(ads.getRewarded, Progress.Of(level.Scene).SavedCoins);
        // About 5.5 s have passed since the first payment, so the next press pays again.
        level.Seconds(3.5);
        item.WatchVideoAd();
        Assert.Equal(2 * ads.getRewarded, Progress.Of(level.Scene).SavedCoins);
        DesktopSettings.Of(level.Scene).Advertisements = true;
    }

    [Fact]
    public void A_continue_by_video_revives_and_a_skipped_one_ends_the_level_when_the_countdown_runs_out()
    {
        var (level, menu, net) = Level(coins: 99);
        // Null keeps the video playing until the test calls Finish.
        net.Outcome = null;
        // 99 damage is enough to kill the player, and 2.1 s later the offer to continue is up.
        // With 99 coins the coin button is disabled, so the video is the way left.
        level.Player!.TakeDamage(99, default, default, null);
        level.Seconds(2.1);
        var ask = menu.AskForLifeUI!.GetBehaviour<Menu_AskSaveMe>()!;
        Assert.True(menu.AskForLifeUI.ActiveSelf);
        Assert.False(ask.btnSaveByCoin!.Interactable);
        Assert.True(ask.btnWatchVideoAd!.Interactable);
        ask.WatchVideoAd();
        // 400 frames are longer than the 260 after which the second half below finds the game
        // over, so the countdown must be standing still during the video.
        level.Frames(400); // the offer waits for the video however long it plays
        Assert.True(menu.AskForLifeUI.ActiveSelf);
        // No frame is stepped after this: the revival happens inside the callback, and no coins
        // are taken for it.
        net.Finish(AdOutcome.Finished);
        Assert.Equal(GameState.Playing, level.Manager.State);
        Assert.True(level.Player.IsAlive);
        Assert.Equal(99, Progress.Of(level.Scene).SavedCoins);

        var (second, menu2, net2) = Level(coins: 99);
        net2.Outcome = AdOutcome.Skipped;
        second.Player!.TakeDamage(99, default, default, null);
        second.Seconds(2.1);
        menu2.AskForLifeUI!.GetBehaviour<Menu_AskSaveMe>()!.WatchVideoAd();
        // A skipped video does not close the offer. The countdown goes on, and the level is lost
        // when it runs out.
        Assert.True(menu2.AskForLifeUI.ActiveSelf);
        second.Frames(260);
        Assert.Equal(GameState.GameOver, second.Manager.State);
    }

    [Fact]
    public void The_rating_offer_shows_after_a_chosen_level_pays_once_and_never_again()
    {
        // Level 1 is one of the levels after which the offer is made. The player has not rated
        // yet, which is the other condition.
        var (level, menu, _) = Level(levelNo: 1, rated: false);
        var links = level.Scene.Services.Links;
        level.Manager.Victory();
        var rate = level.Scene.FindFirst<RateMeController>()!;
        level.Seconds(2.3);
        Assert.True(menu.VictoryUI!.ActiveSelf); // the win first
        Assert.False(rate.IsOpen);
        // The offer is still closed at 3.8 s after the victory and open at 4.4 s, well behind the
        // victory panel seen at 2.3 s.
        level.Seconds(1.5);
        Assert.False(rate.IsOpen);
        level.Seconds(0.6);
        Assert.True(rate.IsOpen); // then the offer, over the victory panel
        Assert.Equal("GET FREE 100 COINS", rate.rewardedTxt!.Text);
        // The game stands still while the offer is open; Rate pays 100 on top of the 200, records
        // the rating and sets the time scale back to 1.
        Assert.Equal(0f, level.Scene.Time.TimeScale);
        rate.Rate();
        Assert.Equal(300, Progress.Of(level.Scene).SavedCoins);
        Assert.True(Progress.Of(level.Scene).IsRatedMe);
        Assert.Equal(1f, level.Scene.Time.TimeScale);
        Assert.True(menu.VictoryUI.ActiveSelf);

        // The flag just saved is passed to a new level, and 5 s is past the moment at which the
        // offer would open.
        var (again, _, _) = Level(levelNo: 1, rated: Progress.Of(level.Scene).IsRatedMe);
        again.Manager.Victory();
        again.Seconds(5);
        Assert.False(again.Scene.FindFirst<RateMeController>()!.IsOpen);
    }

    [Fact]
    public void The_rating_offer_stays_away_after_levels_not_chosen()
    {
        var (level, _, _) = Level(levelNo: 2, rated: false);
        level.Manager.Victory();
        level.Seconds(5);
        Assert.False(level.Scene.FindFirst<RateMeController>()!.IsOpen);
    }

    /// <summary>
    /// Seconds are padded to two digits and minutes are not: 65 is one minute and 5 seconds, hence
    /// "1:05", and 600 gives "10:00".
    /// </summary>
    [Theory]
    [InlineData(65, "1:05")]
    [InlineData(89, "1:29")]
    [InlineData(0, "0:00")]
    [InlineData(600, "10:00")]
    public void The_gift_counter_reads_minutes_and_two_digit_seconds(int left, string text)
        => Assert.Equal(text, GiftVideoAd.CoolDownText(left));

    [Fact]
    public void A_gift_asked_for_waits_out_its_cool_down_whatever_the_video_did()
    {
        var game = new RealGame().Boot();
        var gift = game.Scene.FindFirst<GiftVideoAd>()!;
        Assert.True(gift.AllowShow); // the first gift of a run is there at once
        var house = game.Scene.FindFirst<HouseAdService>()!;
        int coins = Progress.Of(game.Scene).SavedCoins;
        gift.WatchVideoAd();
        Assert.True(house.IsShowing);
        // Runs slightly past the video's own length so that it ends by itself and pays its 5
        // coins.
        game.Seconds(house.VideoSeconds + 0.2);
        Assert.False(house.IsShowing);
        Assert.Equal(coins + 5, Progress.Of(game.Scene).SavedCoins);
        Assert.False(gift.AllowShow);
        Assert.False(gift.button!.Interactable);
        // With 24 seconds left on the counter after this minute, the 25 that follow are just
        // enough to bring the gift back.
        game.Seconds(60);
        Assert.Equal("0:24", gift.timeCounterTxt!.Text);
        game.Seconds(25);
        Assert.True(gift.AllowShow);
    }

    [Fact]
    public void A_house_video_can_be_skipped_after_two_seconds_and_pays_nothing()
    {
        var game = new RealGame().Boot();
        var house = game.Scene.FindFirst<HouseAdService>()!;
        var outcomes = new List<bool>();
        Action<bool, int> handler = (ok, _) => outcomes.Add(ok);
        AdsManager.Results(game.Scene).AdResult += handler;
        try
        {
            AdsManager.In(game.Scene)!.ShowRewardedAds();
            // At 1 s the skip button is still disabled; at 2.1 s Escape is accepted and ends the
            // video without a reward.
            game.Seconds(1);
            Assert.False(house.SkipButton!.Interactable);
            game.Seconds(1.1);
            game.Tap(Engine.Input.Key.Escape);
            Assert.False(house.IsShowing);
            Assert.Equal(new[] { false }, outcomes);
            Assert.Equal(GameScenes.MainMenu, game.Scene.Scenes.ActiveName); // Esc went to the advertisement only
            Assert.False(MainMenuHomeScene.In(game.Scene)!.exitPanel!.ActiveSelf);
        }
        finally { AdsManager.Results(game.Scene).AdResult -= handler; }
    }
}

public class VideoPromptTests
{
    /// <summary>
    /// The network's outcome is null, so a video plays until Finish is called. Without
    /// advertisements no AdsManager is added and the returned network is null.
    /// </summary>
    static (TestLevel level, WatchVideoAdToContinue prompt, FakeNetwork? net) Level(bool withAds = true)
    {
        var net = withAds ? new FakeNetwork { Outcome = null } : null;
        var level = new TestLevel(".P..", extra: s =>
        {
            if (net != null) s.CreateEntity("Ads").AddBehaviour(new AdsManager { networkA = net, networkB = net });
            InLevelUi.Build(s);
        });
        level.StartPlay();
        return (level, WatchVideoAdToContinue.In(level.Scene)!, net);
    }

    [Fact]
    public void The_prompt_freezes_the_level_and_its_close_button_lets_it_go_on()
    {
        var (level, prompt, _) = Level();
        prompt.ShowPanel();
        Assert.True(prompt.IsOpen);
        // A time scale of 0 is what freezes the level, so each way of closing the prompt has to
        // bring it back to 1.
        Assert.Equal(0f, level.Scene.Time.TimeScale);
        prompt.Close();
        Assert.False(prompt.IsOpen);
        Assert.Equal(1f, level.Scene.Time.TimeScale);
    }

    [Fact]
    public void A_prompt_nobody_answers_times_out_but_a_playing_video_is_waited_for()
    {
        var (level, prompt, net) = Level();
        prompt.ShowPanel();
        prompt.WatchVideoAd();
        // Waits well beyond the time-out, which would have closed the prompt had no video been
        // playing.
        level.Seconds(prompt.timeOut + 5); // the video is still playing
        Assert.True(prompt.IsOpen);
        net!.Finish(AdOutcome.Skipped); // whatever the outcome, the level goes on
        Assert.False(prompt.IsOpen);
        Assert.Equal(1f, level.Scene.Time.TimeScale);

        prompt.ShowPanel();
        // The time-out runs down although the time scale is 0, so it does not follow the frozen
        // level clock.
        level.Seconds(prompt.timeOut + 0.5);
        Assert.False(prompt.IsOpen);
        Assert.Equal(1f, level.Scene.Time.TimeScale);
    }

    /// <summary>
    /// With no AdsManager in the scene nothing could end a video, so the prompt must not open or
    /// stop time; it leaves a log message instead.
    /// </summary>
    [Fact]
    public void Without_the_advertising_scheduler_the_prompt_says_so_and_stays_shut()
    {
        var (level, prompt, _) = Level(withAds: false);
        prompt.ShowPanel();
        Assert.False(prompt.IsOpen);
        Assert.Equal(1f, level.Scene.Time.TimeScale);
        Assert.Contains(level.Log.Entries, e => e.Message == "Adverts are set up by the boot scene: start the game from it to see them");
    }

    [Fact]
    public void Walking_into_the_trigger_opens_the_prompt_once()
    {
        var (level, prompt, _) = Level();
        var trigger = new Engine.Core.Entity("AdTrigger") { Layer = Layers.Item };
        var box = trigger.AddBehaviour<Engine.Physics.BoxCollider>();
        box.Size = new System.Numerics.Vector2(0.4f);
        box.IsTrigger = true;
        trigger.AddBehaviour<ShowAdTrigger>();
        // Placed in the cell to the right of the player, who starts in column 1 and is made to
        // walk right for half a second.
        var placed = level.Scene.Instantiate(trigger, TestLevel.At(2, 0));
        level.Hold(1, 0);
        level.Seconds(0.5);
        Assert.True(prompt.IsOpen);
        // Looks at the placed instance, not the template. Once inactive, it cannot open the prompt
        // again.
        Assert.False(placed.ActiveSelf);
    }
}

public class HouseAdTests
{
    [Fact]
    public void A_full_screen_house_advertisement_closes_itself_and_can_be_closed_after_two_seconds()
    {
        var game = new RealGame().Boot();
        var house = game.Scene.FindFirst<HouseAdService>()!;
        var network = AdsManager.In(game.Scene)!.networkA!;
        Assert.True(network.ForceFullScreen());
        Assert.True(house.IsShowing);
        // Refused while the first is on screen, and the caller learns it from the false.
        Assert.False(network.ForceFullScreen()); // one at a time
        game.Seconds(house.FullScreenSeconds + 0.1);
        Assert.False(house.IsShowing);

        network.ForceFullScreen();
        game.Tap(Engine.Input.Key.Escape); // too early to close
        Assert.True(house.IsShowing);
        // The same Escape that was ignored at the start closes the advertisement once
        // SkipAfterSeconds have gone by.
        game.Seconds(house.SkipAfterSeconds);
        game.Tap(Engine.Input.Key.Escape);
        Assert.False(house.IsShowing);
    }

    [Fact]
    public void A_video_cut_short_by_a_scene_change_reports_a_failure()
    {
        var game = new RealGame().Boot();
        var outcomes = new List<AdOutcome>();
        AdsManager.In(game.Scene)!.networkA!.ShowRewarded(o => outcomes.Add(o));
        // Loads the menu while the video is playing. Whoever asked for the video must still get an
        // answer, exactly one, and it has to be Failed so that nothing is paid.
        game.Scene.Scenes.Load(GameScenes.MainMenu);
        game.Frames(3);
        Assert.Equal(new[] { AdOutcome.Failed }, outcomes);
    }
}
