/*
 * Runs the program's entry points inside the test process and checks the exit code, what goes to
 * stderr and what is left on disk. Each test swaps Console.Error, and some the display variables,
 * and puts them back in a finally block; these belong to the whole process, so the collection
 * keeps the tests from running beside others. A bare play goes through Program.Main, the window's
 * start through Launcher.RunGame with a data folder under dir.
 */
using Game.Desktop;

namespace Game.Tests.Desktop;

/// <summary>Runs alone: these tests swap the process's stderr and its display variables.</summary>
[CollectionDefinition(nameof(ProcessWideCommandTests), DisableParallelization = true)]
public class ProcessWideCommandCollection { }

/// <summary>
/// The name must match the CollectionDefinition above, or DisableParallelization would not apply to
/// these tests.
/// </summary>
[Collection(nameof(ProcessWideCommandTests))]
public class ProcessWideCommandTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("gridblast-process-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    [Fact]
    public void A_bare_play_is_refused_with_the_usage()
    {
        var errors = new StringWriter();
        var before = Console.Error;
        Console.SetError(errors);
        try
        {
            Assert.Equal(ExitCodes.Usage, Program.Main(new[] { "play" }));
        }
        finally
        {
            // Done in finally so that a failing assert doesn't leave later tests writing to this
            // StringWriter.
            Console.SetError(before);
        }
        Assert.StartsWith("Gridblast: play needs the level to play: --world W --level L, --level-file PATH, --battle ARENA or --replay FILE", errors.ToString());
        Assert.Contains(CommandLine.Usage, errors.ToString());
    }

    [Fact]
    public void Without_a_display_the_window_makes_no_data_folder()
    {
        if (!OperatingSystem.IsLinux()) return; // elsewhere the display cannot be known beforehand
        string data = Path.Combine(dir, "data");
        var saved = (Environment.GetEnvironmentVariable("DISPLAY"), Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        var before = Console.Error;
        var errors = new StringWriter();
        // A null value removes the variable from the process, so the launcher finds neither
        // display.
        Environment.SetEnvironmentVariable("DISPLAY", null);
        Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", null);
        Console.SetError(errors);
        try
        {
            Assert.Equal(ExitCodes.Failed, Launcher.RunGame(CommandLine.Parse(new[] { "--data-dir", data, "--smoke", "3" })));
        }
        finally
        {
            Console.SetError(before);
            Environment.SetEnvironmentVariable("DISPLAY", saved.Item1);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", saved.Item2);
        }
        Assert.StartsWith("Gridblast cannot start: There is no display", errors.ToString());
        // Holds only if the display check comes before the data folder is made.
        Assert.False(Directory.Exists(data));
    }

    [Fact]
    public void A_second_copy_on_a_data_folder_in_use_stops_before_its_window_opens()
    {
        string data = Path.Combine(dir, "data");
        // Keeps the data folder in use during the whole RunGame call; without it the second start
        // would go on to the window.
        using var first = AppServices.Open(data);
        var saved = Environment.GetEnvironmentVariable("DISPLAY");
        var before = Console.Error;
        var errors = new StringWriter();
        // A display is named so the start gets as far as the window; the window itself is never opened here.
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(saved)) Environment.SetEnvironmentVariable("DISPLAY", ":gridblast-test");
        Console.SetError(errors);
        bool windowOpening = false;
        int code;
        try
        {
            // The callback notes that the window was about to open and then throws, which stops
            // the start at that point.
            code = Launcher.RunGame(CommandLine.Parse(new[] { "--data-dir", data, "--smoke", "3" }),
                beforeWindow: () => { windowOpening = true; throw new InvalidOperationException("the window would open now"); });
        }
        finally
        {
            Console.SetError(before);
            Environment.SetEnvironmentVariable("DISPLAY", saved);
        }
        Assert.Equal(ExitCodes.DataFolderInUse, code);
        Assert.False(windowOpening);
        Assert.Contains($"Another copy of Gridblast is already using the data folder {data}.", errors.ToString());
        // Ends the first copy's use of the folder before the log in it is read. The using disposes
        // it again at the end of the method, so Dispose has to bear a second call.
        first.Dispose();
        Assert.Contains($"Another copy of Gridblast is already using the data folder {data}.", File.ReadAllText(Path.Combine(data, Engine.Services.Log.FileName)));
    }
}
