/*
 * Runs the arena checks over the shipped arenas and over small grids drawn as text. ArenaMap.Parse
 * turns drawn rows into a map and the starts marked by digits, ArenaFor wraps the starts and slot
 * counts in a BattleArena, and ArenaCheck.Check returns the problems, an empty list meaning that
 * the arena passes. Rows are drawn top first but counted from the bottom, so in a grid 5 rows high
 * the second drawn line is row 3. The last test goes through the level loader and the validate
 * command, to see problems placed at their lines in the JSON.
 */
using Engine.Content;
using Engine.Content.Levels;
using Engine.Core;
using Game.Battle;
using Game.Desktop.Validate;
using Game.Run;
using Game.Tests.Fixtures;

namespace Game.Tests.Battle;

/// <summary>The arena rules: every shipped arena is safe and fair for its slot counts; tiny drawn arenas that
/// break one rule each are refused with a reason.</summary>
public class ArenaCheckTests
{
    static BattleArena ArenaFor(ArenaStart[] starts, params int[] slotCounts) => new() { starts = starts, slotCounts = slotCounts };

    static List<ArenaProblem> Check(string[] rows, params int[] slotCounts)
    {
        var map = ArenaMap.Parse(rows, out var starts);
        return ArenaCheck.Check(map, ArenaFor(starts, slotCounts));
    }

    // A fair 4-player arena: mirrored left-right and top-bottom, a pocket of room at every corner.
    static readonly string[] Fair =
    {
        "#########",
        "#1..b..3#",
        "#.#b#b#.#",
        "#..bbb..#",
        "#.#b#b#.#",
        "#4..b..2#",
        "#########",
    };

    [Fact]
    public void Every_shipped_arena_is_safe_and_fair_for_its_slot_counts()
    {
        var layers = new LayerTable();
        var content = GameSession.LoadContent(RepoFolder.Content, layers, out var errors);
        content.BuildAllLevels(errors);
        Assert.True(errors.Count == 0, errors.ToString());

        var arenas = content.Paths.Where(p => p.StartsWith(ArenaCheckCommand.ArenaFolder, StringComparison.Ordinal)).Distinct().ToList();
        // The minimum count keeps the loop below from passing without checking anything, should
        // the folder filter match nothing.
        Assert.True(arenas.Count >= 6, $"only {arenas.Count} arenas: {string.Join(", ", arenas)}");
        foreach (string path in arenas)
        {
            var info = content.LevelInfo(path)!;
            var arena = info.Root.GetBehaviour<BattleArena>();
            Assert.True(arena != null, $"{path} has no battle section");
            Assert.Contains(2, arena!.slotCounts);
            var map = ArenaMap.FromLevel(info.Root, info.Columns, info.Rows, layers);
            var problems = ArenaCheck.Check(map, arena);
            Assert.True(problems.Count == 0, $"{path}: {string.Join("; ", problems.Select(p => p.Message))}");
            for (int slot = 1; slot <= arena.MaxSlots; slot++)
            {
                // StartOf gives a nullable start. It can be unwrapped here because a slot without
                // a start is itself a problem, and the list above was empty.
                var s = arena.StartOf(slot)!.Value;
                Assert.Null(ArenaCheck.SafetyProblem(map, s.column, s.row));
            }
        }

        // The arenas' characters come from what stands on their cells.
        var kinds = arenas.SelectMany(p =>
        {
            var info = content.LevelInfo(p)!;
            var map = ArenaMap.FromLevel(info.Root, info.Columns, info.Rows, layers);
            // Walks the grid as one run of numbers, row by row: with 9 columns, index 10 is column
            // 1 of row 1.
            return Enumerable.Range(0, map.Columns * map.Rows).Select(i => map[i % map.Columns, i / map.Columns]);
        }).ToHashSet();
        // Each listed kind has to occur in at least one arena, while further kinds are allowed.
        Assert.Superset(new HashSet<ArenaCell> { ArenaCell.Wall, ArenaCell.Brick, ArenaCell.Crate, ArenaCell.Trap, ArenaCell.Switch, ArenaCell.Water, ArenaCell.LightningPost, ArenaCell.Bolt }, kinds);
    }

    [Fact]
    public void A_fair_arena_passes_for_two_three_and_four_players()
    {
        Assert.Empty(Check(Fair, 2, 3, 4));
    }

    /// <summary>
    /// Each case leaves start 1 a different dead end. In the second the hero can step to (2, 2),
    /// which is in line with its bomb at (1, 2), and bricks shut the rest. In the third there is
    /// floor beyond the spikes, but spikes do not count as a way out.
    /// </summary>
    public static TheoryData<string, string[], string> UnsafeStarts => new()
    {
        { "walled in", new[] { "#####", "#1#2#", "#####" }, "no free cell beside it" },
        { "bricks close the way out", new[] { "#######", "#1.b.2#", "#b###b#", "#######" }, "no cell out of its first bomb's blast" },
        { "the only way out crosses spikes", new[] { "#########", "#1.^...2#", "#########" }, "no cell out of its first bomb's blast" },
    };

    [Theory]
    [MemberData(nameof(UnsafeStarts))]
    public void A_start_unsafe_for_its_first_bomb_is_refused(string why, string[] rows, string expected)
    {
        var map = ArenaMap.Parse(rows, out var starts);
        var problem = ArenaCheck.SafetyProblem(map, starts[0].column, starts[0].row);
        Assert.True(problem != null && problem.Contains(expected), $"{why}: {problem ?? "accepted"}");
        Assert.Contains(Check(rows, 2), p => p.Place == ArenaProblemPlace.Start && p.Message.Contains("unsafe"));
    }

    /// <summary>
    /// The first grid is 9 wide, so column 1 mirrors onto column 8 - 1 = 7. In the second, start 1
    /// at (1, 3) can be carried to (5, 3), (1, 1) or (5, 1), but not to (4, 1). In the third, a
    /// half turn swaps the bricks (3, 4) and (5, 2) as well as starts 1 and 2, which suits two
    /// players; four need more, and the left-right image of (3, 4) is floor.
    /// </summary>
    public static TheoryData<string, string[], int, string> Unfair => new()
    {
        { "a brick only on one side", new[] { "#########", "#1..b..3#", "#.#b#b#.#", "#..bbb.b#", "#.#b#b#.#", "#4..b..2#", "#########" }, 4, "(1, 3) is floor and its image (7, 3) is a brick" },
        { "start 2 on no mirror or turn of start 1", new[] { "#######", "#1....#", "#.#.#.#", "#...2.#", "#######" }, 2, "no mirror or turn of the 7 x 5 grid carries start 1 (1, 3) onto start 2 (4, 1)" },
        { "fair for two but not for four", new[] { "#########", "#1.....3#", "#.#b#.#.#", "#.......#", "#.#.#b#.#", "#4.....2#", "#########" }, 4, "not symmetric for 4 players" },
    };

    [Theory]
    [MemberData(nameof(Unfair))]
    public void An_arena_not_symmetric_for_its_slot_count_is_refused(string why, string[] rows, int players, string expected)
    {
        var problems = Check(rows, players);
        Assert.True(problems.Any(p => p.Place == ArenaProblemPlace.Grid && p.Message.Contains($"not symmetric for {players} players") && p.Message.Contains(expected)),
            $"{why}: {string.Join("; ", problems.Select(p => p.Message))}");
    }

    [Fact]
    public void A_square_arena_turned_a_quarter_is_fair_for_four_without_any_mirror()
    {
        // A pinwheel: each corner's brick sits to its clockwise side, so only the quarter turns map it onto itself.
        string[] rows =
        {
            "#######",
            "#1b..3#",
            "#....b#",
            "#.....#",
            "#b....#",
            "#4..b2#",
            "#######",
        };
        // A clockwise quarter turn takes (c, r) to (r, 6 - c), so the bricks go (2, 5), (5, 4),
        // (4, 1), (1, 2) and back. A left-right mirror would send (2, 5) to (4, 5), which is
        // floor.
        var map = ArenaMap.Parse(rows, out var starts);
        Assert.NotNull(ArenaSymmetry.FirstMismatch(map, ArenaSymmetry.Move.MirrorLeftRight));
        // Starts round the turn: 1 top left, then the corners a quarter turn on.
        var turned = new[] { starts[0], new ArenaStart(2, 5, 1), new ArenaStart(3, 5, 5), new ArenaStart(4, 1, 1) };
        Assert.Null(ArenaSymmetry.Problem(map, turned));
    }

    [Fact]
    public void Starts_that_are_missing_doubled_or_off_the_floor_are_refused()
    {
        var map = ArenaMap.Parse(Fair, out var starts);
        // The parsed starts have to be in slot order: dropping the last one removes slot 4, and
        // index 1 below is slot 2.
        var missing = ArenaCheck.Check(map, ArenaFor(starts[..3], 2, 4));
        Assert.Contains(missing, p => p.Message == "slot 4 has no start (\"starts\" needs one for every slot up to 4)");

        // Works on a copy, so that the doubled start below still begins from the four good ones.
        // Column 4 of row 1 is the brick in the bottom open line of Fair.
        var onBrick = starts.ToArray();
        onBrick[1] = new ArenaStart(2, 4, 1);
        Assert.Contains(ArenaCheck.Check(map, ArenaFor(onBrick, 2, 4)), p => p.Index == 1 && p.Message.Contains("not on open floor (a brick)"));

        var twice = starts.Append(new ArenaStart(2, 1, 3)).ToArray();
        Assert.Contains(ArenaCheck.Check(map, ArenaFor(twice, 2, 4)), p => p.Message == "slot 2 has a second start");
    }

    [Fact]
    public void A_power_up_table_larger_than_the_bricks_is_refused()
    {
        var map = ArenaMap.Parse(Fair, out var starts);
        var arena = ArenaFor(starts, 2, 4);
        // The share gives 3 for the normal amount and 40 for many. Fair draws 9 bricks, so only
        // the second is too much.
        arena.powerUps = new[] { new PowerUpShare(PowerUpKind.BombUp, 3, 40) };
        var problems = ArenaCheck.Check(map, arena);
        Assert.Contains(problems, p => p.Place == ArenaProblemPlace.PowerUps && p.Message.Contains("MANY amount hides 40 power-ups but the arena has"));
        Assert.DoesNotContain(problems, p => p.Message.Contains("NORMAL"));
    }

    [Fact]
    public void Validate_places_an_arena_problem_at_its_line_and_bad_values_at_theirs()
    {
        var layers = new LayerTable();
        var content = GameSession.LoadContent(RepoFolder.Content, layers, out _);
        string text = """
            {
              "name": "Lopsided",
              "settings": [
                { "type": "BattleArena", "slotCounts": [2],
                  "starts": [ { "slot": 1, "column": 1, "row": 1 },
                              { "slot": 2, "column": 3, "row": 1 } ] }
              ],
              "floor": "templates/floor",
              "legend": { "#": "templates/wall_solid", "b": "templates/brick" },
              "grid": [ "#####", "#b.b#", "#.b.#", "#####" ]
            }
            """;
        // An arena with an unsafe start still builds: the loader refuses bad values, and safety is
        // left to the arena check.
        var root = content.BuildLevelFile("lopsided.json", text, out var buildErrors, "levels/arenas/lopsided");
        Assert.True(root != null, buildErrors.ToString());
        var errors = new ContentErrorList();
        // The 5 and 4 are the columns and rows of the grid drawn above and have to change with it.
        ArenaCheckCommand.Check("lopsided.json", root!, 5, 4, layers, Engine.Content.Catalogue.JsonText.Parse("lopsided.json", text, new ContentErrorList()), errors);
        // Bricks all round start 1: no free cell beside it.
        Assert.Contains(errors, e => e.Line == 5 && e.Message.Contains("start 1 (1, 1) is unsafe"));

        // Values out of range are the loader's: the slot, and a kind it does not know.
        string bad = text.Replace("\"slot\": 2", "\"slot\": 5").Replace("\"slotCounts\": [2],", "\"slotCounts\": [2], \"powerUps\": [ { \"kind\": \"Rocket\", \"normal\": 1 } ],");
        Assert.Null(content.BuildLevelFile("bad.json", bad, out var badErrors, "levels/arenas/bad"));
        Assert.Contains(badErrors, e => e.Line == 6 && e.Message.Contains("is 5, outside its range 1..4"));
        Assert.Contains(badErrors, e => e.Line == 4 && e.Message.Contains("Rocket") && e.Message.Contains("BombUp"));
    }
}
