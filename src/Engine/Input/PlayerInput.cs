namespace Engine.Input;

/// <summary>
/// One player slot's view of the input: its two movement axes and its named buttons. While no device is given to
/// a slot, slot 1 reads the shared devices as a single player always has (every bound key, the first pad, the
/// on-screen controls) and the other slots read nothing but their own state; once devices are assigned
/// (<see cref="InputState.Assign"/>), each slot reads its own devices through its own bindings. Every slot also
/// has a state of its own that scripts, replays and remote peers write, so a slot can be driven without a
/// device. Edges last one step, as for <see cref="InputState"/>.
/// </summary>
public sealed class PlayerInput
{
    readonly InputState shared;
    readonly float[] axes = new float[2];
    readonly Dictionary<string, bool> buttons = new();
    readonly Dictionary<string, bool> prevButtons = new();
    // Slot 1's bindings are the input's own (what a single player and the menus use); further slots have their own.
    readonly Dictionary<string, InputState.ButtonBinding>? bindings;

    internal PlayerInput(InputState shared, int slot)
    {
        this.shared = shared;
        Slot = slot;
        if (slot != 1) bindings = new();
    }

    /// <summary>1 to <see cref="InputState.MaxPlayers"/>.</summary>
    public int Slot { get; }

    // ---- bindings -------------------------------------------------------------------------------------

    /// <summary>Binds one of this slot's named buttons to keys and pad buttons (slot 1's are the input's own).</summary>
    public void SetButtonBinding(string name, IReadOnlyList<Key> keys, IReadOnlyList<PadButton> pad)
    {
        if (bindings == null) shared.SetButtonBinding(name, keys, pad);
        else bindings[name] = new InputState.ButtonBinding(keys.ToArray(), pad.ToArray());
    }

    public bool TryGetButtonBinding(string name, out IReadOnlyList<Key> keys, out IReadOnlyList<PadButton> pad)
    {
        if (bindings == null) return shared.TryGetButtonBinding(name, out keys, out pad);
        if (bindings.TryGetValue(name, out var b)) { keys = b.Keys; pad = b.Pad; return true; }
        keys = Array.Empty<Key>();
        pad = Array.Empty<PadButton>();
        return false;
    }

    // ---- writes (scripts, replays, the network) -------------------------------------------------------

    public void SetAxis(Axis axis, float value) => axes[(int)axis] = Math.Clamp(value, -1f, 1f);

    public void SetButton(string name, bool down) => buttons[name] = down;

    public void ReleaseAll()
    {
        Array.Clear(axes);
        foreach (var k in buttons.Keys.ToArray()) buttons[k] = false;
    }

    internal void EndFrame()
    {
        foreach (var kv in buttons) prevButtons[kv.Key] = kv.Value;
    }

    // ---- what was written (recorders) -----------------------------------------------------------------

    /// <summary>The slot's own value of an axis, as written (not what its devices say).</summary>
    public float OwnAxis(Axis axis) => axes[(int)axis];

    /// <summary>The slot's own buttons as written, by name (not what its devices say).</summary>
    public IReadOnlyDictionary<string, bool> OwnButtons => buttons;
    // The same table, for the recorder to walk without boxing an enumerator.
    internal Dictionary<string, bool> OwnButtonTable => buttons;

    // ---- reads ----------------------------------------------------------------------------------------

    /// <summary>-1..1; the value with the largest magnitude of the slot's devices and its own state wins.</summary>
    public float GetAxis(Axis axis)
    {
        float own = axes[(int)axis];
        float dev = shared.DevicesAssigned ? shared.AxisOfSlot(Slot, axis) : Slot == 1 ? shared.GetAxis(axis) : 0f;
        return MathF.Abs(own) > MathF.Abs(dev) ? own : dev;
    }

    public bool GetButton(string name)
    {
        if (buttons.TryGetValue(name, out bool v) && v) return true;
        if (shared.DevicesAssigned) return shared.ButtonOfSlot(Slot, bindings, name, edge: false);
        return Slot == 1 && shared.GetButton(name);
    }

    public bool GetButtonDown(string name)
    {
        if (buttons.TryGetValue(name, out bool v) && v && !(prevButtons.TryGetValue(name, out bool pv) && pv)) return true;
        if (shared.DevicesAssigned) return shared.ButtonOfSlot(Slot, bindings, name, edge: true);
        return Slot == 1 && shared.GetButtonDown(name);
    }
}
