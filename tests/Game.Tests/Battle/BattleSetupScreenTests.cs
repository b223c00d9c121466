using Engine.Input;
using Game.Battle;
using Game.Tests.UI;
using Game.UI;

namespace Game.Tests.Battle;

/// <summary>The set-up screen worked through the input as players work it: keyboard halves and four pads, rows
/// turned both ways, joining and leaving by a press of the device itself.</summary>
public class BattleSetupScreenTests
{
    readonly RealGame game = new RealGame().Boot();
    readonly BattleSetupScreen screen;
    readonly PanelKeys keys;

    public BattleSetupScreenTests()
    {
        game.Scene.Scenes.Load(BattleSetupUi.SceneName);
        game.Frames(3);
        screen = game.Scene.FindFirst<BattleSetupScreen>()!;
        keys = game.Scene.FindFirst<PanelKeys>()!;
    }

    void Pad(int pad, PadButton b)
    {
        game.Scene.Input.SetPadButton(pad, b, true);
        game.Frames(1);
        game.Scene.Input.SetPadButton(pad, b, false);
        game.Frames(1);
    }

    BattleSetup Stored => BattleSetup.Read(game.Store, null);

    [Fact]
    public void The_screen_opens_with_START_focused_and_framed_as_the_only_focus()
    {
        // The screen is built open: its keys were enabled before its buttons existed.
        Assert.Same(keys.submit, keys.Focused);
        Assert.Equal(new[] { keys.submit }, keys.buttons.Where(b => b.Entity.FindChild("Focus")?.ActiveSelf == true));
        game.Tap(Key.Down); // one step on from START is BACK
        Assert.Same(keys.back, keys.Focused);
    }

    [Fact]
    public void Every_row_turns_both_ways_with_the_keys_of_either_half_and_the_d_pad_of_any_pad()
    {
        keys.FocusOn(screen.rounds!);
        game.Tap(Key.Right);
        Assert.Equal(4, screen.setup.RoundsToWin);
        Pad(3, PadButton.DpadLeft);
        game.Tap(Key.A);
        game.Tap(Key.Left);
        Assert.Equal(1, screen.setup.RoundsToWin);
        Pad(4, PadButton.DpadLeft); // comes round from the fewest to the most
        Assert.Equal(9, Stored.RoundsToWin);

        Pad(2, PadButton.DpadDown); // pad 2 moves the focus to the round time
        Assert.Same(screen.time, keys.Focused);
        game.Tap(Key.Left);
        Assert.Equal(90, screen.setup.RoundSeconds);
        game.Tap(Key.Left);
        game.Tap(Key.Left);
        Assert.Equal(300, screen.setup.RoundSeconds);

        keys.FocusOn(screen.arena!);
        game.Tap(Key.Left);
        Assert.Equal(screen.arenas.Length - 1, screen.setup.Arena);
        game.Tap(Key.D);
        Assert.Equal(0, screen.setup.Arena);

        keys.FocusOn(screen.powerUps!);
        game.Tap(Key.Left);
        game.Tap(Key.Left);
        Assert.Equal(PowerUpAmount.Many, screen.setup.PowerUps);

        keys.FocusOn(screen.hearts!);
        game.Tap(Key.Left);
        Assert.Equal(3, Stored.Hearts);

        // A slot: OFF, then right to HUMAN (waiting for its device), left back to OFF and on to CPU.
        keys.FocusOn(screen.slotButtons[3]!);
        game.Tap(Key.Right);
        Assert.Equal(SlotKind.Human, screen.setup.Slot(3).Kind);
        Assert.Contains("press", screen.slotTexts[3]!.Text);
        game.Tap(Key.Left);
        game.Tap(Key.Left);
        Assert.Equal(SlotKind.Cpu, Stored.Slot(3).Kind);
    }

    [Fact]
    public void A_press_joins_exactly_its_device_and_the_same_press_again_leaves()
    {
        // Two keyboard players by default; pad 2's A takes the first OFF slot, its Start takes it out again.
        Pad(2, PadButton.South);
        Assert.Equal(new SlotChoice(SlotKind.Human, SlotDevice.Pad2, CpuStrength.Normal) with { Strength = screen.setup.Slot(3).Strength }, screen.setup.Slot(3));
        Pad(2, PadButton.Start);
        Assert.Equal(SlotKind.Off, Stored.Slot(3).Kind);

        // The right half's bomb key: P2 leaves, and the next press joins the first free slot, P2 again.
        game.Tap(Key.RightControl);
        Assert.Equal(SlotKind.Off, screen.setup.Slot(2).Kind);
        Assert.Contains("P2 leaves", screen.message!.Text);
        game.Tap(Key.Kp0);
        Assert.Equal((SlotKind.Human, SlotDevice.Keyboard2), (screen.setup.Slot(2).Kind, screen.setup.Slot(2).Device));

        // A slot switched to HUMAN waits, and takes the device that pressed, pad 3 and not pad 1.
        screen.TurnSlot(4, 1); // OFF -> HUMAN, waiting
        game.Frames(1);
        Pad(3, PadButton.South);
        Assert.Equal((SlotKind.Human, SlotDevice.Pad3), (Stored.Slot(4).Kind, Stored.Slot(4).Device));
        Assert.Equal(SlotKind.Off, screen.setup.Slot(3).Kind);
    }

    [Fact]
    public void A_device_that_plays_already_is_refused_for_a_second_player_with_a_message()
    {
        screen.TurnSlot(3, 1); // OFF -> HUMAN, waiting
        game.Frames(1);
        game.Tap(Key.Space); // keyboard half 1 is P1's
        Assert.Contains("P1's", screen.message!.Text);
        Assert.Equal(SlotKind.Human, screen.setup.Slot(1).Kind);
        Assert.NotNull(screen.CannotStart());
        Pad(1, PadButton.South);
        Assert.Equal(SlotDevice.Pad1, screen.setup.Slot(3).Device);
        Assert.Null(screen.CannotStart());
    }

    [Fact]
    public void A_fourth_pad_joins_works_the_menu_and_starts_the_match_on_its_own_device()
    {
        keys.FocusOn(screen.hearts!);
        Pad(4, PadButton.South); // joins P3; the press does not also click the focused row
        Assert.Equal(1, screen.setup.Hearts);
        Assert.Equal(SlotDevice.Pad4, screen.setup.Slot(3).Device);
        Pad(4, PadButton.DpadDown); // hearts -> START
        Pad(4, PadButton.South);
        game.Frames(3);
        Assert.Equal(BattleDirector.NextRoundScene, game.Scene.Scenes.ActiveName);
        Assert.Equal(3, game.Scene.Input.SlotOf(PlayerDevice.Pad4));
        Assert.Equal(2, game.Scene.Input.SlotOf(PlayerDevice.Keyboard2));
    }
}
