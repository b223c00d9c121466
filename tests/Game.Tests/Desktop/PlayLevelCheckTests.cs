/*
 * Runs the validate command on small made-up levels and checks its exit code and messages. Level
 * builds the JSON of one level from settings, a grid with rows parted by '/', and extra text put
 * after the grid; the Mission constants, SceneKey and Deal supply the settings. Validate copies
 * the game's content to a temporary folder, replaces the levels with that one, runs
 * ValidateCommand there and returns code and output. Rows in Winnable must come out clean; rows in
 * Refused must give an error that matches a pattern with file and line.
 */
using Game.Desktop.Validate;
using Game.Tests.Fixtures;

namespace Game.Tests.Desktop;

/// <summary>validate refuses a play level whose exit cannot be opened, or whose stages or chasers cannot work,
/// naming the file and the line.</summary>
public class PlayLevelCheckTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each row gets its own folder and parallel
    /// runs don't collide. The folder appears only when Validate copies into it.
    /// </summary>
    readonly string copy = Path.Combine(Path.GetTempPath(), "gridblast-keys-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Directory.Delete throws on a missing folder, which is the case if Validate fails before
        // its first copy.
        if (Directory.Exists(copy)) Directory.Delete(copy, true);
    }

    static string RepoContent() => RepoFolder.Content;

    /// <summary>The game's content with world 1 cut to one level, <paramref name="level"/>; returns validate's output.</summary>
    (int Code, string Output) Validate(string level)
    {
        string from = RepoContent();
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            string rel = Path.GetRelativePath(from, file);
            // Leaves out the shipped levels, so no finding can come from them. The rest is the
            // real content, so the rows depend on its templates, such as the key that
            // boss_cinder_toad drops.
            if (rel.StartsWith("levels", StringComparison.Ordinal)) continue;
            string to = Path.Combine(copy, rel);
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            // Copy without overwrite throws if the target exists, so Validate can run once per
            // instance.
            File.Copy(file, to);
        }
        // Written after the copying, since a worlds.json from the content would otherwise collide
        // with it. totalLevel is 1 to match the single level file, and requiredTags names the two
        // tags that the "no player" and "no exit" rows lack.
        File.WriteAllText(Path.Combine(copy, "worlds.json"),
            "{ \"requiredTags\": [\"Player\", \"Finish\"], \"worlds\": [ { \"name\": \"World 1\", \"totalLevel\": 1 } ] }");
        Directory.CreateDirectory(Path.Combine(copy, "levels", "world1"));
        File.WriteAllText(Path.Combine(copy, "levels", "world1", "level1.json"), level);
        var output = new StringWriter();
        int code = ValidateCommand.Run(copy, output);
        return (code, output.ToString());
    }

    // Line 2 holds the settings, so a key-count problem is reported on line 2; the grid is on line 4.
    static string Level(string settings, string grid, string more = "") =>
        "{ \"name\": \"Fixture\",\n" +
        $"  \"settings\": [ {settings} ],\n" +
        "  \"legend\": { \"#\": \"templates/wall_solid\", \"b\": \"templates/brick\", \"P\": \"templates/player\", \"E\": \"templates/exit_door\", \"k\": \"templates/key\" },\n" +
        "  \"grid\": [\n" +
        string.Join(",\n", grid.Split('/').Select(r => $"    \"{r}\"")) + "\n" +
        $"  ]{more}\n}}\n";

    /// <summary>
    /// Needs no keys, so the rows about stages, portals, chasers and bosses can't fail over missing
    /// keys instead.
    /// </summary>
    const string Mission0 = "{ \"type\": \"LevelMissionManager\", \"keyNeedCollect\": 0 }";
    const string Mission1 = "{ \"type\": \"LevelMissionManager\", \"keyNeedCollect\": 1 }";
    const string Mission2 = "{ \"type\": \"LevelMissionManager\", \"keyNeedCollect\": 2 }";

    /// <summary>
    /// The groups text is pasted inside the object right after keyItem, so it must be empty or
    /// start with a comma.
    /// </summary>
    static string SceneKey(string groups) =>
        $"{{ \"type\": \"SetRandomItemForBrickGroup\", \"spawnKeyToWall\": true, \"keyItem\": \"templates/key\"{groups} }}";

    /// <summary>
    /// Puts the entries in one group, which the messages call group 1; amount is how many of the
    /// item are dealt to its bricks.
    /// </summary>
    static string Deal(string entries, string extra = "") =>
        $"{{ \"type\": \"SetRandomItemForBrickGroup\"{extra}, \"groupSpawnItem\": [ {{ \"asBrickGroup\": \"#Fixture\", \"spawnItemList\": [ {entries} ] }} ] }}";

    /// <summary>
    /// Cells are [column, row] from 0: in "######/#PkbE#/######" cell [3, 1] is the 'b', so its
    /// fixed key and the loose 'k' make the 2 needed. The boss row places no key and relies on the
    /// boss's own drop for its 1. In the last row the exit wants 3 keys and the level has none, yet
    /// it passes because openByKey is false.
    /// </summary>
    public static TheoryData<string, string> Winnable => new()
    {
        { "two keys dealt to bricks", Level(Mission2 + ", " + Deal("{ \"item\": \"templates/key\", \"amount\": 2 }"), "#####/#PbbE#/#####") },
        { "a loose key and one fixed in a brick", Level(Mission2, "######/#PkbE#/######",
            ",\n  \"overrides\": [ { \"cell\": [3, 1], \"behaviour\": \"SpawnItemObject\", \"fields\": { \"spawnItem\": \"templates/key\" } } ]") },
        { "the scene-wide key", Level(Mission1 + ", " + SceneKey(""), "#####/#PbbE#/#####") },
        { "a key the boss drops when it dies", Level(Mission1, "#######/#P...E#/#######",
            ",\n  \"entities\": [ { \"template\": \"templates/boss_cinder_toad\", \"cell\": [3, 1] } ]") },
        { "an exit open from the start", Level("{ \"type\": \"LevelMissionManager\", \"keyNeedCollect\": 3 }", "####/#PE#/####",
            ",\n  \"overrides\": [ { \"cell\": [2, 1], \"behaviour\": \"DoorFinishLevel\", \"fields\": { \"openByKey\": false } } ]") },
    };

    [Theory]
    [MemberData(nameof(Winnable))]
    public void A_level_whose_keys_can_all_be_found_passes(string why, string level)
    {
        var (code, output) = Validate(level);
        Assert.True(code == ValidateCommand.Clean, $"{why}:\n{output}");
    }

    /// <summary>
    /// The third value is a regular expression, with \d+ where a line or column is left open. Keys
    /// count only when sure to be found. With 2 bricks, 1 coin and 2 keys dealt, one brick is left
    /// for two keys. With 3 bricks, a fixed coin in one and 2 keys dealt, a key may fall on the
    /// coin's brick, so 1 is sure; a scene-wide key can overlap a dealt one likewise. A 7 x 3 grid
    /// has columns 0 to 6, so cell (7, 1) is outside. Bricks of a later stage don't count, hence "0
    /// of its 0".
    /// </summary>
    public static TheoryData<string, string, string> Refused => new()
    {
        { "no exit", Level(Mission2, "####/#Pb#/####"), @"level1\.json:4:\d+: level 'Fixture' has no entity tagged 'Finish'" },
        { "a template that does not exist", Level(Mission2, "####/#PE#/####").Replace("templates/key", "templates/keyy"),
            @"level1\.json:3:\d+: .*templates/keyy" },
        { "no player", Level(Mission2, "####/#bE#/####"), @"level1\.json:4:\d+: level 'Fixture' has no entity tagged 'Player'" },
        { "one key for two", Level(Mission2 + ", " + Deal("{ \"item\": \"templates/key\", \"amount\": 1 }"), "#####/#PbbE#/#####"),
            @"level1\.json:2:\d+: the exit needs 2 key\(s\) \(keyNeedCollect\) but only 1 can surely be found" },
        { "keys dealt past the last brick", Level(Mission2 + ", " + Deal("{ \"item\": \"templates/pickup_coin\", \"amount\": 1 }, { \"item\": \"templates/key\", \"amount\": 2 }"), "#####/#PbbE#/#####"),
            @"level1\.json:2:\d+: group 1 deals 2 key\(s\) but only 1 of its 2 standing brick\(s\) are left" },
        { "a fixed item may take a dealt key's brick", Level(Mission2 + ", " + Deal("{ \"item\": \"templates/key\", \"amount\": 2 }"), "######/#PbbbE#/######",
            ",\n  \"overrides\": [ { \"cell\": [2, 1], \"behaviour\": \"SpawnItemObject\", \"fields\": { \"spawnItem\": \"templates/pickup_coin\" } } ]"),
            @"level1\.json:2:\d+: the exit needs 2 key\(s\).* only 1 can surely be found" },
        { "the scene-wide key may take a dealt key's brick", Level(Mission2 + ", " + SceneKey(", \"groupSpawnItem\": [ { \"asBrickGroup\": \"#Fixture\", \"spawnItemList\": [ { \"item\": \"templates/key\", \"amount\": 1 } ] } ]"), "#####/#PbbE#/#####"),
            @"level1\.json:2:\d+: the exit needs 2 key\(s\).* only 1 can surely be found" },
        { "stages that nothing switches", Level(Mission0, "####/#PE#/####", ",\n  \"stages\": [ { \"grid\": [ \"#\" ] }, { \"grid\": [ \"#\" ] } ]"),
            @"level1\.json:\d+:\d+: the level has stages but no \{ ""type"": ""StageController"" \} setting" },
        { "a stage door that opens at once", Level(Mission0, "#####/#P.E#/#####", ",\n  \"entities\": [ { \"template\": \"templates/stage_door\", \"cell\": [2, 1] } ]"),
            @"level1\.json:\d+:\d+: the stage door on cell \(2, 1\) lists no enemy" },
        { "a chaser without the path grid", Level(Mission0, "######/#P..E#/######", ",\n  \"entities\": [ { \"template\": \"templates/enemy_watcher\", \"cell\": [3, 1] } ]"),
            @"level1\.json:4:\d+: Watcher chases the player along the path grid, but the level has no" },
        { "a portal that releases a chaser without the path grid", Level(Mission0, "######/#P..E#/######",
            ",\n  \"entities\": [ { \"template\": \"templates/portal\", \"cell\": [3, 1], \"fields\": { \"PortalSpawnEnemy\": { \"enemyList\": [\"templates/enemy_slime\", \"templates/enemy_stalker\"] } } } ]"),
            @"level1\.json:\d+:\d+: the portal on cell \(3, 1\) releases Stalker, which chases the player along the path grid, but the level has no" },
        { "a portal with nothing to release", Level(Mission0, "######/#P..E#/######",
            ",\n  \"entities\": [ { \"template\": \"templates/portal\", \"cell\": [3, 1], \"fields\": { \"PortalSpawnEnemy\": { \"enemyList\": [] } } } ]"),
            @"level1\.json:\d+:\d+: the portal on cell \(3, 1\) has nothing in enemyList to release" },
        { "a missile boss without the grid its missiles fall on", Level(Mission0, "#######/#P...E#/#######", ",\n  \"entities\": [ { \"template\": \"templates/boss_frost_owl\", \"cell\": [3, 1] } ]"),
            @"level1\.json:4:\d+: Frost Owl calls down missiles on random cells of the level grid, but the level has no" },
        { "a boss's second phase growing bricks outside the grid", Level(Mission0, "#######/#P...E#/#######",
            ",\n  \"entities\": [ { \"template\": \"templates/boss_brambleback\", \"cell\": [3, 1], \"fields\": { \"EnemyAbility\": { \"secondPhase\": { \"arenaChange\": [ { \"template\": \"templates/brick\", \"cells\": [[2, 1], [7, 1]] } ] } } } } ]"),
            @"level1\.json:4:\d+: Brambleback's second phase puts Brick on cell \(7, 1\), outside the 7 x 3 grid" },
        { "a boss's second phase adding a skill with nothing to launch", Level(Mission0, "#######/#P...E#/#######",
            ",\n  \"entities\": [ { \"template\": \"templates/boss_brambleback\", \"cell\": [3, 1], \"fields\": { \"EnemyAbility\": { \"secondPhase\": { \"addSkills\": [\"Rocket\"] } } } } ]"),
            @"level1\.json:4:\d+: Brambleback's second phase adds Rocket, but its rocket is not set" },
        { "a boss's second phase growing a template that does not exist", Level(Mission0, "#######/#P...E#/#######",
            ",\n  \"entities\": [ { \"template\": \"templates/boss_brambleback\", \"cell\": [3, 1], \"fields\": { \"EnemyAbility\": { \"secondPhase\": { \"arenaChange\": [ { \"template\": \"templates/brik\", \"cells\": [[2, 1]] } ] } } } } ]"),
            @"level1\.json:\d+:\d+: .*templates/brik" },
        { "keys need a mission to count them", Level("{ \"type\": \"CameraLimits\" }", "####/#PE#/####"),
            @"level1\.json:2:\d+: the exit opens with keys but the level has no LevelMissionManager" },
        { "bricks of a later stage are not dealt to", Level(Mission2 + ", " + Deal("{ \"item\": \"templates/key\", \"amount\": 2 }"), "####/#PE#/####",
            ",\n  \"stages\": [ { \"grid\": [ \"#\" ] }, { \"grid\": [ \"bb\" ] } ]"),
            @"level1\.json:2:\d+: group 1 deals 2 key\(s\) but only 0 of its 0 standing brick\(s\)" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_level_whose_exit_cannot_open_is_refused_with_file_and_line(string why, string level, string expected)
    {
        var (code, output) = Validate(level);
        // The code is checked first, so a level that slips through is reported as accepted rather
        // than as a missing message.
        Assert.True(code == ValidateCommand.HasErrors, $"{why}: accepted\n{output}");
        // Assert.Matches searches the whole output, so other findings may stand beside the
        // expected one. The path has '/' in it, which validate must print on any platform.
        Assert.Matches("levels/world1/" + expected, output);
    }
}
