using Engine.Audio;
using Engine.Core;
using Engine.Hosting;
using Engine.Input;
using Engine.Services;
using Engine.Storage;
using Game.Core;
using Game.Run;
using Game.Tests.Fixtures;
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
        var traceText = new StringWriter();
        GameSession.StartTrace(scene, traceText);
        var bot = new RandomBot(seed, world, level);
        for (int frame = 0; frame < 120 * 60; frame++)
        {
            bot.BeforeStep(scene);
            host.StepOnce();
        }

        GameTrace.Detach(scene);
        var lines = traceText.ToString().Split('\n');
        int Count(string kind) => lines.Count(l => l.Contains("\"event\":\"" + kind + "\""));
        output.WriteLine($"bombs {Count("bomb_blown")}, walls broken {Count("wall_broken")}, items {Count("item_collected")}, deaths {Count("player_died")}, continues {Count("player_reborn")}, wins {Count("analytics")}, restarts {bot.Restarts}");
        Assert.True(Count("bomb_blown") > 10, "the bot hardly played");
        var problems = log.Entries.Where(e => e.Level >= LogLevel.Warning).ToList();
        Assert.True(problems.Count == 0, string.Join("\n", problems.Select(p => p.Message)));
        // Enter and the arrows also work the panels, so the bot may have gone home and come back.
        Assert.Contains(scene.Scenes.ActiveName, new[] { GameScenes.Playing, GameScenes.MainMenu });
    }

    static string Repo() => RepoFolder.Root;
}
