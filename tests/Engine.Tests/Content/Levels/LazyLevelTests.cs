/*
 * Checks that loading leaves levels unbuilt and that the first request, or BuildAllLevels, builds
 * them. LoadUnbuilt gives each test a fresh catalogue with one good and one broken level. The
 * tests then reach the levels by playing, by validating, or from several threads at once, and
 * compare the entities and errors that come back. A level answers to two paths, "levels/..." and
 * the "alias/..." that the fixture rules derive from it.
 */
using Engine.Content;
using Engine.Content.Levels;
using Engine.Core;
using Engine.Tests.Content.Catalogue;

namespace Engine.Tests.Content.Levels;

/// <summary>Levels are built when first asked for: once, whoever asks, and their faults still found with their place.</summary>
public class LazyLevelTests
{
    const string Good = """
        {
          "legend": { "#": "templates/wall", "P": "templates/hero", "E": "templates/door" },
          "grid": [ "#####", "#P.E#", "#####" ]
        }
        """;

    // Line 3 names a template that does not exist.
    const string Broken = """
        {
          "legend": { "#": "templates/wall", "P": "templates/hero", "E": "templates/door",
                      "x": "templates/nope" },
          "grid": [ "#####", "#PxE#", "#####" ]
        }
        """;

    /// <summary>
    /// Calls ContentCatalogue.Load directly, because FixtureContent.Load would build the levels
    /// right away and leave nothing lazy to test.
    /// </summary>
    static ContentCatalogue LoadUnbuilt(out ContentErrorList errors) =>
        ContentCatalogue.Load(FixtureContent.Source(("levels/world1/level1.json", Good), ("levels/world1/level2.json", Broken)),
            FixtureContent.Types, new LayerTable(), out errors, FixtureContent.Rules);

    [Fact]
    public void A_broken_level_is_not_handed_out_and_says_where_it_is_broken_whether_played_or_validated()
    {
        var c = LoadUnbuilt(out var loadErrors);
        // The broken level causes no error yet, and its paths are already known.
        Assert.True(loadErrors.Count == 0, loadErrors.ToString());
        Assert.True(c.Exists("alias/world1/level2"));
        Assert.Contains("levels/world1/level2", c.Paths);

        Assert.NotNull(c.Load<Entity>("levels/world1/level1"));
        // The failed build gives null here, and its error is kept for LevelProblems. The good
        // level beside it is not affected.
        Assert.Null(c.Load<Entity>("alias/world1/level2"));
        var problem = Assert.Single(c.LevelProblems("alias/world1/level2"));
        Assert.Equal(("levels/world1/level2.json", 3), (problem.File, problem.Line));
        Assert.Contains("missing template 'templates/nope'", problem.Message);
        Assert.NotNull(c.LevelInfo("levels/world1/level2")); // tools still see what was built

        // Validating after the level was played finds the same fault, once.
        var all = new ContentErrorList();
        c.BuildAllLevels(all);
        Assert.Equal(problem.ToString(), Assert.Single(all).ToString());
    }

    [Fact]
    public void Validating_builds_every_level_that_was_never_asked_for()
    {
        // No level is requested before validating, so the error can only come from BuildAllLevels
        // itself.
        var c = LoadUnbuilt(out _);
        var all = new ContentErrorList();
        c.BuildAllLevels(all);
        Assert.Equal("levels/world1/level2.json:3", $"{Assert.Single(all).File}:{all[0].Line}");
    }

    [Fact]
    public async Task Threads_asking_for_the_same_level_at_once_all_get_the_one_level_built()
    {
        // A level is built once per catalogue, so each round needs a new one to give the threads
        // another chance to collide on the first build.
        for (int round = 0; round < 20; round++)
        {
            var c = LoadUnbuilt(out _);
            const int Threads = 6;
            // Holds the tasks until six have arrived, then lets them go together. The count must
            // match the number of tasks, or they would wait forever.
            using var start = new Barrier(Threads);
            var asks = Enumerable.Range(0, Threads).Select(i => Task.Run(() =>
            {
                start.SignalAndWait();
                // Half of the tasks use the alias and half the real path, so the two names must
                // also lead to one build.
                return i % 2 == 0 ? c.Load<Entity>("alias/world1/level1") : c.Load<Entity>("levels/world1/level1");
            })).ToArray();
            var got = await Task.WhenAll(asks);
            Assert.NotNull(got[0]);
            Assert.All(got, level => Assert.Same(got[0], level));
            Assert.Same(got[0], c.LevelInfo("alias/world1/level1")!.Root);
        }
    }
}
