using Engine.Audio;
using Engine.Content;
using Engine.Core;
using Engine.Hosting;
using Engine.Services;
using Engine.Storage;
using Game.Core;
using Game.Desktop;
using Game.Run;
using Game.Tests.Fixtures;

namespace Game.Tests.Desktop;

/// <summary>
/// A scripted window run starts as headless <c>play</c> starts the same script: the same level, seed and length,
/// entered the same way, so the two traces are the same line for line (CI checks it again with a real window).
/// </summary>
public class ScriptedWindowStartTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("gridblast-start-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    static string Repo(string relative) => Path.Combine(RepoFolder.Root, relative);

    /// <summary>What the window does with the command line: its start, the level file if one is named, the trace,
    /// then one script step per frame for as long as the window runs a script.</summary>
    string[] WindowTrace(string[] args)
    {
        var options = CommandLine.Parse(args);
        Assert.True(options.IsValid, options.Error);
        var layers = new LayerTable();
        var content = GameSession.LoadContent(RepoFolder.Content, layers, out var errors);
        Assert.True(errors.Count == 0, errors.ToString());
        var scriptErrors = new ContentErrorList();
        var script = Game.Player.ActionBindings.ParseScript(File.ReadAllText(options.InputScript!), options.InputScript!, scriptErrors);
        Assert.Empty(scriptErrors);

        var start = Launcher.StartOf(options, new MemoryStore());
        var scene = new Scene(new SceneServices { Log = new MemoryLog(), Store = new MemoryStore(), Assets = content, Audio = new AudioSystem(new SilentAudioBackend()) }, start.Seed);
        GameSession.Attach(scene, content, layers);
        string trace = Path.Combine(dir, "window.jsonl");
        using (var writer = new StreamWriter(trace))
        {
            GameSession.StartTrace(scene, writer);
            if (options.LevelFile != null)
                LevelManager.PlayInstead(scene, PlayCommand.LoadLevelFile(options.LevelFile, content, layers, TextWriter.Null), Path.GetFileNameWithoutExtension(options.LevelFile));
            start.Open(scene);
            new HeadlessHost(scene, RunStart.StepSeconds) { Script = script }.RunSeconds(RunStart.ScriptedSeconds(script.Duration));
            GameSession.EndTrace(scene);
        }
        return File.ReadAllLines(trace);
    }

    string[] PlayTrace(string[] args)
    {
        string trace = Path.Combine(dir, "play.jsonl");
        var output = new StringWriter();
        int code = PlayCommand.Run(CommandLine.Parse(["play", .. args, "--trace", trace]), output);
        Assert.True(code == 0, output.ToString());
        return File.ReadAllLines(trace);
    }

    public static TheoryData<string[], string> Runs => new()
    {
        // A boss arena of world 2: thrown bombs and rockets drawn from the seeded sequence, won by its solution.
        { ["--world", "2", "--level", "8", "--input", Repo("content/levels/world2/level8.solution.input")], "\"state\":\"Success\"" },
        // A level file being made, with its showcase script.
        { ["--level-file", Repo("content/levels/test/jam.json"), "--input", Repo("tests/Scripts/test-jam.input")], "\"event\":\"jam_spread\"" },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void A_scripted_window_run_traces_what_headless_play_of_the_same_script_traces(string[] args, string shows)
    {
        var window = WindowTrace(args);
        var play = PlayTrace(args);

        Assert.Contains(window, l => l.Contains(shows, StringComparison.Ordinal)); // the run got somewhere
        Assert.Equal(play, window);
    }

    [Fact]
    public void A_scripted_window_run_plays_the_scripts_seed_unless_asked_and_a_players_run_deals_afresh()
    {
        string script = Repo("tests/Scripts/w1l1-win.input");
        Assert.Equal(RunStart.ScriptedSeed, Launcher.StartOf(CommandLine.Parse(["--world", "1", "--level", "1", "--input", script]), new MemoryStore()).Seed);
        Assert.Equal(7, Launcher.StartOf(CommandLine.Parse(["--world", "1", "--level", "1", "--input", script, "--seed", "7"]), new MemoryStore()).Seed);
        var seeds = Enumerable.Range(0, 3).Select(_ => { Thread.Sleep(20); return Launcher.StartOf(CommandLine.Parse(["--world", "1", "--level", "1"]), new MemoryStore()).Seed; });
        Assert.True(seeds.Distinct().Count() > 1, "a player's runs all drew the same seed");
    }
}
