using Engine.Audio;
using Engine.Core;
using Engine.Hosting;
using Engine.Storage;
using Game.Core;
using Game.Run;
using Game.Tests.Fixtures;
using Game.UI;

namespace Game.Tests.EndToEnd;

/// <summary>Moving between levels and menus with the real content, as the panels' buttons do it.</summary>
public class LevelFlowTests
{
    /// <summary>
    /// Gives back a scene that is already in the Playing scene at the level asked for. Without
    /// contentDir it uses the repository's content; a test that needs other levels passes a changed
    /// copy.
    /// </summary>
    static (Scene scene, HeadlessHost host) Start(int world, int level, string? contentDir = null, int seed = 5)
    {
        string content = contentDir ?? Path.Combine(FindRepo(), "content");
        var layers = new LayerTable();
        var catalogue = GameSession.LoadContent(content, layers, out var errors);
        Assert.True(errors.Count == 0, errors.ToString());
        var scene = new Scene(new SceneServices { Store = new MemoryStore(), Assets = catalogue, Audio = new AudioSystem(new SilentAudioBackend()) }, seed: seed);
        GameSession.Attach(scene, catalogue, layers);
        GameScenes.StartIn(scene, world, level);
        var host = new HeadlessHost(scene);
        // The level isn't there as soon as StartIn returns: frames must run until the scene
        // becomes active, and three more follow before a test looks at it.
        host.RunUntil(() => scene.Scenes.ActiveName == GameScenes.Playing, 60);
        host.RunFrames(3);
        return (scene, host);
    }

    static string FindRepo() => RepoFolder.Root;

    [Fact]
    public void A_level_loaded_again_reaches_nothing_of_its_first_load()
    {
        var (scene, host) = Start(1, 1);
        host.RunSeconds(4); // play has started: listeners gathered, routines and scheduled calls running
        var first = LevelBehaviours(scene);
        Assert.True(first.Count > 20);

        GoHome(scene); // (in its own method: a debug build keeps the test's temporaries alive)
        host.RunSeconds(3);
        Assert.Equal(GameScenes.MainMenu, scene.Scenes.ActiveName);
        scene.Scenes.LoadNow(GameScenes.Playing);
        host.RunSeconds(4);
        Assert.Equal(GameState.Playing, GameManager.In(scene)!.State);

        // Nothing of the first load is held by the registry, the listeners, the routines, the pool, the
        // physics grid, the UI or any event: once collected, every one of them is gone.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var alive = first.Where(w => w.Target.IsAlive).Select(w => w.Name).ToList();
        Assert.True(alive.Count == 0, "still reachable: " + string.Join(", ", alive));
        foreach (var b in scene.Instances.Behaviours) Assert.False(b.Entity.IsDestroyed);
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    static void GoHome(Scene scene) => MenuManager.In(scene)!.HomeScene();

    /// <summary>Weak references to every behaviour of the level scene (the run-long objects left out).</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    static List<(WeakReference Target, string Name)> LevelBehaviours(Scene scene)
    {
        // This list holds strong references, but only until the method returns; NoInlining keeps
        // it out of the caller's frame.
        var all = new List<Behaviour>();
        scene.FindBehaviours(all, includeInactive: true);
        // ToList is needed: a lazy query would hold on to the list and so keep every behaviour
        // alive.
        return all.Where(b => !Kept(b.Entity.Transform))
            .Select(b => (new WeakReference(b), b.GetType().Name + " on " + b.Entity.Name)).ToList();
    }

    /// <summary>
    /// Walks up the parents: an object is kept if it or any ancestor survives a scene change.
    /// Running out of parents gives false.
    /// </summary>
    static bool Kept(Transform? t) => t != null && (t.Entity.SurvivesSceneChange || Kept(t.Parent));

    [Fact]
    public void Next_level_after_a_win_builds_the_following_level()
    {
        var (scene, host) = Start(1, 1);
        Assert.Equal(GameScenes.Playing, scene.Scenes.ActiveName);
        host.RunSeconds(3.2);
        GameManager.In(scene)!.Victory();
        host.RunSeconds(2.5);
        MenuManager.In(scene)!.NextLevel();
        host.RunFrames(10);
        Assert.Equal(2, Progress.Of(scene).levelPlaying);
        Assert.Equal("W1L2", LevelManager.In(scene)!.CurrentLevel!.Name);
        Assert.Equal(GameState.Menu, GameManager.In(scene)!.State);
    }

    [Fact]
    public void A_win_of_a_worlds_last_level_opens_the_next_world_whose_first_level_next_builds()
    {
        var (scene, host) = Start(1, 1);
        var worlds = Game.Core.WorldsTable.Of(scene.Services.Assets);
        Assert.True(worlds.WorldCount >= 2);
        (scene, host) = Start(1, worlds.LevelCount(1));
        host.RunSeconds(3.2);
        GameManager.In(scene)!.Victory();
        Assert.Equal((2, 0), (Progress.Of(scene).worldPlaying, Progress.Of(scene).levelPlaying));
        Assert.Equal(2, Progress.Of(scene).WorldHighest);
        host.RunSeconds(2.5);
        var menu = MenuManager.In(scene)!;
        menu.NextLevel();
        host.RunFrames(10);
        Assert.False(menu.ComingSoonPanel!.ActiveSelf);
        Assert.Equal((2, 1), (Progress.Of(scene).worldPlaying, Progress.Of(scene).levelPlaying));
        Assert.Equal("W2L1", LevelManager.In(scene)!.CurrentLevel!.Name);
        Assert.False(Progress.Of(scene).isPlayingFinishLevelWorld);
    }

    [Theory]
    [InlineData(true)]  // every world opened on the way
    [InlineData(false)] // a fresh profile that went straight to the last level
    public void Beating_the_last_level_of_the_last_world_shows_the_ending_at_once_then_the_world_cards(bool playedThrough)
    {
        var (scene, host) = Start(1, 1);
        var worlds = Game.Core.WorldsTable.Of(scene.Services.Assets);
        int lastWorld = worlds.WorldCount, last = worlds.LevelCount(lastWorld);
        (scene, host) = Start(lastWorld, last);
        Assert.True(Progress.Of(scene).isPlayingFinishLevelWorld);
        if (playedThrough) { Progress.Of(scene).WorldHighest = lastWorld; Progress.Of(scene).WorldLevelHighest(lastWorld, last); }
        host.RunSeconds(3.2);
        GameManager.In(scene)!.Victory();
        Assert.Equal(lastWorld + 1, Progress.Of(scene).worldPlaying);
        host.RunSeconds(2.5);
        var menu = MenuManager.In(scene)!;
        Assert.True(menu.ComingSoonPanel!.ActiveSelf);
        Assert.False(menu.VictoryUI!.ActiveSelf); // no NEXT LEVEL before the ending
        Assert.Equal(playedThrough ? lastWorld + 1 : 1, Progress.Of(scene).WorldHighest);

        // CONTINUE: the ending, which names every world's guardian, and no advert comes first or over it.
        menu.ToEnding();
        host.RunUntil(() => scene.Scenes.ActiveName == SceneNames.Ending && EndingScene.In(scene) != null, 600);
        host.RunFrames(2);
        var ending = EndingScene.In(scene)!;
        var lines = new List<Engine.UI.UiText>();
        ending.Entity.GetBehavioursInChildren(lines);
        foreach (var name in new[] { "BRAMBLEBACK", "THE CINDER TOAD", "THE FROST OWL", "THE IRON SENTINEL" })
            Assert.Contains(lines, t => t.Text == name + " IS BEATEN");
        host.RunSeconds(2.5); // past the moment a full-screen card would come after a win
        var house = scene.FindFirst<HouseAdService>(includeInactive: true);
        Assert.False(house?.IsShowing ?? false);
        Assert.False(house?.BannerShown ?? false);
        Assert.False(ending.Leaving);
        if (playedThrough)
        {
            // Any key skips it (past a moment's grace).
            scene.Input.SetKey(Engine.Input.Key.J, true);
            host.RunFrames(1);
            scene.Input.SetKey(Engine.Input.Key.J, false);
            Assert.True(ending.Leaving);
        }
        // Left alone, the roll ends by itself.
        host.RunUntil(() => scene.Scenes.ActiveName == GameScenes.MainMenu && MainMenuHomeScene.In(scene) != null, 60 * 90);
        host.RunFrames(3);
        var home = MainMenuHomeScene.In(scene)!;
        Assert.True(home.finishGame!.ActiveSelf);
        Assert.True(home.WorldsChoose!.ActiveSelf);
        Assert.False(home.MapContainer!.ActiveSelf); // never a map of locked levels
        var carousel = WorldChooseUI.In(scene)!;
        // The carousel opens on the last guardian's world, shown as won (and so open) however it was reached.
        int card = lastWorld - 1;
        Assert.Equal(card, carousel.currentID);
        Assert.False(carousel.worldUI[card].IsLocked);
        Assert.True(carousel.worldUI[card].IsWon);
        for (int w = 0; w < lastWorld - 1; w++) Assert.False(carousel.worldUI[w].IsWon); // their guardians were never met
        home.FinishGame(false);
        carousel.OpenCurrent();
        host.RunFrames(2);
        Assert.True(home.Maps[card].ActiveSelf);
    }

    [Theory]
    [InlineData(1, "world1_play")]
    [InlineData(2, "world2_play")]
    [InlineData(3, "world3_play")]
    [InlineData(4, "world4_play")]
    public void A_level_plays_the_music_of_its_world(int world, string music)
    {
        var (scene, host) = Start(world, 1);
        host.RunFrames(2);
        // With no clip on the channel, the name is null and the check fails with a readable
        // mismatch instead of an exception.
        Assert.Equal(music, scene.Services.Audio!.Channel("music").Clip?.Name);
    }

    [Fact]
    public void Restart_rebuilds_the_level_and_home_opens_the_main_menu()
    {
        var (scene, host) = Start(1, 2);
        host.RunSeconds(4);
        var firstManager = GameManager.In(scene);
        MenuManager.In(scene)!.Restart();
        host.RunFrames(10);
        Assert.NotSame(firstManager, GameManager.In(scene));
        Assert.Equal("W1L2", LevelManager.In(scene)!.CurrentLevel!.Name);

        MenuManager.In(scene)!.HomeScene();
        host.RunFrames(10);
        Assert.Equal(GameScenes.MainMenu, scene.Scenes.ActiveName);
        Assert.Null(GameManager.In(scene));
        Assert.NotNull(Game.Core.GameModeX.In(scene)); // the run-long settings came along
    }

    [Fact]
    public void Beating_the_last_worlds_boss_when_its_arena_is_the_games_last_level_ends_in_the_coming_soon_notice()
    {
        // A copy of the content in which world 4 runs to its boss arena (levels it lacks yet stand in as
        // copies of its first), so the arena is the last level of the last world.
        string repo = FindRepo(), content = Path.Combine(Path.GetTempPath(), "gridblast-content-" + Guid.NewGuid().ToString("N"));
        try
        {
            CopyFolder(Path.Combine(repo, "content"), content);
            string world4 = Path.Combine(content, "levels", "world4");
            for (int l = 2; l < 8; l++)
                if (!File.Exists(Path.Combine(world4, $"level{l}.json"))) File.Copy(Path.Combine(world4, "level1.json"), Path.Combine(world4, $"level{l}.json"));
            string worldsFile = Path.Combine(content, "worlds.json");
            string worldsText = File.ReadAllText(worldsFile);
            worldsText = System.Text.RegularExpressions.Regex.Replace(worldsText, "(\"World 4\", \"totalLevel\": )\\d+", "${1}8");
            File.WriteAllText(worldsFile, worldsText);

            var (scene, host) = Start(4, 8, content, seed: 1);
            Assert.True(Progress.Of(scene).isPlayingFinishLevelWorld);
            Assert.Equal(4, Game.Core.WorldsTable.Of(scene.Services.Assets).WorldCount);
            var errors = new Engine.Content.ContentErrorList();
            host.Script = Game.Player.ActionBindings.ParseScript(File.ReadAllText(Path.Combine(repo, "content", "levels", "world4", "level8.solution.input")), "level8.solution.input", errors);
            Assert.True(errors.Count == 0, errors.ToString());
            host.RunUntil(() => GameManager.In(scene)!.State is GameState.Success or GameState.GameOver or GameState.WaitingForSave, 60 * 240);
            Assert.Equal(GameState.Success, GameManager.In(scene)!.State);
            Assert.Equal((5, 0), (Progress.Of(scene).worldPlaying, Progress.Of(scene).levelPlaying));
            host.RunSeconds(2.5);
            var menu = MenuManager.In(scene)!;
            Assert.True(menu.ComingSoonPanel!.ActiveSelf);
            Assert.False(menu.VictoryUI!.ActiveSelf);
        }
        finally { Directory.Delete(content, true); }
    }

    /// <summary>
    /// The target should be a new folder: File.Copy without its overwrite flag throws if a file is
    /// already there.
    /// </summary>
    static void CopyFolder(string from, string to)
    {
        // Folders come first because File.Copy doesn't create them. Each path is mapped by
        // swapping the source root for the target root.
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories)) Directory.CreateDirectory(dir.Replace(from, to));
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories)) File.Copy(file, file.Replace(from, to));
    }
}
