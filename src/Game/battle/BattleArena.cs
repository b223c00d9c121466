using Engine.Core;

namespace Game.Battle;

/// <summary>
/// The battle section of an arena level, a setting on the level root: the slot counts the arena is drawn for, the
/// start cell of every slot, what lies under its bricks by amount, and how sudden death falls. The level loader
/// reads it like any setting (a value out of range is an error at its file:line:col); <see cref="ArenaCheck"/>
/// refuses an arena whose starts are unsafe or whose layout is not fair for its slot counts.
/// </summary>
public sealed class BattleArena : Behaviour
{
    /// <summary>The numbers of players the arena is made for; its starts and symmetry are checked for each.</summary>
    [Range(2, 4)] public int[] slotCounts = { 2, 4 };

    /// <summary>One start per slot (1..the largest slot count). With fewer players the first slots play.</summary>
    public ArenaStart[] starts = Array.Empty<ArenaStart>();

    /// <summary>What is hidden under bricks, per kind, for the NORMAL and MANY amounts (NONE hides nothing).</summary>
    public PowerUpShare[] powerUps = Array.Empty<PowerUpShare>();

    public SuddenDeathPattern suddenDeath = SuddenDeathPattern.Spiral;

    /// <summary>Seconds a falling block's shadow shows on its cell before the block lands.</summary>
    [Range(0.2, 5)] public float fallWarning = 1f;

    /// <summary>The start of <paramref name="slot"/>, or null when the arena names none.</summary>
    public ArenaStart? StartOf(int slot)
    {
        foreach (var s in starts)
            if (s.slot == slot) return s;
        return null;
    }

    /// <summary>The largest slot count the arena is made for (0 when it names none).</summary>
    public int MaxSlots
    {
        get
        {
            int max = 0;
            foreach (int n in slotCounts) max = Math.Max(max, n);
            return max;
        }
    }

    /// <summary>How many pickups of <paramref name="kind"/> lie under bricks with <paramref name="amount"/>.</summary>
    public int CountOf(PowerUpKind kind, PowerUpAmount amount)
    {
        int n = 0;
        foreach (var p in powerUps)
            if (p.kind == kind) n += p.For(amount);
        return n;
    }
}

/// <summary>Where a slot's hero stands when a round starts, as (column, row) of the arena grid.</summary>
[Serializable]
public struct ArenaStart
{
    [Range(1, 4)] public int slot;
    [Range(0, 255)] public int column;
    [Range(0, 255)] public int row;

    public ArenaStart(int slot, int column, int row) { this.slot = slot; this.column = column; this.row = row; }

    public override readonly string ToString() => $"start {slot} ({column}, {row})";
}

/// <summary>One line of an arena's power-up table: how many of a kind for each amount.</summary>
[Serializable]
public struct PowerUpShare
{
    public PowerUpKind kind;
    [Range(0, 64)] public int normal;
    [Range(0, 64)] public int many;

    public PowerUpShare(PowerUpKind kind, int normal, int many) { this.kind = kind; this.normal = normal; this.many = many; }

    public readonly int For(PowerUpAmount amount) => amount switch
    {
        PowerUpAmount.Normal => normal,
        PowerUpAmount.Many => many,
        _ => 0,
    };
}
