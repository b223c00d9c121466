using Engine.Content;
using Engine.Hosting;
using Engine.Input;
using Game.Core;

namespace Game.Player;

/// <summary>One action's named button, the words shown for it, and its default keys and pad buttons.</summary>
public sealed record ActionBinding(PlayerAction Action, string Button, string Label, Key[] Keys, PadButton[] Pad);

/// <summary>
/// The one table of the player's action buttons, and the menus' two buttons. Each action is a named button of the
/// scene's input, so a key, a pad button and the matching on-screen button all press it, and scripts and replays
/// see it as input. The defaults go into the input at the start of a run; a settings screen remaps an action by
/// binding its <see cref="ActionBinding.Button"/> anew (<see cref="InputState.SetButtonBinding"/>), and the input
/// then holds the binding in force.
/// <para>
/// Player 1's keys are the left half of the keyboard (W A S D move, Space bombs); player 2's defaults are the
/// right half (the arrows move, Right Ctrl bombs, the letters around K and the number pad do the rest). In
/// single-player both halves move the one hero, and every key of player 1's table works.
/// </para>
/// </summary>
public static class ActionBindings
{
    public const string PlaceBomb = "Place Bomb";
    public const string Pause = "Pause";
    /// <summary>The menus' confirm and back buttons (the focused button's click, and closing a panel).</summary>
    public const string Submit = "Submit";
    public const string Back = "Back";

    public static readonly IReadOnlyList<ActionBinding> Defaults = new ActionBinding[]
    {
        new(PlayerAction.PlaceBomb, PlaceBomb, "Place a bomb", new[] { Key.Space }, new[] { PadButton.South }),
        new(PlayerAction.Shield, "Shield", "Shield", new[] { Key.X }, new[] { PadButton.North }),
        new(PlayerAction.KickBomb, "Kick", "Kick a bomb", new[] { Key.C }, new[] { PadButton.East }),
        new(PlayerAction.KickBombOverWall, "Kick Over Wall", "Kick a bomb over walls", new[] { Key.F }, new[] { PadButton.RightTrigger }),
        new(PlayerAction.TimerBomb, "Timer Bomb", "Place a timer bomb", new[] { Key.V }, new[] { PadButton.LeftShoulder }),
        new(PlayerAction.SquareBomb, "Square Bomb", "Place a square bomb", new[] { Key.B }, new[] { PadButton.RightShoulder }),
        new(PlayerAction.Detonate, "Detonate", "Set off timer bombs", new[] { Key.E }, new[] { PadButton.West }),
        new(PlayerAction.Leaf, "Leaf", "Lay a leaf on water", new[] { Key.Q }, new[] { PadButton.LeftTrigger }),
        new(PlayerAction.Pause, Pause, "Pause", new[] { Key.Escape, Key.P }, new[] { PadButton.Start }),
        new(PlayerAction.Boosters, "Boosters", "Show the booster list", new[] { Key.Tab }, new[] { PadButton.Select }),
        new(PlayerAction.Zoom, "Zoom", "Zoom out and back", new[] { Key.Z }, Array.Empty<PadButton>()),
    };

    /// <summary>Player 2's default keys, by action (the right half of the keyboard); the pad buttons are player 1's.</summary>
    static readonly Key[][] rightHalf =
    {
        new[] { Key.RightControl, Key.Kp0 },
        new[] { Key.RightShift, Key.Kp1 },
        new[] { Key.Slash, Key.Kp2 },
        new[] { Key.Period, Key.Kp3 },
        new[] { Key.L, Key.Kp4 },
        new[] { Key.K, Key.Kp5 },
        new[] { Key.O, Key.Kp6 },
        new[] { Key.I, Key.Kp7 },
        new[] { Key.Backspace, Key.KpAdd },
        Array.Empty<Key>(), // the booster list and the zoom are the first player's, as the screen's buttons are
        Array.Empty<Key>(),
    };

    static readonly Key[] menuSubmitKeys = { Key.Enter, Key.KpEnter };

    static readonly string[] buttons = Defaults.Select(b => b.Button).ToArray();
    static readonly string[] scriptButtons = buttons.Append(Submit).Append(Back).ToArray();

    /// <summary>An action's default binding (the table lists the actions in their enum order).</summary>
    public static ActionBinding Default(PlayerAction action) => Defaults[(int)action];

    /// <summary>The keys a player slot has for an action by default: player 1 the table's, player 2 the right half's,
    /// players 3 and 4 none (they play with pads).</summary>
    public static Key[] DefaultKeys(int slot, PlayerAction action) => slot switch
    {
        1 => Defaults[(int)action].Keys,
        2 => rightHalf[(int)action],
        _ => Array.Empty<Key>(),
    };

    /// <summary>Whether a player slot can have keys (the two halves of the keyboard are players 1 and 2).</summary>
    public static bool SlotHasKeys(int slot) => slot is 1 or 2;

    /// <summary>The named button of an action (what the input, the on-screen button and scripts call it).</summary>
    public static string Button(PlayerAction action) => buttons[(int)action];

    /// <summary>Every action's button name.</summary>
    public static IReadOnlyList<string> ButtonNames => buttons;

    /// <summary>Every button an input script may press by name: the actions and the menus' two.</summary>
    public static IReadOnlyList<string> ScriptButtons => scriptButtons;

    /// <summary>Short words scripts use for buttons ("press bomb").</summary>
    public static readonly IReadOnlyDictionary<string, string> ScriptAliases = new Dictionary<string, string> { ["bomb"] = PlaceBomb };

    /// <summary>Reads an input script with the game's button names and short words (every script of the game is read so).</summary>
    public static InputScript ParseScript(string text, string file, ContentErrorList errors, double runSeconds = InputScript.MaxSeconds)
        => InputScript.Parse(text, file, errors, ScriptButtons, runSeconds, ScriptAliases);

    /// <summary>Binds every action to its default keys and pad buttons (player 2's to the right half), the menus'
    /// buttons, and tells the input which keys belong to which half of the keyboard.</summary>
    public static void ApplyDefaults(InputState input)
    {
        foreach (var b in Defaults)
        {
            input.SetButtonBinding(b.Button, b.Keys, b.Pad);
            input.Player(2).SetButtonBinding(b.Button, DefaultKeys(2, b.Action), b.Pad);
            for (int slot = 3; slot <= InputState.MaxPlayers; slot++) input.Player(slot).SetButtonBinding(b.Button, Array.Empty<Key>(), b.Pad);
        }
        ApplyMenuButtons(input);
        ApplyKeyboardHalves(input, Defaults.SelectMany(d => d.Keys), rightHalf.SelectMany(k => k));
    }

    /// <summary>The menus' buttons, which no setting changes.</summary>
    public static void ApplyMenuButtons(InputState input)
    {
        input.SetButtonBinding(Submit, menuSubmitKeys, new[] { PadButton.South });
        input.SetButtonBinding(Back, new[] { Key.Escape }, new[] { PadButton.East });
    }

    /// <summary>Tells the input which keys are whose ("who pressed" on a join screen): player 1's keys and W A S D
    /// are the left half, player 2's keys, the arrows and Enter the right half.</summary>
    public static void ApplyKeyboardHalves(InputState input, IEnumerable<Key> player1Keys, IEnumerable<Key> player2Keys)
    {
        input.SetKeyboardHalf(1, Key.W, Key.S, Key.A, Key.D, player1Keys);
        input.SetKeyboardHalf(2, Key.Up, Key.Down, Key.Left, Key.Right, player2Keys.Concat(menuSubmitKeys));
    }

    /// <summary>The short name of the first key bound to an action ("X", "Space"), or "" when it has none.</summary>
    public static string KeyHint(InputState input, PlayerAction action)
        => input.TryGetButtonBinding(Button(action), out var keys, out _) && keys.Count > 0 ? KeyName(keys[0]) : "";

    public static string KeyName(Key key) => key switch
    {
        Key.Escape => "Esc",
        Key.LeftControl => "Ctrl",
        Key.RightControl => "Right Ctrl",
        Key.LeftShift => "Shift",
        Key.RightShift => "Right Shift",
        Key.LeftAlt => "Alt",
        Key.RightAlt => "Right Alt",
        Key.LeftSuper => "Super",
        Key.RightSuper => "Right Super",
        Key.KeyboardMenu => "Menu",
        Key.PauseBreak => "Pause",
        Key.PrintScreen => "Print",
        Key.PageUp => "Page Up",
        Key.PageDown => "Page Down",
        Key.CapsLock => "Caps Lock",
        Key.ScrollLock => "Scroll Lock",
        Key.NumLock => "Num Lock",
        Key.Apostrophe => "'",
        Key.Comma => ",",
        Key.Minus => "-",
        Key.Period => ".",
        Key.Slash => "/",
        Key.Semicolon => ";",
        Key.Equal => "=",
        Key.LeftBracket => "[",
        Key.Backslash => "\\",
        Key.RightBracket => "]",
        Key.Grave => "`",
        Key.KpDecimal => "Num .",
        Key.KpDivide => "Num /",
        Key.KpMultiply => "Num *",
        Key.KpSubtract => "Num -",
        Key.KpAdd => "Num +",
        Key.KpEnter => "Num Enter",
        Key.KpEqual => "Num =",
        >= Key.Digit0 and <= Key.Digit9 => ((char)('0' + (key - Key.Digit0))).ToString(),
        >= Key.Kp0 and <= Key.Kp9 => "Num " + (char)('0' + (key - Key.Kp0)),
        _ => key.ToString(),
    };
}
