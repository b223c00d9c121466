using Engine.Core;

namespace Game.Battle;

/// <summary>Hides an arena's power-ups under its bricks at the start of a round: the table's count of each kind for
/// the chosen amount, each under a different brick drawn from the seeded generator, in table order.</summary>
public static class PowerUpDeal
{
    /// <summary>Adds (column, row, kind) for every hidden power-up to <paramref name="into"/>; returns how many
    /// could not be hidden because the bricks ran out.</summary>
    public static int Deal(ArenaMap map, BattleArena arena, PowerUpAmount amount, GameRandom random, List<(int Column, int Row, PowerUpKind Kind)> into)
    {
        var bricks = new List<int>();
        for (int r = 0; r < map.Rows; r++)
            for (int c = 0; c < map.Columns; c++)
                if (map[c, r] == ArenaCell.Brick) bricks.Add(r * map.Columns + c);
        int lost = 0;
        foreach (var share in arena.powerUps)
            for (int i = share.For(amount); i > 0; i--)
            {
                if (bricks.Count == 0) { lost++; continue; }
                int pick = random.Range(0, bricks.Count);
                int cell = bricks[pick];
                bricks[pick] = bricks[^1];
                bricks.RemoveAt(bricks.Count - 1);
                into.Add((cell % map.Columns, cell / map.Columns, share.kind));
            }

        return lost;
    }
}
