/*
 * Checks the accessibility settings from the switch on the screen to its effect in play.
 * OpenAccessibility boots a game on a given MemoryStore and walks through the main menu and the
 * settings to the screen. The tests then flip switches or set DesktopSettings directly and look at
 * rendering, text scale, camera shake and menu focus. Persistence is checked by booting another
 * RealGame on the same store, which stands for the next run.
 */
using Engine.Drawing;
using Engine.Input;
using Engine.Storage;
using Game.Core;
using Game.Tests.Fixtures;
using Game.UI;

namespace Game.Tests.UI;

public class AccessibilityTests
{
    /// <summary>
    /// The store belongs to the caller, who can hand it to a second game to see what was saved. Two
    /// frames run after each screen is opened, before anything on it is used.
    /// </summary>
    static (RealGame game, AccessibilityScreen screen) OpenAccessibility(MemoryStore store)
    {
        var game = new RealGame(store: store).Boot();
        var home = MainMenuHomeScene.In(game.Scene)!;
        home.OpenSettings(true);
        game.Frames(2);
        var settings = home.Settings!.GetBehaviour<SettingsScreen>()!;
        settings.OpenAccessibility();
        game.Frames(2);
        return (game, settings.accessibility!);
    }

    [Fact]
    public void Each_switch_is_stored_at_once_and_read_back_in_the_next_run()
    {
        var store = new MemoryStore();
        var (game, screen) = OpenAccessibility(store);
        // The switches flip what is there: safe colours start off, shake and flashes start on.
        // That is why the next run must read true, false, false.
        screen.ToggleSafeColours();
        screen.ToggleShake();
        screen.ToggleFlashes();
        screen.keys!.FocusOn(screen.textButton!);
        game.Tap(Key.Right); // 125 %
        game.Tap(Key.Right); // 150 %
        screen.keys.FocusOn(screen.repeatButton!);
        game.Tap(Key.Right); // 0.4 s -> 0.6 s
        game.Frames(1);
        Assert.True(game.Scene.Rendering.SafeColours); // at once
        Assert.Equal(1.5f, game.Scene.Ui.TextScale);
        Assert.Equal("TEXT SIZE: 150%", screen.textTxt!.Text);
        Assert.Equal("MENU REPEAT: 0.60 S", screen.repeatTxt!.Text);

        // Nothing is saved explicitly before this second boot, so the values can only be here if
        // each change was written when it was made.
        var next = new RealGame(store: store).Boot();
        var s = DesktopSettings.Of(next.Scene);
        Assert.True(s.SafeColours);
        Assert.False(s.ScreenShake);
        Assert.False(s.Flashes);
        Assert.Equal(150, s.TextSize);
        Assert.Equal(0.6f, s.MenuRepeatDelay, 3);
        Assert.True(next.Scene.Rendering.SafeColours);
        Assert.Equal(1.5f, next.Scene.Ui.TextScale);

        // They are settings, not progress: a progress reset keeps them.
        var restore = s.Snapshot(Array.Empty<string>());
        store.DeleteAll();
        restore();
        Assert.True(DesktopSettings.Of(new RealGame(store: store).Boot().Scene).SafeColours);
    }

    [Fact]
    public void The_safe_colours_switch_changes_what_a_blast_shows()
    {
        var game = new RealGame(store: new MemoryStore()).Boot();
        var assets = game.Scene.Services.Assets!;
        var atlas = game.Scene.Rendering.Atlas!;
        foreach (var name in new[] { "flame_h", "flame_center", "spikes", "lightning_bolt", "slime_attack", "frost_owl_windup" })
        {
            var usual = assets.Load<Sprite>("sprites/" + name)!;
            Assert.Same(usual, game.Scene.Rendering.Shown(usual));
            // Setting the flag and calling ApplyLooks go together: the call carries the setting
            // over to what rendering shows.
            DesktopSettings.Of(game.Scene).SafeColours = true;
            DesktopSettings.ApplyLooks(game.Scene);
            var safe = game.Scene.Rendering.Shown(usual);
            Assert.Equal(name + "_safe", safe.Name);
            // The replacement must have the same size, so that swapping it in does not change the
            // area a sprite covers.
            Assert.Equal((usual.Width, usual.Height), (safe.Width, safe.Height));
            // Switched off again because the next round begins by expecting the usual sprite.
            DesktopSettings.Of(game.Scene).SafeColours = false;
            DesktopSettings.ApplyLooks(game.Scene);
        }

        // A blast's flame burns blue instead of red and orange.
        var flame = assets.Load<Sprite>("sprites/flame_h")!;
        var (red, blue) = Tone(atlas, flame);
        Assert.True(red > blue, "the usual flame is warm");
        (red, blue) = Tone(atlas, flame.SafeLook!);
        Assert.True(blue > red * 1.5, $"the safe flame is blue ({red} red, {blue} blue)");
    }

    /// <summary>
    /// Sums the red and blue bytes over the sprite's rectangle in the atlas, as a rough measure of
    /// warm against cold.
    /// </summary>
    static (long red, long blue) Tone(AtlasImage atlas, Sprite s)
    {
        long red = 0, blue = 0;
        for (int y = s.Y; y < s.Y + s.Height; y++)
            for (int x = s.X; x < s.X + s.Width; x++)
            {
                // Four bytes per pixel, row by row: in an atlas 256 wide, x 3 and y 2 give (512 +
                // 3) * 4 = 2060. Red is at +0, blue at +2 and alpha at +3; fully transparent
                // pixels are left out, as their colour is not seen.
                int i = (y * atlas.Width + x) * 4;
                if (atlas.Rgba[i + 3] == 0) continue;
                red += atlas.Rgba[i];
                blue += atlas.Rgba[i + 2];
            }
        return (red, blue);
    }

    /// <summary>
    /// Both values run, so the test also proves that the blast does shake the camera when the
    /// setting is on; otherwise a still camera would mean nothing.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void With_shake_off_a_blast_leaves_the_camera_still(bool shake)
    {
        var level = new TestLevel("""
            .......
            .......
            .......
            """);
        DesktopSettings.Of(level.Scene).ScreenShake = shake;
        level.StartPlay();
        var bomb = level.PlaceBomb(3, 1, length: 2);
        bomb.playEarthQuakeOnBlow = true;
        bool moved = false;
        // The shake comes and goes, so each of the 240 frames, about four seconds, is checked and
        // a single offset is enough to count as moved.
        for (int i = 0; i < 240; i++)
        {
            level.Frames(1);
            moved |= level.Scene.Camera.ShakeOffset != System.Numerics.Vector2.Zero;
        }
        Assert.Equal(shake, moved);
    }

    [Fact]
    public void A_held_direction_waits_out_the_repeat_delay_then_repeats()
    {
        var store = new MemoryStore();
        var (game, screen) = OpenAccessibility(store);
        DesktopSettings.Of(game.Scene).MenuRepeatDelay = 0.6f;
        var keys = screen.keys!;
        var order = keys.buttons;
        keys.FocusOn(order[0]);
        game.Scene.Input.SetKey(Key.Down, true);
        // At 60 frames a second: 1 + 34 frames are about 0.58 s, short of the 0.6 s delay; two
        // more make about 0.62 s and one repeat. Seven further frames, about 0.12 s, fit just one
        // of the 0.1 s repeats.
        game.Frames(1);
        Assert.Same(order[1], keys.Focused); // the press moves at once
        game.Frames(34); // ~0.57 s held: still waiting
        Assert.Same(order[1], keys.Focused);
        game.Frames(2); // past 0.6 s: one repeat
        Assert.Same(order[2], keys.Focused);
        game.Frames(7); // and one every tenth of a second after it
        Assert.Same(order[3], keys.Focused);
        game.Scene.Input.SetKey(Key.Down, false);
        // A full second after the release the focus must not have moved, so letting go ends the
        // repeat.
        game.Frames(60);
        Assert.Same(order[3], keys.Focused);
    }
}
