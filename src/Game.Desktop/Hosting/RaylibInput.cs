/*
 * Feeds live device state into an InputState, which the host does once per rendered frame before
 * it runs the simulation steps. Update checks focus first, then reads keyboard, gamepad and
 * pointer in turn, passing on what is held now rather than presses and releases. Two flags
 * remember the previous focus and gamepad state, so that losing either one releases its held input
 * a single time.
 */
using System.Numerics;
using Engine.Input;
using Raylib_cs;

namespace Game.Desktop.Hosting;

/// <summary>
/// Copies the keyboard, the first gamepad and the mouse into the scene's input once per rendered frame.
/// While the window has no focus nothing is read, and everything held is let go once when focus goes.
/// </summary>
public sealed class RaylibInput
{
    /// <summary>
    /// Indexed by the numeric value of Key, so KeyMap[(int)Key.Space] is the raylib key for Space.
    /// </summary>
    static readonly KeyboardKey[] KeyMap = BuildKeyMap();
    static readonly (PadButton pad, GamepadButton raylib)[] PadMap =
    {
        (PadButton.South, GamepadButton.RightFaceDown),
        (PadButton.East, GamepadButton.RightFaceRight),
        (PadButton.West, GamepadButton.RightFaceLeft),
        (PadButton.North, GamepadButton.RightFaceUp),
        (PadButton.Start, GamepadButton.MiddleRight),
        (PadButton.Select, GamepadButton.MiddleLeft),
        (PadButton.DpadUp, GamepadButton.LeftFaceUp),
        (PadButton.DpadDown, GamepadButton.LeftFaceDown),
        (PadButton.DpadLeft, GamepadButton.LeftFaceLeft),
        (PadButton.DpadRight, GamepadButton.LeftFaceRight),
        (PadButton.LeftShoulder, GamepadButton.LeftTrigger1),
        (PadButton.RightShoulder, GamepadButton.RightTrigger1),
        (PadButton.LeftTrigger, GamepadButton.LeftTrigger2),
        (PadButton.RightTrigger, GamepadButton.RightTrigger2),
    };

    /// <summary>
    /// Starts true, so a window that opens without focus still gets one ReleaseAll.
    /// </summary>
    bool hadFocus = true;
    bool hadPad;

    /// <summary>
    /// Call this before stepping the scene, since the steps of a frame work from what it writes.
    /// Without the release on lost focus, a key held while switching windows would stay down,
    /// because its release is not read here.
    /// </summary>
    public void Update(InputState input, bool focused)
    {
        if (!focused)
        {
            if (hadFocus) input.ReleaseAll();
            hadFocus = false;
            return;
        }
        hadFocus = true;
        ReadKeyboard(input);
        ReadGamepad(input);
        ReadPointer(input);
    }

    static void ReadKeyboard(InputState input)
    {
        // Starts at 1, so the Key with value 0 is never written.
        for (int k = 1; k < KeyMap.Length; k++)
        {
            var key = (Key)k;
            bool down = Raylib.IsKeyDown(KeyMap[k]);
            // Both Enter keys feed one Key, so letting go of one while the other is held keeps it
            // down.
            if (key == Key.Enter) down |= Raylib.IsKeyDown(KeyboardKey.KpEnter);
            input.SetKey(key, down);
        }
    }

    void ReadGamepad(InputState input)
    {
        bool available = Raylib.IsGamepadAvailable(0);
        input.GamepadConnected = available;
        if (!available)
        {
            // Runs only on the first frame after the pad disappears; otherwise its last buttons
            // and stick direction would stay held. On later frames without a pad, buttons and
            // stick are left untouched.
            if (hadPad)
            {
                foreach (var (pad, _) in PadMap) input.SetPadButton(pad, false);
                input.SetStick(Vector2.Zero);
            }
            hadPad = false;
            return;
        }
        hadPad = true;
        // Every mapped button is written each frame, held or not, so releases need no separate
        // handling.
        foreach (var (pad, raylib) in PadMap) input.SetPadButton(pad, Raylib.IsGamepadButtonDown(0, raylib));
        // Pads report y down; the game's stick is y up.
        var stick = new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
        // Pushing the stick fully up reads as -1 and is passed on as 1. No dead zone is applied
        // here.
        input.SetStick(stick);
    }

    static void ReadPointer(InputState input)
    {
        bool mouseDown = Raylib.IsMouseButtonDown(MouseButton.Left);
        // Read before the branch because both the touch and the mouse path pass it on.
        float wheel = Raylib.GetMouseWheelMove();
        // Desktop builds of raylib mirror the mouse as touch point 0; a touch without the mouse button is a real one.
        if (!mouseDown && Raylib.GetTouchPointCount() > 0)
        {
            input.SetPointer(Raylib.GetTouchPosition(0), true, true, wheel);
            return;
        }
        // This path also ends a touch: once no touch point is left, the pointer is reported with
        // the mouse button's state, which is up.
        input.SetPointer(Raylib.GetMousePosition(), mouseDown, false, wheel);
    }

    static KeyboardKey[] BuildKeyMap()
    {
        var map = new KeyboardKey[(int)Key.Count];
        for (int i = 0; i < map.Length; i++)
        {
            // A Key without an arm here maps to KeyboardKey.Null, so a newly added Key needs its
            // own line before a keyboard press can reach it.
            map[i] = (Key)i switch
            {
                Key.Left => KeyboardKey.Left,
                Key.Right => KeyboardKey.Right,
                Key.Up => KeyboardKey.Up,
                Key.Down => KeyboardKey.Down,
                Key.A => KeyboardKey.A,
                Key.D => KeyboardKey.D,
                Key.W => KeyboardKey.W,
                Key.S => KeyboardKey.S,
                Key.Space => KeyboardKey.Space,
                Key.Enter => KeyboardKey.Enter,
                Key.Escape => KeyboardKey.Escape,
                Key.P => KeyboardKey.P,
                Key.R => KeyboardKey.R,
                Key.U => KeyboardKey.U,
                Key.M => KeyboardKey.M,
                Key.LeftControl => KeyboardKey.LeftControl,
                Key.RightControl => KeyboardKey.RightControl,
                Key.LeftShift => KeyboardKey.LeftShift,
                Key.F1 => KeyboardKey.F1,
                Key.F2 => KeyboardKey.F2,
                Key.F3 => KeyboardKey.F3,
                Key.Tab => KeyboardKey.Tab,
                Key.Backspace => KeyboardKey.Backspace,
                Key.Q => KeyboardKey.Q,
                Key.E => KeyboardKey.E,
                Key.F => KeyboardKey.F,
                Key.Z => KeyboardKey.Z,
                Key.X => KeyboardKey.X,
                Key.C => KeyboardKey.C,
                Key.V => KeyboardKey.V,
                Key.B => KeyboardKey.B,
                _ => KeyboardKey.Null,
            };
        }
        return map;
    }
}
