/*
 * Feeds faulty arguments to the play command and to the launcher's check, both called in-process,
 * and compares exit code and error text. The fault tables hold placeholder words such as DIR, FIFO
 * or UNWRITABLE, because the real paths exist only once a test has its own temporary folder. Each
 * test's local Fill swaps them for paths, in the arguments and the expected message alike.
 * SpecialFiles makes the odd files behind those paths.
 */
using Game.Desktop;

namespace Game.Tests.Desktop;

/// <summary>Bad requests on the command line: a one-line reason on stderr, the right exit code, nothing made.</summary>
public class CommandFaultTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so cases share no files and Dispose clears
    /// up after each one.
    /// </summary>
    readonly string dir = Directory.CreateTempSubdirectory("gridblast-faults-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    /// <summary>A path whose folder is a plain file, so nothing can be written there on any system.</summary>
    string Unwritable(string name)
    {
        // A file standing where a folder is needed stops even a root user, whom permission bits
        // would not.
        string blocker = Path.Combine(dir, "not-a-folder");
        File.WriteAllText(blocker, "");
        return Path.Combine(blocker, name);
    }

    (int code, string output, string errors) Play(params string[] args)
    {
        var options = CommandLine.Parse(args);
        // The arguments must parse, so that the fault under test comes from running the command
        // and not from the parser.
        Assert.True(options.IsValid, options.Error);
        var output = new StringWriter();
        var errors = new StringWriter();
        int code = PlayCommand.Run(options, output, errors);
        return (code, output.ToString(), errors.ToString());
    }

    /// <summary>
    /// Each message is only the start of the expected error. It stops before text that may vary,
    /// such as the number of levels in "levels 1-" or the system's own reason after a colon.
    /// </summary>
    public static TheoryData<string, string[], string> PlayFaults() => new()
    {
        { "a level that does not exist", new[] { "--world", "1", "--level", "99" }, "play: there is no level 99 in world 1 (world 1 has levels 1-" },
        { "a world that does not exist", new[] { "--world", "99", "--level", "1" }, "play: there is no level 1 in world 99 (world 1 has levels 1-" },
        { "a missing level file", new[] { "--level-file", "DIR/none.json" }, "play: level file 'DIR/none.json' was not found." },
        { "a missing input script", new[] { "--world", "1", "--level", "1", "--input", "DIR/none.input" }, "play: input script 'DIR/none.input' was not found." },
        { "an unwritable trace", new[] { "--world", "1", "--level", "1", "--trace", "UNWRITABLE" }, "play: cannot write the trace 'UNWRITABLE': " },
        { "a missing replay", new[] { "--replay", "DIR/none.replay" }, "play: replay file 'DIR/none.replay' was not found." },
        { "a named pipe as level file", new[] { "--level-file", "FIFO" }, "play: level file 'FIFO' is not a plain file" },
        { "/dev/zero as level file", new[] { "--level-file", "/dev/zero" }, "play: level file '/dev/zero' is not a plain file" },
        { "a link loop as level file", new[] { "--level-file", "LOOP" }, "play: cannot read level file 'LOOP': " },
        { "a level file too big", new[] { "--level-file", "BIG" }, "play: level file 'BIG' is 8,388,609 bytes; a level file is at most 8 MB." },
        { "a named pipe as input", new[] { "--world", "1", "--level", "1", "--input", "FIFO" }, "play: input script 'FIFO' is not a plain file" },
        { "/dev/zero as input", new[] { "--world", "1", "--level", "1", "--input", "/dev/zero" }, "play: input script '/dev/zero' is not a plain file" },
        { "a link loop as input", new[] { "--world", "1", "--level", "1", "--input", "LOOP" }, "play: cannot read input script 'LOOP': " },
        { "a folder as input", new[] { "--world", "1", "--level", "1", "--input", "DIR" }, "play: input script 'DIR' is a folder, not a file." },
    };

    [Theory]
    [MemberData(nameof(PlayFaults))]
    public void Play_refuses_a_bad_request_on_stderr_with_exit_2_and_makes_no_data_folder(string what, string[] args, string message)
    {
        // An early return counts as a pass in xUnit, so on Windows these cases prove nothing.
        if (OperatingSystem.IsWindows() && args.Any(a => a is "FIFO" or "LOOP" or "/dev/zero")) return;
        // The test only names the data folder and never makes it, so finding it at the end means
        // the command did.
        string data = Path.Combine(dir, "data"), unwritable = Unwritable("trace.jsonl");
        // Replace evaluates its arguments even when the placeholder is absent, so each call to
        // Fill asks for the pipe, the loop and the big file. The helpers must therefore bear being
        // called repeatedly for one folder.
        string Fill(string s) => s.Replace("DIR", dir).Replace("UNWRITABLE", unwritable)
            .Replace("FIFO", SpecialFiles.Fifo(dir)).Replace("LOOP", SpecialFiles.Loop(dir)).Replace("BIG", SpecialFiles.Big(dir, 8 * 1024 * 1024 + 1));
        var full = new[] { "play" }.Concat(args.Select(Fill)).ToList();
        if (!args.Contains("--replay")) full.AddRange(new[] { "--data-dir", data });

        // Opening a pipe without a writer, or reading /dev/zero to its end, would never return.
        // Running on a task turns such a hang into a failure after 30 seconds.
        var run = Task.Run(() => Play(full.ToArray()));
        Assert.True(run.Wait(TimeSpan.FromSeconds(30)), $"{what}: play did not come back");
        var (code, output, errors) = run.Result;

        Assert.True(code == 2, $"{what}: exit {code}\n{errors}");
        Assert.StartsWith(Fill(message), errors);
        // TrimEnd drops the closing line break, which would otherwise count as a second, empty
        // entry.
        Assert.Single(errors.TrimEnd().Split('\n'));
        Assert.Equal("", output);
        Assert.False(Directory.Exists(data), $"{what}: the data folder was made");
    }

    [Fact]
    public void A_script_of_many_bad_lines_reports_the_first_few_and_a_count()
    {
        string script = Path.Combine(dir, "bad.input");
        File.WriteAllLines(script, Enumerable.Range(0, 50_000).Select(i => $"x{i} press bomb"));

        var (code, _, errors) = Play("play", "--world", "1", "--level", "1", "--input", script);

        Assert.Equal(2, code);
        var lines = errors.TrimEnd().Split('\n');
        // Ten problems and one closing count make 11 lines, and 50,000 less the ten shown leaves
        // the 49,990 in the last line.
        Assert.Equal(11, lines.Length);
        Assert.Contains("expected a time in seconds, found 'x0'", lines[0]);
        Assert.Equal($"{script}: 49990 more problem(s) not shown; 50000 in all.", lines[^1]);
    }

    /// <summary>
    /// FILE becomes a plain file, so FILE/data asks for a folder beneath a file, which no system
    /// can make.
    /// </summary>
    public static TheoryData<string, string, string> DataFolderFaults() => new()
    {
        { "/dev/null", "/dev/null", "play: the data folder /dev/null is a device or named pipe, not a folder" },
        { "a named pipe", "FIFO", "play: the data folder FIFO is a device or named pipe, not a folder" },
        { "a file", "FILE", "play: the data folder FILE is a file, not a folder" },
        { "a folder that cannot be made", "FILE/data", "play: the data folder FILE/data does not exist and cannot be made: " },
    };

    [Theory]
    [MemberData(nameof(DataFolderFaults))]
    public void A_data_folder_that_is_no_folder_is_named_with_exit_2(string what, string folder, string message)
    {
        if (OperatingSystem.IsWindows()) return;
        string file = Path.Combine(dir, "plain");
        File.WriteAllText(file, "");
        string Fill(string s) => s.Replace("FIFO", SpecialFiles.Fifo(dir)).Replace("FILE", file);

        var (code, _, errors) = Play("play", "--world", "1", "--level", "1", "--seconds", "0.1", "--data-dir", Fill(folder));

        Assert.True(code == 2, $"{what}: exit {code}\n{errors}");
        Assert.StartsWith(Fill(message), errors);
    }

    [Fact]
    public void A_progress_file_that_is_a_named_pipe_is_refused_at_once()
    {
        if (OperatingSystem.IsWindows()) return;
        string data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        // The pipe must bear the name progress.db inside the data folder, where the game looks for
        // its progress file.
        string pipe = SpecialFiles.Fifo(data, "progress.db");

        var run = Task.Run(() => Play("play", "--world", "1", "--level", "1", "--seconds", "0.1", "--data-dir", data));
        bool done = run.Wait(TimeSpan.FromSeconds(30));
        // A game stuck opening the pipe for reading is released once a writer opens it, so its
        // thread does not linger. Opening for writing blocks too when nobody reads, hence the
        // limit of 500 ms.
        if (!done) Task.Run(() => { using var w = new FileStream(pipe, FileMode.Open, FileAccess.Write); }).Wait(500);

        Assert.True(done, "the game waited on the pipe");
        Assert.Equal(2, run.Result.code);
        // The reason may stand on stderr or in the log, and either will do, but the log file must
        // exist or reading it throws.
        Assert.Contains($"progress file '{pipe}' is not a plain file", run.Result.errors + File.ReadAllText(Path.Combine(data, "gridblast.log")));
    }

    /// <summary>
    /// The exit code is a column here because a screenshot that cannot be written has its own code,
    /// unlike the other faults.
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
        { "a level file to record", new[] { "--level-file", "SCRIPT", "--record", "DIR/run.replay" }, ExitCodes.Usage, "Gridblast: --record cannot record a --level-file run" },
        { "a named pipe as input", new[] { "--input", "FIFO" }, ExitCodes.Usage, "Gridblast: input script 'FIFO' is not a plain file" },
        { "/dev/zero as level file", new[] { "--level-file", "/dev/zero" }, ExitCodes.Usage, "Gridblast: level file '/dev/zero' is not a plain file" },
        { "a link loop as replay", new[] { "--replay", "LOOP" }, ExitCodes.Usage, "Gridblast: cannot read replay file 'LOOP': " },
    };

    [Theory]
    [MemberData(nameof(WindowFaults))]
    public void The_window_refuses_a_bad_request_before_it_opens(string what, string[] args, int exit, string message)
    {
        string unwritable = Unwritable("out.png"), script = Path.Combine(dir, "s.input");
        // The script is valid, so a case that uses it fails only for its other argument.
        File.WriteAllText(script, "0.5 press bomb\n");
        if (OperatingSystem.IsWindows() && args.Any(a => a is "FIFO" or "LOOP" or "/dev/zero")) return;
        string Fill(string s) => s.Replace("DIR", dir).Replace("UNWRITABLE", unwritable).Replace("SCRIPT", script)
            .Replace("FIFO", SpecialFiles.Fifo(dir)).Replace("LOOP", SpecialFiles.Loop(dir));
        var options = CommandLine.Parse(args.Select(Fill).ToArray());
        Assert.True(options.IsValid, options.Error);
        var errors = new StringWriter();

        // Calls the check alone, so the test needs no display.
        Assert.True(Launcher.Check(options, errors, out _) == exit, $"{what}\n{errors}");
        Assert.StartsWith(Fill(message), errors.ToString());
        Assert.Single(errors.ToString().TrimEnd().Split('\n'));
    }
}

/// <summary>The files a hostile user hands the game: a named pipe, a link loop, a file past a size limit.</summary>
static class SpecialFiles
{
    /// <summary>
    /// .NET has no call that makes a named pipe at a given path on Unix, so the mkfifo program does
    /// it. An existing pipe is reused, as mkfifo refuses a path that is taken.
    /// </summary>
    public static string Fifo(string dir, string name = "pipe")
    {
        string path = Path.Combine(dir, name);
        if (!File.Exists(path))
        {
            using var mkfifo = System.Diagnostics.Process.Start("mkfifo", new[] { path });
            mkfifo.WaitForExit();
        }
        return path;
    }

    public static string Loop(string dir)
    {
        string a = Path.Combine(dir, "loop-a"), b = Path.Combine(dir, "loop-b");
        // Exists may follow the link and miss a loop that is already there, while LinkTarget reads
        // the link itself. Without the second test a repeated call could try to create the link
        // again and throw.
        if (!File.Exists(a) && new FileInfo(a).LinkTarget == null)
        {
            // A link may point at a path that does not exist yet, so the first can be made before
            // the second closes the loop.
            File.CreateSymbolicLink(a, b);
            File.CreateSymbolicLink(b, a);
        }
        return a;
    }

    public static string Big(string dir, long bytes)
    {
        string path = Path.Combine(dir, "big.json");
        // SetLength gives the file its size without writing the content. The caller asks for 8 *
        // 1024 * 1024 + 1 = 8,388,609 bytes, one past the limit, and Create replaces the file on a
        // repeated call.
        using (var f = new FileStream(path, FileMode.Create)) f.SetLength(bytes);
        return path;
    }
}
