using Game.Battle;

namespace Game.Cpu;

/// <summary>
/// How a CPU player of one strength plays: how fast it reacts, how careful it is, what it goes for and which
/// power-ups it knows how to use. Every strength is one row of <see cref="Table"/>; nothing else in the CPU's code
/// differs by strength.
/// </summary>
public sealed record CpuSettings
{
    public required CpuStrength Strength { get; init; }
    /// <summary>Seconds between something changing on the board (a bomb placed, a bomb rolling) and the CPU
    /// noticing it.</summary>
    public required float ReactionSeconds { get; init; }
    /// <summary>Seconds between two fresh looks at the board while nothing changes.</summary>
    public required float ThinkSeconds { get; init; }
    /// <summary>Seconds added on both sides of every blast when the CPU judges a cell safe.</summary>
    public required float SafetyMargin { get; init; }
    /// <summary>The chance per decision of walking to some random cell instead of the best goal.</summary>
    public required float WanderChance { get; init; }
    /// <summary>The chance per bomb of checking only its own blast and not the bombs it would set off.</summary>
    public required float CarelessChance { get; init; }
    /// <summary>Worth of a bomb per brick its blast would break.</summary>
    public required float BrickWeight { get; init; }
    /// <summary>Worth of walking over a good power-up (a curse is worth its negative).</summary>
    public required float PickupWeight { get; init; }
    /// <summary>Worth of a bomb whose blast would reach a rival.</summary>
    public required float AttackWeight { get; init; }
    /// <summary>Extra worth of a bomb that leaves the rival no way out (0: the CPU never traps).</summary>
    public required float TrapWeight { get; init; }
    /// <summary>Worth of standing (or bombing bricks) next to a rival, falling off to nothing a dozen cells away:
    /// what makes a CPU close in and break its way through to a rival (0: only a faint pull).</summary>
    public required float HuntWeight { get; init; }
    /// <summary>Worth of a bomb that leaves a rival a long way out (its fastest way to safety, at its own speed,
    /// takes three steps or more), per step beyond two: the first bomb of a trap.</summary>
    public required float SqueezeWeight { get; init; }
    /// <summary>Worth lost per cell walked to a goal.</summary>
    public required float DistanceCost { get; init; }
    /// <summary>Seconds before sudden death that the CPU starts making for the cells it fills last (0: it only
    /// keeps off the falling blocks).</summary>
    public required float ShelterLead { get; init; }
    /// <summary>Seconds a cell must stay clear of blasts and blocks to count as safe once sudden death has begun
    /// (2.5 before it, for every strength).</summary>
    public required float SuddenDeathHorizon { get; init; }
    /// <summary>Of the nearest safe cells, escapes to the one with most ways on (else the first found).</summary>
    public required bool EscapesToRoom { get; init; }
    /// <summary>With no way out of harm at all, walks to the cell harm reaches last (else it stands and hopes).</summary>
    public required bool MakesLastStand { get; init; }
    /// <summary>Keeps out of dead-end pockets while a rival is near enough to shut it in.</summary>
    public required bool MindsPockets { get; init; }
    /// <summary>Places a bomb only if it could still get away were the nearest rival to drop one where it stands.</summary>
    public required bool ExpectsRivalBombs { get; init; }
    /// <summary>Once sudden death has begun, counts a shove of a crate (walking into it when the cell beyond is free)
    /// as a way to the ground its blocks fill last.</summary>
    public required bool ShovesCrates { get; init; }
    /// <summary>Lays its leaves on water to reach a rival it cannot walk to.</summary>
    public required bool LaysLeaves { get; init; }
    /// <summary>In an arena with sudden death, keeps its leaves for crossing to the ground its blocks fill last,
    /// not to reach a rival.</summary>
    public required bool SavesLeaves { get; init; }
    public required bool UsesKick { get; init; }
    /// <summary>Throws a bomb it has just placed three cells on, over whatever stands between, at a rival there.</summary>
    public required bool UsesThrow { get; init; }
    public required bool UsesRemote { get; init; }
    /// <summary>Passes its own curse on to a rival and keeps away from cursed rivals.</summary>
    public required bool MindsCurses { get; init; }

    /// <summary>The three strengths side by side.</summary>
    public static readonly CpuSettings[] Table =
    {
        new()
        {
            Strength = CpuStrength.Easy, ReactionSeconds = 0.30f, ThinkSeconds = 0.45f, SafetyMargin = 0.05f,
            WanderChance = 0.30f, CarelessChance = 0.15f,
            BrickWeight = 1.0f, PickupWeight = 1.0f, AttackWeight = 0.6f, TrapWeight = 0f,
            HuntWeight = 0f, SqueezeWeight = 0f, DistanceCost = 0.20f,
            ShelterLead = 0f, SuddenDeathHorizon = 2.5f, EscapesToRoom = false, MakesLastStand = false,
            MindsPockets = false, ExpectsRivalBombs = false, ShovesCrates = false,
            LaysLeaves = false, SavesLeaves = false, UsesKick = false, UsesThrow = false, UsesRemote = false, MindsCurses = false,
        },
        new()
        {
            Strength = CpuStrength.Normal, ReactionSeconds = 0.10f, ThinkSeconds = 0.20f, SafetyMargin = 0.20f,
            WanderChance = 0.10f, CarelessChance = 0f,
            BrickWeight = 1.0f, PickupWeight = 1.5f, AttackWeight = 1.0f, TrapWeight = 0.5f,
            HuntWeight = 0f, SqueezeWeight = 0f, DistanceCost = 0.15f,
            ShelterLead = 0f, SuddenDeathHorizon = 2.5f, EscapesToRoom = false, MakesLastStand = false,
            MindsPockets = false, ExpectsRivalBombs = false, ShovesCrates = false,
            LaysLeaves = true, SavesLeaves = false, UsesKick = false, UsesThrow = false, UsesRemote = false, MindsCurses = true,
        },
        new()
        {
            Strength = CpuStrength.Hard, ReactionSeconds = 0.017f, ThinkSeconds = 0.10f, SafetyMargin = 0.20f,
            WanderChance = 0f, CarelessChance = 0f,
            BrickWeight = 1.0f, PickupWeight = 3.0f, AttackWeight = 3.0f, TrapWeight = 5.0f,
            HuntWeight = 3.0f, SqueezeWeight = 1.0f, DistanceCost = 0.12f,
            ShelterLead = 20f, SuddenDeathHorizon = 4.5f, EscapesToRoom = true, MakesLastStand = true,
            MindsPockets = true, ExpectsRivalBombs = true, ShovesCrates = true,
            LaysLeaves = true, SavesLeaves = true, UsesKick = true, UsesThrow = true, UsesRemote = true, MindsCurses = true,
        },
    };

    public static CpuSettings For(CpuStrength strength) => Table[(int)strength];
}
