using Engine.Core;

namespace Game.Battle;

/// <summary>
/// A match: rounds until one player holds <see cref="BattleRules.RoundsToWin"/> trophies. A won round gives its
/// winner a trophy; a draw gives nobody one. Keeps every player's figures across the rounds.
/// </summary>
public sealed class BattleMatch
{
    readonly int[] slots;
    readonly int[] trophies = new int[BattleRound.MaxSlots + 1];
    readonly BattleStats?[] stats = new BattleStats?[BattleRound.MaxSlots + 1];
    readonly List<RoundResult> results = new();

    public BattleMatch(BattleRules rules, ReadOnlySpan<int> slots)
    {
        Rules = rules.Clamped();
        if (slots.Length < 2) throw new ArgumentException($"a match needs at least two players, got {slots.Length}", nameof(slots));
        this.slots = slots.ToArray();
        foreach (int slot in this.slots)
        {
            if (slot < 1 || slot > BattleRound.MaxSlots || stats[slot] != null) throw new ArgumentException($"slot {slot} is not 1..4 or is named twice", nameof(slots));
            stats[slot] = new BattleStats();
        }
    }

    public BattleRules Rules { get; }
    public IReadOnlyList<int> Slots => slots;
    public IReadOnlyList<RoundResult> Results => results;
    public BattleRound? Round { get; private set; }
    /// <summary>The slot that won the match, 0 while it goes on.</summary>
    public int Winner { get; private set; }
    public bool IsOver => Winner != 0;

    public int Trophies(int slot) => slot is >= 1 and <= BattleRound.MaxSlots ? trophies[slot] : 0;
    public BattleStats? Stats(int slot) => slot is >= 1 and <= BattleRound.MaxSlots ? stats[slot] : null;

    /// <summary>Starts the next round on <paramref name="map"/>; the previous one must be over.</summary>
    public BattleRound StartRound(ArenaMap map, BattleArena arena, GameRandom random, IArenaCells cells, IBattleEvents events)
    {
        if (IsOver) throw new InvalidOperationException($"the match is over: slot {Winner} won it");
        if (Round is { IsOver: false }) throw new InvalidOperationException("the round being played is not over");
        Round = new BattleRound(Rules, map, arena, slots, random, cells, events, stats, RoundEnded);
        return Round;
    }

    void RoundEnded(RoundResult result)
    {
        results.Add(result);
        if (result.Outcome != RoundOutcome.Won) return;
        if (++trophies[result.Winner] >= Rules.RoundsToWin) Winner = result.Winner;
    }

    /// <summary>The players from first to last: most trophies, then most knock-outs, then fewest self-knock-outs,
    /// then slot order.</summary>
    public int[] Placings()
    {
        var order = (int[])slots.Clone();
        Array.Sort(order, (a, b) =>
        {
            int byTrophies = trophies[b].CompareTo(trophies[a]);
            if (byTrophies != 0) return byTrophies;
            int byKnockOuts = stats[b]!.KnockOuts.CompareTo(stats[a]!.KnockOuts);
            if (byKnockOuts != 0) return byKnockOuts;
            int bySelf = stats[a]!.SelfKnockOuts.CompareTo(stats[b]!.SelfKnockOuts);
            return bySelf != 0 ? bySelf : a.CompareTo(b);
        });
        return order;
    }
}
