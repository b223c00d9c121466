using Engine.Audio;
using Engine.Content.Levels;
using Engine.Core;
using Engine.Hosting;
using Engine.Services;
using Engine.Storage;
using Game.Core;
using Game.Run;
using Game.UI;
using Xunit.Abstractions;

namespace Game.Tests.Content;

/// <summary>The game's own content folder: it loads clean, and every level of every world builds and runs.</summary>
public class GameContentTests
{
    readonly ITestOutputHelper output;
    public GameContentTests(ITestOutputHelper output) { this.output = output; }

    static string ContentFolder()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "content", "worlds.json")) && Directory.Exists(Path.Combine(d.FullName, "src")))
                return Path.Combine(d.FullName, "content");
        throw new InvalidOperationException("The repository's content folder was not found.");
    }

    [Fact]
    public void Every_level_loads_clean_builds_and_runs_ten_seconds_without_an_error()
    {
        var layers = new LayerTable();
        var content = GameSession.LoadContent(ContentFolder(), layers, out var errors);
        Assert.True(errors.Count == 0, errors.ToString());
        Assert.Equal(3, content.Worlds.LevelCount(1));

        foreach (var (w, l) in content.Worlds.AllLevels())
        {
            var log = new MemoryLog();
            var scene = new Scene(new SceneServices { Log = log, Store = new MemoryStore(), Assets = content, Audio = new AudioSystem(new SilentAudioBackend()) }, seed: 3);
            GameSession.Attach(scene, content, layers);
            GlobalValue.worldPlaying = w;
            GlobalValue.levelPlaying = l;
            scene.Scenes.LoadNow(GameScenes.Playing);
            new HeadlessHost(scene).RunSeconds(10);

            var info = content.Load<LevelInfo>(WorldsTable.LevelPath(w, l))!;
            output.WriteLine($"world {w} level {l}: {info.Columns}x{info.Rows}, final {GlobalValue.isPlayingFinishLevelWorld}");
            Assert.Equal(GameState.Playing, GameManager.Instance!.State);
            Assert.NotNull(GameManager.Instance.playerController);
            Assert.NotNull(LevelMissionManager());
            Assert.Equal(l == 3, GlobalValue.isPlayingFinishLevelWorld);
            var problems = log.Entries.Where(e => e.Level != LogLevel.Info && !e.Message.StartsWith("World: ")).ToList();
            Assert.True(problems.Count == 0, string.Join("\n", problems.Select(p => p.Message)));
        }
    }

    static Game.Props.LevelMissionManager? LevelMissionManager() => Game.Props.LevelMissionManager.Instance;

    [Fact]
    public void Each_level_hides_enough_keys_for_its_exit()
    {
        var layers = new LayerTable();
        var content = GameSession.LoadContent(ContentFolder(), layers, out _);
        foreach (var (w, l) in content.Worlds.AllLevels())
        {
            var scene = new Scene(new SceneServices { Store = new MemoryStore(), Assets = content }, seed: 11);
            GameSession.Attach(scene, content, layers);
            GlobalValue.worldPlaying = w;
            GlobalValue.levelPlaying = l;
            scene.Scenes.LoadNow(GameScenes.Playing);
            new HeadlessHost(scene).RunFrames(2);
            var slots = new List<Game.Props.SpawnItemObject>();
            scene.FindBehaviours(slots);
            int keys = slots.Count(s => s.spawnItem?.Name == "Key");
            Assert.True(keys >= Game.Props.LevelMissionManager.Instance!.keyNeedCollect, $"world {w} level {l} hides {keys} keys");
        }
    }
}
