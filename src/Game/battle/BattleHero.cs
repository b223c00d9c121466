namespace Game.Battle;

/// <summary>
/// One slot's hero in a round, as the rules see it: in play or out, hearts, shield, what its power-ups add up to
/// and its curse. The numbers a hero plays with (<see cref="BombsAllowed"/>, <see cref="Range"/>,
/// <see cref="Speed"/>...) already include the curse.
/// </summary>
public sealed class BattleHero
{
    internal BattleHero(int slot, int hearts, int column, int row)
    {
        Slot = slot;
        Hearts = hearts;
        Column = column;
        Row = row;
        InPlay = true;
    }

    public int Slot { get; }
    public bool InPlay { get; internal set; }
    public int Hearts { get; internal set; }
    public bool Shield { get; internal set; }
    public int Column { get; internal set; }
    public int Row { get; internal set; }

    public int ExtraBombs { get; internal set; }
    public int ExtraRange { get; internal set; }
    public int SpeedSteps { get; internal set; }
    public bool Kick { get; internal set; }
    public bool Throw { get; internal set; }
    public bool Remote { get; internal set; }

    /// <summary>The curse on the hero, if any, and the seconds it has left.</summary>
    public CurseKind? Curse { get; internal set; }
    public float CurseLeft { get; internal set; }

    /// <summary>Seconds the hero cannot be hit again after losing a heart or its shield.</summary>
    public float Grace { get; internal set; }

    public int BombsAllowed => Curse == CurseKind.NoBombs ? 0 : BattleTuning.BaseBombs + ExtraBombs;
    public int Range => Curse == CurseKind.MinRange ? BattleTuning.CursedRange : BattleTuning.BaseRange + ExtraRange;
    public float Speed => Curse == CurseKind.Slow ? BattleTuning.CursedSpeed : BattleTuning.BaseSpeed + SpeedSteps * BattleTuning.SpeedStep;
    public bool ControlsReversed => Curse == CurseKind.Reversed;
    /// <summary>The hero drops a bomb whenever it may (the curse of restless hands).</summary>
    public bool PlacesBombsByItself => Curse == CurseKind.AutoBomb;

    /// <summary>Applies a picked power-up (not the curse, which the round draws); false when it adds nothing
    /// (already at the top, or already held).</summary>
    internal bool Apply(PowerUpKind kind)
    {
        switch (kind)
        {
            case PowerUpKind.BombUp when BattleTuning.BaseBombs + ExtraBombs < BattleTuning.MaxBombs: ExtraBombs++; return true;
            case PowerUpKind.RangeUp when BattleTuning.BaseRange + ExtraRange < BattleTuning.MaxRange: ExtraRange++; return true;
            case PowerUpKind.SpeedUp when SpeedSteps < BattleTuning.MaxSpeedSteps: SpeedSteps++; return true;
            case PowerUpKind.Kick when !Kick: Kick = true; return true;
            case PowerUpKind.Throw when !Throw: Throw = true; return true;
            case PowerUpKind.Remote when !Remote: Remote = true; return true;
            case PowerUpKind.Shield when !Shield: Shield = true; return true;
            default: return false;
        }
    }

    /// <summary>Writes the power-ups the hero carries (one entry per pickup it took and kept) into
    /// <paramref name="into"/>; returns how many.</summary>
    internal int Carried(Span<PowerUpKind> into)
    {
        int n = 0;
        for (int i = 0; i < ExtraBombs && n < into.Length; i++) into[n++] = PowerUpKind.BombUp;
        for (int i = 0; i < ExtraRange && n < into.Length; i++) into[n++] = PowerUpKind.RangeUp;
        for (int i = 0; i < SpeedSteps && n < into.Length; i++) into[n++] = PowerUpKind.SpeedUp;
        if (Kick && n < into.Length) into[n++] = PowerUpKind.Kick;
        if (Throw && n < into.Length) into[n++] = PowerUpKind.Throw;
        if (Remote && n < into.Length) into[n++] = PowerUpKind.Remote;
        if (Shield && n < into.Length) into[n++] = PowerUpKind.Shield;
        return n;
    }

    /// <summary>The most power-ups one hero can carry.</summary>
    internal const int MaxCarried = (BattleTuning.MaxBombs - BattleTuning.BaseBombs) + (BattleTuning.MaxRange - BattleTuning.BaseRange) + BattleTuning.MaxSpeedSteps + 4;
}
