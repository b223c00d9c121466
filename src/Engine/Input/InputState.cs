using System.Numerics;

namespace Engine.Input;

/// <summary>
/// The input snapshot of the current frame. Hosts write device state once per rendered frame; press and release
/// edges are seen only by the first simulated step after a change, because every step ends with
/// <see cref="EndFrame"/>. Named axes combine keyboard, gamepad stick and the on-screen joystick (the value
/// with the largest magnitude wins); named buttons combine keys, pad buttons and on-screen buttons.
/// </summary>
public sealed class InputState
{
    public const string Horizontal = "Horizontal";
    public const string Vertical = "Vertical";
    public const string PlaceBomb = "Place Bomb";
    public const string Pause = "Pause";
    const float DeadZone = 0.25f;

    /// <summary>How many player slots the input has.</summary>
    public const int MaxPlayers = 4;

    readonly bool[] keys = new bool[(int)Key.Count];
    readonly bool[] prevKeys = new bool[(int)Key.Count];
    readonly bool[] pad = new bool[(int)PadButton.Count];
    readonly bool[] prevPad = new bool[(int)PadButton.Count];
    readonly float[] virtualAxis = new float[2];   // the on-screen joystick's Horizontal and Vertical
    readonly Dictionary<string, float> virtualAxes = new();
    readonly Dictionary<string, bool> virtualButtons = new();
    readonly Dictionary<string, bool> prevVirtualButtons = new();
    readonly Dictionary<string, ButtonBinding> buttons = new();
    Vector2 stick;
    bool pointerDown, prevPointerDown;
    readonly PlayerInput[] players = new PlayerInput[MaxPlayers];

    public InputState()
    {
        for (int i = 0; i < MaxPlayers; i++) players[i] = new PlayerInput(this, i + 1);
        buttons[PlaceBomb] = new ButtonBinding(new[] { Key.Space }, new[] { PadButton.South });
        buttons[Pause] = new ButtonBinding(new[] { Key.Escape, Key.P }, new[] { PadButton.Start });
        buttons["Submit"] = new ButtonBinding(new[] { Key.Enter }, new[] { PadButton.South });
    }

    /// <summary>One player slot's actions (1 to <see cref="MaxPlayers"/>).</summary>
    public PlayerInput Player(int slot)
    {
        if (slot < 1 || slot > MaxPlayers) throw new ArgumentOutOfRangeException(nameof(slot), slot, $"player slots are 1 to {MaxPlayers}");
        return players[slot - 1];
    }

    /// <summary>The gamepad's left stick as the host last wrote it.</summary>
    public Vector2 Stick => stick;
    public Vector2 PointerPosition { get; private set; }
    public bool PointerIsTouch { get; private set; }
    public float ScrollWheel { get; private set; }
    public InputDevice LastDevice { get; private set; } = InputDevice.Keyboard;
    bool pointerKnown;
    public bool GamepadConnected { get; set; }

    // ---- device writes (hosts, scripts) --------------------------------------------------------------

    public void SetKey(Key key, bool down)
    {
        if (down && !keys[(int)key]) LastDevice = InputDevice.Keyboard;
        keys[(int)key] = down;
    }

    public void SetPadButton(PadButton button, bool down)
    {
        if (down && !pad[(int)button]) LastDevice = InputDevice.Gamepad;
        pad[(int)button] = down;
    }

    public void SetStick(Vector2 value)
    {
        if (value.LengthSquared() > DeadZone * DeadZone && stick.LengthSquared() <= DeadZone * DeadZone) LastDevice = InputDevice.Gamepad;
        stick = value;
    }

    /// <summary>
    /// The pointer as the device reports it. A press, or a move of more than two pixels, makes the pointer the
    /// device in use; the first report only says where the pointer rests (a window opening under the mouse is
    /// no use of the mouse).
    /// </summary>
    public void SetPointer(Vector2 position, bool down, bool isTouch, float wheel = 0f)
    {
        bool moved = pointerKnown && Vector2.DistanceSquared(position, PointerPosition) > 4f;
        if ((down && !pointerDown) || moved) LastDevice = InputDevice.Pointer;
        pointerKnown = true;
        PointerPosition = position;
        pointerDown = down;
        PointerIsTouch = isTouch;
        ScrollWheel = wheel;
    }

    /// <summary>
    /// Binds a named button to keys and pad buttons, replacing what it had. The game puts its defaults here and
    /// a settings screen remaps through here; an on-screen button of the same name keeps working either way.
    /// </summary>
    public void SetButtonBinding(string name, IReadOnlyList<Key> keys, IReadOnlyList<PadButton> pad)
        => buttons[name] = new ButtonBinding(keys.ToArray(), pad.ToArray());

    /// <summary>The keys and pad buttons of a named button; false when nothing is bound to that name.</summary>
    public bool TryGetButtonBinding(string name, out IReadOnlyList<Key> keys, out IReadOnlyList<PadButton> pad)
    {
        if (buttons.TryGetValue(name, out var b)) { keys = b.Keys; pad = b.Pad; return true; }
        keys = Array.Empty<Key>();
        pad = Array.Empty<PadButton>();
        return false;
    }

    /// <summary>On-screen controls write here (a joystick's axes, a button's state).</summary>
    public void SetVirtualAxis(string axis, float value)
    {
        value = Math.Clamp(value, -1f, 1f);
        if (axis == Horizontal) virtualAxis[(int)Axis.Horizontal] = value;
        else if (axis == Vertical) virtualAxis[(int)Axis.Vertical] = value;
        else virtualAxes[axis] = value;
    }
    public void SetVirtualButton(string button, bool down) => virtualButtons[button] = down;

    /// <summary>Releases everything (focus lost, scene change).</summary>
    public void ReleaseAll()
    {
        Array.Clear(keys);
        Array.Clear(pad);
        stick = Vector2.Zero;
        pointerDown = false;
        Array.Clear(virtualAxis);
        foreach (var k in virtualAxes.Keys.ToArray()) virtualAxes[k] = 0f;
        foreach (var k in virtualButtons.Keys.ToArray()) virtualButtons[k] = false;
        foreach (var p in players) p.ReleaseAll();
    }

    /// <summary>Ends the step: the current state becomes the previous one, so edges last one step.</summary>
    public void EndFrame()
    {
        Array.Copy(keys, prevKeys, keys.Length);
        Array.Copy(pad, prevPad, pad.Length);
        prevPointerDown = pointerDown;
        foreach (var kv in virtualButtons) prevVirtualButtons[kv.Key] = kv.Value;
        foreach (var p in players) p.EndFrame();
        ScrollWheel = 0f;
    }

    // ---- reads --------------------------------------------------------------------------------------

    public bool GetKey(Key key) => keys[(int)key];
    public bool GetKeyDown(Key key) => keys[(int)key] && !prevKeys[(int)key];
    public bool GetKeyUp(Key key) => !keys[(int)key] && prevKeys[(int)key];
    public bool GetPad(PadButton b) => pad[(int)b];
    public bool GetPadDown(PadButton b) => pad[(int)b] && !prevPad[(int)b];

    public bool PointerDown => pointerDown;
    public bool PointerPressed => pointerDown && !prevPointerDown;
    public bool PointerReleased => !pointerDown && prevPointerDown;

    /// <summary>-1..1; "Horizontal" is right-positive, "Vertical" up-positive.</summary>
    public float GetAxis(string axis)
    {
        if (axis == Horizontal) return GetAxis(Axis.Horizontal);
        if (axis == Vertical) return GetAxis(Axis.Vertical);
        virtualAxes.TryGetValue(axis, out float v);
        return Math.Clamp(v, -1f, 1f);
    }

    /// <summary>One of the two movement axes, without a lookup by name.</summary>
    public float GetAxis(Axis axis)
    {
        float kb, padValue;
        if (axis == Axis.Horizontal)
        {
            kb = (keys[(int)Key.Right] || keys[(int)Key.D] ? 1f : 0f) - (keys[(int)Key.Left] || keys[(int)Key.A] ? 1f : 0f);
            padValue = MathF.Abs(stick.X) > DeadZone ? stick.X : 0f;
            padValue += (pad[(int)PadButton.DpadRight] ? 1f : 0f) - (pad[(int)PadButton.DpadLeft] ? 1f : 0f);
        }
        else
        {
            kb = (keys[(int)Key.Up] || keys[(int)Key.W] ? 1f : 0f) - (keys[(int)Key.Down] || keys[(int)Key.S] ? 1f : 0f);
            padValue = MathF.Abs(stick.Y) > DeadZone ? stick.Y : 0f;
            padValue += (pad[(int)PadButton.DpadUp] ? 1f : 0f) - (pad[(int)PadButton.DpadDown] ? 1f : 0f);
        }
        float v = virtualAxis[(int)axis];
        float best = kb;
        if (MathF.Abs(padValue) > MathF.Abs(best)) best = padValue;
        if (MathF.Abs(v) > MathF.Abs(best)) best = v;
        return Math.Clamp(best, -1f, 1f);
    }

    public bool GetButton(string name)
    {
        if (virtualButtons.TryGetValue(name, out bool v) && v) return true;
        if (!buttons.TryGetValue(name, out var b)) return false;
        foreach (var k in b.Keys) if (keys[(int)k]) return true;
        foreach (var p in b.Pad) if (pad[(int)p]) return true;
        return false;
    }

    public bool GetButtonDown(string name)
    {
        if (virtualButtons.TryGetValue(name, out bool v) && v && !(prevVirtualButtons.TryGetValue(name, out bool pv) && pv)) return true;
        if (!buttons.TryGetValue(name, out var b)) return false;
        foreach (var k in b.Keys) if (GetKeyDown(k)) return true;
        foreach (var p in b.Pad) if (GetPadDown(p)) return true;
        return false;
    }

    sealed record ButtonBinding(Key[] Keys, PadButton[] Pad);
}

/// <summary>The movement axes, for <see cref="InputState.GetAxis(Axis)"/>.</summary>
public enum Axis { Horizontal, Vertical }
