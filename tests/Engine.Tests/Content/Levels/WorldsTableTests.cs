/*
 * Checks the lookups of the worlds table and the conversion between level numbers and names. World
 * and level numbers count from 1, and asking for a world outside the table gives false or null
 * instead of failing.
 */
using Engine.Content.Levels;

namespace Engine.Tests.Content.Levels;

public sealed class WorldsTableTests
{
    /// <summary>
    /// World 1 has three levels and world 2 has none; there are no required tags.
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
        // The two answers differ on purpose: (2, 0) is the last level of an empty world, yet no
        // such level exists.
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
        // The parser takes the path without its extension, so ".json" is cut off first. Getting
        // the same numbers back shows that both directions agree, also for worlds of two and three
        // digits.
        Assert.True(WorldsTable.TryParseLevelFile(file[..^".json".Length], out int w, out int l));
        Assert.Equal((world, level), (w, l));
    }

    [Fact]
    public void Each_world_names_its_own_music_and_a_world_without_one_or_beyond_the_table_has_none()
    {
        // The music file is loaded too, because a world that names music which is not loaded is an
        // error.
        var c = Catalogue.FixtureContent.LoadClean(
            ("music/dunes.music", "music dunes\n  tempo 120\n  bar 4\n  loop\n  channel lead square 0.4\n    | C4 1 |\n"),
            ("worlds.json", """{ "worlds": [ { "totalLevel": 0, "music": "music/dunes" }, { "totalLevel": 0 } ] }"""));
        var table = WorldsTable.Of(c);
        Assert.Equal("music/dunes", table.MusicOf(1));
        Assert.NotNull(c.Load<Engine.Audio.AudioClip>(table.MusicOf(1)!));
        Assert.Null(table.MusicOf(2));
        Assert.Null(table.MusicOf(3));
    }

    /// <summary>
    /// Rejected here are a world numbered 0, a number with a leading zero, a path without numbers
    /// and a path with an extra segment.
    /// </summary>
    [Theory]
    [InlineData("levels/world0/level1")]
    [InlineData("levels/world1/level01")]
    [InlineData("levels/sandbox")]
    [InlineData("levels/world1/level2/extra")]
    public void Other_files_are_not_numbered_levels(string path) => Assert.False(WorldsTable.TryParseLevelFile(path, out _, out _));
}
