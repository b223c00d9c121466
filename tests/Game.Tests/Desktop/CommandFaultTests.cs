/*
 * Feeds requests that parse correctly but can't be carried out to the play command and to the
 * window's launch check. The theory tables hold arguments, the expected start of the message and,
 * for the window, the exit code. Placeholders in them are filled in by the test with paths under a
 * temporary folder. That folder belongs to one test instance and is deleted by Dispose.
 */
using Game.Desktop;

namespace Game.Tests.Desktop;

/// <summary>Bad requests on the command line: a one-line reason on stderr, the right exit code, nothing made.</summary>
public class CommandFaultTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each theory row, so every row starts with an empty folder of
    /// its own.
    /// </summary>
    readonly string dir = Directory.CreateTempSubdirectory("gridblast-faults-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    /// <summary>A path whose folder is a plain file, so nothing can be written there on any system.</summary>
    string Unwritable(string name)
    {
        string blocker = Path.Combine(dir, "not-a-folder");
        File.WriteAllText(blocker, "");
        return Path.Combine(blocker, name);
    }

    (int code, string output, string errors) Play(params string[] args)
    {
        var options = CommandLine.Parse(args);
        // The arguments must pass the parser, so that the failure under test comes from running
        // the command and not from parsing.
        Assert.True(options.IsValid, options.Error);
        var output = new StringWriter();
        var errors = new StringWriter();
        int code = PlayCommand.Run(options, output, errors);
        return (code, output.ToString(), errors.ToString());
    }

    /// <summary>
    /// The table is static and can't know the folder of the instance, hence the words DIR and
    /// UNWRITABLE in place of paths. Messages are only beginnings: they stop at "levels 1-" or
    /// before the system's own reason, so a change in the number of levels or in the system's
    /// wording breaks nothing.
    /// </summary>
    public static TheoryData<string, string[], string> PlayFaults() => new()
    {
        { "a level that does not exist", new[] { "--world", "1", "--level", "99" }, "play: there is no level 99 in world 1 (world 1 has levels 1-" },
        { "a world that does not exist", new[] { "--world", "99", "--level", "1" }, "play: there is no level 1 in world 99 (world 1 has levels 1-" },
        { "a missing level file", new[] { "--level-file", "DIR/none.json" }, "play: level file 'DIR/none.json' was not found." },
        { "a missing input script", new[] { "--world", "1", "--level", "1", "--input", "DIR/none.input" }, "play: input script 'DIR/none.input' was not found." },
        { "an unwritable trace", new[] { "--world", "1", "--level", "1", "--trace", "UNWRITABLE" }, "play: cannot write the trace 'UNWRITABLE': " },
        { "a missing replay", new[] { "--replay", "DIR/none.replay" }, "play: replay file 'DIR/none.replay' was not found." },
    };

    [Theory]
    [MemberData(nameof(PlayFaults))]
    public void Play_refuses_a_bad_request_on_stderr_with_exit_2_and_makes_no_data_folder(string what, string[] args, string message)
    {
        string data = Path.Combine(dir, "data"), unwritable = Unwritable("trace.jsonl");
        // The same replacement is applied to the arguments and to the expected message, so paths
        // quoted in the error match.
        string Fill(string s) => s.Replace("DIR", dir).Replace("UNWRITABLE", unwritable);
        var full = new[] { "play" }.Concat(args.Select(Fill)).ToList();
        // The parser refuses --data-dir together with --replay, so adding it there would fail
        // before the command runs.
        if (!args.Contains("--replay")) full.AddRange(new[] { "--data-dir", data });

        var (code, output, errors) = Play(full.ToArray());

        Assert.True(code == 2, $"{what}: exit {code}\n{errors}");
        Assert.StartsWith(Fill(message), errors);
        // TrimEnd removes the closing newline, which would otherwise count as a second line.
        Assert.Single(errors.TrimEnd().Split('\n'));
        Assert.Equal("", output);
        // The refusal has to come before the data folder is created, so a mistyped request leaves
        // nothing behind.
        Assert.False(Directory.Exists(data), $"{what}: the data folder was made");
    }

    /// <summary>
    /// The exit code is part of each row because a screenshot that can't be written has its own
    /// code, while the other faults count as wrong usage.
    /// </summary>
    public static TheoryData<string, string[], int, string> WindowFaults() => new()
    {
        { "a world that does not exist", new[] { "--world", "99", "--level", "1" }, ExitCodes.Usage, "Gridblast: there is no level 1 in world 99 (world 1 has levels 1-" },
        { "an unwritable trace", new[] { "--trace", "UNWRITABLE" }, ExitCodes.Usage, "Gridblast: cannot write the trace 'UNWRITABLE': " },
        { "an unwritable screenshot", new[] { "--smoke", "5", "--screenshot", "UNWRITABLE" }, ExitCodes.ScreenshotFailed, "Gridblast: cannot write the screenshot 'UNWRITABLE': " },
        { "an unwritable timed screenshot", new[] { "--input", "SCRIPT", "--shot", "1=UNWRITABLE" }, ExitCodes.ScreenshotFailed, "Gridblast: cannot write the screenshot 'UNWRITABLE': " },
        { "a missing replay", new[] { "--replay", "DIR/none.replay" }, ExitCodes.Usage, "Gridblast: replay file 'DIR/none.replay' was not found." },
        { "a missing level file", new[] { "--level-file", "DIR/none.json" }, ExitCodes.Usage, "Gridblast: level file 'DIR/none.json' was not found." },
        { "an unwritable replay to record", new[] { "--record", "UNWRITABLE" }, ExitCodes.Usage, "Gridblast: cannot write the replay 'UNWRITABLE': " },
    };

    [Theory]
    [MemberData(nameof(WindowFaults))]
    public void The_window_refuses_a_bad_request_before_it_opens(string what, string[] args, int exit, string message)
    {
        string unwritable = Unwritable("out.png"), script = Path.Combine(dir, "s.input");
        // The script has to exist for the timed screenshot row; otherwise the missing script could
        // be reported in place of the unwritable picture.
        File.WriteAllText(script, "0.5 press bomb\n");
        string Fill(string s) => s.Replace("DIR", dir).Replace("UNWRITABLE", unwritable).Replace("SCRIPT", script);
        var options = CommandLine.Parse(args.Select(Fill).ToArray());
        Assert.True(options.IsValid, options.Error);
        var errors = new StringWriter();

        // Check does its work without opening a window, so these rows need no display. Its out
        // value plays no part in a refusal and is discarded.
        Assert.True(Launcher.Check(options, errors, out _) == exit, $"{what}\n{errors}");
        Assert.StartsWith(Fill(message), errors.ToString());
        Assert.Single(errors.ToString().TrimEnd().Split('\n'));
    }
}
