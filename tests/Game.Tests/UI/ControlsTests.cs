/*
 * Tests the controls screen from key press to stored setting to live input. OpenControls boots the
 * game on a memory store and goes through the settings to the screen; a test then opens a capture,
 * sends a key or pad button and compares the prompt, the store and the bindings. The store is
 * handed back because it outlives a game, so a second game can be booted on it to show that
 * bindings last. The last test measures the screen's layout instead.
 */
using Engine.Input;
using Engine.Storage;
using Game.Core;
using Game.Player;
using Game.UI;

namespace Game.Tests.UI;

/// <summary>SETTINGS > CONTROLS: every key the window reports can be bound or is refused with a reason, for each player.</summary>
public sealed class ControlsTests
{
    /// <summary>
    /// Each panel is opened and given two frames before the next step, because the controls screen
    /// is reached through the settings panel and must exist when it is looked up.
    /// </summary>
    static (RealGame game, ControlsScreen controls, MemoryStore store) OpenControls()
    {
        var store = new MemoryStore();
        var game = new RealGame(store: store).Boot();
        var home = MainMenuHomeScene.In(game.Scene)!;
        home.OpenSettings(true);
        game.Frames(2);
        home.Settings!.GetBehaviour<SettingsScreen>()!.OpenControls();
        game.Frames(2);
        return (game, game.Scene.FindFirst<ControlsScreen>()!, store);
    }

    /// <summary>
    /// Among the accepted keys only K already has a holder, so only its message tells of a swap.
    /// The refused ones are the movement keys and those that switch fullscreen.
    /// </summary>
    [Theory]
    [InlineData(Key.G, true, "Place a bomb is now G.")]
    [InlineData(Key.K, true, "K was player 2's key for Place a square bomb: the two swapped.")]
    [InlineData(Key.J, true, "Place a bomb is now J.")]
    [InlineData(Key.Digit5, true, "Place a bomb is now 5.")]
    [InlineData(Key.Kp9, true, "Place a bomb is now Num 9.")]
    [InlineData(Key.Semicolon, true, "Place a bomb is now ;.")]
    [InlineData(Key.F5, true, "Place a bomb is now F5.")]
    [InlineData(Key.W, false, "The arrows and W A S D move the heroes; choose another key.")]
    [InlineData(Key.Left, false, "The arrows and W A S D move the heroes; choose another key.")]
    [InlineData(Key.F11, false, "F11 switches fullscreen; choose another key.")]
    [InlineData(Key.LeftAlt, false, "Alt switches fullscreen; choose another key.")]
    public void A_pressed_key_is_bound_or_refused_with_the_reason(Key key, bool bound, string said)
    {
        var (game, controls, store) = OpenControls();
        controls.Capture(PlayerAction.PlaceBomb, pad: false);
        game.Frames(1);
        game.Tap(key);

        Assert.Equal(said, controls.prompt!.Text);
        // A refusal leaves the capture open, so the player can press another key straight away; an
        // accepted key closes it.
        Assert.Equal(!bound, controls.IsCapturing);
        // After a refusal the action keeps Space, the key it had before.
        Assert.Equal(bound ? key : Key.Space, ControlSettings.KeyOf(store, PlayerAction.PlaceBomb));
        if (!bound) return;
        // Holding the key must raise the game's button, which shows that the running input was
        // rebound and not just the store.
        game.Scene.Input.SetKey(key, true);
        Assert.True(game.Scene.Input.GetButton(ActionBindings.PlaceBomb));
    }

    [Fact]
    public void Player_2s_keys_are_kept_apart_from_player_1s_and_a_key_taken_across_moves_over()
    {
        var (game, controls, store) = OpenControls();
        var input = game.Scene.Input;
        // Each call moves the screen one player on: from 1 to 2 here, and from 2 to 3 further
        // down.
        controls.NextPlayer();
        Assert.Equal(("PLAYER 2", 2), (controls.playerText!.Text, controls.Slot));
        Assert.Equal("Right Ctrl", controls.keyTexts[(int)PlayerAction.PlaceBomb].Text);

        controls.Capture(PlayerAction.PlaceBomb, pad: false);
        game.Frames(1);
        game.Tap(Key.M);
        // Player 2's keys are stored under "Settings.P2.", player 1's under "Settings." with no
        // number. The default of -1 makes a missing entry fail the comparison.
        Assert.Equal((int)Key.M, store.GetInt("Settings.P2.Key.Place Bomb", -1));
        Assert.False(store.HasKey("Settings.Key.Place Bomb")); // player 1's own key is untouched
        // M must be the only key bound: it replaces Right Ctrl and is not added beside it.
        Assert.True(input.Player(2).TryGetButtonBinding(ActionBindings.PlaceBomb, out var keys, out _) && keys.SequenceEqual(new[] { Key.M }));
        Assert.Equal(Key.Space, ControlSettings.KeyOf(store, PlayerAction.PlaceBomb));
        Assert.Equal(2, input.KeyboardHalfOf(Key.M)); // a join screen hears M as player 2's half now

        // Player 2 takes player 1's Shield key: player 1's Shield gets player 2's old Shield key.
        controls.Capture(PlayerAction.Shield, pad: false);
        game.Frames(1);
        game.Tap(Key.X);
        Assert.Equal("X was player 1's key for Shield: the two swapped.", controls.prompt!.Text);
        // Both sides of the swap are checked, so that neither player is left without a Shield key:
        // X goes to player 2 and Right Shift to player 1.
        Assert.Equal((Key.X, Key.RightShift), (ControlSettings.KeyOf(store, 2, PlayerAction.Shield), ControlSettings.KeyOf(store, 1, PlayerAction.Shield)));

        // Players 3 and 4 have pads only.
        controls.NextPlayer();
        controls.Capture(PlayerAction.PlaceBomb, pad: false);
        // The request is refused before any key is pressed, so no capture is left waiting.
        Assert.False(controls.IsCapturing);
        Assert.Equal("Player 3 plays with a pad; choose a pad button.", controls.prompt!.Text);
        Assert.Equal("-", controls.keyTexts[0].Text);
        controls.Capture(PlayerAction.PlaceBomb, pad: true);
        game.Frames(1);
        // The button goes down and up on separate frames, so the screen sees a full press, and on
        // pad 3, the player whose controls are shown.
        input.SetPadButton(3, PadButton.North, true);
        game.Frames(1);
        input.SetPadButton(3, PadButton.North, false);
        game.Frames(1);
        Assert.Equal((int)PadButton.North, store.GetInt("Settings.P3.Pad.Place Bomb", -1));
        // Player 1's pad button stays South, so pad bindings are kept apart by player as keys are.
        Assert.Equal(PadButton.South, ControlSettings.PadOf(store, PlayerAction.PlaceBomb));

        // The next run binds what was stored, each player's own.
        var next = new RealGame(store: store).Boot();
        // Only the store is shared with the first game, so these bindings must have been read from
        // it at boot.
        next.Scene.Input.Player(3).TryGetButtonBinding(ActionBindings.PlaceBomb, out _, out var pads);
        Assert.Equal(new[] { PadButton.North }, pads);
        next.Scene.Input.Player(2).TryGetButtonBinding(ActionBindings.Button(PlayerAction.Shield), out var shield, out _);
        Assert.Equal(new[] { Key.X }, shield);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(960, 540)]
    public void Every_row_the_prompt_and_the_buttons_fit_the_box_without_overlapping(int width, int height)
    {
        var (game, controls, _) = OpenControls();
        game.Scene.Camera.ScreenWidth = width;
        game.Scene.Camera.ScreenHeight = height;
        // The size changed after the screen was laid out, so the layout is dropped and a frame run
        // before any rectangle is measured.
        game.Scene.Ui.InvalidateLayout();
        game.Frames(1);
        var box = controls.panel!.Transform.Children.Single(c => c.Entity.Name == "Box").Entity;
        var boxRect = box.GetBehaviour<Engine.UI.UiImage>()!.ScreenRect;
        var parts = new List<(string Name, Engine.UI.UiRect Rect)>();
        // Just the box's direct children are measured. The first text found in each is added to
        // its name, so a failure tells which row is wrong.
        foreach (var child in box.Transform.Children)
            if (child.Entity.GetBehaviour<Engine.UI.UiElement>() is { } e)
                parts.Add((child.Entity.Name + " " + (child.Entity.GetBehaviourInChildren<Engine.UI.UiText>()?.Text ?? ""), e.ScreenRect));
        // Guards the loops below, which would pass without checking anything if the list were
        // empty.
        Assert.True(parts.Count > 3 * ActionBindings.Defaults.Count);
        var area = game.Scene.Ui.ScreenArea;
        Assert.True(Inside(boxRect, area), $"the box {boxRect} leaves the {width}x{height} screen");
        for (int i = 0; i < parts.Count; i++)
        {
            Assert.True(Inside(parts[i].Rect, boxRect), $"{parts[i].Name} {parts[i].Rect} leaves the box {boxRect}");
            // Starting at i + 1 compares each pair once and no part with itself: 4 parts make 6
            // pairs.
            for (int j = i + 1; j < parts.Count; j++)
                Assert.False(Overlap(parts[i].Rect, parts[j].Rect), $"{parts[i].Name} {parts[i].Rect} covers {parts[j].Name} {parts[j].Rect}");
        }
    }

    /// <summary>
    /// Allows half a pixel of rounding on each side: with b starting at 10, an a starting at 9.6 is
    /// inside and one at 9.4 is not.
    /// </summary>
    static bool Inside(Engine.UI.UiRect a, Engine.UI.UiRect b)
        => a.X >= b.X - 0.5f && a.Y >= b.Y - 0.5f && a.X + a.Width <= b.X + b.Width + 0.5f && a.Y + a.Height <= b.Y + b.Height + 0.5f;

    /// <summary>
    /// Parts must share more than half a pixel on both axes. Spans 0 to 10 and 10 to 20 only touch,
    /// so they do not overlap; if the second started at 9.4 they would.
    /// </summary>
    static bool Overlap(Engine.UI.UiRect a, Engine.UI.UiRect b)
        => a.X < b.X + b.Width - 0.5f && b.X < a.X + a.Width - 0.5f && a.Y < b.Y + b.Height - 0.5f && b.Y < a.Y + a.Height - 0.5f;
}
