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
    /// <summary>How strong the CPU of each CPU slot plays (index 0 is slot 1; a missing entry is NORMAL).</summary>
    public IReadOnlyList<CpuStrength> Strengths { get; init; } = Array.Empty<CpuStrength>();
    public BattleRules Rules { get; init; } = new();
    /// <summary>Give the keyboard halves and pads to the slots (interactive play); a scripted match drives each
    /// slot's own state instead and gives no device away.</summary>
    public bool AssignDevices { get; init; }
    /// <summary>The device each human slot plays with, when <see cref="AssignDevices"/> (index 0 is slot 1).</summary>
    public IReadOnlyList<SlotDevice> Devices { get; init; } = new[] { SlotDevice.Keyboard1, SlotDevice.Keyboard2, SlotDevice.Pad1, SlotDevice.Pad2 };

    public string ArenaPath => ArenaFolder + Arena;

    /// <summary>The strength of the CPU in <paramref name="slot"/> (NORMAL when none was named).</summary>
    public CpuStrength StrengthOf(int slot) => slot >= 1 && slot <= Strengths.Count ? Strengths[slot - 1] : CpuStrength.Normal;

    /// <summary>The slots that play, in slot order.</summary>
    public int[] PlayingSlots()
    {
        var list = new List<int>(BattleRound.MaxSlots);
        for (int i = 0; i < Players.Count && i < BattleRound.MaxSlots; i++)
            if (Players[i] != SlotKind.Off) list.Add(i + 1);
        return list.ToArray();
    }

    /// <summary>
    /// Reads a players list such as <c>human,cpu:hard,off,cpu:easy</c> (one entry per slot from slot 1, at most four;
    /// <c>cpu</c> is a NORMAL computer player, <c>cpu:easy</c>, <c>cpu:normal</c>, <c>cpu:hard</c> name its
    /// strength). Returns the kinds, or null with <paramref name="error"/> saying what is wrong.
    /// </summary>
    public static SlotKind[]? ParsePlayers(string players, out string? error) => ParsePlayers(players, out _, out error);

    /// <summary>As <see cref="ParsePlayers(string, out string?)"/>, with each slot's CPU strength (NORMAL for a
    /// slot that is not a CPU).</summary>
    public static SlotKind[]? ParsePlayers(string players, out CpuStrength[] strengths, out string? error)
    {
        error = null;
        var parts = players.Split(',', StringSplitOptions.TrimEntries);
        strengths = new CpuStrength[parts.Length];
        if (parts.Length > BattleRound.MaxSlots) { error = $"--players names {parts.Length} slots; a battle has at most {BattleRound.MaxSlots}"; return null; }
        var kinds = new SlotKind[parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            string p = parts[i].ToLowerInvariant();
            strengths[i] = CpuStrength.Normal;
            if (p == "human") kinds[i] = SlotKind.Human;
            else if (p == "off") kinds[i] = SlotKind.Off;
            else if (ParseCpu(p) is { } strength) { kinds[i] = SlotKind.Cpu; strengths[i] = strength; }
            else { error = $"slot {i + 1} is '{parts[i]}': each entry of --players is human, cpu[:easy|normal|hard] or off"; return null; }
        }

        int playing = 0;
        foreach (var k in kinds) if (k != SlotKind.Off) playing++;
        if (playing < 2) { error = $"--players '{players}' has {playing} player(s); a battle needs at least two"; return null; }
        return kinds;
    }

    static CpuStrength? ParseCpu(string p) => p switch
    {
        "cpu" or "cpu:normal" => CpuStrength.Normal,
        "cpu:easy" => CpuStrength.Easy,
        "cpu:hard" => CpuStrength.Hard,
        _ => null,
    };

    /// <summary>The start the set-up screen's choices make (arena by name from the list the screen showed).</summary>
    public static BattleStart FromSetup(BattleSetup setup, string arena)
    {
        var players = new SlotKind[BattleSetup.Slots];
        var devices = new SlotDevice[BattleSetup.Slots];
        var strengths = new CpuStrength[BattleSetup.Slots];
        for (int slot = 1; slot <= BattleSetup.Slots; slot++)
        {
            players[slot - 1] = setup.Slot(slot).Kind;
            devices[slot - 1] = setup.Slot(slot).Device;
            strengths[slot - 1] = setup.Slot(slot).Strength;
        }

        return new BattleStart { Arena = arena, Players = players, Strengths = strengths, Devices = devices, Rules = setup.Rules(), AssignDevices = true };
    }

    /// <summary>The start as one line of a replay's header: arena, players (a CPU with its strength, "cpu:hard"),
    /// rounds, seconds, hearts, power-ups, devices.</summary>
    public string ToHeader()
    {
        var players = string.Join(",", Players.Select((p, i) => p == SlotKind.Cpu ? "cpu:" + StrengthOf(i + 1).ToString().ToLowerInvariant() : p.ToString().ToLowerInvariant()));
        var devices = AssignDevices ? string.Join(",", Devices.Select(d => d.ToString())) : "none";
        return string.Create(CultureInfo.InvariantCulture, $"{Arena} {players} {Rules.RoundsToWin} {Rules.RoundSeconds} {Rules.Hearts} {Rules.PowerUps} {devices}");
    }

    /// <summary>Reads <see cref="ToHeader"/>'s line; null when it is not one.</summary>
    public static BattleStart? FromHeader(string line)
    {
        var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length != 7) return null;
        var players = new List<SlotKind>();
        var strengths = new List<CpuStrength>();
        foreach (var p in parts[1].Split(','))
        {
            if (ParseCpu(p.ToLowerInvariant()) is { } strength) { players.Add(SlotKind.Cpu); strengths.Add(strength); continue; }
            if (!Enum.TryParse<SlotKind>(p, true, out var k) || !Enum.IsDefined(k) || k == SlotKind.Cpu) return null;
            players.Add(k);
            strengths.Add(CpuStrength.Normal);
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
            Strengths = strengths,
            Rules = new BattleRules { RoundsToWin = rounds, RoundSeconds = seconds, Hearts = hearts, PowerUps = amount }.Clamped(),
            AssignDevices = parts[6] != "none",
        };
        return devices.Count > 0 ? start with { Devices = devices } : start;
    }
}
