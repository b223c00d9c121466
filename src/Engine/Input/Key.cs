namespace Engine.Input;

/// <summary>The keys the game reads.</summary>
public enum Key
{
    None, Left, Right, Up, Down, A, D, W, S, Space, Enter, Escape, P, R, U, M, LeftControl, RightControl, LeftShift,
    F1, F2, F3, Tab, Backspace, Q, E, F, Z, X, C, V, B, Count
}

/// <summary>Gamepad buttons by position (South is A on most pads).</summary>
public enum PadButton { South, East, West, North, Start, Select, DpadUp, DpadDown, DpadLeft, DpadRight, LeftShoulder, RightShoulder, LeftTrigger, RightTrigger, Count }

/// <summary>The last kind of device the player used.</summary>
public enum InputDevice { Keyboard, Gamepad, Pointer }
