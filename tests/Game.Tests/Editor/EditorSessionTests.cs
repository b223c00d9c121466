/*
 * Replays a recorded input script through the real editor screens: build a level, play test it
 * with F5, return and save. While the script runs, a hook before each step collects the game
 * states and the undo depth at F5, which are checked afterwards. The saved file is then checked
 * for problems and played a second time by headless play, using only the play test's part of the
 * same script, cut out by RouteOf. Everything is written to a temporary data folder that is
 * deleted at the end.
 */
using Engine.Content;
using Engine.Hosting;
using Game.Core;
using Game.Editor;
using Game.Player;
using Game.Run;
using Game.Tests.UI;
using Game.UI;
using Xunit.Abstractions;

namespace Game.Tests.Editor;

/// <summary>The editor played through its screens headless, as a player drives it with keys and clicks.</summary>
public class EditorSessionTests
{
    readonly ITestOutputHelper output;
    public EditorSessionTests(ITestOutputHelper output) => this.output = output;

    /// <summary>The play test's lines of the session (from F5 on, up to the escape), moved to start at 0.</summary>
    static IEnumerable<string> RouteOf(string[] session)
    {
        // Negative means F5 has not been seen yet, so the lines before it are skipped.
        double start = -1;
        foreach (var line in session)
        {
            // Drops a trailing # comment and splits the time from the action; blank and comment
            // lines give fewer than two parts.
            var parts = line.Split('#')[0].Split(' ', 2, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length < 2) continue;
            double t = double.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture);
            // The F5 line itself is not part of the route, because headless play starts straight
            // in the level.
            if (parts[1].Trim() == "press f5") { start = t; continue; }
            if (start < 0) continue;
            // Tested only after F5 was seen, so an escape pressed earlier in the editor does not
            // end the route.
            if (parts[1].Trim() == "press escape") yield break;
            // With F5 at 12.5, an action at 13.25 comes out at 0.750. The invariant culture keeps
            // the decimal point a point on any machine.
            yield return $"{(t - start).ToString("0.000", System.Globalization.CultureInfo.InvariantCulture)} {parts[1].Trim()}";
        }
    }

    static string Script(string name) => Path.Combine(RealGame.FindRepo(), "tests", "Scripts", name);

    [Fact]
    public void The_scripted_session_builds_a_level_from_empty_wins_its_play_test_and_saves_a_level_that_validates_and_is_won_headless()
    {
        string data = Directory.CreateTempSubdirectory("gridblast-editor-").FullName;
        try
        {
            var game = new RealGame(s => s.Instances.SetRun(new PlayerLevels(data)));
            var errors = new ContentErrorList();
            var script = ActionBindings.ParseScript(File.ReadAllText(Script("editor-session.input")), "editor-session.input", errors);
            Assert.True(errors.Count == 0, errors.ToString());
            game.Host.Script = script;
            GameScenes.Start(game.Scene);
            var states = new List<string>();
            int undoDepthBefore = -1;
            game.Host.BeforeStep = s =>
            {
                // Null while the scene has no GameManager. A state is added only when it differs
                // from the last one, so the list shows the changes and not one entry per step.
                var state = GameManager.In(s)?.State.ToString();
                if (state != null && (states.Count == 0 || states[^1] != state)) states.Add(state);
                // Read before the step that handles F5, while the editor screen is still open; -1
                // stays if there is no such screen, and the check for more than 20 then fails.
                if (s.Input.GetKeyDown(Engine.Input.Key.F5)) undoDepthBefore = EditorScreen.In(s)?.Session.Editor.UndoDepth ?? -1;
            };
            game.Host.RunSeconds(RunStart.ScriptedSeconds(script.Duration));

            Assert.Contains("Success", states);
            // Back in the editor after the play test, with the same document and undo history.
            var screen = EditorScreen.In(game.Scene);
            foreach (var e in game.Log.Entries) output.WriteLine(e.ToString());
            Assert.NotNull(screen);
            Assert.Equal(undoDepthBefore, screen!.Session.Editor.UndoDepth);
            Assert.True(undoDepthBefore > 20, $"undo depth {undoDepthBefore}");
            // Anything logged above or below Info during the whole session fails the test, even if
            // the level was won.
            Assert.DoesNotContain(game.Log.Entries, e => e.Level != Engine.Services.LogLevel.Info);
            // A play test opens nothing in the campaign.
            Assert.Equal(1, Progress.Of(game.Scene).WorldLevelHighest(1));

            string saved = Path.Combine(data, PlayerLevels.FolderName, "my level.json");
            Assert.True(File.Exists(saved), "the level was not saved");
            string text = File.ReadAllText(saved);
            output.WriteLine(text);
            var (content, _) = RealGame.Content;
            Assert.Empty(LevelCheck.Problems("my level.json", text, content));

            // The saved file is won headless by the play test's route, timed from the level's start.
            string route = Path.Combine(data, "route.input");
            File.WriteAllLines(route, RouteOf(File.ReadAllLines(Script("editor-session.input"))));
            var played = new StringWriter();
            // The same seed as a scripted run, so that chance plays out the same way each time the
            // route is run.
            int code = HeadlessPlay.Run(new HeadlessPlayOptions { LevelFile = saved, InputScript = route, Seed = RunStart.ScriptedSeed, ContentDir = Path.Combine(RealGame.FindRepo(), "content") },
                played, (path, c, _) => c.BuildLevelFile(Path.GetFileName(path), File.ReadAllText(path), out ContentErrorList _), played);
            output.WriteLine(played.ToString());
            Assert.Equal(0, code);
            Assert.Contains("state Success", played.ToString());
        }
        finally
        {
            // In a finally block, so a failed assertion does not leave the folder behind.
            Directory.Delete(data, recursive: true);
        }
    }
}
