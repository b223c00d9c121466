/*
 * Checks the in-level menu: countdown, pause, continue offer, game over, victory and shop. Each
 * test builds a one-row level together with its MenuManager, starts play, and then sends keys or
 * calls the menu directly. What the menu did is read from three places that have to agree: the
 * active panels, the GameManager's state and the scene's time scale, which is 0 whenever play is
 * held. Waits lie just before or just after the moment a panel is due, so changing a delay in the
 * game means changing them too.
 */
using Engine.Core;
using Engine.Input;
using Game.Core;
using Game.Tests.Fixtures;
using Game.UI;

namespace Game.Tests.UI;

public class MenuManagerTests
{
    /// <summary>
    /// The default of 200 coins covers the 100 that a continue costs, so the offer appears unless a
    /// test asks for fewer.
    /// </summary>
    static (TestLevel level, MenuManager menu) Level(int beginGameAfter = 0, int coins = 200)
    {
        // Filled in by the extra callback while TestLevel is being constructed, so it is set by
        // the time the tuple is returned.
        MenuManager menu = null!;
        var level = new TestLevel(".P.", beginGameAfter: beginGameAfter, beforeBuild: s => { Progress.Of(s).SavedCoins = coins; Progress.Of(s).IsRatedMe = true; },
            extra: s => menu = InLevelUi.Build(s));
        return (level, menu);
    }

    [Fact]
    public void The_countdown_shows_three_two_one_one_second_each_then_hides()
    {
        var (level, menu) = Level(beginGameAfter: 3);
        var shown = new List<string>();
        // Four seconds at 60 frames each: three for the count and one more to see it gone.
        for (int i = 0; i < 4 * 60; i++)
        {
            level.Frames(1);
            // A text is noted only when it differs from the last one noted, so a number that
            // stands for many frames is listed once.
            if (menu.StartUI!.ActiveSelf && (shown.Count == 0 || shown[^1] != menu.countingTxt!.Text)) shown.Add(menu.countingTxt!.Text);
        }
        Assert.Equal(new[] { "3", "2", "1" }, shown);
        Assert.False(menu.StartUI!.ActiveSelf);
        Assert.True(menu.UI!.ActiveSelf);
    }

    [Fact]
    public void Pause_toggles_by_the_time_scale_and_Esc_presses_it()
    {
        var (level, menu) = Level();
        level.StartPlay();
        level.Frames(1);
        level.Scene.Input.SetKey(Key.Escape, true);
        level.Frames(1);
        // The key has to be released before it can count as a new press further down.
        level.Scene.Input.SetKey(Key.Escape, false);
        level.Frames(1);
        Assert.Equal(0f, level.Scene.Time.TimeScale);
        Assert.Equal(GameState.Pause, level.Manager.State);
        Assert.True(menu.GamePauseUI!.ActiveSelf);
        level.Frames(2);
        // Time stands still here, so this works only because the menu goes on reading keys at a
        // time scale of 0.
        level.Scene.Input.SetKey(Key.Escape, true);
        level.Frames(1);
        Assert.Equal(1f, level.Scene.Time.TimeScale);
        Assert.Equal(GameState.Playing, level.Manager.State);
        Assert.False(menu.GamePauseUI.ActiveSelf);
    }

    [Fact]
    public void Pausing_while_a_restart_loads_leaves_the_next_level_running()
    {
        var (level, menu) = Level(beginGameAfter: 1);
        level.StartPlay();
        menu.Pause();    // the pause panel
        menu.Restart();  // its restart button: the level reloads over the next frames
        // One frame is too short for the reload to finish, so the next Pause falls between the two
        // levels.
        level.Frames(1);
        menu.Pause();    // Esc before the new level is there
        level.Seconds(2);
        // A time scale left at 0 would stop the new level in its one-second countdown.
        Assert.Equal(1f, level.Scene.Time.TimeScale);
        Assert.Equal(GameState.Playing, level.Manager.State);
    }

    [Fact]
    public void Losing_focus_during_play_pauses()
    {
        var (level, menu) = Level();
        Assert.Equal(1f, level.Scene.Time.TimeScale);
        level.Frames(1);
        Assert.Equal(1f, level.Scene.Time.TimeScale);
        level.StartPlay();
        Assert.Equal(1f, level.Scene.Time.TimeScale);
        Assert.Equal(GameState.Playing, level.Manager.State);
        // No frame is run after this call, so the pause has to follow from the focus change
        // itself.
        level.Scene.Window.SetFocused(false);
        Assert.Equal(GameState.Pause, level.Manager.State);
        Assert.True(menu.GamePauseUI!.ActiveSelf);
    }

    [Fact]
    public void Pause_does_nothing_while_the_continue_offer_is_open()
    {
        var (level, menu) = Level();
        level.StartPlay();
        level.Player!.TakeDamage(99, default, default, null);
        // The offer opens about two seconds after the death, not at once.
        level.Seconds(2.1);
        Assert.True(menu.AskForLifeUI!.ActiveSelf);
        menu.Pause();
        // The offer already holds time at 0. A Pause that toggled by the time scale here would set
        // play going behind it.
        Assert.Equal(0f, level.Scene.Time.TimeScale);
        Assert.Equal(GameState.WaitingForSave, level.Manager.State);
    }

    [Fact]
    public void The_continue_offer_is_made_once_and_paid_in_coins()
    {
        // After paying 100, the 150 left would cover a second continue. The second death therefore
        // ends the level because the offer was already used, not for lack of coins.
        var (level, menu) = Level(coins: 250);
        level.StartPlay();
        level.Player!.TakeDamage(99, default, default, null);
        level.Seconds(2.1);
        var ask = menu.AskForLifeUI!.GetBehaviour<Menu_AskSaveMe>()!;
        Assert.Equal("100 COINS", ask.coinTxt!.Text);
        ask.btnSaveByCoin!.Click();
        Assert.Equal(150, Progress.Of(level.Scene).SavedCoins);
        Assert.Equal(GameState.Playing, level.Manager.State);
        Assert.True(level.Player.IsAlive);
        Assert.Equal(1f, level.Scene.Time.TimeScale);

        level.Seconds(6); // the rebirth shield has worn off
        level.Player.TakeDamage(99, default, default, null);
        // The state changes within three frames, while the panel follows only after about two
        // seconds.
        level.Frames(3);
        Assert.Equal(GameState.GameOver, level.Manager.State);
        level.Seconds(2.1);
        Assert.True(menu.GameoverUI!.ActiveSelf);
        Assert.False(menu.AskForLifeUI.ActiveSelf);
    }

    [Fact]
    public void The_offer_times_out_after_about_250_frames_and_ends_the_level()
    {
        var (level, menu) = Level();
        level.StartPlay();
        level.Player!.TakeDamage(99, default, default, null);
        level.Seconds(2.1);
        Assert.True(menu.AskForLifeUI!.ActiveSelf);
        // Counted in frames because the offer runs while the time scale is 0: still open after
        // 230, gone by 250.
        level.Frames(230);
        Assert.True(menu.AskForLifeUI.ActiveSelf);
        level.Frames(20);
        Assert.False(menu.AskForLifeUI.ActiveSelf);
        Assert.Equal(GameState.GameOver, level.Manager.State);
    }

    [Fact]
    public void Without_enough_coins_and_no_video_the_first_death_goes_straight_to_game_over()
    {
        // Half the price of a continue, so no offer can be made and the state goes to game over
        // within about a second.
        var (level, menu) = Level(coins: 50);
        level.StartPlay();
        level.Player!.TakeDamage(99, default, default, null);
        level.Seconds(1.1);
        Assert.Equal(GameState.GameOver, level.Manager.State);
        Assert.False(menu.AskForLifeUI!.ActiveSelf);
    }

    [Fact]
    public void The_sound_switch_flips_the_setting_and_its_label()
    {
        var (level, menu) = Level();
        level.Frames(1);
        // Sound and music both start switched on, so one press each has to give Off.
        menu.ChangeSound();
        Assert.False(Progress.Of(level.Scene).isSound);
        Assert.Equal("Sound: Off", menu.soundTxt!.Text);
        menu.ChangeMusic();
        Assert.Equal("Music: Off", menu.musicTxt!.Text);
        Progress.Of(level.Scene).isSound = Progress.Of(level.Scene).isMusic = true;
    }

    [Fact]
    public void Victory_shows_its_panel_after_two_seconds_and_a_fifth()
    {
        var (level, menu) = Level();
        level.StartPlay();
        level.Manager.Victory();
        // The panel is due at 2.2 seconds: it must be absent at 2.1 and present at 2.25.
        level.Seconds(2.1);
        Assert.False(menu.VictoryUI!.ActiveSelf);
        level.Seconds(0.15);
        Assert.True(menu.VictoryUI.ActiveSelf);
        Assert.False(menu.UI!.ActiveSelf);
    }

    [Fact]
    public void The_keyboard_moves_through_the_pause_panel_and_presses_the_focused_button()
    {
        var (level, menu) = Level();
        level.StartPlay();
        // Kept so that the restart can be told by a new manager object, since a level that merely
        // resumed would keep this one.
        var before = level.Manager;
        // Holds the key for one frame and lets go for another, so that every call counts as a
        // separate press.
        void Tap(Key key)
        {
            level.Scene.Input.SetKey(key, true);
            level.Frames(1);
            level.Scene.Input.SetKey(key, false);
            level.Frames(1);
        }
        Tap(Key.Escape);
        Assert.True(menu.GamePauseUI!.ActiveSelf);
        var keys = menu.GamePauseUI.GetBehaviour<PanelKeys>()!;
        Assert.Equal("Button RESUME", keys.Focused!.Entity.Name);
        Tap(Key.Down);
        Assert.Equal("Button RESTART", keys.Focused!.Entity.Name);
        Tap(Key.Enter);
        // The restart loads over several frames, so the new manager is looked up only after them.
        level.Frames(6);
        Assert.NotSame(before, GameManager.In(level.Scene));   // the level was built again
        Assert.Equal(1f, level.Scene.Time.TimeScale);
    }

    [Theory]
    [InlineData(false)] // SHOP pressed during play: closing it resumes play
    [InlineData(true)]  // opened from the pause panel: closing it leaves the pause panel
    public void Closing_the_shop_returns_to_what_was_before_it(bool pausedFirst)
    {
        var (level, menu) = Level();
        level.StartPlay();
        level.Frames(1);
        if (pausedFirst) menu.Pause();
        // A frame lies between pausing and opening the shop, so the shop meets a pause that has
        // already settled.
        level.Frames(1);
        menu.OpenShop();
        level.Frames(1);
        var shop = Game.Shop.ShopManager.In(level.Scene)!;
        Assert.True(shop.IsOpen);
        Assert.Equal(0f, level.Scene.Time.TimeScale);
        level.Scene.Input.SetKey(Key.Escape, true); // the shop is in front: Esc closes it
        level.Frames(1);
        level.Scene.Input.SetKey(Key.Escape, false);
        level.Frames(2);
        Assert.False(shop.IsOpen);
        // The flag is itself the expected value: the pause panel is open afterwards exactly when
        // it was open before the shop.
        Assert.Equal(pausedFirst, menu.GamePauseUI!.ActiveSelf);
        Assert.Equal(pausedFirst ? GameState.Pause : GameState.Playing, level.Manager.State);
        Assert.Equal(pausedFirst ? 0f : 1f, level.Scene.Time.TimeScale);
    }
}
