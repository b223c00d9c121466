using Engine.Audio;
using Engine.Core;
using Engine.Hosting;
using Engine.Storage;
using Game.Core;
using Game.Run;
using Game.UI;

namespace Game.Tests.EndToEnd;

/// <summary>Moving between levels and menus with the real content, as the panels' buttons do it.</summary>
public class LevelFlowTests
{
    static (Scene scene, HeadlessHost host) Start(int world, int level)
    {
        string content = Path.Combine(FindRepo(), "content");
        var layers = new LayerTable();
        var catalogue = GameSession.LoadContent(content, layers, out var errors);
        Assert.True(errors.Count == 0, errors.ToString());
        var scene = new Scene(new SceneServices { Store = new MemoryStore(), Assets = catalogue, Audio = new AudioSystem(new SilentAudioBackend()) }, seed: 5);
        GameSession.Attach(scene, catalogue, layers);
        GameScenes.StartIn(scene, world, level);
        var host = new HeadlessHost(scene);
        host.RunUntil(() => scene.Scenes.ActiveName == GameScenes.Playing, 60);
        host.RunFrames(3);
        return (scene, host);
    }

    static string FindRepo()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "content", "worlds.json")) && Directory.Exists(Path.Combine(d.FullName, "src"))) return d.FullName;
        throw new InvalidOperationException("repository not found");
    }

    [Fact]
    public void A_level_loaded_again_reaches_nothing_of_its_first_load()
    {
        var (scene, host) = Start(1, 1);
        host.RunSeconds(4); // play has started: listeners gathered, routines and scheduled calls running
        var first = LevelBehaviours(scene);
        Assert.True(first.Count > 20);

        GoHome(); // (in its own method: a debug build keeps the test's temporaries alive)
        host.RunSeconds(3);
        Assert.Equal(GameScenes.MainMenu, scene.Scenes.ActiveName);
        scene.Scenes.LoadNow(GameScenes.Playing);
        host.RunSeconds(4);
        Assert.Equal(GameState.Playing, GameManager.Instance!.State);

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
    static void GoHome() => MenuManager.Instance!.HomeScene();

    /// <summary>Weak references to every behaviour of the level scene (the run-long objects left out).</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    static List<(WeakReference Target, string Name)> LevelBehaviours(Scene scene)
    {
        var all = new List<Behaviour>();
        scene.FindBehaviours(all, includeInactive: true);
        return all.Where(b => !Kept(b.Entity.Transform))
            .Select(b => (new WeakReference(b), b.GetType().Name + " on " + b.Entity.Name)).ToList();
    }

    static bool Kept(Transform? t) => t != null && (t.Entity.SurvivesSceneChange || Kept(t.Parent));

    [Fact]
    public void Next_level_after_a_win_builds_the_following_level()
    {
        var (scene, host) = Start(1, 1);
        Assert.Equal(GameScenes.Playing, scene.Scenes.ActiveName);
        host.RunSeconds(3.2);
        GameManager.Instance!.Victory();
        host.RunSeconds(2.5);
        MenuManager.Instance!.NextLevel();
        host.RunFrames(10);
        Assert.Equal(2, GlobalValue.levelPlaying);
        Assert.Equal("W1L2", LevelManager.Instance!.CurrentLevel!.Name);
        Assert.Equal(GameState.Menu, GameManager.Instance!.State);
    }

    [Fact]
    public void A_win_of_a_worlds_last_level_opens_the_next_world_whose_first_level_next_builds()
    {
        var (scene, host) = Start(1, 1);
        var worlds = Engine.Content.Levels.WorldsTable.Of(scene.Services.Assets);
        Assert.True(worlds.WorldCount >= 2);
        (scene, host) = Start(1, worlds.LevelCount(1));
        host.RunSeconds(3.2);
        GameManager.Instance!.Victory();
        Assert.Equal((2, 0), (GlobalValue.worldPlaying, GlobalValue.levelPlaying));
        Assert.Equal(2, GlobalValue.WorldHighest);
        host.RunSeconds(2.5);
        var menu = MenuManager.Instance!;
        menu.NextLevel();
        host.RunFrames(10);
        Assert.False(menu.ComingSoonPanel!.ActiveSelf);
        Assert.Equal((2, 1), (GlobalValue.worldPlaying, GlobalValue.levelPlaying));
        Assert.Equal("W2L1", LevelManager.Instance!.CurrentLevel!.Name);
        Assert.False(GlobalValue.isPlayingFinishLevelWorld);
    }

    [Fact]
    public void After_the_last_level_of_the_last_world_next_shows_coming_soon()
    {
        var (scene, host) = Start(1, 1);
        var worlds = Engine.Content.Levels.WorldsTable.Of(scene.Services.Assets);
        int lastWorld = worlds.WorldCount, last = worlds.LevelCount(lastWorld);
        (scene, host) = Start(lastWorld, last);
        Assert.True(GlobalValue.isPlayingFinishLevelWorld);
        GlobalValue.WorldHighest = lastWorld;
        host.RunSeconds(3.2);
        GameManager.Instance!.Victory();
        Assert.Equal(lastWorld + 1, GlobalValue.worldPlaying);
        Assert.Equal(0, GlobalValue.levelPlaying);
        host.RunSeconds(2.5);
        var menu = MenuManager.Instance!;
        menu.NextLevel();
        host.RunFrames(10);
        Assert.True(menu.ComingSoonPanel!.ActiveSelf);
        Assert.Equal(GameScenes.Playing, scene.Scenes.ActiveName);
        Assert.Equal(lastWorld + 1, GlobalValue.WorldHighest);
    }

    [Theory]
    [InlineData(1, "world1_play")]
    [InlineData(2, "world2_play")]
    public void A_level_plays_the_music_of_its_world(int world, string music)
    {
        var (scene, host) = Start(world, 1);
        host.RunFrames(2);
        Assert.Equal(music, scene.Services.Audio!.Channel("music").Clip?.Name);
    }

    [Fact]
    public void Restart_rebuilds_the_level_and_home_opens_the_main_menu()
    {
        var (scene, host) = Start(1, 2);
        host.RunSeconds(4);
        var firstManager = GameManager.Instance;
        MenuManager.Instance!.Restart();
        host.RunFrames(10);
        Assert.NotSame(firstManager, GameManager.Instance);
        Assert.Equal("W1L2", LevelManager.Instance!.CurrentLevel!.Name);

        MenuManager.Instance!.HomeScene();
        host.RunFrames(10);
        Assert.Equal(GameScenes.MainMenu, scene.Scenes.ActiveName);
        Assert.Null(GameManager.Instance);
        Assert.NotNull(Game.Shop.GameModeX.Instance); // the run-long settings came along
    }
}
