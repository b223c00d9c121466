using Engine.Input;

namespace Game.Player;

/// <summary>
/// Which devices play for which player in a game of several: player 1 the left half of the keyboard and pad 1,
/// player 2 the right half and pad 2, players 3 and 4 pads 3 and 4. Alone, the one player reads every device.
/// A "press a button to join" screen gives a device to a slot itself (<see cref="InputState.Assign"/>, with
/// <see cref="InputState.TryGetPressedDevice"/> saying who pressed).
/// </summary>
public static class PlayerSlots
{
    public static void AssignDefaults(InputState input, int players)
    {
        if (players < 1 || players > InputState.MaxPlayers) throw new ArgumentOutOfRangeException(nameof(players), players, $"1 to {InputState.MaxPlayers} players");
        input.ClearAssignments();
        if (players == 1) return;
        input.Assign(PlayerDevice.Keyboard1, 1);
        input.Assign(PlayerDevice.Keyboard2, 2);
        for (int slot = 1; slot <= players; slot++) input.Assign(PlayerDevice.Pad1 + (slot - 1), slot);
    }
}
