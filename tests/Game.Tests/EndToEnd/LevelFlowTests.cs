using Engine.Audio;
using Engine.Core;
using Engine.Hosting;
using Engine.Storage;
using Game.Core;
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
    public void After_the_last_level_of_the_last_world_next_shows_coming_soon()
    {
        var (scene, host) = Start(1, 3);
        host.RunSeconds(3.2);
        GameManager.Instance!.Victory();
        Assert.Equal(2, GlobalValue.worldPlaying);
        Assert.Equal(0, GlobalValue.levelPlaying);
        host.RunSeconds(2.5);
        var menu = MenuManager.Instance!;
        menu.NextLevel();
        host.RunFrames(10);
        Assert.True(menu.ComingSoonPanel!.ActiveSelf);
        Assert.Equal(GameScenes.Playing, scene.Scenes.ActiveName);
        Assert.Equal(2, GlobalValue.WorldHighest);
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
