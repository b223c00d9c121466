/*
 * Checks the worlds table at two depths. The first tests call it directly, on a small fixed table
 * and on its static path and key helpers. The rest go through Load, which puts a hero, a door, a
 * tune and the test's own files into an in-memory source, runs the catalogue with the game's
 * behaviours and rules, and builds the levels. Errors from loading and building end up in one
 * list, and the tests assert on its count, its wording and the file, line and column it points at.
 */
using Engine.Audio;
using Engine.Content;
using Engine.Content.Catalogue;
using Engine.Core;
using Game.Core;
using Game.Run;

namespace Game.Tests.Content;

/// <summary>The worlds table: its numbering, its paths and store keys, and how worlds.json is read and checked.</summary>
public sealed class WorldsTableTests
{
    /// <summary>
    /// World 1 has levels 1 to 3 and world 2 has none, which gives the cases below both a normal
    /// world and an empty one.
    /// </summary>
    static readonly WorldsTable TwoWorlds = new(new[] { new WorldInfo(1, 3), new WorldInfo(2, 0) }, Array.Empty<string>());

    [Theory]
    [InlineData(1, 3, true, true)]
    [InlineData(1, 2, true, false)]
    [InlineData(1, 4, false, false)]
    [InlineData(2, 0, false, true)]   // a world without levels: 0 is its count, still no level
    [InlineData(3, 0, false, false)]  // no such world: nothing is its last level
    [InlineData(0, 0, false, false)]
    public void Levels_and_last_levels_of_each_world(int world, int level, bool has, bool last)
    {
        Assert.Equal(has, TwoWorlds.HasLevel(world, level));
        Assert.Equal(last, TwoWorlds.IsLastLevel(world, level));
    }

    [Theory]
    [InlineData(1, 2, "LEVEL/WORLD 1/Level 2", "levels/world1/level2.json", "WORLD1")]
    [InlineData(12, 7, "LEVEL/WORLD 12/Level 7", "levels/world12/level7.json", "WORLD12")]
    [InlineData(100, 1, "LEVEL/WORLD 100/Level 1", "levels/world100/level1.json", "WORLD100")]
    public void Paths_files_and_store_keys_of_a_level(int world, int level, string path, string file, string key)
    {
        Assert.Equal(path, WorldsTable.LevelPath(world, level));
        Assert.Equal(file, WorldsTable.LevelFile(world, level));
        Assert.Equal(key, WorldsTable.StoreKey(world));
        // The parser takes the path without its ending, so ".json" is cut off first. This closes
        // the circle: (1, 2) gives "levels/world1/level2.json", which parses back to (1, 2).
        Assert.True(WorldsTable.TryParseLevelFile(file[..^".json".Length], out int w, out int l));
        Assert.Equal((world, level), (w, l));
    }

    /// <summary>
    /// Near misses that must be refused: a world number below 1, a level number with a leading
    /// zero, a name without numbers, and a further path segment after a valid level.
    /// </summary>
    [Theory]
    [InlineData("levels/world0/level1")]
    [InlineData("levels/world1/level01")]
    [InlineData("levels/sandbox")]
    [InlineData("levels/world1/level2/extra")]
    public void Other_files_are_not_numbered_levels(string path) => Assert.False(WorldsTable.TryParseLevelFile(path, out _, out _));

    // A content folder of the smallest kind: a hero, an exit, a tune, and what the test adds.
    const string Hero = """{ "name": "Hero", "tag": "Player" }""";
    const string Door = """{ "name": "Door", "tag": "Finish" }""";
    /// <summary>
    /// One row of two cells, a hero and a door, so a level made from it carries both the Player and
    /// the Finish tag.
    /// </summary>
    const string OneCell = """{ "grid": ["PE"], "legend": { "P": "templates/hero", "E": "templates/door" } }""";

    /// <summary>
    /// Runs the whole load for one test. Files are added under the path given, so a test without
    /// "worlds.json" among its files gets content that has none.
    /// </summary>
    static ContentCatalogue Load(out ContentErrorList errors, params (string Path, string Text)[] files)
    {
        var source = new ContentSource()
            .Add("templates/hero.json", Hero)
            .Add("templates/door.json", Door)
            .Add("music/dunes.music", "music dunes\n  tempo 120\n  bar 4\n  loop\n  channel lead square 0.4\n    | C4 1 |\n");
        foreach (var (path, text) in files) source.Add(path, text);
        var c = ContentCatalogue.Load(source, GameSession.Behaviours(), new LayerTable(), out errors, GameContent.Rules);
        // Must follow the load, which creates the list. Faults that only show when a level is
        // built are added to it here.
        c.BuildAllLevels(errors);
        return c;
    }

    [Fact]
    public void The_table_lists_levels_in_play_order_finds_them_by_number_and_names_each_worlds_music()
    {
        var c = Load(out var errors,
            ("worlds.json", """{ "requiredTags": ["Player"], "worlds": [ { "totalLevel": 2, "name": "Meadow", "music": "music/dunes" }, { "totalLevel": 1 } ] }"""),
            ("levels/world1/level1.json", OneCell), ("levels/world1/level2.json", OneCell), ("levels/world2/level1.json", OneCell));
        Assert.True(errors.Count == 0, errors.ToString());

        var worlds = c.Worlds;
        Assert.Same(worlds, WorldsTable.Of(c));
        // Play order is by world and then by level: both levels of world 1 come before the first
        // of world 2.
        Assert.Equal(new[] { (1, 1), (1, 2), (2, 1) }, worlds.AllLevels());
        // World 3 is not in the table, and its level count is 0 rather than an exception.
        Assert.Equal(("Meadow", 2, 0), (worlds.Worlds[0].Name, worlds.LevelCount(1), worlds.LevelCount(3)));
        // The numbers and the file path lead to the same entity instance, not to two builds of the
        // level.
        Assert.Same(c.Load<Entity>("levels/world2/level1"), c.Level(2, 1));
        Assert.NotNull(c.Load<AudioClip>(worlds.MusicOf(1)!));
        // World 2 exists but names no music, and world 3 does not exist. Both answer null.
        Assert.Null(worlds.MusicOf(2));
        Assert.Null(worlds.MusicOf(3));
    }

    [Fact]
    public void Content_without_a_worlds_file_has_an_empty_table_and_no_required_tags()
    {
        // The level has no tagged entity at all, yet no error is expected, since only worlds.json
        // can ask for tags. It can still be fetched by number although the table counts no worlds.
        var c = Load(out var errors, ("levels/world1/level1.json", """{ "grid": ["."], "legend": {} }"""));
        Assert.True(errors.Count == 0, errors.ToString());
        Assert.Equal(0, c.Worlds.WorldCount);
        Assert.NotNull(c.Level(1, 1));
    }

    [Fact]
    public void A_level_without_a_required_tag_says_where_the_tags_are_set()
    {
        Load(out var errors, ("worlds.json", """{ "requiredTags": ["Player", "Finish"], "worlds": [ { "totalLevel": 1 } ] }"""),
            ("levels/world1/level1.json", """{ "grid": ["P"], "legend": { "P": "templates/hero" } }"""));
        // The hero supplies Player, so Finish is the only tag missing and exactly one error may
        // appear.
        Assert.Contains("has no entity tagged 'Finish' (every level needs one: \"requiredTags\" in worlds.json)", Assert.Single(errors).Message);
    }

    [Fact]
    public void Levels_in_a_folder_free_of_the_required_tags_need_none_and_others_still_do()
    {
        string worlds = "{ \"requiredTags\": [\"Player\", \"Finish\"], \"requiredTagsSkip\": [\"levels/arenas\"], \"worlds\": [] }";
        string empty = """{ "grid": [".."], "legend": {} }""";
        // Two identical empty levels that differ only in folder, so the skip list alone decides
        // which of them is reported.
        Load(out var errors, ("worlds.json", worlds), ("levels/arenas/yard.json", empty), ("levels/test/yard.json", empty));
        // The yard outside the skipped folder lacks both tags and gives two errors. They are
        // sorted by tag name, so the test does not depend on the order in which they are reported.
        Assert.Equal(new[] { ("levels/test/yard.json", "Finish"), ("levels/test/yard.json", "Player") },
            errors.Select(e => (e.File, e.Message.Contains("'Player'") ? "Player" : "Finish")).OrderBy(x => x.Item2));

        // Both entries are wrong in their own way, "arenas" for not starting with levels/ and 3
        // for not being a string, so two errors are expected.
        Load(out var bad, ("worlds.json", "{ \"requiredTagsSkip\": [\"arenas\", 3], \"worlds\": [] }"));
        Assert.Equal(2, bad.Count(e => e.Message.StartsWith("a folder free of the required tags is a path under levels/")));
    }

    [Fact]
    public void Worlds_listing_a_level_with_no_file_is_reported_in_the_worlds_table()
    {
        string worlds = "{\n  \"requiredTags\": [\"Player\"],\n  \"worlds\": [\n    { \"totalLevel\": 2 }\n  ]\n}";
        Load(out var errors, ("worlds.json", worlds), ("levels/world1/level1.json", OneCell));
        var e = Assert.Single(errors);
        Assert.Equal(("worlds.json", 4, 5), (e.File, e.Line, e.Column));
        Assert.Contains("world 1 has 2 levels but levels/world1/level2.json is missing or broken", e.Message);
    }

    /// <summary>
    /// Columns count from 1. A bad value is reported where the value starts: in the first case
    /// "totalLevel" begins at column 17 and its -1 at 31. An unknown key is reported at the key
    /// itself, hence 17 for "levels".
    /// </summary>
    [Theory]
    [InlineData("{ \"worlds\": [ { \"totalLevel\": -1 } ] }", 1, 31, "\"totalLevel\" of world 1 is a whole number from 0")]
    [InlineData("{ \"worlds\": [ { \"levels\": 2 } ] }", 1, 17, "unknown key 'levels' in world 1")]
    [InlineData("{ \"worlds\": 3 }", 1, 13, "\"worlds\" is a list")]
    [InlineData("{ \"worlds\": [ { \"totalLevel\": 2147483647 } ] }", 1, 31, "\"totalLevel\" of world 1 is a whole number from 0 to 999")]
    [InlineData("{ \"requiredTags\": [\"\"], \"worlds\": [] }", 1, 20, "a required tag is a non-empty string")]
    [InlineData("{ \"worlds\": [ { \"totalLevel\": 0, \"music\": 3 } ] }", 1, 43, "\"music\" of world 1 is a music path like \"music/world1_play\"")]
    [InlineData("{ \"worlds\": [ { \"totalLevel\": 0, \"music\": \"music/nowhere\" } ] }", 1, 43, "world 1 plays music/nowhere, but no music of that name is loaded")]
    [InlineData("{ \"worlds\": [ { \"totalLevel\": 0, \"icon\": 3 } ] }", 1, 42, "\"icon\" of world 1 is an animation name")]
    [InlineData("{ \"worlds\": [ { \"totalLevel\": 0, \"icon\": \"nobody_idle\" } ] }", 1, 42, "world 1's card shows 'nobody_idle', but no animation of that name is loaded")]
    public void A_broken_worlds_table_is_reported_where_it_is_wrong(string text, int line, int column, string message)
    {
        Load(out var errors, ("worlds.json", text));
        // Takes the first error of this file, so follow-on errors from the same broken text do not
        // fail the test.
        var e = errors.First(x => x.File == "worlds.json");
        Assert.Equal((line, column), (e.Line, e.Column));
        Assert.Contains(message, e.Message);
    }
}
