namespace Engine.Input;

/// <summary>
/// Every key the desktop window reports. Stored bindings and replays keep a key as its number or its name, so the
/// members are only ever appended: the first block is the original set, the rest follows it, and
/// <see cref="Count"/> stays last.
/// </summary>
public enum Key
{
    None, Left, Right, Up, Down, A, D, W, S, Space, Enter, Escape, P, R, U, M, LeftControl, RightControl, LeftShift,
    F1, F2, F3, Tab, Backspace, Q, E, F, Z, X, C, V, B,
    // Appended: the rest of the letters, the digit row, punctuation, the editing and lock keys, the function keys,
    // the other modifiers and the number pad.
    G, H, I, J, K, L, N, O, T, Y,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    Apostrophe, Comma, Minus, Period, Slash, Semicolon, Equal, LeftBracket, Backslash, RightBracket, Grave,
    Insert, Delete, Home, End, PageUp, PageDown, CapsLock, ScrollLock, NumLock, PrintScreen, PauseBreak,
    F4, F5, F6, F7, F8, F9, F10, F11, F12,
    LeftAlt, LeftSuper, RightShift, RightAlt, RightSuper, KeyboardMenu,
    Kp0, Kp1, Kp2, Kp3, Kp4, Kp5, Kp6, Kp7, Kp8, Kp9, KpDecimal, KpDivide, KpMultiply, KpSubtract, KpAdd, KpEnter, KpEqual,
    Count
}

/// <summary>Gamepad buttons by position (South is A on most pads).</summary>
public enum PadButton { South, East, West, North, Start, Select, DpadUp, DpadDown, DpadLeft, DpadRight, LeftShoulder, RightShoulder, LeftTrigger, RightTrigger, Count }

/// <summary>The last kind of device the player used.</summary>
public enum InputDevice { Keyboard, Gamepad, Pointer }

/// <summary>
/// A device that can be given to a player slot: one of the two halves of the keyboard (each with its own
/// movement keys) or one of four pads.
/// </summary>
public enum PlayerDevice { None, Keyboard1, Keyboard2, Pad1, Pad2, Pad3, Pad4 }
