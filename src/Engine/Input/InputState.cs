using System.Numerics;

namespace Engine.Input;

/// <summary>
/// The input snapshot of the current frame. Hosts write device state once per rendered frame; press and release
/// edges are seen only by the first simulated step after a change, because every step ends with
/// <see cref="EndFrame"/>. Named axes combine keyboard, gamepad stick and the on-screen joystick (the value
/// with the largest magnitude wins); named buttons combine keys, pad buttons and on-screen buttons. The engine
/// binds no button itself: the game names its buttons with <see cref="SetButtonBinding"/>.
/// <para>
/// Devices and player slots: until a device is given to a slot (<see cref="Assign"/>), slot 1 reads every
/// keyboard key bound, the first pad and the on-screen controls, and the other slots read only what scripts or
/// peers write for them. Once any device is assigned, each slot reads the devices it was given with its own
/// bindings (<see cref="PlayerInput.SetButtonBinding"/>): a half of the keyboard moves with its own four keys,
/// a pad with its stick and d-pad; the pointer and the on-screen controls stay with slot 1.
/// </para>
/// </summary>
public sealed class InputState
{
    public const string Horizontal = "Horizontal";
    public const string Vertical = "Vertical";
    const float DeadZone = 0.25f;

    /// <summary>How many player slots the input has.</summary>
    public const int MaxPlayers = 4;
    /// <summary>How many pads the input has (numbered 1 to 4).</summary>
    public const int MaxPads = 4;
    const int KeyboardSets = 2;

    readonly bool[] keys = new bool[(int)Key.Count];
    readonly bool[] prevKeys = new bool[(int)Key.Count];
    readonly bool[][] pads = new bool[MaxPads][];
    readonly bool[][] prevPads = new bool[MaxPads][];
    readonly Vector2[] sticks = new Vector2[MaxPads];
    readonly bool[] padConnected = new bool[MaxPads];
    readonly float[] virtualAxis = new float[2];   // the on-screen joystick's Horizontal and Vertical
    readonly Dictionary<string, float> virtualAxes = new();
    readonly Dictionary<string, bool> virtualButtons = new();
    readonly Dictionary<string, bool> prevVirtualButtons = new();
    readonly Dictionary<string, ButtonBinding> buttons = new();
    bool pointerDown, prevPointerDown;
    readonly List<string> droppedFiles = new();
    readonly PlayerInput[] players = new PlayerInput[MaxPlayers];

    // Each keyboard half's movement keys, up, down, left, right; and which half a key belongs to (0: neither).
    readonly Key[] moveKeys = { Key.W, Key.S, Key.A, Key.D, Key.Up, Key.Down, Key.Left, Key.Right };
    readonly byte[] keyHalf = new byte[(int)Key.Count];
    // The slot each device plays for (0: none), by PlayerDevice.
    readonly int[] deviceSlot = new int[(int)PlayerDevice.Pad4 + 1];
    int assigned;

    public InputState()
    {
        for (int i = 0; i < MaxPads; i++) { pads[i] = new bool[(int)PadButton.Count]; prevPads[i] = new bool[(int)PadButton.Count]; }
        for (int i = 0; i < MaxPlayers; i++) players[i] = new PlayerInput(this, i + 1);
        for (int i = 0; i < moveKeys.Length; i++) keyHalf[(int)moveKeys[i]] = (byte)(i / 4 + 1);
    }

    /// <summary>One player slot's actions (1 to <see cref="MaxPlayers"/>).</summary>
    public PlayerInput Player(int slot)
    {
        if (slot < 1 || slot > MaxPlayers) throw new ArgumentOutOfRangeException(nameof(slot), slot, $"player slots are 1 to {MaxPlayers}");
        return players[slot - 1];
    }

    /// <summary>The first gamepad's left stick as the host last wrote it.</summary>
    public Vector2 Stick => sticks[0];
    public Vector2 PointerPosition { get; private set; }
    public bool PointerIsTouch { get; private set; }
    public float ScrollWheel { get; private set; }
    public InputDevice LastDevice { get; private set; } = InputDevice.Keyboard;
    bool pointerKnown;
    /// <summary>Whether the first pad is connected.</summary>
    public bool GamepadConnected { get => padConnected[0]; set => padConnected[0] = value; }

    // ---- devices and slots ----------------------------------------------------------------------------

    /// <summary>
    /// Sets one half of the keyboard (1 or 2): its movement keys and the other keys that belong to it, so that
    /// <see cref="TryGetPressedDevice"/> can tell which half a press came from. Half 1 moves with W S A D and half
    /// 2 with the arrows unless told otherwise; in a single-player input (nothing assigned) both move slot 1.
    /// </summary>
    public void SetKeyboardHalf(int half, Key up, Key down, Key left, Key right, IEnumerable<Key> keysOfHalf)
    {
        if (half < 1 || half > KeyboardSets) throw new ArgumentOutOfRangeException(nameof(half), half, "the keyboard has halves 1 and 2");
        for (int k = 0; k < keyHalf.Length; k++) if (keyHalf[k] == half) keyHalf[k] = 0;
        int at = (half - 1) * 4;
        moveKeys[at] = up; moveKeys[at + 1] = down; moveKeys[at + 2] = left; moveKeys[at + 3] = right;
        for (int i = at; i < at + 4; i++) keyHalf[(int)moveKeys[i]] = (byte)half;
        foreach (var k in keysOfHalf) if (k > Key.None && k < Key.Count) keyHalf[(int)k] = (byte)half;
    }

    /// <summary>The keyboard half (1 or 2) a key belongs to, or 0.</summary>
    public int KeyboardHalfOf(Key key) => key > Key.None && key < Key.Count ? keyHalf[(int)key] : 0;

    /// <summary>Gives a device to a slot (taking it from the slot that had it); slot 0 takes it from every slot.</summary>
    public void Assign(PlayerDevice device, int slot)
    {
        if (device == PlayerDevice.None) throw new ArgumentException("no device to assign", nameof(device));
        if (slot < 0 || slot > MaxPlayers) throw new ArgumentOutOfRangeException(nameof(slot), slot, $"player slots are 1 to {MaxPlayers} (0 unassigns)");
        if (deviceSlot[(int)device] != 0) assigned--;
        deviceSlot[(int)device] = slot;
        if (slot != 0) assigned++;
    }

    /// <summary>The slot a device plays for, or 0.</summary>
    public int SlotOf(PlayerDevice device) => device == PlayerDevice.None ? 0 : deviceSlot[(int)device];

    /// <summary>Back to single-player reading: slot 1 reads every device.</summary>
    public void ClearAssignments()
    {
        Array.Clear(deviceSlot);
        assigned = 0;
    }

    /// <summary>Whether any device was given to a slot (otherwise slot 1 reads them all).</summary>
    public bool DevicesAssigned => assigned > 0;

    /// <summary>
    /// The device that pressed something this step, for "press a button to join" screens: a keyboard half when a
    /// key of that half went down, a pad when one of its buttons did (halves first, then pads in order).
    /// </summary>
    public bool TryGetPressedDevice(out PlayerDevice device)
    {
        for (int k = 1; k < keys.Length; k++)
            if (keys[k] && !prevKeys[k] && keyHalf[k] != 0) { device = keyHalf[k] == 1 ? PlayerDevice.Keyboard1 : PlayerDevice.Keyboard2; return true; }
        for (int p = 0; p < MaxPads; p++)
            for (int b = 0; b < (int)PadButton.Count; b++)
                if (pads[p][b] && !prevPads[p][b]) { device = PlayerDevice.Pad1 + p; return true; }
        device = PlayerDevice.None;
        return false;
    }

    // ---- device writes (hosts, scripts) --------------------------------------------------------------

    public void SetKey(Key key, bool down)
    {
        if (down && !keys[(int)key]) LastDevice = InputDevice.Keyboard;
        keys[(int)key] = down;
    }

    /// <summary>A button of the first pad.</summary>
    public void SetPadButton(PadButton button, bool down) => SetPadButton(1, button, down);

    /// <summary>A button of pad 1 to <see cref="MaxPads"/>.</summary>
    public void SetPadButton(int pad, PadButton button, bool down)
    {
        var state = pads[PadIndex(pad)];
        if (down && !state[(int)button]) LastDevice = InputDevice.Gamepad;
        state[(int)button] = down;
    }

    /// <summary>The first pad's left stick.</summary>
    public void SetStick(Vector2 value) => SetStick(1, value);

    public void SetStick(int pad, Vector2 value)
    {
        int i = PadIndex(pad);
        if (value.LengthSquared() > DeadZone * DeadZone && sticks[i].LengthSquared() <= DeadZone * DeadZone) LastDevice = InputDevice.Gamepad;
        sticks[i] = value;
    }

    public void SetPadConnected(int pad, bool connected) => padConnected[PadIndex(pad)] = connected;

    static int PadIndex(int pad)
    {
        if (pad < 1 || pad > MaxPads) throw new ArgumentOutOfRangeException(nameof(pad), pad, $"pads are 1 to {MaxPads}");
        return pad - 1;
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
    /// Binds a named button to keys and pad buttons, replacing what it had (slot 1's bindings, and every
    /// button menus read). The game puts its defaults here and a settings screen remaps through here; an
    /// on-screen button of the same name keeps working either way.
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

    /// <summary>
    /// A file dropped on the window this frame (its full path, as the window reports it). Like a press, it is seen
    /// by one step only: <see cref="EndFrame"/> forgets it.
    /// </summary>
    public void DropFile(string path)
    {
        if (string.IsNullOrEmpty(path)) return;
        droppedFiles.Add(path);
        LastDevice = InputDevice.Pointer;
    }

    /// <summary>The files dropped on the window since the last step (most often none).</summary>
    public IReadOnlyList<string> DroppedFiles => droppedFiles;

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
        foreach (var p in pads) Array.Clear(p);
        Array.Clear(sticks);
        pointerDown = false;
        droppedFiles.Clear();
        Array.Clear(virtualAxis);
        foreach (var k in virtualAxes.Keys.ToArray()) virtualAxes[k] = 0f;
        foreach (var k in virtualButtons.Keys.ToArray()) virtualButtons[k] = false;
        foreach (var p in players) p.ReleaseAll();
    }

    /// <summary>Ends the step: the current state becomes the previous one, so edges last one step.</summary>
    public void EndFrame()
    {
        Array.Copy(keys, prevKeys, keys.Length);
        for (int i = 0; i < MaxPads; i++) Array.Copy(pads[i], prevPads[i], pads[i].Length);
        prevPointerDown = pointerDown;
        if (droppedFiles.Count > 0) droppedFiles.Clear();
        foreach (var kv in virtualButtons) prevVirtualButtons[kv.Key] = kv.Value;
        foreach (var p in players) p.EndFrame();
        ScrollWheel = 0f;
    }

    // ---- reads --------------------------------------------------------------------------------------

    public bool GetKey(Key key) => keys[(int)key];
    public bool GetKeyDown(Key key) => keys[(int)key] && !prevKeys[(int)key];
    public bool GetKeyUp(Key key) => !keys[(int)key] && prevKeys[(int)key];
    /// <summary>A button of the first pad.</summary>
    public bool GetPad(PadButton b) => pads[0][(int)b];
    public bool GetPadDown(PadButton b) => pads[0][(int)b] && !prevPads[0][(int)b];
    public bool GetPad(int pad, PadButton b) => pads[PadIndex(pad)][(int)b];
    public bool GetPadDown(int pad, PadButton b) { int i = PadIndex(pad); return pads[i][(int)b] && !prevPads[i][(int)b]; }
    public Vector2 StickOf(int pad) => sticks[PadIndex(pad)];
    public bool IsPadConnected(int pad) => padConnected[PadIndex(pad)];

    public bool PointerDown => pointerDown;
    public bool PointerPressed => pointerDown && !prevPointerDown;
    public bool PointerReleased => !pointerDown && prevPointerDown;

    /// <summary>Whether anything went down this step: any key, any button of any pad, or the pointer
    /// ("press any key to skip").</summary>
    public bool AnyPressed
    {
        get
        {
            if (PointerPressed) return true;
            for (int k = 1; k < keys.Length; k++)
                if (keys[k] && !prevKeys[k]) return true;
            for (int p = 0; p < MaxPads; p++)
                for (int b = 0; b < (int)PadButton.Count; b++)
                    if (pads[p][b] && !prevPads[p][b]) return true;
            return false;
        }
    }

    /// <summary>-1..1; "Horizontal" is right-positive, "Vertical" up-positive.</summary>
    public float GetAxis(string axis)
    {
        if (axis == Horizontal) return GetAxis(Axis.Horizontal);
        if (axis == Vertical) return GetAxis(Axis.Vertical);
        virtualAxes.TryGetValue(axis, out float v);
        return Math.Clamp(v, -1f, 1f);
    }

    /// <summary>One of the two movement axes as a single player reads it: both keyboard halves, the first pad
    /// and the on-screen joystick.</summary>
    public float GetAxis(Axis axis)
    {
        float kb = (Held(0, axis, true) || Held(1, axis, true) ? 1f : 0f) - (Held(0, axis, false) || Held(1, axis, false) ? 1f : 0f);
        float best = Larger(kb, PadAxis(0, axis));
        return Math.Clamp(Larger(best, virtualAxis[(int)axis]), -1f, 1f);
    }

    static float Clamp1(float v) => Math.Clamp(v, -1f, 1f);
    static float Larger(float a, float b) => MathF.Abs(b) > MathF.Abs(a) ? b : a;

    // Whether a keyboard half holds its key for the positive (right, up) or negative end of an axis.
    bool Held(int half, Axis axis, bool positive)
        => keys[(int)moveKeys[half * 4 + (axis == Axis.Horizontal ? (positive ? 3 : 2) : (positive ? 0 : 1))]];

    // A keyboard half's movement keys on one axis: -1, 0 or 1.
    float HalfAxis(int half, Axis axis) => (Held(half, axis, true) ? 1f : 0f) - (Held(half, axis, false) ? 1f : 0f);

    float PadAxis(int pad, Axis axis)
    {
        var s = pads[pad];
        float stick = axis == Axis.Horizontal ? sticks[pad].X : sticks[pad].Y;
        float v = MathF.Abs(stick) > DeadZone ? stick : 0f;
        return axis == Axis.Horizontal
            ? v + (s[(int)PadButton.DpadRight] ? 1f : 0f) - (s[(int)PadButton.DpadLeft] ? 1f : 0f)
            : v + (s[(int)PadButton.DpadUp] ? 1f : 0f) - (s[(int)PadButton.DpadDown] ? 1f : 0f);
    }

    public bool GetButton(string name)
    {
        if (virtualButtons.TryGetValue(name, out bool v) && v) return true;
        if (!buttons.TryGetValue(name, out var b)) return false;
        foreach (var k in b.Keys) if (keys[(int)k]) return true;
        foreach (var p in b.Pad) if (pads[0][(int)p]) return true;
        return false;
    }

    public bool GetButtonDown(string name)
    {
        if (VirtualDown(name)) return true;
        if (!buttons.TryGetValue(name, out var b)) return false;
        foreach (var k in b.Keys) if (GetKeyDown(k)) return true;
        foreach (var p in b.Pad) if (GetPadDown(p)) return true;
        return false;
    }

    bool VirtualDown(string name) => virtualButtons.TryGetValue(name, out bool v) && v && !(prevVirtualButtons.TryGetValue(name, out bool pv) && pv);

    // ---- what the devices given to a slot say (PlayerInput asks once devices are assigned) -----------

    internal float AxisOfSlot(int slot, Axis axis)
    {
        float best = 0f;
        for (int half = 0; half < KeyboardSets; half++)
            if (deviceSlot[(int)PlayerDevice.Keyboard1 + half] == slot) best = Larger(best, HalfAxis(half, axis));
        for (int p = 0; p < MaxPads; p++)
            if (deviceSlot[(int)PlayerDevice.Pad1 + p] == slot) best = Larger(best, Clamp1(PadAxis(p, axis)));
        if (slot == 1) best = Larger(best, virtualAxis[(int)axis]);
        return Math.Clamp(best, -1f, 1f);
    }

    internal bool ButtonOfSlot(int slot, Dictionary<string, ButtonBinding>? table, string name, bool edge)
    {
        if (slot == 1 && (edge ? VirtualDown(name) : virtualButtons.TryGetValue(name, out bool v) && v)) return true;
        if (!(table ?? buttons).TryGetValue(name, out var b)) return false;
        if (deviceSlot[(int)PlayerDevice.Keyboard1] == slot || deviceSlot[(int)PlayerDevice.Keyboard2] == slot)
            foreach (var k in b.Keys) if (keys[(int)k] && !(edge && prevKeys[(int)k])) return true;
        for (int p = 0; p < MaxPads; p++)
        {
            if (deviceSlot[(int)PlayerDevice.Pad1 + p] != slot) continue;
            foreach (var pb in b.Pad) if (pads[p][(int)pb] && !(edge && prevPads[p][(int)pb])) return true;
        }
        return false;
    }

    internal Dictionary<string, ButtonBinding> SharedBindings => buttons;

    internal sealed record ButtonBinding(Key[] Keys, PadButton[] Pad);
}

/// <summary>The movement axes, for <see cref="InputState.GetAxis(Axis)"/>.</summary>
public enum Axis { Horizontal, Vertical }
