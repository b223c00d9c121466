/*
 * Feeds small levels, written as text, through the document reader and LevelCheck, and looks at
 * the message and the cell of each problem. Level builds the JSON from a one-line grid, and Check
 * reads and checks it against the real content. Each broken level differs from the sound one in
 * few places, so the problem can be tied to its cause. Content and Level are also used by other
 * editor tests.
 */
using Engine.Content;
using Engine.Core;
using Game.Editor;
using Game.Run;
using Game.Tests.Fixtures;

namespace Game.Tests.Editor;

/// <summary>The checks as you edit: validate's problems, each on its cell.</summary>
public class LevelCheckTests
{
    /// <summary>
    /// Loaded once, on first use, and then shared by the tests that ask for it, since loading reads
    /// the whole content folder. A content error makes the first use throw, and Lazy then throws
    /// the same exception again for later users.
    /// </summary>
    internal static readonly Lazy<Engine.Content.ContentCatalogue> Content = new(() =>
    {
        var content = GameSession.LoadContent(RepoFolder.Content, new LayerTable(), out var errors);
        Assert.True(errors.Count == 0, errors.ToString());
        return content;
    });

    /// <summary>
    /// Z puts two solid things in one cell and Q puts the player inside a brick; both letters exist
    /// only for the broken levels below.
    /// </summary>
    const string Legend = "\"#\": \"templates/wall_solid\", \"b\": \"templates/brick\", \"P\": \"templates/player\", \"E\": \"templates/exit_door\", " +
                          "\"k\": \"templates/key\", \"Z\": [\"templates/wall_solid\", \"templates/brick\"], \"Q\": [\"templates/player\", \"templates/brick\"]";

    /// <summary>
    /// Rows are separated by a slash: "###/#P#" becomes two rows of three. The text in more goes
    /// straight after the grid, so it must begin with its own comma. In this raw string double
    /// braces insert a value and single ones are plain JSON.
    /// </summary>
    internal static string Level(string grid, int keys = 1, string more = "") => $$"""
        {
          "name": "Fixture",
          "settings": [ { "type": "LevelMissionManager", "keyNeedCollect": {{keys}} } ],
          "floor": "templates/floor",
          "legend": { {{Legend}} },
          "grid": [ {{string.Join(", ", grid.Split('/').Select(r => $"\"{r}\""))}} ]{{more}}
        }
        """;

    static List<LevelProblem> Check(string text)
    {
        var errors = new ContentErrorList();
        var doc = LevelDocumentReader.Read("fixture.json", text, errors);
        // The broken levels must still be readable as documents; a level the reader refuses fails
        // here, before any check is run.
        Assert.True(doc != null, errors.ToString());
        return LevelCheck.Run(doc!, Content.Value);
    }

    [Fact]
    public void A_sound_level_has_no_problems()
    {
        Assert.Empty(Check(Level("#######/#P.bkE#/#######")));
    }

    /// <summary>
    /// Columns and rows count from 0 at the top left: in "#Pk#.E#" the door E is at column 5 of row
    /// 1. Null for both means that the problem belongs to the level as a whole and must have no
    /// cell.
    /// </summary>
    public static TheoryData<string, string, string, int?, int?> Broken => new()
    {
        { "no start", Level("#######/#..bkE#/#######"), "no entity tagged 'Player'", null, null },
        { "too few keys", Level("#######/#P.bkE#/#######", keys: 2), "needs 2 key(s)", null, null },
        { "an exit walls shut off", Level("#######/#Pk#.E#/#######"), "cannot be reached", 5, 1 },
        { "two blocks in one cell", Level("#######/#P.ZkE#/#######"), "two solid blocks", 3, 1 },
        { "the player inside a brick", Level("#######/#Q.bkE#/#######"), "inside Brick", 1, 1 },
        { "a character the legend lacks", Level("#######/#P.?kE#/#######"), "grid character '?'", 3, 1 },
        { "a value out of its range", Level("#######/#P.bkE#/#######", more:
            ",\n  \"overrides\": [ { \"cell\": [1, 1], \"behaviour\": \"PlayerController\", \"fields\": { \"speed\": 99 } } ]"), "speed", 1, 1 },
        { "an unknown template", Level("#######/#P.bkE#/#######", more:
            ",\n  \"entities\": [ { \"template\": \"templates/enemy_nobody\", \"cell\": [2, 1] } ]"), "enemy_nobody", 2, 1 },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_level_shows_validates_problem_on_its_cell(string why, string level, string says, int? column, int? row)
    {
        var problems = Check(level);
        // Other problems may be reported beside the expected one, so the first with the right
        // words is taken and the rest are listed only on failure.
        var problem = problems.FirstOrDefault(p => p.Message.Contains(says, StringComparison.Ordinal));
        Assert.True(problem != null, $"{why}: expected '{says}' among: {string.Join(" | ", problems)}");
        Assert.Equal(column is { } c ? (c, row!.Value) : null, problem!.Cell);
        Assert.True(problem.Line > 0, why);
    }

    [Fact]
    public void A_stage_doors_problem_is_shown_on_the_door()
    {
        // No keys are needed, as the grid has none. The Replace puts a StageController in front of
        // the settings that Level wrote, and the door's target names the marker placed at (5, 1).
        // The door gives no enemyNeedKillToOpenDoor, which is the problem expected at (3, 1).
        string level = Level("#########/#P.....E#/#########", keys: 0, more: """
            ,
              "entities": [ { "template": "templates/marker", "cell": [5, 1], "name": "There" } ],
              "stages": [ { "name": "One", "entities": [ { "template": "templates/stage_door", "cell": [3, 1],
                            "fields": { "DoorNextStage": { "nextPlayerPosition": "#There" } } } ] } ]
            """).Replace("\"settings\": [ ", "\"settings\": [ { \"type\": \"StageController\" }, ");
        var problems = Check(level);
        Assert.Contains(problems, p => p.Message.Contains("enemyNeedKillToOpenDoor", StringComparison.Ordinal) && p.Cell == (3, 1));
    }
}
