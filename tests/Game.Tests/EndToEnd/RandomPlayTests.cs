using Engine.Audio;
using Engine.Core;
using Engine.Hosting;
using Engine.Input;
using Engine.Services;
using Engine.Storage;
using Game.Core;
using Game.Run;
using Game.UI;
using Xunit.Abstractions;

namespace Game.Tests.EndToEnd;

/// <summary>
/// Two minutes of random play on every level (seeded, so a failure replays): walking, bombing, pausing,
/// dying, taking or refusing the continue offer and pressing whatever the panels offer must never log an error.
/// </summary>
public class RandomPlayTests
{
    readonly ITestOutputHelper output;
    public RandomPlayTests(ITestOutputHelper output) { this.output = output; }

    static readonly Key[] Directions = { Key.Up, Key.Down, Key.Left, Key.Right };

    [Theory]
    [InlineData(1, 1, 101)]
    [InlineData(1, 2, 202)]
    [InlineData(1, 3, 303)]
    public void Random_play_never_fails(int world, int level, int seed)
    {
        string content = Path.Combine(Repo(), "content");
        var layers = new LayerTable();
        var catalogue = GameSession.LoadContent(content, layers, out var errors);
        Assert.True(errors.Count == 0, errors.ToString());
        var log = new MemoryLog();
        var scene = new Scene(new SceneServices { Log = log, Store = new MemoryStore(), Assets = catalogue, Audio = new AudioSystem(new SilentAudioBackend()) }, seed);
        GameSession.Attach(scene, catalogue, layers);
        GameScenes.StartIn(scene, world, level);
        var host = new HeadlessHost(scene);
        var trace = GameSession.StartTrace(scene, TextWriter.Null);
        var rng = new Random(seed);
        Key held = Key.None;
        int restarts = 0, menuFrames = 0;

        for (int frame = 0; frame < 120 * 60; frame++)
        {
            if (frame % 20 == 0)
            {
                if (held != Key.None) scene.Input.SetKey(held, false);
                held = Directions[rng.Next(4)];
                scene.Input.SetKey(held, rng.Next(5) > 0);
            }
            scene.Input.SetKey(Key.Space, rng.Next(40) == 0);
            scene.Input.SetKey(Key.Enter, rng.Next(90) == 0);   // takes the continue offer now and then
            scene.Input.SetKey(Key.Escape, rng.Next(600) == 0); // pauses, and the next one resumes
            host.StepOnce();

            // The menu has much to wander through; after a while there the bot is sent back into its level.
            if (scene.Scenes.ActiveName == GameScenes.MainMenu) menuFrames++;
            if (menuFrames > 300)
            {
                menuFrames = 0;
                GlobalValue.worldPlaying = world;
                GlobalValue.levelPlaying = level;
                scene.Scenes.Load(GameScenes.Playing);
            }
            var state = GameManager.Instance?.State;
            if (state is GameState.GameOver or GameState.Success && frame % 300 == 0)
            {
                MenuManager.Instance?.Restart();
                restarts++;
            }
        }

        GameTrace.Detach(scene);
        int Count(string kind) => trace.Lines.Count(l => l.Contains("\"event\":\"" + kind + "\""));
        output.WriteLine($"bombs {Count("bomb_blown")}, walls broken {Count("wall_broken")}, items {Count("item_collected")}, deaths {Count("player_died")}, continues {Count("player_reborn")}, wins {Count("analytics")}, restarts {restarts}");
        Assert.True(Count("bomb_blown") > 10, "the bot hardly played");
        var problems = log.Entries.Where(e => e.Level == LogLevel.Error
            && !e.Message.StartsWith("World: ") && e.Message != "RESET EXTRA VALUE SUCCESFULLY!").ToList();
        Assert.True(problems.Count == 0, string.Join("\n", problems.Select(p => p.Message)));
        // Enter and the arrows also work the panels, so the bot may have gone home and come back.
        Assert.Contains(scene.Scenes.ActiveName, new[] { GameScenes.Playing, GameScenes.MainMenu });
    }

    static string Repo()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "content", "worlds.json")) && Directory.Exists(Path.Combine(d.FullName, "src"))) return d.FullName;
        throw new InvalidOperationException("repository not found");
    }
}
