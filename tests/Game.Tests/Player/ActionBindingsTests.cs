/*
 * Pins down the rules for which keys and pad buttons trigger which action, from the default table
 * through stored overrides to what a player sees and presses. Most tests need no level: they fill
 * a bare InputState with ActionBindings.ApplyDefaults, change it, set keys or pad buttons by hand
 * and ask the named button for its state. Defaults must be applied before slots are assigned,
 * hints are read or scripts run, since those work on the bindings in the InputState.
 * Pressed-this-frame state lasts until EndFrame, while held keys stay down until set to false, and
 * several checks below lean on that difference.
 */
using Engine.Content;
using Engine.Core;
using Engine.Hosting;
using Engine.Input;
using Engine.UI;
using Game.Core;
using Game.Player;

namespace Game.Tests.Player;

/// <summary>
/// Buttons are addressed by the name ActionBindings.Button gives for an action, so the tests keep
/// working when a button is renamed.
/// </summary>
public class ActionBindingsTests
{
    /// <summary>
    /// A missing or misplaced table entry shows up as a mismatch between the asked action and
    /// b.Action.
    /// </summary>
    [Fact]
    public void Every_action_has_its_own_keys_and_pad_buttons_and_is_found_by_its_enum_value()
    {
        // The two sets live across the whole loop, because HashSet.Add returns false on a repeat
        // and so exposes a key or pad button shared by two different actions.
        var keys = new HashSet<Key>();
        var pads = new HashSet<PadButton>();
        foreach (PlayerAction a in Enum.GetValues<PlayerAction>())
        {
            var b = ActionBindings.Default(a);
            Assert.Equal(a, b.Action);
            Assert.NotEmpty(b.Keys);
            // Every pad button has its action; the zoom is the keyboard's and the pointer's alone.
            if (a != PlayerAction.Zoom) Assert.NotEmpty(b.Pad);
            foreach (var k in b.Keys) Assert.True(keys.Add(k), $"{k} is bound to two actions");
            foreach (var p in b.Pad) Assert.True(pads.Add(p), $"{p} is bound to two actions");
        }
        // Movement and the development keys stay free.
        foreach (var k in new[] { Key.W, Key.A, Key.S, Key.D, Key.Up, Key.Down, Key.Left, Key.Right, Key.R, Key.U, Key.LeftControl })
            Assert.DoesNotContain(k, keys);
        // The pad's up direction must stay free as well.
        Assert.DoesNotContain(PadButton.DpadUp, pads);
    }

    /// <summary>
    /// Columns are the case name, the bindings put in the store, the action that must be refused,
    /// the key it falls back to and a piece of the warning text. In the last row nothing else is
    /// stored: Leaf on Space clashes with the default key of PlaceBomb, so defaults count as taken
    /// too.
    /// </summary>
    public static TheoryData<string, (PlayerAction, Key)[], PlayerAction, Key, string> BrokenBindings => new()
    {
        { "an action on Escape", new[] { (PlayerAction.PlaceBomb, Key.Escape) }, PlayerAction.PlaceBomb, Key.Space, "Escape backs out of menus" },
        { "two actions on one key", new[] { (PlayerAction.Shield, Key.M), (PlayerAction.KickBomb, Key.M) }, PlayerAction.KickBomb, Key.C, "Shield has that key already" },
        { "an action on another's default", new[] { (PlayerAction.Leaf, Key.Space) }, PlayerAction.Leaf, Key.Q, "has that key already" },
    };

    [Theory]
    [MemberData(nameof(BrokenBindings))]
    public void A_stored_binding_that_breaks_the_rules_is_refused_on_load_with_a_warning(string what, (PlayerAction, Key)[] stored, PlayerAction refused, Key keeps, string why)
    {
        // An override is stored as the number of the Key under the prefix plus the button name,
        // the same form ControlSettings reads back.
        var store = new Engine.Storage.MemoryStore();
        foreach (var (action, key) in stored) store.SetInt(ControlSettings.KeyPrefix + ActionBindings.Button(action), (int)key);
        var log = new Engine.Services.MemoryLog();

        ControlSettings.WarnRefused(store, log);

        // KeyOf is given the same store again, so the fallback to the default key has to come out
        // of the lookup itself and not just out of the warning.
        Assert.Equal(keeps, ControlSettings.KeyOf(store, refused));
        // One broken binding must give exactly one warning, even when two stored actions are
        // involved in the clash.
        var warning = Assert.Single(log.Entries);
        Assert.Equal(Engine.Services.LogLevel.Warning, warning.Level);
        Assert.True(warning.Message.Contains(why) && warning.Message.Contains(ActionBindings.Button(refused)), $"{what}: {warning.Message}");
        foreach (var (action, key) in stored)
            if (action != refused) Assert.Equal(key, ControlSettings.KeyOf(store, action)); // the first keeps its key
    }

    [Fact]
    public void A_remapped_action_answers_to_its_new_key_only()
    {
        var input = new InputState();
        ActionBindings.ApplyDefaults(input);
        var shield = ActionBindings.Button(PlayerAction.Shield);
        Assert.Equal("X", ActionBindings.KeyHint(input, PlayerAction.Shield));

        // The new binding replaces the old lists. X goes down first and stays down, so the later
        // True can come from Z alone.
        input.SetButtonBinding(shield, new[] { Key.Z }, new[] { PadButton.North });
        input.SetKey(Key.X, true);
        Assert.False(input.GetButtonDown(shield));
        input.SetKey(Key.Z, true);
        Assert.True(input.GetButtonDown(shield));
        Assert.Equal("Z", ActionBindings.KeyHint(input, PlayerAction.Shield));
    }

    [Fact]
    public void A_button_shows_the_key_bound_now_or_the_pad_button_while_the_pad_is_in_use()
    {
        var scene = new Scene();
        ActionBindings.ApplyDefaults(scene.Input);
        var e = scene.CreateEntity("TimerBtn");
        var hint = e.AddBehaviour<ActionKeyHint>();
        hint.action = PlayerAction.Detonate;
        hint.text = e.AddBehaviour<UiText>();
        // The hint writes its text during a scene step, so each change of input or binding below
        // needs a step before the text is read.
        scene.Step(1f / 60f);
        Assert.Equal("E", hint.text.Text);

        // South is not the button shown for Detonate; using the pad at all is what turns the label
        // from key to pad button.
        scene.Input.SetPadButton(PadButton.South, true);
        scene.Step(1f / 60f);
        Assert.Equal("X", hint.text.Text); // the pad's left face button

        scene.Input.SetButtonBinding(ActionBindings.Button(PlayerAction.Detonate), new[] { Key.Z }, new[] { PadButton.RightShoulder });
        scene.Step(1f / 60f);
        Assert.Equal("RB", hint.text.Text);
        // South is still held here, so the device used last decides the label, not the one that is
        // down. Space is not Detonate's key either, and the label shows the key bound two steps
        // ago.
        scene.Input.SetKey(Key.Space, true);
        scene.Step(1f / 60f);
        Assert.Equal("Z", hint.text.Text);
    }

    [Fact]
    public void Two_players_share_the_keyboard_by_halves_and_have_a_pad_each()
    {
        var input = new InputState();
        ActionBindings.ApplyDefaults(input);
        // With two players the keyboard is divided: Space belongs to player 1 and RightControl to
        // player 2.
        PlayerSlots.AssignDefaults(input, 2);
        // Joins both players' answers in one string, so each check also proves that the other
        // player did not react.
        string Bombs() => $"{input.Player(1).GetButtonDown(ActionBindings.PlaceBomb)} {input.Player(2).GetButtonDown(ActionBindings.PlaceBomb)}";

        input.SetKey(Key.Space, true);
        Assert.Equal("True False", Bombs());
        input.SetKey(Key.Space, false);
        input.SetKey(Key.RightControl, true);
        Assert.Equal("False True", Bombs());
        input.SetKey(Key.RightControl, false);
        input.SetPadButton(2, PadButton.South, true);
        Assert.Equal("False True", Bombs());
        input.SetPadButton(2, PadButton.South, false);
        input.SetKey(Key.Up, true);
        input.SetKey(Key.A, true);
        // The order is player 1 horizontal and vertical, then player 2 horizontal and vertical. A
        // gives player 1 -1 across and Up gives player 2 +1 upward, with no leak between the
        // halves.
        Assert.Equal((-1f, 0f, 0f, 1f), (input.Player(1).GetAxis(Axis.Horizontal), input.Player(1).GetAxis(Axis.Vertical),
            input.Player(2).GetAxis(Axis.Horizontal), input.Player(2).GetAxis(Axis.Vertical)));
        // Ends the frame so that Up and A count as held and E is the new press that names the
        // device. The same is done before Kp4, or E could still answer.
        input.EndFrame();
        input.SetKey(Key.E, true);
        Assert.True(input.TryGetPressedDevice(out var who) && who == PlayerDevice.Keyboard1); // E is the left half's
        input.EndFrame();
        input.SetKey(Key.Kp4, true);
        Assert.True(input.TryGetPressedDevice(out who) && who == PlayerDevice.Keyboard2);

        // Up and A have been held since the axis check, so the single player now gets both: -1
        // from A and 1 from Up.
        PlayerSlots.AssignDefaults(input, 1); // alone again: both halves move player 1
        Assert.Equal((-1f, 1f), (input.Player(1).GetAxis(Axis.Horizontal), input.Player(1).GetAxis(Axis.Vertical)));
    }

    [Fact]
    public void The_games_scripts_press_slot_1s_keys_and_write_other_slots_by_button_name()
    {
        var errors = new ContentErrorList();
        // A line holds a time, an optional slot, then the command; without a slot it goes to slot
        // 1. The fifth line is refused because it names a key for p2, and the other four still
        // run.
        var script = ActionBindings.ParseScript("0 press bomb\n0 p2 press bomb\n0 p2 right\n0 p3 press submit\n1 p2 press space\n", "g.input", errors);
        Assert.Equal("g.input:5:1: unknown button 'space' for p2 (a slot's line presses a named button, not a key)", Assert.Single(errors).ToString());

        var input = new InputState();
        ActionBindings.ApplyDefaults(input);
        // 0.01 is late enough for the lines stamped 0.
        script.Apply(input, 0.01);
        Assert.True(input.GetKey(Key.Space)); // slot 1 as ever: the bound key
        Assert.Equal((true, true, 1f), (input.Player(2).GetButtonDown(ActionBindings.PlaceBomb), input.Player(3).GetButton(ActionBindings.Submit),
            input.Player(2).GetAxis(Axis.Horizontal)));
        // Slot 2's bomb button is still pressed at this point, so releasing Space shows whether
        // slot 1 was reading it as well.
        input.SetKey(Key.Space, false);
        Assert.False(input.Player(1).GetButton(ActionBindings.PlaceBomb)); // p2's press is not player 1's
    }
}
