using Engine.Input;

namespace Game.Player;

/// <summary>What the player can do with a button press in a level.</summary>
public enum PlayerAction { PlaceBomb, Shield, KickBomb, KickBombOverWall, TimerBomb, SquareBomb, Detonate, Leaf, Pause, Boosters, Zoom }

/// <summary>One action's named button, the words shown for it, and its default keys and pad buttons.</summary>
public sealed record ActionBinding(PlayerAction Action, string Button, string Label, Key[] Keys, PadButton[] Pad);

/// <summary>
/// The one table of the player's action buttons. Each action is a named button of the scene's input, so a key,
/// a pad button and the matching on-screen button all press it, and scripts and replays see it as input. The
/// defaults go into the input at the start of a run; a settings screen remaps an action by binding its
/// <see cref="ActionBinding.Button"/> anew (<see cref="InputState.SetButtonBinding"/>), and the input then
/// holds the binding in force.
/// </summary>
public static class ActionBindings
{
    public static readonly IReadOnlyList<ActionBinding> Defaults = new ActionBinding[]
    {
        new(PlayerAction.PlaceBomb, InputState.PlaceBomb, "Place a bomb", new[] { Key.Space }, new[] { PadButton.South }),
        new(PlayerAction.Shield, "Shield", "Shield", new[] { Key.X }, new[] { PadButton.North }),
        new(PlayerAction.KickBomb, "Kick", "Kick a bomb", new[] { Key.C }, new[] { PadButton.East }),
        new(PlayerAction.KickBombOverWall, "Kick Over Wall", "Kick a bomb over walls", new[] { Key.F }, new[] { PadButton.RightTrigger }),
        new(PlayerAction.TimerBomb, "Timer Bomb", "Place a timer bomb", new[] { Key.V }, new[] { PadButton.LeftShoulder }),
        new(PlayerAction.SquareBomb, "Square Bomb", "Place a square bomb", new[] { Key.B }, new[] { PadButton.RightShoulder }),
        new(PlayerAction.Detonate, "Detonate", "Set off timer bombs", new[] { Key.E }, new[] { PadButton.West }),
        new(PlayerAction.Leaf, "Leaf", "Lay a leaf on water", new[] { Key.Q }, new[] { PadButton.LeftTrigger }),
        new(PlayerAction.Pause, InputState.Pause, "Pause", new[] { Key.Escape, Key.P }, new[] { PadButton.Start }),
        new(PlayerAction.Boosters, "Boosters", "Show the booster list", new[] { Key.Tab }, new[] { PadButton.Select }),
        new(PlayerAction.Zoom, "Zoom", "Zoom out and back", new[] { Key.Z }, Array.Empty<PadButton>()),
    };

    static readonly string[] buttons = Defaults.Select(b => b.Button).ToArray();

    /// <summary>An action's default binding (the table lists the actions in their enum order).</summary>
    public static ActionBinding Default(PlayerAction action) => Defaults[(int)action];

    /// <summary>The named button of an action (what the input, the on-screen button and scripts call it).</summary>
    public static string Button(PlayerAction action) => buttons[(int)action];

    /// <summary>Every action's button name, for input scripts that press them by name.</summary>
    public static IReadOnlyList<string> ButtonNames => buttons;

    /// <summary>Binds every action to its default keys and pad buttons.</summary>
    public static void ApplyDefaults(InputState input)
    {
        foreach (var b in Defaults) input.SetButtonBinding(b.Button, b.Keys, b.Pad);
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
        _ => key.ToString(),
    };
}
