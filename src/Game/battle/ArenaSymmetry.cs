namespace Game.Battle;

/// <summary>
/// The mirrors and turns of an arena grid: the two mirrors and the half turn of any rectangle, and on a square
/// grid the quarter turns and the two diagonal mirrors as well. An arena is fair for a number of players when its
/// cells and their starts look the same from every start: some of these map the layout onto itself and carry
/// start 1 onto each of the other starts in play.
/// </summary>
public static class ArenaSymmetry
{
    public enum Move { MirrorLeftRight, MirrorTopBottom, HalfTurn, QuarterTurn, ThreeQuarterTurn, MirrorDiagonal, MirrorAntiDiagonal }

    static readonly Move[] RectangleMoves = { Move.MirrorLeftRight, Move.MirrorTopBottom, Move.HalfTurn };
    static readonly Move[] SquareMoves = { Move.MirrorLeftRight, Move.MirrorTopBottom, Move.HalfTurn, Move.QuarterTurn, Move.ThreeQuarterTurn, Move.MirrorDiagonal, Move.MirrorAntiDiagonal };

    public static IReadOnlyList<Move> MovesOf(ArenaMap map) => map.Columns == map.Rows ? SquareMoves : RectangleMoves;

    public static (int Column, int Row) Apply(Move move, ArenaMap map, int c, int r)
    {
        int w = map.Columns - 1, h = map.Rows - 1;
        return move switch
        {
            Move.MirrorLeftRight => (w - c, r),
            Move.MirrorTopBottom => (c, h - r),
            Move.HalfTurn => (w - c, h - r),
            Move.QuarterTurn => (h - r, c),
            Move.ThreeQuarterTurn => (r, w - c),
            Move.MirrorDiagonal => (r, c),
            _ => (h - r, w - c),
        };
    }

    /// <summary>The first cell whose image under <paramref name="move"/> holds something else, or null when the
    /// move maps the layout onto itself.</summary>
    public static (int Column, int Row, int ToColumn, int ToRow)? FirstMismatch(ArenaMap map, Move move)
    {
        for (int r = map.Rows - 1; r >= 0; r--)
            for (int c = 0; c < map.Columns; c++)
            {
                var (tc, tr) = Apply(move, map, c, r);
                if (map[c, r] != map[tc, tr]) return (c, r, tc, tr);
            }

        return null;
    }

    /// <summary>
    /// Why the arena is not fair for the players on <paramref name="starts"/>, or null when it is: every start must
    /// be the image of the first under a move that maps the layout and the set of starts onto themselves.
    /// </summary>
    public static string? Problem(ArenaMap map, ReadOnlySpan<ArenaStart> starts)
    {
        if (starts.Length < 2) return null;
        var first = starts[0];
        for (int i = 1; i < starts.Length; i++)
        {
            var target = starts[i];
            bool reached = false;
            string? closest = null;
            foreach (var move in MovesOf(map))
            {
                if (Apply(move, map, first.column, first.row) != (target.column, target.row)) continue;
                if (FirstMismatch(map, move) is { } bad)
                {
                    closest ??= $"{Describe(move)} carries {first} onto {target}, but ({bad.Column}, {bad.Row}) is {Name(map[bad.Column, bad.Row])} and its image ({bad.ToColumn}, {bad.ToRow}) is {Name(map[bad.ToColumn, bad.ToRow])}";
                    continue;
                }

                if (!MapsStartsOntoThemselves(map, move, starts))
                {
                    closest ??= $"{Describe(move)} carries {first} onto {target} but moves another start off every start";
                    continue;
                }

                reached = true;
                break;
            }

            if (!reached)
                return closest ?? $"no mirror or turn of the {map.Columns} x {map.Rows} grid carries {first} onto {target}";
        }

        return null;
    }

    static bool MapsStartsOntoThemselves(ArenaMap map, Move move, ReadOnlySpan<ArenaStart> starts)
    {
        foreach (var s in starts)
        {
            var image = Apply(move, map, s.column, s.row);
            bool onStart = false;
            foreach (var o in starts) onStart |= (o.column, o.row) == image;
            if (!onStart) return false;
        }

        return true;
    }

    static string Describe(Move move) => move switch
    {
        Move.MirrorLeftRight => "the left-right mirror",
        Move.MirrorTopBottom => "the top-bottom mirror",
        Move.HalfTurn => "the half turn",
        Move.QuarterTurn => "the quarter turn",
        Move.ThreeQuarterTurn => "the three-quarter turn",
        Move.MirrorDiagonal => "the diagonal mirror",
        _ => "the other diagonal mirror",
    };

    internal static string Name(ArenaCell cell) => cell switch
    {
        ArenaCell.Blank => "blank",
        ArenaCell.Floor => "floor",
        ArenaCell.LightningPost => "a lightning post",
        ArenaCell.Bolt => "a lightning bolt's path",
        _ => "a " + cell.ToString().ToLowerInvariant(),
    };
}
