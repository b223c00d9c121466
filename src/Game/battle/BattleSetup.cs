using Engine.Services;
using Engine.Storage;

namespace Game.Battle;

/// <summary>Who plays a slot.</summary>
public enum SlotKind { Off = 0, Human = 1, Cpu = 2 }

/// <summary>The device a human slot plays with.</summary>
public enum SlotDevice { Keyboard1 = 0, Keyboard2 = 1, Pad1 = 2, Pad2 = 3, Pad3 = 4, Pad4 = 5 }

public enum CpuStrength { Easy = 0, Normal = 1, Hard = 2 }

/// <summary>One slot of the set-up screen.</summary>
public readonly record struct SlotChoice(SlotKind Kind, SlotDevice Device, CpuStrength Strength);

/// <summary>
/// The battle set-up screen's choices: four slots (each HUMAN with its device, CPU with its strength, or OFF), rounds
/// to win, round time, arena, power-up amount and hearts. The last choices are kept in the store under keys of their
/// own ("Battle.*"); a stored value of the wrong kind or outside its range reads as the default with one warning, as
/// every setting does. Setters bring a value into its range.
/// </summary>
public sealed class BattleSetup
{
    public const int Slots = BattleRound.MaxSlots;
    /// <summary>The round time moves in steps of this many seconds on the set-up screen.</summary>
    public const int RoundTimeStep = 30;

    static readonly IntKey[] kindKeys = MakeSlotKeys("Kind", slot => slot <= 2 ? (int)SlotKind.Human : (int)SlotKind.Off, (int)SlotKind.Cpu);
    static readonly IntKey[] deviceKeys = MakeSlotKeys("Device", slot => slot - 1, (int)SlotDevice.Pad4);
    static readonly IntKey[] strengthKeys = MakeSlotKeys("Cpu", _ => (int)CpuStrength.Normal, (int)CpuStrength.Hard);
    static readonly IntKey roundsKey = new("Battle.RoundsToWin", BattleRules.DefaultRoundsToWin, BattleRules.MinRoundsToWin, BattleRules.MaxRoundsToWin);
    static readonly IntKey secondsKey = new("Battle.RoundSeconds", BattleRules.DefaultRoundSeconds, BattleRules.MinRoundSeconds, BattleRules.MaxRoundSeconds);
    static readonly IntKey arenaKey = new("Battle.Arena", 0, 0, 999);
    static readonly IntKey powerUpsKey = new("Battle.PowerUps", (int)PowerUpAmount.Normal, 0, (int)PowerUpAmount.Many);
    static readonly IntKey heartsKey = new("Battle.Hearts", BattleRules.DefaultHearts, BattleRules.MinHearts, BattleRules.MaxHearts);

    // Slot 1 on keyboard set 1, slot 2 on keyboard set 2, slots 3 and 4 off (on pads 1 and 2 when switched on).
    static IntKey[] MakeSlotKeys(string what, Func<int, int> defaultFor, int max)
    {
        var keys = new IntKey[Slots + 1];
        for (int slot = 1; slot <= Slots; slot++) keys[slot] = new IntKey($"Battle.Slot{slot}.{what}", defaultFor(slot), 0, max);
        return keys;
    }

    /// <summary>Every key the set-up keeps (for a settings snapshot around a reset of progress).</summary>
    public static IEnumerable<string> StoreKeys()
    {
        for (int slot = 1; slot <= Slots; slot++)
        {
            yield return kindKeys[slot].Name;
            yield return deviceKeys[slot].Name;
            yield return strengthKeys[slot].Name;
        }

        foreach (var k in new[] { roundsKey, secondsKey, arenaKey, powerUpsKey, heartsKey }) yield return k.Name;
    }

    readonly SlotChoice[] slots = new SlotChoice[Slots + 1];
    int roundsToWin = BattleRules.DefaultRoundsToWin, roundSeconds = BattleRules.DefaultRoundSeconds, hearts = BattleRules.DefaultHearts, arena;
    PowerUpAmount powerUps = PowerUpAmount.Normal;

    /// <summary>The defaults: two humans on the two keyboard sets, three rounds to win, 2:00, normal power-ups, one heart.</summary>
    public BattleSetup()
    {
        for (int slot = 1; slot <= Slots; slot++)
            slots[slot] = new SlotChoice((SlotKind)kindKeys[slot].Default, (SlotDevice)deviceKeys[slot].Default, (CpuStrength)strengthKeys[slot].Default);
    }

    public SlotChoice Slot(int slot) => slots[CheckSlot(slot)];

    public void SetSlot(int slot, SlotChoice choice)
    {
        slots[CheckSlot(slot)] = new SlotChoice(
            Enum.IsDefined(choice.Kind) ? choice.Kind : SlotKind.Off,
            Enum.IsDefined(choice.Device) ? choice.Device : SlotDevice.Keyboard1,
            Enum.IsDefined(choice.Strength) ? choice.Strength : CpuStrength.Normal);
    }

    public int RoundsToWin { get => roundsToWin; set => roundsToWin = Math.Clamp(value, BattleRules.MinRoundsToWin, BattleRules.MaxRoundsToWin); }
    public int RoundSeconds { get => roundSeconds; set => roundSeconds = Math.Clamp(value, BattleRules.MinRoundSeconds, BattleRules.MaxRoundSeconds); }
    public int Hearts { get => hearts; set => hearts = Math.Clamp(value, BattleRules.MinHearts, BattleRules.MaxHearts); }
    public PowerUpAmount PowerUps { get => powerUps; set => powerUps = Enum.IsDefined(value) ? value : PowerUpAmount.Normal; }

    /// <summary>The chosen arena's place in the list of shipped arenas (see <see cref="ArenaIndex"/>).</summary>
    public int Arena { get => arena; set => arena = Math.Max(0, value); }

    /// <summary>The arena to play out of <paramref name="count"/> shipped ones: the chosen one, or the first when the
    /// stored choice is past the end of the list (an arena was removed).</summary>
    public int ArenaIndex(int count) => arena < count ? arena : 0;

    /// <summary>The round time as the set-up screen shows it ("2:00").</summary>
    public string RoundTimeText => $"{roundSeconds / 60}:{roundSeconds % 60:00}";

    /// <summary>The slots that play, in slot order.</summary>
    public int[] PlayingSlots()
    {
        var list = new List<int>(Slots);
        for (int slot = 1; slot <= Slots; slot++) if (slots[slot].Kind != SlotKind.Off) list.Add(slot);
        return list.ToArray();
    }

    /// <summary>Why the match cannot start with these choices, or null when it can.</summary>
    public string? CannotStart()
    {
        if (PlayingSlots().Length < 2) return "a battle needs at least two players";
        for (int a = 1; a <= Slots; a++)
            for (int b = a + 1; b <= Slots; b++)
                if (slots[a].Kind == SlotKind.Human && slots[b].Kind == SlotKind.Human && slots[a].Device == slots[b].Device)
                    return $"P{a} and P{b} both play with {slots[a].Device}";
        return null;
    }

    public BattleRules Rules() => new() { RoundsToWin = roundsToWin, RoundSeconds = roundSeconds, Hearts = hearts, PowerUps = powerUps };

    /// <summary>The choices kept in <paramref name="store"/>; an unusable value reads as its default (one warning to <paramref name="log"/>).</summary>
    public static BattleSetup Read(IKeyValueStore store, ILog? log)
    {
        var setup = new BattleSetup();
        for (int slot = 1; slot <= Slots; slot++)
            setup.slots[slot] = new SlotChoice((SlotKind)kindKeys[slot].Read(store, log), (SlotDevice)deviceKeys[slot].Read(store, log), (CpuStrength)strengthKeys[slot].Read(store, log));
        setup.roundsToWin = roundsKey.Read(store, log);
        setup.roundSeconds = secondsKey.Read(store, log);
        setup.arena = arenaKey.Read(store, log);
        setup.powerUps = (PowerUpAmount)powerUpsKey.Read(store, log);
        setup.hearts = heartsKey.Read(store, log);
        return setup;
    }

    /// <summary>Keeps the choices in <paramref name="store"/>.</summary>
    public void Write(IKeyValueStore store)
    {
        for (int slot = 1; slot <= Slots; slot++)
        {
            kindKeys[slot].Write(store, (int)slots[slot].Kind);
            deviceKeys[slot].Write(store, (int)slots[slot].Device);
            strengthKeys[slot].Write(store, (int)slots[slot].Strength);
        }

        roundsKey.Write(store, roundsToWin);
        secondsKey.Write(store, roundSeconds);
        arenaKey.Write(store, Math.Min(arena, arenaKey.Max));
        powerUpsKey.Write(store, (int)powerUps);
        heartsKey.Write(store, hearts);
    }

    static int CheckSlot(int slot) => slot is >= 1 and <= Slots ? slot : throw new ArgumentOutOfRangeException(nameof(slot), $"slot {slot} is not 1..{Slots}");
}
