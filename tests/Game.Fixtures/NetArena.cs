namespace Game.Tests.Fixtures;

/// <summary>The small arena online matches are tried on: four heroes in the corners (P, Q, 3, 4) and a few bricks.</summary>
public static class NetArena
{
    public const string Text = """
        ###########
        #P..b.b..Q#
        #.#.#.#.#.#
        #b.b...b.b#
        #.#.#.#.#.#
        #3..b.b..4#
        ###########
        """;
}
