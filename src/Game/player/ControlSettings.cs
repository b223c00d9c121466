using Engine.Input;
using Engine.Storage;

namespace Game.Player;

/// <summary>
/// The player's own keys and pad buttons for the actions of <see cref="ActionBindings"/>, kept in the progress
/// store ("Settings.Key." / "Settings.Pad." + the action's button name) and bound into the input at start and
/// on every change. A remapped action has exactly the one key and one pad button chosen; an action never
/// remapped keeps its defaults. Movement keys and pad directions cannot be taken, and a key or pad button
/// another action holds moves over to the action it was taken from (the two swap).
/// </summary>
public static class ControlSettings
{
    public const string KeyPrefix = "Settings.Key.";
    public const string PadPrefix = "Settings.Pad.";

    /// <summary>Keys that move the player (and the menus' focus).</summary>
    public static bool IsMovementKey(Key k) => k is Key.Up or Key.Down or Key.Left or Key.Right or Key.W or Key.A or Key.S or Key.D;
    static bool IsMovementPad(PadButton b) => b is PadButton.DpadUp or PadButton.DpadDown or PadButton.DpadLeft or PadButton.DpadRight;

    public static bool CanBind(Key k) => k > Key.None && k < Key.Count && !IsMovementKey(k);
    public static bool CanBind(PadButton b) => b >= PadButton.South && b < PadButton.Count && !IsMovementPad(b);

    /// <summary>The key the action has now: the stored one, or its first default.</summary>
    public static Key KeyOf(IKeyValueStore store, PlayerAction action)
    {
        var d = ActionBindings.Default(action);
        return StoredKey(store, action, out _) is { } k ? k : d.Keys.Length > 0 ? d.Keys[0] : Key.None;
    }

    /// <summary>The raw stored key of an action when it is one that can be bound at all.</summary>
    static Key? RawKey(IKeyValueStore store, PlayerAction action)
        => store.GetInt(KeyPrefix + ActionBindings.Button(action), -1) is var v && v >= 0 && CanBind((Key)v) ? (Key)v : null;

    /// <summary>
    /// The stored key of the action when it keeps the rules of CONTROLS: one that can be bound, never Escape (it
    /// backs out of menus; only pausing may have it), and held by no other action (an action earlier in the table
    /// that stores it, or one not remapped whose default it is). Else null, with why in <paramref name="broken"/>
    /// when a key was stored; the action then has its default.
    /// </summary>
    static Key? StoredKey(IKeyValueStore store, PlayerAction action, out string? broken)
    {
        broken = null;
        if (RawKey(store, action) is not { } key) return null;
        if (key == Key.Escape && action != PlayerAction.Pause)
        {
            broken = "Escape backs out of menus and cannot be an action's key";
            return null;
        }
        bool earlier = true;
        foreach (var d in ActionBindings.Defaults)
        {
            if (d.Action == action) { earlier = false; continue; }
            Key? other = RawKey(store, d.Action);
            if (other == null ? Array.IndexOf(d.Keys, key) >= 0 : earlier && other == key)
            {
                broken = $"{ActionBindings.Button(d.Action)} has that key already";
                return null;
            }
        }
        return key;
    }

    /// <summary>Says in a warning line for each stored key binding that breaks the rules of CONTROLS (see
    /// <see cref="StoredKey"/>) that it is refused and the action keeps its default.</summary>
    public static void WarnRefused(IKeyValueStore store, Engine.Services.ILog log)
    {
        foreach (var d in ActionBindings.Defaults)
        {
            if (StoredKey(store, d.Action, out string? broken) != null || broken == null) continue;
            string defaults = d.Keys.Length > 0 ? string.Join(" or ", d.Keys) : "none";
            log.Warning($"Stored key binding '{KeyPrefix + d.Button}' ({RawKey(store, d.Action)}) is refused: {broken}; {d.Button} keeps its default key ({defaults}).");
        }
    }

    public static PadButton PadOf(IKeyValueStore store, PlayerAction action)
    {
        var d = ActionBindings.Default(action);
        int v = store.GetInt(PadPrefix + d.Button, -1);
        return v >= 0 && CanBind((PadButton)v) ? (PadButton)v : d.Pad.Length > 0 ? d.Pad[0] : PadButton.Count;
    }

    static bool KeyStored(IKeyValueStore store, PlayerAction a) => StoredKey(store, a, out _) != null;
    static bool PadStored(IKeyValueStore store, PlayerAction a) => store.GetInt(PadPrefix + ActionBindings.Button(a), -1) is var v && v >= 0 && CanBind((PadButton)v);

    /// <summary>Binds every action into the input: defaults, with the stored choices in their place.</summary>
    public static void Apply(IKeyValueStore store, InputState input)
    {
        foreach (var d in ActionBindings.Defaults)
        {
            var keys = KeyStored(store, d.Action) ? new[] { KeyOf(store, d.Action) } : d.Keys;
            var pads = PadStored(store, d.Action) ? new[] { PadOf(store, d.Action) } : d.Pad;
            input.SetButtonBinding(d.Button, keys, pads);
        }
    }

    /// <summary>Gives the action this key; returns the action that had it and now has the action's old key, or null.</summary>
    public static PlayerAction? BindKey(IKeyValueStore store, InputState input, PlayerAction action, Key key)
    {
        if (!CanBind(key)) return null;
        var old = KeyOf(store, action);
        PlayerAction? swapped = null;
        foreach (var d in ActionBindings.Defaults)
            if (d.Action != action && KeyOf(store, d.Action) == key)
            {
                swapped = d.Action;
                store.SetInt(KeyPrefix + d.Button, (int)old);
            }
        store.SetInt(KeyPrefix + ActionBindings.Button(action), (int)key);
        Apply(store, input);
        return swapped;
    }

    public static PlayerAction? BindPad(IKeyValueStore store, InputState input, PlayerAction action, PadButton pad)
    {
        if (!CanBind(pad)) return null;
        var old = PadOf(store, action);
        PlayerAction? swapped = null;
        foreach (var d in ActionBindings.Defaults)
            if (d.Action != action && PadOf(store, d.Action) == pad)
            {
                swapped = d.Action;
                store.SetInt(PadPrefix + d.Button, (int)old);
            }
        store.SetInt(PadPrefix + ActionBindings.Button(action), (int)pad);
        Apply(store, input);
        return swapped;
    }

    /// <summary>Back to the default keys and pad buttons.</summary>
    public static void Reset(IKeyValueStore store, InputState input)
    {
        foreach (var d in ActionBindings.Defaults)
        {
            store.DeleteKey(KeyPrefix + d.Button);
            store.DeleteKey(PadPrefix + d.Button);
        }
        Apply(store, input);
    }

    /// <summary>Every stored control key, to keep across an erase of progress.</summary>
    public static IEnumerable<string> StoreKeys()
    {
        foreach (var d in ActionBindings.Defaults)
        {
            yield return KeyPrefix + d.Button;
            yield return PadPrefix + d.Button;
        }
    }
}
