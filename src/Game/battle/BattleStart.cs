using System.Globalization;

namespace Game.Battle;

/// <summary>
/// How a match starts: the arena, who plays each slot, and the rules. The set-up screen, the command line
/// (<c>--battle ARENA --players SPEC</c>) and a replay's header all come down to one of these, so a match plays the
/// same wherever it starts.
/// </summary>
public sealed record BattleStart
{
    public const string ArenaFolder = "levels/arenas/";

    /// <summary>The arena's name: its file under levels/arenas/ without ".json" ("classic").</summary>
    public string Arena { get; init; } = "classic";
    /// <summary>Who plays slots 1..4, in slot order (OFF for a slot that does not play).</summary>
    public IReadOnlyList<SlotKind> Players { get; init; } = new[] { SlotKind.Human, SlotKind.Human };
    public BattleRules Rules { get; init; } = new();
    /// <summary>Give the keyboard halves and pads to the slots (interactive play); a scripted match drives each
    /// slot's own state instead and gives no device away.</summary>
    public bool AssignDevices { get; init; }
    /// <summary>The device each human slot plays with, when <see cref="AssignDevices"/> (index 0 is slot 1).</summary>
    public IReadOnlyList<SlotDevice> Devices { get; init; } = new[] { SlotDevice.Keyboard1, SlotDevice.Keyboard2, SlotDevice.Pad1, SlotDevice.Pad2 };

    public string ArenaPath => ArenaFolder + Arena;

    /// <summary>The slots that play, in slot order.</summary>
    public int[] PlayingSlots()
    {
        var list = new List<int>(BattleRound.MaxSlots);
        for (int i = 0; i < Players.Count && i < BattleRound.MaxSlots; i++)
            if (Players[i] != SlotKind.Off) list.Add(i + 1);
        return list.ToArray();
    }

    /// <summary>
    /// Reads a players list such as <c>human,human,off,human</c> (one entry per slot from slot 1, at most four;
    /// <c>cpu</c>, <c>cpu:easy</c>, <c>cpu:normal</c>, <c>cpu:hard</c> name a computer player). Returns the kinds, or
    /// null with <paramref name="error"/> saying what is wrong. CPU players are refused while the game has none.
    /// </summary>
    public static SlotKind[]? ParsePlayers(string spec, out string? error)
    {
        error = null;
        var parts = spec.Split(',', StringSplitOptions.TrimEntries);
        if (parts.Length > BattleRound.MaxSlots) { error = $"--players names {parts.Length} slots; a battle has at most {BattleRound.MaxSlots}"; return null; }
        var kinds = new SlotKind[parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            string p = parts[i].ToLowerInvariant();
            if (p == "human") kinds[i] = SlotKind.Human;
            else if (p == "off") kinds[i] = SlotKind.Off;
            else if (p is "cpu" or "cpu:easy" or "cpu:normal" or "cpu:hard")
            {
                error = $"slot {i + 1} asks for '{parts[i]}': computer players are not in the game yet (use human or off)";
                return null;
            }
            else { error = $"slot {i + 1} is '{parts[i]}': each entry of --players is human, cpu[:easy|normal|hard] or off"; return null; }
        }

        int playing = 0;
        foreach (var k in kinds) if (k != SlotKind.Off) playing++;
        if (playing < 2) { error = $"--players '{spec}' has {playing} player(s); a battle needs at least two"; return null; }
        return kinds;
    }

    /// <summary>The start the set-up screen's choices make (arena by name from the list the screen showed).</summary>
    public static BattleStart FromSetup(BattleSetup setup, string arena)
    {
        var players = new SlotKind[BattleSetup.Slots];
        var devices = new SlotDevice[BattleSetup.Slots];
        for (int slot = 1; slot <= BattleSetup.Slots; slot++)
        {
            players[slot - 1] = setup.Slot(slot).Kind;
            devices[slot - 1] = setup.Slot(slot).Device;
        }

        return new BattleStart { Arena = arena, Players = players, Devices = devices, Rules = setup.Rules(), AssignDevices = true };
    }

    /// <summary>The start as one line of a replay's header: arena, players, rounds, seconds, hearts, power-ups, devices.</summary>
    public string ToHeader()
    {
        var players = string.Join(",", Players.Select(p => p.ToString().ToLowerInvariant()));
        var devices = AssignDevices ? string.Join(",", Devices.Select(d => d.ToString())) : "none";
        return string.Create(CultureInfo.InvariantCulture, $"{Arena} {players} {Rules.RoundsToWin} {Rules.RoundSeconds} {Rules.Hearts} {Rules.PowerUps} {devices}");
    }

    /// <summary>Reads <see cref="ToHeader"/>'s line; null when it is not one.</summary>
    public static BattleStart? FromHeader(string line)
    {
        var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length != 7) return null;
        var players = new List<SlotKind>();
        foreach (var p in parts[1].Split(','))
        {
            if (!Enum.TryParse<SlotKind>(p, true, out var k) || !Enum.IsDefined(k)) return null;
            players.Add(k);
        }

        if (!int.TryParse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture, out int rounds)
            || !int.TryParse(parts[3], NumberStyles.None, CultureInfo.InvariantCulture, out int seconds)
            || !int.TryParse(parts[4], NumberStyles.None, CultureInfo.InvariantCulture, out int hearts)
            || !Enum.TryParse<PowerUpAmount>(parts[5], false, out var amount) || !Enum.IsDefined(amount)) return null;
        var devices = new List<SlotDevice>();
        if (parts[6] != "none")
            foreach (var d in parts[6].Split(','))
            {
                if (!Enum.TryParse<SlotDevice>(d, false, out var dev) || !Enum.IsDefined(dev)) return null;
                devices.Add(dev);
            }

        var start = new BattleStart
        {
            Arena = parts[0],
            Players = players,
            Rules = new BattleRules { RoundsToWin = rounds, RoundSeconds = seconds, Hearts = hearts, PowerUps = amount }.Clamped(),
            AssignDevices = parts[6] != "none",
        };
        return devices.Count > 0 ? start with { Devices = devices } : start;
    }
}
