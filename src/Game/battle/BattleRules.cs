namespace Game.Battle;

/// <summary>The rules of one match, as chosen on the set-up screen.</summary>
public sealed record BattleRules
{
    public const int MinRoundsToWin = 1, MaxRoundsToWin = 9, DefaultRoundsToWin = 3;
    public const int MinRoundSeconds = 60, MaxRoundSeconds = 300, DefaultRoundSeconds = 120;
    public const int MinHearts = 1, MaxHearts = 3, DefaultHearts = 1;

    public int RoundsToWin { get; init; } = DefaultRoundsToWin;
    public int RoundSeconds { get; init; } = DefaultRoundSeconds;
    public int Hearts { get; init; } = DefaultHearts;
    public PowerUpAmount PowerUps { get; init; } = PowerUpAmount.Normal;

    /// <summary>The rules with every value brought into its range.</summary>
    public BattleRules Clamped() => this with
    {
        RoundsToWin = Math.Clamp(RoundsToWin, MinRoundsToWin, MaxRoundsToWin),
        RoundSeconds = Math.Clamp(RoundSeconds, MinRoundSeconds, MaxRoundSeconds),
        Hearts = Math.Clamp(Hearts, MinHearts, MaxHearts),
        PowerUps = Enum.IsDefined(PowerUps) ? PowerUps : PowerUpAmount.Normal,
    };
}
