using System.Text.Json;
using Engine.Audio;
using Engine.Content;
using Engine.Core;
using Engine.Hosting;
using Engine.Services;
using Engine.Storage;
using Game.Desktop;
using Game.Run;
using Game.Tests.Fixtures;

namespace Game.Tests.EndToEnd;

/// <summary>
/// The keyboard tour (tests/Scripts/tour/*.input, which tour.sh plays in the window at two sizes) played headless as
/// the window plays it, from a fresh profile: each leg reaches the screens its "# reaches:" line names, in that
/// order, and logs no error. A menu that moves a button or a screen that can no longer be reached by keys fails here.
/// </summary>
public class TourTests
{
    static string Folder => Path.Combine(RepoFolder.Root, "tests", "Scripts", "tour");

    public static TheoryData<string> Legs()
    {
        var legs = new TheoryData<string>();
        foreach (var f in Directory.GetFiles(Folder, "*.input").OrderBy(f => f, StringComparer.Ordinal)) legs.Add(Path.GetFileName(f));
        return legs;
    }

    /// <summary>A header line of a leg: "# args: ..." (the command line it is played with) or "# reaches: ..." (its screens).</summary>
    public static string[] Header(string file, string name)
    {
        string prefix = "# " + name + ":";
        var line = File.ReadLines(file).FirstOrDefault(l => l.StartsWith(prefix, StringComparison.Ordinal));
        return line == null ? Array.Empty<string>() : line[prefix.Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
    }

    /// <summary>The screens a run went through (spaces in names written as "_", as the header lines write them): every
    /// scene loaded ("scene:NAME") and every panel that came to the
    /// front (its entity's name), and every sound ("sound:CLIP", a refusal says what a panel cannot show), each with
    /// the second it came.</summary>
    public static List<(string Screen, double Time)> Screens(IEnumerable<string> trace)
    {
        var seen = new List<(string, double)>();
        foreach (var line in trace)
        {
            using var doc = JsonDocument.Parse(line);
            var e = doc.RootElement;
            string kind = e.GetProperty("event").GetString()!;
            double time = e.GetProperty("frame").GetInt64() * (double)RunStart.StepSeconds; // the script's (real) time
            if (kind == "scene_loaded") seen.Add(("scene:" + e.GetProperty("scene").GetString(), time));
            else if (kind == "panel_shown") seen.Add((e.GetProperty("panel").GetString()!, time));
            else if (kind == "sound") seen.Add(("sound:" + e.GetProperty("clip").GetString(), time));
        }
        return seen.Select(s => (s.Item1.Replace(' ', '_'), s.Item2)).ToList();
    }

    /// <summary>Plays a leg as the window does with its command line (plus <c>--input</c>), on an empty store, and
    /// returns the trace and the log.</summary>
    static (string[] Trace, MemoryLog Log) Play(string leg)
    {
        string file = Path.Combine(Folder, leg);
        var options = CommandLine.Parse([.. Header(file, "args"), "--input", file]);
        Assert.True(options.IsValid, options.Error);
        var layers = new LayerTable();
        var content = GameSession.LoadContent(RepoFolder.Content, layers, out var errors);
        Assert.True(errors.Count == 0, errors.ToString());
        var scriptErrors = new ContentErrorList();
        var script = Game.Player.ActionBindings.ParseScript(File.ReadAllText(file), file, scriptErrors);
        Assert.True(scriptErrors.Count == 0, scriptErrors.ToString());

        var start = Launcher.StartOf(options, new MemoryStore());
        var log = new MemoryLog();
        var scene = new Scene(new SceneServices { Log = log, Store = new MemoryStore(), Assets = content, Audio = new AudioSystem(new SilentAudioBackend()) }, start.Seed);
        GameSession.Attach(scene, content, layers);
        // As the window does: the player's own levels and online play keep their files in the data folder.
        string data = Directory.CreateTempSubdirectory("gridblast-tour-").FullName;
        scene.Instances.SetRun(new Game.Editor.PlayerLevels(data));
        scene.Instances.SetRun(new OnlineFiles(data, null));
        var trace = new StringWriter();
        GameSession.StartTrace(scene, trace);
        start.Open(scene);
        new HeadlessHost(scene, RunStart.StepSeconds) { Script = script }.RunSeconds(RunStart.ScriptedSeconds(script.Duration));
        GameSession.EndTrace(scene);
        Directory.Delete(data, true);
        return (trace.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries), log);
    }

    [Theory]
    [MemberData(nameof(Legs))]
    public void A_leg_of_the_tour_reaches_its_screens_in_order(string leg)
    {
        var expected = Header(Path.Combine(Folder, leg), "reaches");
        Assert.NotEmpty(expected);
        var (trace, log) = Play(leg);
        var seen = Screens(trace);
        string Seen() => string.Join("\n", seen.Select(s => $"{s.Time,8:F2} {s.Screen}"));

        int at = 0;
        foreach (var screen in expected)
        {
            int found = seen.FindIndex(at, s => s.Screen == screen);
            Assert.True(found >= 0, $"{leg} did not reach {screen} after {(at > 0 ? seen[at - 1].Screen : "the start")}; it went through:\n{Seen()}");
            at = found + 1;
        }
        Assert.True(log.Count(LogLevel.Error) == 0, string.Join("\n", log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message)));
    }
}
