using System.Numerics;
using Engine.Input;
using Raylib_cs;

namespace Game.Desktop.Hosting;

/// <summary>
/// Copies the keyboard (every key the window reports), pads 1 to 4 and the mouse into the scene's input once per
/// rendered frame, with the files dropped on the window. While the window has no focus nothing else is read, and
/// everything held is let go once when focus goes.
/// </summary>
public sealed class RaylibInput
{
    // Read before the map is built (static fields start in the order written).
    static readonly string[] DigitNames = { "Zero", "One", "Two", "Three", "Four", "Five", "Six", "Seven", "Eight", "Nine" };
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

    bool hadFocus = true;
    readonly bool[] hadPad = new bool[InputState.MaxPads];

    public void Update(InputState input, bool focused)
    {
        // A file dropped from a file manager often arrives while another window has the focus.
        ReadDroppedFiles(input);
        if (!focused)
        {
            if (hadFocus) input.ReleaseAll();
            hadFocus = false;
            return;
        }
        hadFocus = true;
        ReadKeyboard(input);
        for (int pad = 1; pad <= InputState.MaxPads; pad++) ReadGamepad(input, pad);
        ReadPointer(input);
    }

    static void ReadDroppedFiles(InputState input)
    {
        if (!Raylib.IsFileDropped()) return;
        foreach (var path in Raylib.GetDroppedFiles()) input.DropFile(path);
    }

    static void ReadKeyboard(InputState input)
    {
        for (int k = 1; k < KeyMap.Length; k++) input.SetKey((Key)k, Raylib.IsKeyDown(KeyMap[k]));
        // The right mouse button works as Delete (the editor erases under the pointer with it); as a key it is
        // recorded and replayed with the rest.
        if (Raylib.IsMouseButtonDown(MouseButton.Right)) input.SetKey(Key.Delete, true);
    }

    void ReadGamepad(InputState input, int pad)
    {
        int id = pad - 1;
        bool available = Raylib.IsGamepadAvailable(id);
        input.SetPadConnected(pad, available);
        if (!available)
        {
            if (hadPad[id])
            {
                foreach (var (button, _) in PadMap) input.SetPadButton(pad, button, false);
                input.SetStick(pad, Vector2.Zero);
            }
            hadPad[id] = false;
            return;
        }
        hadPad[id] = true;
        foreach (var (button, raylib) in PadMap) input.SetPadButton(pad, button, Raylib.IsGamepadButtonDown(id, raylib));
        // Pads report y down; the game's stick is y up.
        var stick = new Vector2(Raylib.GetGamepadAxisMovement(id, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(id, GamepadAxis.LeftY));
        input.SetStick(pad, stick);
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

    /// <summary>The window library's key for one of the game's keys (Null for <see cref="Key.None"/> and <see cref="Key.Count"/>).</summary>
    public static KeyboardKey RaylibKeyOf(Key key) => key > Key.None && key < Key.Count ? KeyMap[(int)key] : KeyboardKey.Null;

    // The game's keys carry the window library's names, but for the digit row and the Pause key.
    static KeyboardKey[] BuildKeyMap()
    {
        var map = new KeyboardKey[(int)Key.Count];
        for (int i = 1; i < map.Length; i++)
        {
            var key = (Key)i;
            string name = key switch
            {
                >= Key.Digit0 and <= Key.Digit9 => DigitNames[key - Key.Digit0],
                Key.PauseBreak => nameof(KeyboardKey.Pause),
                _ => key.ToString(),
            };
            map[i] = Enum.Parse<KeyboardKey>(name);
        }
        return map;
    }
}
