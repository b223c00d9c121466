/*
 * Plays level 1-1 with the real content and drives it by key taps, checking that the pause panel,
 * its sub-panels, the zoom and the booster list can be worked without a pointer. The pause test is
 * one continuous walk: each panel is opened from the focused button, then closed, and the next
 * step relies on focus and pause state having survived. Buttons are found by their label text, so
 * renaming a label breaks the walk.
 */
using Engine.Input;
using Engine.Services;
using Engine.UI;
using Game.Core;
using Game.Player;
using Game.Shop;
using Game.UI;

namespace Game.Tests.UI;

/// <summary>Everything a level offers by pointer is reachable by keys: the pause panel's shop, settings and quit, and the zoom and booster-list keys.</summary>
public class PauseReachTests
{
    static string Label(UiButton? b) => b?.Entity.FindChild("Label")?.GetBehaviour<UiText>()?.Text ?? "";

    /// <summary>
    /// Taps Down until the wanted label has focus, at most once per button, so a missing label ends
    /// in the failing assert instead of an endless loop.
    /// </summary>
    static void FocusOn(RealGame game, PanelKeys keys, string label)
    {
        for (int i = 0; i < keys.buttons.Length && Label(keys.Focused) != label; i++) game.Tap(Key.Down);
        Assert.Equal(label, Label(keys.Focused));
    }

    [Fact]
    public void The_pause_panel_reaches_the_shop_the_settings_and_quit_by_keys_and_each_returns_to_it()
    {
        var game = new RealGame().In(1, 1);
        // Waits out the countdown, so that Escape arrives during play.
        game.Seconds(3.5);
        var menu = MenuManager.In(game.Scene)!;
        game.Tap(Key.Escape);
        Assert.True(menu.GamePauseUI!.ActiveSelf);
        var keys = menu.GamePauseUI.GetBehaviour<PanelKeys>()!;

        FocusOn(game, keys, "SHOP");
        game.Tap(Key.Enter);
        Assert.True(ShopManager.In(game.Scene)!.IsOpen);
        game.Tap(Key.Escape);
        Assert.False(ShopManager.In(game.Scene)!.IsOpen);
        Assert.True(menu.GamePauseUI.ActiveSelf);
        Assert.Equal(GameState.Pause, GameManager.In(game.Scene)!.State); // still paused under the shop

        FocusOn(game, keys, "SETTINGS");
        game.Tap(Key.Enter);
        Assert.True(menu.PauseSettingsUI!.ActiveSelf);
        var settings = menu.PauseSettingsUI.GetBehaviour<SettingsScreen>()!;
        float before = DesktopSettings.Of(game.Scene).MusicVolume;
        game.Tap(Key.Down); // to MUSIC
        game.Tap(Key.Left);
        // Compared to two decimals because the 0.1 step is float arithmetic.
        Assert.Equal(before - 0.1f, DesktopSettings.Of(game.Scene).MusicVolume, 2);
        Assert.NotNull(settings.controlsButton);
        Assert.True(settings.controlsButton!.Interactable);
        game.Tap(Key.Escape);
        Assert.False(menu.PauseSettingsUI.ActiveSelf);
        Assert.Equal("SETTINGS", Label(keys.Focused)); // back where it was
        Assert.Equal(GameState.Pause, GameManager.In(game.Scene)!.State);

        FocusOn(game, keys, "QUIT TO DESKTOP");
        game.Tap(Key.Enter);
        Assert.True(menu.QuitQuestionUI!.ActiveSelf);
        // The cast relies on RealGame leaving the app service at its default, which must be a
        // QuitFlag.
        var quit = (QuitFlag)game.Scene.Services.App;
        game.Tap(Key.Enter); // STAY
        Assert.False(quit.QuitRequested);
        Assert.False(menu.QuitQuestionUI.ActiveSelf);
        // Focus is still on QUIT TO DESKTOP after STAY, so Enter asks again; Left then moves from
        // STAY to QUIT.
        game.Tap(Key.Enter);
        game.Tap(Key.Left);
        game.Tap(Key.Enter); // QUIT
        Assert.True(quit.QuitRequested);
    }

    [Fact]
    public void Zoom_and_the_booster_list_have_keys_in_play()
    {
        var game = new RealGame().In(1, 1);
        game.Seconds(3.5);
        var camera = CameraFollow.In(game.Scene)!;
        Assert.Equal(CameraState.Normal, camera.state);
        game.Tap(Key.Z);
        Assert.NotEqual(CameraState.Normal, camera.state);

        var help = HelperManager.In(game.Scene)!;
        game.Tap(Key.Tab);
        Assert.True(help.IsOpen);
        game.Tap(Key.Tab);
        Assert.False(help.IsOpen);
        Assert.Equal("Tab", Game.Player.ActionBindings.KeyHint(game.Scene.Input, Game.Core.PlayerAction.Boosters));
    }
}
