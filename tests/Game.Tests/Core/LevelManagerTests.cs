/*
 * Checks how LevelManager picks and builds the level for the chosen world and level number, and
 * how it marks the last level of a world. Build puts together a scene whose assets come from the
 * Levels catalogue, sets the choice in Progress, adds the manager and steps once, so the level is
 * already chosen when a test gets the tuple. Tests then read CurrentLevel, the log, the flags in
 * Progress and the paths the catalogue was asked for. A GameModeX in the scene decides whether a
 * level placed by hand is replaced or kept.
 */
using Engine.Content;
using Engine.Content.Levels;
using Engine.Core;
using Engine.Services;
using Game.Core;
using Game.Shop;
using Game.Tests.Fixtures;

namespace Game.Tests.Core;

public class LevelManagerTests
{
    /// <summary>A catalogue that knows a few level templates by path.</summary>
    sealed class Levels : IAssetCatalogue
    {
        public readonly Dictionary<string, Entity> ByPath = new();
        public readonly List<string> Asked = new();
        public WorldsTable Worlds = WorldsTable.Empty;
        /// <summary>
        /// The worlds table is answered before the path is recorded, so Asked shows level requests
        /// without that lookup. An unknown path, or an asset of another type than T, gives null.
        /// </summary>
        public T? Load<T>(string path) where T : class
        {
            if (path == WorldsTable.AssetPath) return Worlds as T;
            Asked.Add(path);
            return ByPath.GetValueOrDefault(path) as T;
        }
        public bool Exists(string path) => ByPath.ContainsKey(path);
    }

    static Entity LevelTemplate(string name)
    {
        var e = new Entity(name) { Tag = "Level" };
        new Entity("Inside").Transform.SetParent(e.Transform, false);
        return e;
    }

    /// <summary>
    /// The worlds array holds the number of levels per world: { 3, 5 } registers W1L1 to W1L3 and
    /// W2L1 to W2L5. The choice, the settings and any level placed by hand must be in the scene
    /// before the step, because that is when the manager decides.
    /// </summary>
    static (Scene scene, LevelManager manager, MemoryLog log, Levels levels) Build(int world, int level, int[] worlds,
        Entity? testMap = null, bool runLong = true, bool levelAlreadyThere = false)
    {
        var levels = new Levels();
        for (int w = 1; w <= worlds.Length; w++)
            for (int l = 1; l <= worlds[w - 1]; l++)
                levels.ByPath[WorldsTable.LevelPath(w, l)] = LevelTemplate($"W{w}L{l}");
        // Worlds are numbered from 1 while the array counts from 0, hence i + 1.
        levels.Worlds = new WorldsTable(worlds.Select((n, i) => new WorldInfo(i + 1, n)).ToArray(), Array.Empty<string>());
        var log = new MemoryLog();
        var scene = new Scene(new SceneServices { Log = log, Assets = levels });
        Progress.Of(scene).worldPlaying = world;
        Progress.Of(scene).levelPlaying = level;
        if (runLong) scene.CreateEntity("Settings").AddBehaviour<GameModeX>();
        if (levelAlreadyThere) scene.Instantiate(LevelTemplate("Placed by hand"));
        // The entity is made outside the scene and added only after testLevelMap is set, so the
        // manager cannot start without seeing the test map.
        var e = new Entity("Loader");
        var manager = e.AddBehaviour<LevelManager>();
        manager.testLevelMap = testMap;
        scene.AddToScene(e);
        scene.Step(1 / 60f);
        return (scene, manager, log, levels);
    }

    [Theory]
    [InlineData(1, 3, true)]
    [InlineData(1, 2, false)]
    [InlineData(2, 5, true)]
    public void The_chosen_level_is_built_and_its_last_level_recognised(int world, int level, bool final)
    {
        // With 3 and 5 levels, level 3 of world 1 and level 5 of world 2 are the last ones, while
        // level 2 of world 1 is not.
        var (scene, manager, log, levels) = Build(world, level, new[] { 3, 5 });
        Assert.Contains("LEVEL/WORLD " + world + "/Level " + level, levels.Asked);
        Assert.Equal($"W{world}L{level}", manager.CurrentLevel!.Name);
        Assert.Equal(final, Progress.Of(scene).isPlayingFinishLevelWorld);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Info && e.Message == $"World: {world} - Level: {level} - is Final Level: {(final ? "True" : "False")}");
        Assert.NotNull(scene.FindWithTag("Level"));
    }

    [Theory]
    [InlineData(3, true)]
    [InlineData(4, false)]
    [InlineData(2, true)]
    public void A_further_world_is_available_while_the_worlds_table_reaches_it(int worldPlaying, bool available)
    {
        var (scene, manager, _, _) = Build(1, 1, new[] { 2, 2, 2 });
        // The number checked is worldPlaying itself, not the one after it: with three worlds, 3 is
        // still available and 4 is not.
        Progress.Of(scene).worldPlaying = worldPlaying;
        Assert.Equal(available, manager.IsNewWorldAvailable());
    }

    [Fact]
    public void A_test_map_is_built_whatever_the_choice_and_the_final_flag_still_follows_the_choice()
    {
        var (scene, manager, _, levels) = Build(1, 3, new[] { 3 }, testMap: LevelTemplate("Sandbox"));
        Assert.Equal("Sandbox", manager.CurrentLevel!.Name);
        // The test map bypasses the catalogue altogether, yet the flag below is true because
        // choice 1-3 is the last of three levels.
        Assert.DoesNotContain(levels.Asked, p => p.StartsWith("LEVEL/"));
        Assert.True(Progress.Of(scene).isPlayingFinishLevelWorld);
    }

    [Fact]
    public void A_level_placed_by_hand_is_kept_when_the_scene_runs_on_its_own()
    {
        // Without the GameModeX entity the manager takes over the tagged level it finds instead of
        // building W1L1.
        var (scene, manager, log, _) = Build(1, 1, new[] { 3 }, runLong: false, levelAlreadyThere: true);
        Assert.Equal("Placed by hand", manager.CurrentLevel!.Name);
        Assert.Contains(log.Entries, e => e.Message == "Test existing level");
    }

    [Fact]
    public void A_level_placed_by_hand_is_replaced_when_the_run_long_settings_exist()
    {
        var (scene, manager, _, _) = Build(1, 2, new[] { 3 }, levelAlreadyThere: true);
        Assert.Equal("W1L2", manager.CurrentLevel!.Name);
        // Counting by tag proves that the level placed by hand is gone, not just that CurrentLevel
        // points elsewhere.
        Assert.Single(scene.Entities, e => e.CompareTag("Level"));
    }

    [Fact]
    public void A_missing_level_is_reported_not_a_crash()
    {
        // World 4 lies beyond a table with one world, so the catalogue returns null for its path.
        var (_, manager, log, _) = Build(4, 1, new[] { 3 });
        Assert.Null(manager.CurrentLevel);
        Assert.Contains(log.Entries, e => e.Message.Contains("LEVEL/WORLD 4/Level 1") && e.Message.Contains("not found"));
    }
}
