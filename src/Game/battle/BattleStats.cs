namespace Game.Battle;

/// <summary>One player's figures over a match, for the match-result screen.</summary>
public sealed class BattleStats
{
    public int BombsPlaced { get; internal set; }
    public int BricksBroken { get; internal set; }
    /// <summary>Rivals this player's blasts knocked out.</summary>
    public int KnockOuts { get; internal set; }
    /// <summary>Times this player's own blast knocked it out.</summary>
    public int SelfKnockOuts { get; internal set; }
    public int PowerUpsTaken { get; internal set; }
    public int RoundsWon { get; internal set; }
}
