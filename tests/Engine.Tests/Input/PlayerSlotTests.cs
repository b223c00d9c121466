/*
 * Drives an InputState by hand and checks what its player slots read from it: keys, pads and
 * sticks go in through setters, the tests read buttons and axes per slot, and EndFrame closes a
 * step. The first tests move devices between slots, and the middle ones ask who pressed and which
 * script lines parse. The last ones run a whole scene, where SlotReader notes what slots 1 and 2
 * read while a script or a replay feeds the input before each Step. The recording test compares
 * the notes of a live run with those of its replay, so both scenes are built by SceneWithReader.
 */
using System.Numerics;
using Engine.Content;
using Engine.Core;
using Engine.Hosting;
using Engine.Input;

namespace Engine.Tests.Input;

/// <summary>Player slots: their own state, the devices given to them, and who pressed.</summary>
public sealed class PlayerSlotTests
{
    const string Fire = "Fire";

    /// <summary>Two players on one keyboard and their pads, as a two-player game sets them up.</summary>
    static InputState TwoPlayers()
    {
        var input = new InputState();
        // Set on the state itself, this is the binding slot 1 reads; slot 2 gets its own through
        // Player(2). Both name South, so a pad press can be told apart by its assigned slot alone.
        input.SetButtonBinding(Fire, new[] { Key.Space }, new[] { PadButton.South });
        input.Player(2).SetButtonBinding(Fire, new[] { Key.RightControl }, new[] { PadButton.South });
        // The direction keys go in the order up, down, left, right, followed by the half's other
        // keys. Those count as part of the half too, which is how Space is traced to Keyboard1.
        input.SetKeyboardHalf(1, Key.W, Key.S, Key.A, Key.D, new[] { Key.Space });
        input.SetKeyboardHalf(2, Key.Up, Key.Down, Key.Left, Key.Right, new[] { Key.RightControl });
        return input;
    }

    /// <summary>
    /// Gives one word per slot in slot order, so "- down - -" means slot 2 has just pressed. The
    /// edge is asked before the level, so a fresh press reads as down and not as held.
    /// </summary>
    static string Fired(InputState input) =>
        string.Join(" ", Enumerable.Range(1, InputState.MaxPlayers).Select(s => input.Player(s).GetButtonDown(Fire) ? "down" : input.Player(s).GetButton(Fire) ? "held" : "-"));

    [Fact]
    public void A_slots_own_state_presses_that_slot_only_and_its_edge_lasts_one_step()
    {
        var input = TwoPlayers();
        input.Player(2).SetButton(Fire, true);
        input.Player(2).SetAxis(Axis.Horizontal, -1f);
        Assert.Equal("- down - -", Fired(input));
        Assert.Equal((0f, -1f), (input.Player(1).GetAxis(Axis.Horizontal), input.Player(2).GetAxis(Axis.Horizontal)));
        // Ending the step clears the edge but leaves the button down, so the same slot now reads
        // held without a second SetButton.
        input.EndFrame();
        Assert.Equal("- held - -", Fired(input));

        input.Player(2).SetButton(Fire, false);
        input.Player(1).SetButton(Fire, true);
        Assert.Equal("down - - -", Fired(input));
        input.EndFrame();
        Assert.Equal("held - - -", Fired(input));
        // Without devices assigned, slot 1 also reads the keyboard, and slot 2 never does.
        input.Player(1).SetButton(Fire, false);
        // RightControl is in slot 2's own binding, so the dash in second place shows that a
        // binding without an assigned device reads no keys.
        input.SetKey(Key.RightControl, true);
        input.SetKey(Key.Space, true);
        Assert.Equal("down - - -", Fired(input));
    }

    [Fact]
    public void Alone_slot_1_reads_both_halves_and_the_first_pad_once_assigned_each_slot_reads_its_own()
    {
        var input = TwoPlayers();
        // Left belongs to the second half, yet slot 1 reads it while no device has been assigned.
        input.SetKey(Key.Left, true);
        Assert.Equal(-1f, input.Player(1).GetAxis(Axis.Horizontal));
        input.SetKey(Key.Left, false);
        input.SetPadButton(2, PadButton.South, true);
        Assert.Equal("- - - -", Fired(input)); // pad 2 is nobody's until assigned
        // Ends the step in which South went down. After the assignment slot 2 therefore finds it
        // held, not newly pressed.
        input.EndFrame();

        input.Assign(PlayerDevice.Keyboard1, 1);
        input.Assign(PlayerDevice.Keyboard2, 2);
        input.Assign(PlayerDevice.Pad2, 2);
        Assert.True(input.DevicesAssigned);
        Assert.Equal("- held - -", Fired(input)); // pad 2's South, still down
        // South is let go first, so the down that slot 2 reads next can come only from
        // RightControl.
        input.SetPadButton(2, PadButton.South, false);

        input.SetKey(Key.RightControl, true);
        Assert.Equal("- down - -", Fired(input));
        input.SetKey(Key.RightControl, false);
        input.SetKey(Key.Space, true);
        Assert.Equal("down - - -", Fired(input));
        input.EndFrame();

        // One key from each half is held at once: Left must move slot 2 alone and W slot 1 alone,
        // which the two zeros confirm.
        input.SetKey(Key.Left, true);
        input.SetKey(Key.W, true);
        Assert.Equal((0f, 1f), (input.Player(1).GetAxis(Axis.Horizontal), input.Player(1).GetAxis(Axis.Vertical)));
        Assert.Equal((-1f, 0f), (input.Player(2).GetAxis(Axis.Horizontal), input.Player(2).GetAxis(Axis.Vertical)));
        // Pad 2 and the second half both feed slot 2, so its stick fills the vertical axis while
        // the arrow keys leave that at 0.
        input.SetStick(2, new Vector2(0f, -0.8f));
        Assert.Equal(-0.8f, input.Player(2).GetAxis(Axis.Vertical));
        Assert.Equal(1f, input.Player(1).GetAxis(Axis.Vertical));

        // A device given to another slot leaves the first; clearing goes back to one player reading everything.
        input.Assign(PlayerDevice.Keyboard2, 3);
        // Left is still down here, so slot 2's 0 comes from losing the keyboard half and not from
        // a released key.
        Assert.Equal((3, 0f), (input.SlotOf(PlayerDevice.Keyboard2), input.Player(2).GetAxis(Axis.Horizontal)));
        input.ClearAssignments();
        Assert.False(input.DevicesAssigned);
        // The same held Left reaches slot 1 again, with no new key event after the assignments are
        // cleared.
        Assert.Equal(-1f, input.Player(1).GetAxis(Axis.Horizontal));
        Assert.Throws<ArgumentOutOfRangeException>(() => input.Assign(PlayerDevice.Pad1, 5));
    }

    [Theory]
    [InlineData("key RightControl", PlayerDevice.Keyboard2)]
    [InlineData("key Up", PlayerDevice.Keyboard2)]
    [InlineData("key D", PlayerDevice.Keyboard1)]
    [InlineData("key Space", PlayerDevice.Keyboard1)]
    [InlineData("pad 3", PlayerDevice.Pad3)]
    [InlineData("pad 1", PlayerDevice.Pad1)]
    [InlineData("key F5", PlayerDevice.None)]   // a key of neither half joins nobody
    public void Who_pressed_names_the_half_or_pad_the_press_came_from_on_that_step_only(string press, PlayerDevice expected)
    {
        var input = TwoPlayers();
        var (what, arg) = (press.Split(' ')[0], press.Split(' ')[1]);
        // No device is assigned here, and a pad presses Start, which Fire is not bound to. The
        // device is thus found from the press itself, not from a slot or a named button.
        if (what == "key") input.SetKey(Enum.Parse<Key>(arg), true);
        else input.SetPadButton(int.Parse(arg), PadButton.Start, true);

        Assert.Equal(expected != PlayerDevice.None, input.TryGetPressedDevice(out var device));
        Assert.Equal(expected, device);
        // The key or pad button stays down past this call, so the false that follows shows that
        // holding does not count as pressing.
        input.EndFrame();
        Assert.False(input.TryGetPressedDevice(out _));
    }

    [Theory]
    [InlineData("1 p2 left", true)]
    [InlineData("1 p2 none", true)]
    [InlineData("1 P4 press fire\n2 p3 hold fire\n3 p3 release fire", true)]
    [InlineData("1 p1 press space", true)]           // p1 is slot 1: keys as ever
    [InlineData("1 p0 left", false)]
    [InlineData("1 p5 press fire", false)]
    [InlineData("1 p12 left", false)]
    [InlineData("1 p2 press space", false)]          // a slot's line presses named buttons, not keys
    [InlineData("1 p2 press jump", false)]
    [InlineData("1 p2 sideways", false)]
    [InlineData("1 p2 click 10 10", false)]
    [InlineData("1 p2", false)]
    public void Slot_lines_name_p1_to_p4_and_named_buttons(string text, bool valid)
    {
        var errors = new ContentErrorList();
        // Fire is the one button name the parser is given, so "press jump" fails, while "press
        // fire" passes because case is ignored, as it is in P4.
        InputScript.Parse(text, "slots.input", errors, new[] { Fire });
        // The two flags must differ: a valid text has no errors and an invalid one has some. The
        // error list is the failure message, so a wrongly refused line shows its reason.
        Assert.True(valid != errors.HasErrors, errors.ToString());
        if (!valid) Assert.StartsWith("slots.input:", errors[0].ToString());
    }

    [Fact]
    public void A_bad_slot_number_says_which_slots_there_are()
    {
        var errors = new ContentErrorList();
        InputScript.Parse("1 p5 left", "s.input", errors, new[] { Fire });
        // Single also requires that one bad slot yields one error, with no further complaint about
        // the rest of the line.
        Assert.Equal("s.input:1:1: no player slot 'p5' (slots are p1 to p4)", Assert.Single(errors).ToString());
    }

    /// <summary>Notes what slots 1 and 2 read each step.</summary>
    sealed class SlotReader : Behaviour
    {
        public readonly List<string> Seen = new();
        /// <summary>
        /// Sized 3 so that slots 1 and 2 index it directly and place 0 stays empty. The entries
        /// start as null, so the first update notes both slots even when nothing is pressed.
        /// </summary>
        readonly string?[] last = new string?[3];
        protected internal override void OnUpdate()
        {
            var i = Scene.Input;
            for (int s = 1; s <= 2; s++)
            {
                var p = i.Player(s);
                string now = $"p{s} {p.GetAxis(Axis.Horizontal)},{p.GetAxis(Axis.Vertical)} {(p.GetButtonDown(Fire) ? "down" : p.GetButton(Fire) ? "held" : "-")}";
                // The frame number is left out of the comparison, so a state that lasts many steps
                // is noted once, at the step where it began.
                if (now != last[s]) Seen.Add($"{Time.FrameCount}: {now}");
                last[s] = now;
            }
        }
    }

    /// <summary>
    /// Times are seconds, so at 60 steps a second 0.1 falls on step 6 and 0.5 on step 30. Lines
    /// without a slot drive slot 1. A press lasts one step, while a hold lasts until its release.
    /// </summary>
    const string TwoSlotScript = "0.1 right\n0.1 p2 left up\n0.2 press fire\n0.2 p2 press fire\n0.3 p2 hold fire\n0.4 p2 release fire\n0.5 none\n0.5 p2 none\n";

    static Scene SceneWithReader(out SlotReader reader)
    {
        var scene = new Scene();
        // Binds Fire for slot 1 alone. Slot 2 needs no binding here, because script and replay
        // lines set its named buttons directly.
        scene.Input.SetButtonBinding(Fire, new[] { Key.Space }, new[] { PadButton.South });
        reader = scene.CreateEntity("Reader").AddBehaviour<SlotReader>();
        return scene;
    }

    [Fact]
    public void A_script_drives_slot_2_without_touching_slot_1_and_a_recording_plays_both_back_exactly()
    {
        var errors = new ContentErrorList();
        var script = InputScript.Parse(TwoSlotScript, "two.input", errors, new[] { Fire });
        Assert.False(errors.HasErrors, errors.ToString());

        var scene = SceneWithReader(out var live);
        var text = new StringWriter();
        var recorder = new InputRecorder(scene, text, new[] { ("seed", "1") });
        for (int f = 0; f < 40; f++)
        {
            // The time given is that of the step about to run: f = 5 gives 6/60 = 0.1, so the
            // first lines show up in frame 6. The script must write its input before the recorder
            // looks at it, and both must come before Step.
            script.Apply(scene.Input, (f + 1) / 60.0);
            recorder.BeforeStep();
            scene.Step(1f / 60f);
        }
        recorder.Finish();

        // Both slots press at 12 and are back to "-" at 13, whereas slot 2's hold from 18 reads
        // held until 24. Slot 1 has no entry at 18 because nothing changed for it.
        Assert.Equal(new[]
        {
            "1: p1 0,0 -", "1: p2 0,0 -",
            "6: p1 1,0 -", "6: p2 -1,1 -",
            "12: p1 1,0 down", "12: p2 -1,1 down",
            "13: p1 1,0 -", "13: p2 -1,1 -",
            "18: p2 -1,1 down", "19: p2 -1,1 held",
            "24: p2 -1,1 -",
            "30: p1 0,0 -", "30: p2 0,0 -",
        }, live.Seen);
        string recording = text.ToString();
        Assert.StartsWith(InputReplay.Magic + "\n", recording);
        // Recorded steps count from 0 and frames from 1, so the press seen in frame 12 is written
        // under 11.
        Assert.Contains("11 p2 button 1 Fire\n", recording);

        var replay = InputReplay.Parse(recording, "two.replay", errors);
        Assert.False(errors.HasErrors, errors.ToString());
        var again = SceneWithReader(out var replayed);
        while (!replay.Finished)
        {
            replay.BeforeStep(again);
            again.Step(1f / 60f);
        }
        // The notes carry frame numbers, so equality means the same states on the same steps, not
        // just in the same order.
        Assert.Equal(live.Seen, replayed.Seen);
    }

    [Fact]
    public void A_first_version_recording_still_plays_and_a_slot_line_is_checked()
    {
        var errors = new ContentErrorList();
        var old = InputReplay.Parse("gridblast-replay 1\nseed 1\ninput\n0 key Space 1\n1 key Space 0\n1 pad South 1\nend 3\n", "old.replay", errors);
        Assert.False(errors.HasErrors, errors.ToString());
        var scene = SceneWithReader(out var reader);
        while (!old.Finished) { old.BeforeStep(scene); scene.Step(1f / 60f); }
        // Space on step 1, then the pad's South (also Fire) on step 2: a fresh press again (unchanged, so not noted), held on step 3.
        Assert.Equal(new[] { "1: p1 0,0 down", "1: p2 0,0 -", "3: p1 0,0 held" }, reader.Seen);

        InputReplay.Parse($"{InputReplay.Magic}\ninput\n0 p5 axis Horizontal 1\n0 p2 axis Sideways 1\n0 p2 button 2 Fire\n0 pad5 South 1\nend 1\n", "bad.replay", errors);
        Assert.Equal(new[] { 3, 4, 5, 6 }, errors.Select(e => e.Line));
    }
}
