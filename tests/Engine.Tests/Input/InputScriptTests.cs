/*
 * Tests input scripts from text to effect. InputScript.Parse turns timed lines into a script and
 * puts what it refuses, with file and line, into a ContentErrorList. A HeadlessHost then plays the
 * script into a scene's input, and small reader behaviours write down what they see with the frame
 * number. Expected frames are the script time divided by the step length, so 0.5 s at 60 steps a
 * second is frame 30.
 */
using Engine.Content;
using Engine.Core;
using Engine.Hosting;
using Engine.Input;
using Engine.UI;

namespace Engine.Tests.Input;

public sealed class InputScriptTests
{
    // The buttons these scripts press: "fire" on Space, "menu" on Escape, and the short word "bomb" for fire.
    static readonly string[] Buttons = { "Fire", "Menu" };
    /// <summary>
    /// Maps a short word used in scripts to a name from Buttons; without it "bomb" would be an
    /// unknown input.
    /// </summary>
    static readonly Dictionary<string, string> Aliases = new() { ["bomb"] = "Fire" };

    /// <summary>
    /// Gives the tests the same buttons and aliases. Unless a test sets the run's length, only the
    /// parser's own limit applies: the cases below accept 3600 s and refuse 3600.5 s.
    /// </summary>
    static InputScript Parse(string text, string file, ContentErrorList errors, double runSeconds = InputScript.MaxSeconds)
        => InputScript.Parse(text, file, errors, Buttons, runSeconds, Aliases);

    /// <summary>
    /// A script presses a named button through its binding, so both names need one here. Reader
    /// watches Key.Escape directly, which works only because "Menu" is bound to that key.
    /// </summary>
    static Scene BoundScene()
    {
        var scene = new Scene();
        scene.Input.SetButtonBinding("Fire", new[] { Key.Space }, new[] { PadButton.South });
        scene.Input.SetButtonBinding("Menu", new[] { Key.Escape }, new[] { PadButton.Start });
        return scene;
    }

    /// <summary>
    /// The refused cases cover a bad or negative time, a missing or unknown command, wrong
    /// arguments and times that run backwards. NaN and the infinities need their own cases because
    /// they parse as numbers; 1e400 is too large for a double and becomes infinity.
    /// </summary>
    [Theory]
    [InlineData("0.5 bomb", true)]
    [InlineData("0.5 press bomb\n0.7 hold menu\n0.8 release menu\n1 click 10 20\n2 none # all done", true)]
    [InlineData("abc down", false)]
    [InlineData("-1 down", false)]
    [InlineData("1.0 press", false)]
    [InlineData("1.0", false)]
    [InlineData("1.0 jump", false)]
    [InlineData("1.0 press 3", false)]
    [InlineData("1.0 press none", false)]
    [InlineData("1.0 click 10", false)]
    [InlineData("1.0 click x 10", false)]
    [InlineData("2.0 down\n1.0 up", false)]
    [InlineData("NaN down", false)]
    [InlineData("Infinity down", false)]
    [InlineData("1e400 down", false)]
    [InlineData("3600 down", true)]
    [InlineData("3600.5 down", false)]
    [InlineData("1 click NaN 10", false)]
    [InlineData("1 click 10 -Infinity", false)]
    public void ParseAcceptsTheCommandsAndPointsAtBadLines(string text, bool valid)
    {
        // The comment line and the blank line in front are skipped as commands but still counted,
        // so the reported numbers match what an editor shows.
        var errors = new ContentErrorList();
        Parse("# header\n\n" + text, "run.input", errors);

        Assert.Equal(!valid, errors.HasErrors);
        if (valid) return;
        // The error names the file and the line it is on (the text starts on line 3).
        int badLine = text.Contains('\n') ? 4 : 3;
        Assert.StartsWith($"run.input:{badLine}:", errors[0].ToString());
    }

    [Fact]
    public void ATimeAfterTheRunEndsIsRefusedWhereItIs()
    {
        var errors = new ContentErrorList();
        Parse("1 down\n9.5 press bomb\n10 none", "short.input", errors, runSeconds: 9);
        Assert.Equal("short.input:2:1: time 9.5 is after the run ends at 9 s", Assert.Single(errors, e => e.Line == 2).ToString());
        Assert.Equal(2, errors.Count);
    }

    [Fact]
    public void ErrorsOfEveryBadLineAreReported()
    {
        var errors = new ContentErrorList();
        Parse("1 jump\n2 down\nx\n3 press", "a.txt", errors);
        // Parsing goes on after a bad line. The good second line adds nothing, and the errors come
        // in the order of the lines.
        Assert.Equal(new[] { 1, 3, 4 }, new[] { errors[0].Line, errors[1].Line, errors[2].Line });
    }

    /// <summary>Scripts written to a folder of their own, named by file.</summary>
    sealed class ScriptFolder : IDisposable
    {
        /// <summary>
        /// A fresh folder for each instance, so tests running side by side cannot meet each other's
        /// scripts.
        /// </summary>
        public readonly string Dir = Directory.CreateTempSubdirectory("input-include-").FullName;
        public string Write(string name, string text)
        {
            string path = Path.Combine(Dir, name);
            // The name may hold a subfolder, such as "levels/win.input", which must exist before
            // the write.
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, text);
            return path;
        }
        public void Dispose() => Directory.Delete(Dir, true);
    }

    [Fact]
    public void AnIncludedScriptPlaysFromItsLineAndPlusTimesFollowItsLastLine()
    {
        using var folder = new ScriptFolder();
        // The included script lives elsewhere and its length is its own: the lines after it follow its end.
        folder.Write("levels/win.input", "0.5 press bomb\n2.0 down\n3.0 none\n");
        // Included times count from the include line: 1.0 + 3.0 puts the end of win.input at 4.0.
        // A plus time counts from the command before it, so 4.0 + 1.5 = 5.5 and 5.5 + 0.5 = 6.0,
        // while the plain 10 is counted from the start. The path is relative to the including
        // script, so Parse needs the full path of main.
        string main = folder.Write("tour/leg.input", "1.0 include ../levels/win.input\n+1.5 press menu\n+0.5 right\n10 none\n");
        var errors = new ContentErrorList();
        var script = Parse(File.ReadAllText(main), main, errors);
        Assert.False(errors.HasErrors, errors.ToString());
        Assert.Equal(10, script.Duration);

        var scene = BoundScene();
        var reader = scene.CreateEntity("Reader").AddBehaviour<Reader>();
        // Runs half a second past the last command, so that its effect at frame 600 is still
        // recorded.
        new HeadlessHost(scene, 1f / 60f) { Script = script }.RunSeconds(10.5);
        // bomb at 1.5 s, down at 3.0, none at 4.0, menu at 5.5, right at 6.0, none at 10.
        Assert.Equal(new[] { "bomb@90", "axes 0,-1@180", "axes 0,0@240", "pause@330", "unpause@331", "axes 1,0@360", "axes 0,0@600" }, reader.Seen);
    }

    /// <summary>
    /// Each case is a line placed second in self.input and a piece of the message it must cause. A
    /// pN prefix is not accepted before an include, and a plain time after it may not lie before
    /// the included script's end: 1 + 3 = 4 s, so "3 down" is refused.
    /// </summary>
    [Theory]
    [InlineData("1 include missing.input", "missing.input")]
    [InlineData("1 include self.input", "inside itself")]
    [InlineData("1 include", "needs the path")]
    [InlineData("1 p2 include other.input", "no pN")]
    [InlineData("1 include other.input\n3 down", "goes back")] // other.input ends at 4 s
    [InlineData("1 include bad.input", "bad.input:2:")] // the included script's own error names its own line
    public void ABadIncludeIsRefusedNamingTheLine(string text, string says)
    {
        using var folder = new ScriptFolder();
        folder.Write("other.input", "3 down\n");
        folder.Write("bad.input", "1 down\n2 jump\n");
        // Written to disk as well as parsed, because the case that includes self.input must find a
        // real file there.
        string self = folder.Write("self.input", "0 up\n" + text + "\n");
        var errors = new ContentErrorList();
        Parse(File.ReadAllText(self), self, errors);
        Assert.True(errors.HasErrors);
        Assert.Contains(says, errors.ToString());
    }

    /// <summary>
    /// Records presses, releases and changes of direction with their frame, so a whole run can be
    /// compared as one list. Holding something adds no further lines.
    /// </summary>
    sealed class Reader : Behaviour
    {
        public readonly List<string> Seen = new();
        /// <summary>
        /// Starts at rest, so nothing is recorded until the direction first changes.
        /// </summary>
        string axes = "0,0";

        protected internal override void OnUpdate()
        {
            var i = Scene.Input;
            long f = Time.FrameCount;
            if (i.GetButtonDown("Fire")) Seen.Add($"bomb@{f}");
            if (i.GetKeyDown(Key.Escape)) Seen.Add($"pause@{f}");
            if (i.GetKeyUp(Key.Escape)) Seen.Add($"unpause@{f}");
            float h = i.GetAxis(InputState.Horizontal), v = i.GetAxis(InputState.Vertical);
            string now = $"{h},{v}";
            if (now != axes) Seen.Add($"axes {now}@{f}");
            axes = now;
        }
    }

    /// <summary>
    /// The same script at two step lengths: 0.5 s is frame 30 at 1/60 and frame 25 at 1/50. The
    /// command must already be in force in the step with that number, not in the one after it.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 30, 60, 90)]
    [InlineData(1f / 50f, 25, 50, 75)]
    public void CommandsApplyBeforeTheStepThatReachesTheirTime(float dt, int at05, int at10, int at15)
    {
        var errors = new ContentErrorList();
        // Two lines may share a time, and both then apply in the same frame. A direction line
        // replaces the whole direction, so "down" after "down right" lets go of right. Unlike
        // press, hold lasts until its release line.
        var script = Parse(
            "0.5 press bomb\n" +
            "1.0 down right\n" +
            "1.0 hold menu\n" +
            "1.5 down\n" +
            "1.5 release menu\n" +
            "100 none\n", "t.input", errors);
        Assert.False(errors.HasErrors, errors.ToString());
        var scene = BoundScene();
        var reader = scene.CreateEntity("Reader").AddBehaviour<Reader>();
        var host = new HeadlessHost(scene, dt) { Script = script };

        host.RunSeconds(100.5);

        // Within a frame the order is that of Reader's checks, keys before axes, not the order of
        // the script's lines. The last frame is rounded because a float cannot hold 1/60 exactly.
        Assert.Equal(new[]
        {
            $"bomb@{at05}",
            $"pause@{at10}", $"axes 1,-1@{at10}",
            $"unpause@{at15}", $"axes 0,-1@{at15}",
            $"axes 0,0@{(int)Math.Round(100 / dt)}",
        }, reader.Seen);
        Assert.Equal((long)Math.Round(100.5 / dt), scene.Time.FrameCount);
    }

    [Fact]
    public void ScriptedClickPressesAndReleasesAButton()
    {
        var errors = new ContentErrorList();
        var scene = new Scene();
        var canvas = scene.CreateEntity("Canvas").AddBehaviour<UiCanvas>();
        var button = scene.CreateEntity("Play", canvas.Transform).AddBehaviour<UiButton>();
        button.Place(new System.Numerics.Vector2(0.5f, 0.5f), new System.Numerics.Vector2(0.5f, 0.5f), new System.Numerics.Vector2(200, 80));
        var clicks = new List<long>();
        button.Clicked += () => clicks.Add(scene.Time.FrameCount);
        var host = new HeadlessHost(scene) { Script = InputScript.Parse("0.1 click 640 360\n0.2 click 5 5", "c.input", errors) };

        host.RunFrames(20);

        // The first click goes down at frame 6 (0.1 s) and up at frame 7, and the button reports
        // it on the release. The second, at 0.2 s, lands outside the button and adds nothing.
        Assert.Equal(new long[] { 7 }, clicks);
    }
    sealed class ButtonReader : Behaviour
    {
        public readonly List<string> Seen = new();
        protected internal override void OnUpdate()
        {
            // The press and the held state are recorded apart, so a one-frame press gives one of
            // each and a longer hold gives further "held" lines.
            if (Scene.Input.GetButtonDown("Kick Over Wall")) Seen.Add($"kick@{Time.FrameCount}");
            if (Scene.Input.GetButton("Kick Over Wall")) Seen.Add($"held@{Time.FrameCount}");
        }
    }

    [Fact]
    public void A_named_button_is_pressed_through_whatever_is_bound_to_it_when_the_command_runs()
    {
        var errors = new ContentErrorList();
        // Script words match the button's name without regard to case or spaces, as a script word
        // cannot contain a space itself.
        var script = InputScript.Parse("0.1 press kickoverwall\n0.2 press KickOverWall\n0.3 hold kickoverwall\n0.35 release kickoverwall",
            "k.input", errors, new[] { "Kick Over Wall" });
        Assert.False(errors.HasErrors, errors.ToString());
        var scene = new Scene();
        scene.Input.SetButtonBinding("Kick Over Wall", new[] { Key.F }, new[] { PadButton.RightTrigger });
        var reader = scene.CreateEntity("Reader").AddBehaviour<ButtonReader>();
        var host = new HeadlessHost(scene) { Script = script };

        host.RunFrames(8);
        Assert.Equal(new[] { "kick@6", "held@6" }, reader.Seen);
        Assert.False(scene.Input.GetKey(Key.F)); // a press lasts one frame

        // Remapped to a pad button only: the script follows the binding in force.
        scene.Input.SetButtonBinding("Kick Over Wall", Array.Empty<Key>(), new[] { PadButton.West });
        reader.Seen.Clear();
        host.RunFrames(16);
        // The frame count runs on from 8 to 24. The press at 0.2 s falls on frame 12; the hold at
        // 0.3 s starts on frame 18 and its release at 0.35 s on frame 21, so 20 is the last held
        // frame.
        Assert.Equal(new[] { "kick@12", "held@12", "kick@18", "held@18", "held@19", "held@20" }, reader.Seen);
        Assert.False(scene.Input.GetPad(PadButton.West));
    }

    [Fact]
    public void A_button_name_the_game_does_not_bind_is_an_unknown_input()
    {
        var errors = new ContentErrorList();
        InputScript.Parse("1 press shield", "s.input", errors, new[] { "Kick" });
        // The message quotes the word as the script wrote it, and the one bad line gives exactly
        // one error.
        Assert.Contains("unknown input 'shield'", Assert.Single(errors).ToString());
    }
}
