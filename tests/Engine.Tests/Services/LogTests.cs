/*
 * Checks that a log line reaches the console writer, the file and the Logged event, and that the
 * file survives reopening, a second writer and a path that cannot be opened. A fixed clock makes
 * the timestamps exact, and a StringWriter takes the place of the real console. Tests that look at
 * the file while a log is still open go through ReadShared; the others read it after the log is
 * disposed.
 */
using Engine.Services;

namespace Engine.Tests.Services;

public sealed class LogTests : IDisposable
{
    /// <summary>
    /// The 123 milliseconds and zero offset appear in the expected text as ".123Z".
    /// </summary>
    private static readonly DateTimeOffset Noon = new(2025, 1, 2, 12, 30, 45, 123, TimeSpan.Zero);

    private readonly TempFolder folder = new();
    private readonly StringWriter console = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void EachLineGoesToConsoleAndFileWithTimeAndLevel()
    {
        var observed = new List<string>();
        using (var log = new Log(folder.Path, console, () => Noon))
        {
            log.Logged += (level, message) => observed.Add($"{level}:{message}");
            log.Info("started");
            log.Warning("low disk");
            log.Error("save failed");

            // Flushed per line: readable while the log is still open.
            Assert.Equal(3, ReadShared(log.FilePath!).Length);
        }

        string[] expected =
        {
            "2025-01-02T12:30:45.123Z [INFO] started",
            "2025-01-02T12:30:45.123Z [WARN] low disk",
            "2025-01-02T12:30:45.123Z [ERROR] save failed",
        };
        Assert.Equal(expected, File.ReadAllLines(folder.File(Log.FileName)));
        // StringWriter ends lines with the platform's newline, so the split uses the same one, and
        // the empty piece after the last line is dropped.
        Assert.Equal(expected, console.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal(new[] { "Info:started", "Warning:low disk", "Error:save failed" }, observed);
    }

    [Fact]
    public void ANewSessionAppendsToTheSameFile()
    {
        using (var log = new Log(folder.Path, console, () => Noon))
        {
            log.Info("first session");
        }

        using (var log = new Log(folder.Path, console, () => Noon))
        {
            log.Info("second session");
        }

        // Both sessions have been disposed by now. Two lines in session order show that the second
        // constructor did not truncate the file.
        string[] lines = File.ReadAllLines(folder.File(Log.FileName));
        Assert.Equal(2, lines.Length);
        Assert.EndsWith("first session", lines[0]);
        Assert.EndsWith("second session", lines[1]);
    }

    [Fact]
    public void TwoCopiesWritingOneFileLoseNoLine()
    {
        // A second copy of the game refused the data folder still says why in the same log file.
        using var first = new Log(folder.Path, console, () => Noon);
        first.Info("first copy starts");
        using (var second = new Log(folder.Path, console, () => Noon))
        {
            second.Error("the data folder is in use");
        }
        // Written after the second copy has added its line. A writer that relied on its own
        // remembered file position would overwrite that line here.
        first.Info("first copy plays on");

        // Cuts each line just past "] ", so "2025-01-02T12:30:45.123Z [INFO] first copy starts"
        // becomes "first copy starts".
        Assert.Equal(new[] { "first copy starts", "the data folder is in use", "first copy plays on" },
            ReadShared(first.FilePath!).Select(l => l[(l.IndexOf("] ", StringComparison.Ordinal) + 2)..]));
    }

    [Fact]
    public void UnwritableFileFallsBackToConsoleWithoutThrowing()
    {
        // A file where the data folder should be: the log file cannot be created inside it.
        string notAFolder = folder.File("occupied");
        File.WriteAllText(notAFolder, "x");
        var observed = new List<LogLevel>();

        using var log = new Log(notAFolder, this.console, () => Noon);
        log.Logged += (level, _) => observed.Add(level);
        log.Error("still reported");

        Assert.False(log.WritingToFile);
        // This local is in scope for the whole method body, which is why the constructor call
        // above has to say this.console to reach the field.
        string console = this.console.ToString();
        Assert.Contains("Cannot open log file", console);
        Assert.Contains(Path.Combine(notAFolder, Log.FileName), console);
        Assert.Contains("[ERROR] still reported", console);
        Assert.Equal(new[] { LogLevel.Error }, observed);
    }

    private static string[] ReadShared(string path)
    {
        // The log still holds the file open for writing. Sharing only for reading would make this
        // open fail on platforms that enforce share modes.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }
}
