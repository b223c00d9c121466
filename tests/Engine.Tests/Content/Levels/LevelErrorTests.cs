/*
 * Feeds small level files with one deliberate fault each to the content loader and checks what it
 * reports. Level builds the JSON text with a fixed line layout, so a test can state in advance on
 * which line a fault sits. The text goes to FixtureContent under the path
 * levels/world1/level1.json, and the errors come back through an out parameter. One theory walks
 * the table of faults, separate tests cover the size limits, and a good level in the same layout
 * shows that the layout itself causes no error.
 */
using Engine.Tests.Content.Catalogue;

namespace Engine.Tests.Content.Levels;

public class LevelErrorTests
{
    /// <summary>
    /// The order of the entries matters: the message for an unknown grid character lists the legend
    /// in this order, followed by ' ' and '.', which need no entry here.
    /// </summary>
    const string Legend = "\"#\": \"templates/wall\", \"P\": \"templates/hero\", \"E\": \"templates/door\", \"b\": \"templates/brick\"";
    /// <summary>
    /// The strings run from the top row down, while cell coordinates count rows from the bottom. So
    /// cell [1, 1] is the 'b' in the third string, and cell [2, 2] is the '.' in the second, which
    /// the override cases rely on.
    /// </summary>
    static readonly string[] Grid = { "#####", "#P.E#", "#b..#", "#####" };

    /// <summary>A 5x4 level: legend on line 2, grid rows on lines 4-7 (row 0 is line 7), <paramref name="extra"/> on line 9.</summary>
    static string Level(string extra = "\"name\": \"L\"", string legend = Legend, params string[] grid) =>
        "{\n  \"legend\": { " + legend + " },\n  \"grid\": [\n"
        + string.Join(",\n", (grid.Length == 0 ? Grid : grid).Select(r => $"    \"{r}\""))
        + "\n  ],\n  " + extra + "\n}";

    /// <summary>
    /// Each row holds a label for failure output, the level text, the expected line, a marker and a
    /// fragment of the expected message. The marker is the text at which the error must point, and
    /// its first occurrence on that line has to be the faulty one, because the column is computed
    /// from it. Cases that use the default extra line get the name 'L' that their messages quote;
    /// passing another extra replaces that line.
    /// </summary>
    public static TheoryData<string, string, int, string, string> Cases => new()
    {
        { "grid character without legend entry", Level(grid: new[] { "#####", "#P.E#", "#bx.#", "#####" }), 6, "x", "grid character 'x' has no legend entry; legend: '#' 'P' 'E' 'b' ' ' '.'" },
        { "a character used many times is one error", Level(grid: new[] { "#####", "#PzE#", "#zzz#", "#####" }), 5, "z", "grid character 'z' has no legend entry (used 4 times)" },
        { "level without a player", Level(grid: new[] { "#####", "#..E#", "#b..#", "#####" }), 3, "[", "level 'L' has no entity tagged 'Player' (every level needs one)" },
        { "level without an exit", Level(grid: new[] { "#####", "#P..#", "#b..#", "#####" }), 3, "[", "level 'L' has no entity tagged 'Finish'" },
        { "override on an empty cell", Level("\"overrides\": [ { \"cell\": [2, 2], \"behaviour\": \"FixtureBrick\" } ]"), 9, "[2, 2]", "override on an empty cell (2, 2): the grid has '.', which places nothing there" },
        { "override with an unknown behaviour", Level("\"overrides\": [ { \"cell\": [1, 1], \"behaviour\": \"FixtureBrik\" } ]"), 9, "\"FixtureBrik\"", "unknown behaviour type 'FixtureBrik' (did you mean 'FixtureBrick'?)" },
        { "override naming a behaviour the cell lacks", Level("\"overrides\": [ { \"cell\": [1, 1], \"behaviour\": \"FixtureLink\" } ]"), 9, "\"FixtureLink\"", "no FixtureLink on cell (1, 1) (it holds: Brick [SpriteRenderer, FixtureBrick])" },
        { "override outside the grid", Level("\"overrides\": [ { \"cell\": [9, 0], \"behaviour\": \"FixtureBrick\" } ]"), 9, "[9, 0]", "cell (9, 0) is outside the grid (5 columns x 4 rows" },
        { "override with an unknown field", Level("\"overrides\": [ { \"cell\": [1, 1], \"behaviour\": \"FixtureBrick\", \"fields\": { \"lifes\": 2 } } ]"), 9, "\"lifes\"", "unknown field 'lifes' on FixtureBrick on cell (1, 1) (did you mean 'lives'? fields: lives," },
        { "legend naming a missing template", Level(legend: Legend + ", \"x\": \"templates/nope\""), 2, "\"templates/nope\"", "legend 'x': missing template 'templates/nope'" },
        { "legend key of two characters", Level(legend: Legend + ", \"xy\": null"), 2, "\"xy\"", "legend key 'xy' must be one character" },
        { "floor outside the content folder", Level("\"floor\": \"../floor\""), 9, "\"../floor\"", "\"floor\": content path '../floor' leaves the content folder" },
        { "entity with no place", Level("\"entities\": [ { \"template\": \"templates/brick\" } ]"), 9, "{ \"template\"", "an entity needs a \"cell\": [column, row] or a \"position\": [x, y]" },
        { "entity of a missing template", Level("\"entities\": [ { \"template\": \"templates/nope\", \"cell\": [0, 0] } ]"), 9, "\"templates/nope\"", "entity \"template\": missing template 'templates/nope'" },
        { "unknown level key", Level("\"grids\": []"), 9, "\"grids\"", "unknown key 'grids' in a level (keys: name, author, settings, floor, legend, grid" },
        { "settings with an unknown behaviour", Level("\"settings\": [ { \"type\": \"Nope\" } ]"), 9, "\"Nope\"", "unknown behaviour type 'Nope'" },
        { "syntax error", Level("\"name\": \"L\" \"x\""), 9, "\"x\"", "JSON syntax error" },
    };

    /// <summary>
    /// 64 is the last accepted count and 65 the first refused, so the two pin the limit from both
    /// sides. 3000 shows that the error is not repeated for each further entity.
    /// </summary>
    [Theory]
    [InlineData(64, 0)]
    [InlineData(65, 1)]
    [InlineData(3000, 1)]
    public void A_pile_of_entities_on_one_cell_past_the_limit_is_refused_once_naming_the_limit(int pile, int errorsExpected)
    {
        // Cell [2, 1] is a '.' in the default grid, so nothing from the grid adds to the pile and
        // the count is exactly the number of listed entities.
        string entities = string.Join(", ", Enumerable.Repeat("{ \"template\": \"templates/brick\", \"cell\": [2, 1] }", pile));
        FixtureContent.Load(out var errors, ("levels/world1/level1.json", Level($"\"entities\": [ {entities} ]")));
        Assert.True(errors.Count == errorsExpected, errors.ToString());
        // With a pile of 64 the list is empty and this passes without checking anything; the count
        // above is what decides that case.
        Assert.All(errors, e => Assert.Contains("more than 64 entities on cell [2, 1]; a cell holds at most 64", e.Message));
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_broken_level_is_reported_once_at_the_file_line_and_column_of_the_fault(string fault, string text, int line, string marker, string message)
    {
        FixtureContent.Load(out var errors, ("levels/world1/level1.json", text));
        // A fault must not cause follow-up errors, so the count is exact, and the whole list is
        // printed when it differs.
        Assert.True(errors.Count == 1, $"{fault}: expected one error, got\n{errors}");
        var e = errors[0];
        // Lines and columns count from 1, hence the - 1 and the + 1. For the missing player the
        // marker '[' has index 10 in the grid line, so column 11 is expected. A marker that is
        // absent gives column 0.
        int column = text.Split('\n')[line - 1].IndexOf(marker, StringComparison.Ordinal) + 1;
        Assert.Equal("levels/world1/level1.json", e.File);
        Assert.True((line, column) == (e.Line, e.Column), $"{fault}: expected {line}:{column}, got {e}");
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void A_good_level_in_the_same_layout_loads_cleanly()
    {
        var c = FixtureContent.LoadClean(("levels/world1/level1.json", Level()));
        var names = c.Load<Engine.Core.Entity>("levels/world1/level1")!.Transform.Children.Select(t => t.Entity.Name).ToList();
        // The 14 walls are 5 in the top row, 5 in the bottom row and 2 at the ends of each middle
        // row. The three '.' cells place nothing, so they must not show up as children.
        Assert.Equal(new[] { ("Brick", 1), ("Door", 1), ("Hero", 1), ("Wall", 14) },
            names.GroupBy(n => n).OrderBy(g => g.Key).Select(g => (g.Key, g.Count())));
    }

    [Fact]
    public void A_grid_bigger_than_a_level_may_be_is_refused_where_it_starts()
    {
        // The row is 2 + 2996 + 2 = 3000 characters wide, and it is repeated 1000 times, so both
        // dimensions exceed the limit of 256.
        string row = "#P" + new string('.', 2996) + "E#";
        string text = Level("\"name\": \"L\"", Legend, Enumerable.Repeat(row, 1000).ToArray());
        FixtureContent.Load(out var errors, ("levels/world1/level1.json", text));
        // Other errors may accompany this one, so it is picked by its message instead of requiring
        // a single error.
        var e = errors.First(x => x.Message.Contains("the grid is"));
        Assert.Equal((3, 11), (e.Line, e.Column));
        Assert.Contains("the grid is 3000 columns x 1000 rows; a level has at most 256 x 256", e.Message);
    }

    [Fact]
    public void A_huge_name_is_quoted_as_a_short_prefix()
    {
        // The name becomes an unknown key of a million characters. The bound of 700 on the printed
        // error can hold only if the message cuts the key short.
        string name = new string('n', 1_000_000);
        FixtureContent.Load(out var errors, ("levels/world1/level1.json", Level($"\"{name}\": 1")));
        var e = Assert.Single(errors);
        Assert.Contains("unknown key 'nnnnnnnn", e.Message);
        Assert.True(e.ToString().Length < 700, $"{e.ToString().Length} characters");
    }
}
