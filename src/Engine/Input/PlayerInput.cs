namespace Engine.Input;

/// <summary>
/// One player slot's view of the input: its two movement axes and its named buttons. Slot 1 reads the shared
/// devices as a single player always has (every bound key, the first pad, the on-screen controls); every slot
/// also has a state of its own that scripts, replays and remote peers write, so a slot can be driven without a
/// device. Edges last one step, as for <see cref="InputState"/>.
/// </summary>
public sealed class PlayerInput
{
    readonly InputState shared;
    readonly float[] axes = new float[2];
    readonly Dictionary<string, bool> buttons = new();
    readonly Dictionary<string, bool> prevButtons = new();

    internal PlayerInput(InputState shared, int slot)
    {
        this.shared = shared;
        Slot = slot;
    }

    /// <summary>1 to <see cref="InputState.MaxPlayers"/>.</summary>
    public int Slot { get; }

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

    // ---- reads ----------------------------------------------------------------------------------------

    /// <summary>-1..1; the value with the largest magnitude of the slot's devices and its own state wins.</summary>
    public float GetAxis(Axis axis)
    {
        float own = axes[(int)axis];
        if (Slot != 1) return own;
        float dev = shared.GetAxis(axis);
        return MathF.Abs(own) > MathF.Abs(dev) ? own : dev;
    }

    public bool GetButton(string name)
    {
        if (buttons.TryGetValue(name, out bool v) && v) return true;
        return Slot == 1 && shared.GetButton(name);
    }

    public bool GetButtonDown(string name)
    {
        if (buttons.TryGetValue(name, out bool v) && v && !(prevButtons.TryGetValue(name, out bool pv) && pv)) return true;
        return Slot == 1 && shared.GetButtonDown(name);
    }
}
