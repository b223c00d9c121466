namespace Game.Battle;

/// <summary>How a hero left the round.</summary>
public enum KnockOutCause { Blast = 0, Crushed = 1, Other = 2 }

/// <summary>How a round ended.</summary>
public enum RoundOutcome
{
    /// <summary>Still being played.</summary>
    None = 0,
    /// <summary>One hero stands: it wins the round and a trophy.</summary>
    Won = 1,
    /// <summary>The last heroes went out in the same frame: no point.</summary>
    DrawKnockedOutTogether = 2,
    /// <summary>The clock ran out with several heroes standing: no point.</summary>
    DrawTimeUp = 3,
}

/// <summary>The end of a round: its outcome and, when won, the winner's slot (otherwise 0).</summary>
public readonly record struct RoundResult(RoundOutcome Outcome, int Winner)
{
    public bool IsDraw => Outcome is RoundOutcome.DrawKnockedOutTogether or RoundOutcome.DrawTimeUp;
}

/// <summary>
/// What the battle rules tell the scene, as they happen: the layer that drives heroes and props implements it
/// (spawn the pickups, drop the blocks, show the shadows, play the sounds, write the trace). Calls come from inside
/// the round's own calls, in the frame they happen.
/// </summary>
public interface IBattleEvents
{
    void FallWarning(int column, int row) { }
    /// <summary>A sudden-death block lands on the cell: whatever lies there is crushed (heroes are knocked out by the rules).</summary>
    void BlockFalls(int column, int row) { }
    void KnockedOut(int slot, int bySlot, KnockOutCause cause) { }
    /// <summary>A knocked-out hero's power-up lands on a free cell.</summary>
    void Scattered(int slot, PowerUpKind kind, int column, int row) { }
    void Cursed(int slot, CurseKind curse, int fromSlot) { }
    void CurseEnded(int slot) { }
    void RoundOver(RoundResult result) { }
}

/// <summary>What the rules ask the scene about a cell when they scatter power-ups.</summary>
public interface IArenaCells
{
    /// <summary>Nothing lies on the open-floor cell now: no brick, bomb, pickup, flame or hero.</summary>
    bool IsFree(int column, int row);
}
