/*
 * Tests InputState, which gathers keyboard, pad, stick, pointer and on-screen controls into
 * buttons, axes and one-frame edges. Device reports go in through the Set methods and stay in
 * force until changed, while a press or release shows only until the frame ends. Tests with a bare
 * InputState end the frame themselves with EndFrame; those with a Scene leave that to its steps.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Tests.Core;

namespace Engine.Tests.Input;

public sealed class InputStateTests
{
    /// <summary>Reads the input the way game code does, once per step.</summary>
    sealed class Reader : Behaviour
    {
        public readonly List<string> Seen = new();
        protected internal override void OnUpdate()
        {
            var i = Scene.Input;
            if (i.GetKeyDown(Key.Space)) Seen.Add($"down@{Time.FrameCount}");
            if (i.GetKeyUp(Key.Space)) Seen.Add($"up@{Time.FrameCount}");
            if (i.GetButtonDown("Fire")) Seen.Add($"bomb@{Time.FrameCount}");
            if (i.PointerPressed) Seen.Add($"press@{Time.FrameCount}");
            if (i.PointerReleased) Seen.Add($"release@{Time.FrameCount}");
        }
    }

    [Theory]
    [InlineData("key")]
    [InlineData("pad")]
    [InlineData("pointer")]
    public void AnyPressedSeesAnyDeviceGoDownOnceAndNotAHeldOne(string device)
    {
        var input = new InputState();
        Assert.False(input.AnyPressed);
        // Sends the same press or release through whichever device the case names, so the three
        // cases share one set of expectations.
        void Set(bool down)
        {
            if (device == "key") input.SetKey(Key.J, down);
            else if (device == "pad") input.SetPadButton(3, PadButton.East, down);
            else input.SetPointer(new Vector2(5, 5), down, false);
        }
        Set(true);
        Assert.True(input.AnyPressed);
        // Ends the frame: the press is forgotten, but the device still counts as held.
        input.EndFrame();
        Assert.False(input.AnyPressed); // still held: no new press
        Set(false);
        input.EndFrame();
        // Letting go is not a press either.
        Assert.False(input.AnyPressed);
    }

    [Fact]
    public void EdgesAreSeenOnlyByTheFirstStepAfterTheChange()
    {
        var scene = new Scene();
        scene.Input.SetButtonBinding("Fire", new[] { Key.Space }, new[] { PadButton.South });
        var reader = scene.CreateEntity("Reader").AddBehaviour<Reader>();
        // Uses up frame 1 with nothing pressed, so the change that follows is first seen in frame
        // 2.
        scene.Step(Frames.Dt);

        scene.Input.SetKey(Key.Space, true);
        scene.Input.SetPointer(new Vector2(10, 10), true, false);
        scene.Run(3);
        Assert.True(scene.Input.GetKey(Key.Space));
        scene.Input.SetKey(Key.Space, false);
        scene.Input.SetPointer(new Vector2(10, 10), false, false);
        scene.Run(2);
        // The pad button reaches "Fire" without touching the Space key, so only "bomb" is expected
        // this time, with no "down".
        scene.Input.SetPadButton(PadButton.South, true);
        scene.Run(2);

        // Steps 2 to 4 see the key held, 5 and 6 see it released, 7 and 8 see the pad button held.
        // Each change shows in the first step of its group only.
        Assert.Equal(new[] { "down@2", "bomb@2", "press@2", "up@5", "release@5", "bomb@7" }, reader.Seen);
    }

    [Fact]
    public void NamedButtonsAndAxesCombineTheirSources()
    {
        var input = new InputState();
        input.SetButtonBinding("Menu", new[] { Key.Escape, Key.P }, new[] { PadButton.Start });
        Assert.False(input.GetButton("Menu"));
        input.SetKey(Key.P, true);
        // One of the bound keys is enough. A name with no binding, as in the next check, reads as
        // not pressed instead of throwing.
        Assert.True(input.GetButton("Menu"));
        Assert.False(input.GetButton("No Such Button"));

        // Keyboard, stick and on-screen stick: the strongest wins; the stick has a dead zone.
        input.SetKey(Key.Left, true);
        Assert.Equal(-1f, input.GetAxis(InputState.Horizontal));
        input.SetKey(Key.Left, false);
        input.SetStick(new Vector2(0.2f, 0.6f));
        // The 0.2 lies inside the dead zone and reads as 0, while 0.6 comes through unscaled.
        Assert.Equal((0f, 0.6f), (input.GetAxis(InputState.Horizontal), input.GetAxis(InputState.Vertical)));
        Assert.Equal(InputDevice.Gamepad, input.LastDevice);
        input.SetVirtualAxis(InputState.Vertical, -0.9f);
        // Strength is judged by size without the sign, so -0.9 beats the stick's 0.6.
        Assert.Equal(-0.9f, input.GetAxis(InputState.Vertical));
        input.SetVirtualAxis(InputState.Horizontal, 4f);
        // The 4 is cut to the axis's limit of 1.
        Assert.Equal(1f, input.GetAxis(InputState.Horizontal));

        // An on-screen button works by name alone; "Fire" has no binding in this InputState.
        input.SetVirtualButton("Fire", true);
        Assert.True(input.GetButtonDown("Fire"));
        input.EndFrame();
        Assert.False(input.GetButtonDown("Fire"));
        Assert.True(input.GetButton("Fire"));

        // Key P, the stick, both virtual axes and the virtual button are still set here, so this
        // one call must clear every kind of source.
        input.ReleaseAll();
        Assert.False(input.GetButton("Fire") || input.GetButton("Menu"));
        Assert.Equal((0f, 0f), (input.GetAxis(InputState.Horizontal), input.GetAxis(InputState.Vertical)));
    }

    [Fact]
    public void The_pointer_becomes_the_device_in_use_by_a_press_or_a_move_not_by_where_it_first_rests()
    {
        var input = new InputState();
        input.SetPointer(new Vector2(640, 360), false, false); // the window opens under the mouse
        input.SetPointer(new Vector2(641, 360), false, false); // a jitter
        Assert.Equal(InputDevice.Keyboard, input.LastDevice);
        // Far enough from the resting place to count as a real move, where the single unit before
        // it did not.
        input.SetPointer(new Vector2(660, 360), false, false);
        Assert.Equal(InputDevice.Pointer, input.LastDevice);

        var pressed = new InputState();
        pressed.SetPointer(new Vector2(10, 10), true, true); // a first report that is a touch counts
        Assert.Equal(InputDevice.Pointer, pressed.LastDevice);
    }
}
