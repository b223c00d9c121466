using Engine.Input;
using Engine.Storage;
using Game.Core;

namespace Game.Player;

/// <summary>
/// The players' own keys and pad buttons for the actions of <see cref="ActionBindings"/>, kept in the progress
/// store and bound into the input at start and on every change. Player 1's are under "Settings.Key." and
/// "Settings.Pad." + the action's button name (as they always were), player N's under "Settings.PN.Key." and
/// "Settings.PN.Pad.". A remapped action has exactly the one key and one pad button chosen; an action never
/// remapped keeps its defaults. Movement keys, pad directions and the window's own keys cannot be taken; a key
/// another action holds (of the same player or of the other half of the keyboard) moves over to the action it
/// was taken from (the two swap), so no key ever does two things.
/// </summary>
public static class ControlSettings
{
    public const string KeyPrefix = "Settings.Key.";
    public const string PadPrefix = "Settings.Pad.";

    static readonly string[] keyPrefixes = { KeyPrefix, "Settings.P2.Key.", "Settings.P3.Key.", "Settings.P4.Key." };
    static readonly string[] padPrefixes = { PadPrefix, "Settings.P2.Pad.", "Settings.P3.Pad.", "Settings.P4.Pad." };

    public static string KeyPrefixOf(int slot) => keyPrefixes[SlotIndex(slot)];
    public static string PadPrefixOf(int slot) => padPrefixes[SlotIndex(slot)];

    static int SlotIndex(int slot)
    {
        if (slot < 1 || slot > InputState.MaxPlayers) throw new ArgumentOutOfRangeException(nameof(slot), slot, $"player slots are 1 to {InputState.MaxPlayers}");
        return slot - 1;
    }

    /// <summary>Keys that move the heroes (and the menus' focus).</summary>
    public static bool IsMovementKey(Key k) => k is Key.Up or Key.Down or Key.Left or Key.Right or Key.W or Key.A or Key.S or Key.D;
    static bool IsMovementPad(PadButton b) => b is PadButton.DpadUp or PadButton.DpadDown or PadButton.DpadLeft or PadButton.DpadRight;
    /// <summary>Keys the window keeps for itself: F11 and Alt (with Enter) switch fullscreen.</summary>
    public static bool IsWindowKey(Key k) => k is Key.F11 or Key.LeftAlt or Key.RightAlt;

    public static bool CanBind(Key k) => k > Key.None && k < Key.Count && !IsMovementKey(k) && !IsWindowKey(k);
    public static bool CanBind(PadButton b) => b >= PadButton.South && b < PadButton.Count && !IsMovementPad(b);

    /// <summary>Why a player cannot take this key for an action, or null when it can.</summary>
    public static string? WhyNot(IKeyValueStore store, int slot, PlayerAction action, Key key)
    {
        if (!ActionBindings.SlotHasKeys(slot)) return "Players 3 and 4 play with pads; choose a pad button.";
        if (key <= Key.None || key >= Key.Count) return "That key cannot be read; choose another key.";
        if (IsMovementKey(key)) return "The arrows and W A S D move the heroes; choose another key.";
        if (IsWindowKey(key)) return ActionBindings.KeyName(key) + " switches fullscreen; choose another key.";
        return null;
    }

    /// <summary>The key the action has now: the stored one, or its first default.</summary>
    public static Key KeyOf(IKeyValueStore store, PlayerAction action) => KeyOf(store, 1, action);

    public static Key KeyOf(IKeyValueStore store, int slot, PlayerAction action)
    {
        var keys = ActionBindings.DefaultKeys(slot, action);
        return StoredKey(store, slot, action) is { } k ? k : keys.Length > 0 ? keys[0] : Key.None;
    }

    /// <summary>Says in a warning line for each stored key binding that breaks the rules of CONTROLS (see
    /// <see cref="StoredKey(IKeyValueStore, int, PlayerAction, out string?)"/>) that it is refused and the action
    /// keeps its default.</summary>
    public static void WarnRefused(IKeyValueStore store, Engine.Services.ILog log)
    {
        for (int slot = 1; slot <= InputState.MaxPlayers; slot++)
            foreach (var d in ActionBindings.Defaults)
            {
                if (StoredKey(store, slot, d.Action, out string? broken) != null || broken == null) continue;
                var defaults = ActionBindings.DefaultKeys(slot, d.Action);
                string keeps = defaults.Length > 0 ? string.Join(" or ", defaults) : "none";
                log.Warning($"Stored key binding '{KeyPrefixOf(slot) + d.Button}' ({RawKey(store, slot, d.Action)}) is refused: {broken}; {d.Button} keeps its default key ({keeps}).");
            }
    }

    /// <summary>Every key the action has now: the stored one, or its defaults.</summary>
    public static Key[] KeysOf(IKeyValueStore store, int slot, PlayerAction action)
        => StoredKey(store, slot, action) is { } k ? new[] { k } : ActionBindings.DefaultKeys(slot, action);

    public static PadButton PadOf(IKeyValueStore store, PlayerAction action) => PadOf(store, 1, action);

    public static PadButton PadOf(IKeyValueStore store, int slot, PlayerAction action)
    {
        var d = ActionBindings.Default(action);
        return StoredPad(store, slot, action) is { } p ? p : d.Pad.Length > 0 ? d.Pad[0] : PadButton.Count;
    }

    static Key? StoredKey(IKeyValueStore store, int slot, PlayerAction a) => StoredKey(store, slot, a, out _);

    /// <summary>The raw stored key of a player's action when it is one that can be bound at all.</summary>
    static Key? RawKey(IKeyValueStore store, int slot, PlayerAction a)
        => ActionBindings.SlotHasKeys(slot) && store.GetInt(KeyPrefixOf(slot) + ActionBindings.Button(a), -1) is var v && v >= 0 && CanBind((Key)v) ? (Key)v : null;

    /// <summary>
    /// The stored key of a player's action when it keeps the rules of CONTROLS: one that can be bound, never Escape
    /// (it backs out of menus; only pausing may have it), and held by no other action of either keyboard player (an
    /// action earlier in the table that stores it, or one not remapped whose default it is). Else null, with why in
    /// <paramref name="broken"/> when a key was stored; the action then has its default.
    /// </summary>
    static Key? StoredKey(IKeyValueStore store, int slot, PlayerAction a, out string? broken)
    {
        broken = null;
        if (RawKey(store, slot, a) is not { } key) return null;
        if (key == Key.Escape && a != PlayerAction.Pause)
        {
            broken = "Escape backs out of menus and cannot be an action's key";
            return null;
        }
        bool earlier = true;
        for (int s = 1; s <= InputState.MaxPlayers; s++)
        {
            if (!ActionBindings.SlotHasKeys(s)) continue;
            foreach (var d in ActionBindings.Defaults)
            {
                if (s == slot && d.Action == a) { earlier = false; continue; }
                Key? other = RawKey(store, s, d.Action);
                if (other == null ? Array.IndexOf(ActionBindings.DefaultKeys(s, d.Action), key) >= 0 : earlier && other == key)
                {
                    broken = $"{(s == slot ? "" : $"player {s}'s ")}{ActionBindings.Button(d.Action)} has that key already";
                    return null;
                }
            }
        }
        return key;
    }

    static PadButton? StoredPad(IKeyValueStore store, int slot, PlayerAction a)
        => store.GetInt(PadPrefixOf(slot) + ActionBindings.Button(a), -1) is var v && v >= 0 && CanBind((PadButton)v) ? (PadButton)v : null;

    /// <summary>Binds every action of every player into the input: defaults, with the stored choices in their place.</summary>
    public static void Apply(IKeyValueStore store, InputState input)
    {
        ActionBindings.ApplyMenuButtons(input);
        for (int slot = 1; slot <= InputState.MaxPlayers; slot++)
        {
            var player = input.Player(slot);
            foreach (var d in ActionBindings.Defaults)
            {
                var pads = StoredPad(store, slot, d.Action) is { } p ? new[] { p } : d.Pad;
                player.SetButtonBinding(d.Button, KeysOf(store, slot, d.Action), pads);
            }
        }
        ActionBindings.ApplyKeyboardHalves(input, ActionBindings.Defaults.SelectMany(d => KeysOf(store, 1, d.Action)),
            ActionBindings.Defaults.SelectMany(d => KeysOf(store, 2, d.Action)));
    }

    /// <summary>Gives player 1's action this key; returns player 1's action that had it and now has the action's old key, or null.</summary>
    public static PlayerAction? BindKey(IKeyValueStore store, InputState input, PlayerAction action, Key key)
        => BindKey(store, input, 1, action, key) is { Slot: 1 } swap ? swap.Action : null;

    /// <summary>Gives a player's action this key (nothing changes when <see cref="WhyNot"/> has a reason); returns
    /// the player and action that had it and now have the action's old key, or null.</summary>
    public static (int Slot, PlayerAction Action)? BindKey(IKeyValueStore store, InputState input, int slot, PlayerAction action, Key key)
    {
        if (WhyNot(store, slot, action, key) != null) return null;
        var old = KeyOf(store, slot, action);
        (int, PlayerAction)? swapped = null;
        for (int s = 1; s <= InputState.MaxPlayers; s++)
        {
            if (!ActionBindings.SlotHasKeys(s)) continue;
            foreach (var d in ActionBindings.Defaults)
                if ((s != slot || d.Action != action) && Array.IndexOf(KeysOf(store, s, d.Action), key) >= 0)
                {
                    swapped = (s, d.Action);
                    store.SetInt(KeyPrefixOf(s) + d.Button, (int)old);
                }
        }
        store.SetInt(KeyPrefixOf(slot) + ActionBindings.Button(action), (int)key);
        Apply(store, input);
        return swapped;
    }

    public static PlayerAction? BindPad(IKeyValueStore store, InputState input, PlayerAction action, PadButton pad) => BindPad(store, input, 1, action, pad);

    public static PlayerAction? BindPad(IKeyValueStore store, InputState input, int slot, PlayerAction action, PadButton pad)
    {
        if (!CanBind(pad)) return null;
        var old = PadOf(store, slot, action);
        string prefix = PadPrefixOf(slot);
        PlayerAction? swapped = null;
        foreach (var d in ActionBindings.Defaults)
            if (d.Action != action && PadOf(store, slot, d.Action) == pad)
            {
                swapped = d.Action;
                store.SetInt(prefix + d.Button, (int)old);
            }
        store.SetInt(prefix + ActionBindings.Button(action), (int)pad);
        Apply(store, input);
        return swapped;
    }

    /// <summary>Every player back to the default keys and pad buttons.</summary>
    public static void Reset(IKeyValueStore store, InputState input)
    {
        for (int slot = 1; slot <= InputState.MaxPlayers; slot++) Reset(store, input, slot);
    }

    /// <summary>One player back to the default keys and pad buttons.</summary>
    public static void Reset(IKeyValueStore store, InputState input, int slot)
    {
        foreach (var d in ActionBindings.Defaults)
        {
            store.DeleteKey(KeyPrefixOf(slot) + d.Button);
            store.DeleteKey(PadPrefixOf(slot) + d.Button);
        }
        Apply(store, input);
    }

    /// <summary>Every stored control key, to keep across an erase of progress.</summary>
    public static IEnumerable<string> StoreKeys()
    {
        for (int slot = 1; slot <= InputState.MaxPlayers; slot++)
            foreach (var d in ActionBindings.Defaults)
            {
                yield return KeyPrefixOf(slot) + d.Button;
                yield return PadPrefixOf(slot) + d.Button;
            }
    }
}
