namespace Game.Battle;

/// <summary>The numbers of a battle hero, in one table: what every hero starts a round with, what power-ups add
/// up to, and what each curse does.</summary>
public static class BattleTuning
{
    /// <summary>Bombs a hero may have lying at once: one to start, up to <see cref="MaxBombs"/> with bomb pickups.</summary>
    public const int BaseBombs = 1, MaxBombs = 10;
    public const int BaseRange = 2, MaxRange = 8;
    /// <summary>World units per second (a cell is 0.64): the campaign hero's speed.</summary>
    public const float BaseSpeed = 1.6f, SpeedStep = 0.4f;
    public const int MaxSpeedSteps = 4;

    /// <summary>A curse's length, and the crawl and the blast length it forces.</summary>
    public const float CurseSeconds = 10f, CursedSpeed = 0.8f;
    public const int CursedRange = 1;

    /// <summary>After a heart or a shield is lost, the hero cannot be hit again for this long (one blast, one loss).</summary>
    public const float HitGraceSeconds = 1.5f;

    /// <summary>Sudden death fills the last seconds of the round clock.</summary>
    public const float SuddenDeathSeconds = 30f;

    public const int CurseKinds = 5;
}
