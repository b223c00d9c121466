/*
 * Covers the settings, the erase and unlock questions and key remapping, from the main menu of the
 * real game. Most tests keep hold of a MemoryStore: they act through the screen or by key taps,
 * then look at what reached the store. Starting a second RealGame on the same store stands for the
 * next run of the program, which shows that a choice was saved and is applied again at start.
 * Frames are run after opening a panel, before keys are sent to it.
 */
using Engine.Input;
using Engine.Storage;
using Game.Core;
using Game.Player;
using Game.Run;
using Game.UI;

namespace Game.Tests.UI;

public class SettingsTests
{
    /// <summary>
    /// Boots to the main menu and opens the settings. Pass a store to inspect it or to carry it
    /// into a second game; without one RealGame makes a fresh store, so nothing leaks between
    /// tests.
    /// </summary>
    static (RealGame game, MainMenuHomeScene home, SettingsScreen screen) OpenSettings(MemoryStore? store = null)
    {
        var game = new RealGame(store: store).Boot();
        var home = MainMenuHomeScene.In(game.Scene)!;
        home.OpenSettings(true);
        game.Frames(2);
        return (game, home, home.Settings!.GetBehaviour<SettingsScreen>()!);
    }

    [Fact]
    public void Settings_are_stored_at_once_and_come_back_in_the_next_run()
    {
        var store = new MemoryStore();
        var (game, _, screen) = OpenSettings(store);
        var keys = screen.keys!;
        // Focus must be on the music row for Left to change it. Two taps of 0.1 take the default
        // 0.5 down to 0.3.
        keys.FocusOn(screen.music!.Button);
        game.Tap(Key.Left);
        game.Tap(Key.Left);
        screen.ToggleFullscreen();
        screen.NextWindowSize();
        screen.TogglePauseOnFocusLoss();
        screen.ToggleAdvertisements();
        game.Frames(1);
        Assert.Equal(0.3f, store.GetFloat(DesktopSettings.MusicVolumeKey), 3);
        Assert.Equal("MUSIC  30%", screen.music.Label.Text);
        // Both display changes end up in one request: full screen, and the size after the default
        // 1280 x 720.
        Assert.Equal(new Engine.Hosting.DisplayMode(true, 1600, 900), game.Scene.Window.PendingDisplay);

        var next = new RealGame(store: store).Boot(); // the next start of the game
        var settings = DesktopSettings.Of(next.Scene);
        Assert.Equal(0.3f, settings.MusicVolume, 3);
        Assert.NotNull(Game.Core.SoundManager.In(next.Scene));
        Assert.Equal(0.3f, Game.Core.SoundManager.In(next.Scene)!.MusicChannel.Volume, 3);
        Assert.True(settings.Fullscreen);
        Assert.Equal((1600, 900), DesktopSettings.WindowSizes[settings.WindowSizeIndex]);
        Assert.False(settings.PauseOnFocusLoss);
        Assert.False(settings.Advertisements);
        // The new run has to ask the window for the stored mode by itself, as no setting was
        // touched in it.
        Assert.Equal(new Engine.Hosting.DisplayMode(true, 1600, 900), next.Scene.Window.TakeDisplayRequest());
    }

    /// <summary>
    /// Out of range values go to the nearer end: -3 to 0 and 7 to 1. NaN has no nearest volume, so
    /// each setting falls back to its own default, 1 for master and 0.5 for music.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 1f, 0.5f)]
    [InlineData(-3f, 0f, 0f)]
    [InlineData(7f, 1f, 1f)]
    public void A_bad_stored_volume_reads_as_the_nearest_volume_or_its_default_with_one_warning(float stored, float master, float music)
    {
        var store = new MemoryStore();
        store.SetFloat(DesktopSettings.MasterVolumeKey, stored);
        store.SetFloat(DesktopSettings.MusicVolumeKey, stored);
        var game = new RealGame(store: store).Boot();
        Assert.Equal(master, DesktopSettings.Of(game.Scene).MasterVolume);
        Assert.Equal(music, DesktopSettings.Of(game.Scene).MusicVolume);
        Assert.Equal(master, game.Scene.Services.Audio.MasterVolume);
        // Exactly one entry may name each key; a missing warning fails as much as a repeated one.
        Assert.Single(game.Log.Entries, e => e.Message.Contains("'Settings.MasterVolume'"));
        Assert.Single(game.Log.Entries, e => e.Message.Contains("'Settings.MusicVolume'"));
    }

    [Fact]
    public void A_stored_setting_of_the_wrong_kind_or_range_reads_as_its_default()
    {
        var store = new MemoryStore();
        store.SetInt("Settings.Advertisements", 7);
        store.SetFloat("Settings.PauseOnFocusLoss", 0.5f);
        // Width and height are judged as a pair: the negative width also discards the valid 900,
        // and the size falls back to 1280 x 720.
        store.SetInt("Settings.WindowWidth", -1600);
        store.SetInt("Settings.WindowHeight", 900);
        // A whole number where a float belongs. Read as a volume it would silence the effects, so
        // the expected 1 shows that it was ignored.
        store.SetInt(DesktopSettings.EffectsVolumeKey, 0);
        var settings = DesktopSettings.Of(new RealGame(store: store).Boot().Scene);
        Assert.True(settings.Advertisements);
        Assert.True(settings.PauseOnFocusLoss);
        Assert.Equal((1280, 720), DesktopSettings.WindowSizes[settings.WindowSizeIndex]);
        Assert.Equal(1f, settings.EffectsVolume);
    }

    [Fact]
    public void Erasing_progress_asks_first_and_keeps_the_settings()
    {
        var store = new MemoryStore();
        var (game, home, screen) = OpenSettings(store);
        // Changes one setting and one key binding away from their defaults, so that their survival
        // can be told from a reset.
        screen.ToggleAdvertisements();
        ControlSettings.BindKey(store, game.Scene.Input, PlayerAction.Shield, Key.Z);
        Progress.Of(game.Scene).SavedCoins = 999;
        home.AskReset(true);
        game.Frames(1);
        Assert.True(home.AskResetPanel!.ActiveSelf);
        Assert.Equal(999, store.GetInt("Coins"));
        game.Tap(Key.Escape); // KEEP
        Assert.Equal(999, store.GetInt("Coins"));

        home.AskReset(true);
        game.Frames(1);
        // The question opens with focus on KEEP, so a stray Enter erases nothing; Left is needed
        // to reach ERASE.
        game.Tap(Key.Left);
        game.Tap(Key.Enter); // ERASE
        game.Frames(8);
        Assert.False(store.HasKey("Coins"));
        // The fallback of -1 tells a stored "off" (0) from a key that was erased.
        Assert.Equal(0, store.GetInt(DesktopSettings.AdvertisementsKey, -1));
        Assert.Equal(Key.Z, ControlSettings.KeyOf(store, PlayerAction.Shield));
    }

    [Fact]
    public void Unlocking_everything_asks_first()
    {
        var (game, home, _) = OpenSettings();
        home.AskUnlock(true);
        game.Frames(1);
        game.Tap(Key.Enter); // the focus starts on CANCEL
        // Cancelling leaves the highest world at 1; only the second round, with Left before Enter,
        // raises it.
        Assert.Equal(1, Progress.Of(game.Scene).WorldHighest);
        home.AskUnlock(true);
        game.Frames(1);
        game.Tap(Key.Left);
        game.Tap(Key.Enter);
        game.Frames(8);
        Assert.Equal(9999, Progress.Of(game.Scene).WorldHighest);
    }

    [Fact]
    public void Remapping_asks_for_a_key_swaps_a_taken_one_and_refuses_movement()
    {
        var store = new MemoryStore();
        var (game, _, screen) = OpenSettings(store);
        screen.OpenControls();
        game.Frames(2);
        var controls = game.Scene.FindFirst<ControlsScreen>()!;
        var input = game.Scene.Input;

        // Shield starts on X and Kick on C. Giving C to Shield hands X to Kick, so neither action
        // ends up without a key.
        controls.Capture(PlayerAction.Shield, pad: false);
        game.Frames(1);
        game.Tap(Key.W); // moves the hero: refused, still waiting
        Assert.True(controls.IsCapturing);
        game.Tap(Key.C); // Kick's key
        Assert.False(controls.IsCapturing);
        Assert.Equal(Key.C, ControlSettings.KeyOf(store, PlayerAction.Shield));
        Assert.Equal(Key.X, ControlSettings.KeyOf(store, PlayerAction.KickBomb)); // the two swapped
        Assert.Contains("swapped", controls.prompt!.Text);
        // Asks the live input as well as the store, since a binding that was only saved would not
        // work until the next start.
        input.SetKey(Key.C, true);
        Assert.True(input.GetButton(ActionBindings.Button(PlayerAction.Shield)));
        Assert.False(input.GetButton(ActionBindings.Button(PlayerAction.KickBomb)));
        input.SetKey(Key.C, false);

        controls.Capture(PlayerAction.Leaf, pad: true);
        game.Frames(1);
        // Pressed and released by hand with a frame after each, because Tap sends keys only. Leaf
        // takes North, and Shield receives Leaf's former LeftTrigger.
        game.Scene.Input.SetPadButton(PadButton.North, true); // the shield's pad button
        game.Frames(1);
        game.Scene.Input.SetPadButton(PadButton.North, false);
        game.Frames(1);
        Assert.Equal(PadButton.North, ControlSettings.PadOf(store, PlayerAction.Leaf));
        Assert.Equal(PadButton.LeftTrigger, ControlSettings.PadOf(store, PlayerAction.Shield));

        controls.Capture(PlayerAction.PlaceBomb, pad: false);
        game.Frames(1);
        // While a capture is waiting, Escape ends the capture only: it is neither bound to the
        // action nor passed on to close the panel.
        game.Tap(Key.Escape); // cancels; the panel stays open
        Assert.False(controls.IsCapturing);
        Assert.Equal(Key.Space, ControlSettings.KeyOf(store, PlayerAction.PlaceBomb));
        Assert.True(controls.panel!.ActiveSelf);

        var next = new RealGame(store: store).Boot(); // the choice holds in the next run
        next.Scene.Input.SetKey(Key.C, true);
        Assert.True(next.Scene.Input.GetButton(ActionBindings.Button(PlayerAction.Shield)));
    }

    [Fact]
    public void With_pause_moved_off_esc_esc_still_backs_out_of_panels()
    {
        var store = new MemoryStore();
        var (game, home, _) = OpenSettings(store);
        // Escape no longer triggers the pause action after this, so closing the settings has to
        // depend on the key itself and not on that binding.
        ControlSettings.BindKey(store, game.Scene.Input, PlayerAction.Pause, Key.Q);
        game.Tap(Key.Escape);
        Assert.False(home.Settings!.ActiveSelf);
        Assert.True(home.StartMenu!.ActiveSelf);
    }
}
