/*
 * Checks that recorded events come out as one JSON object per line, that reopening the same path
 * keeps earlier lines, and that a failed write becomes a log entry instead of an exception. xUnit
 * builds a new instance for each test and disposes it afterwards, so the folder and the in-memory
 * log are never shared between tests. The last test needs neither, since its recorder only raises
 * the event.
 */
using System.Text.Json;
using Engine.Services;

namespace Engine.Tests.Services;

public sealed class JsonLinesAnalyticsTests : IDisposable
{
    /// <summary>
    /// Passed in as the recorder's clock, so the time parsed back from each line can be compared
    /// for equality.
    /// </summary>
    private static readonly DateTimeOffset At = new(2025, 3, 4, 5, 6, 7, TimeSpan.Zero);

    private readonly TempFolder folder = new();
    private readonly MemoryLog log = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void EachEventIsOneParsableJsonLineWithValuesEscaped()
    {
        (string Event, string Name, string Value)[] events =
        {
            ("level_won", "level", "3"),
            ("say \"hi\"", "quote\"d", "back\\slash"),
            ("multi", "lines", "one\ntwo\r\nthree\ttab\u0001"),
            ("markup", "html", "</script><b>&amp;'"),
            ("unicode", "\u00e9t\u00e9", "\u30dc\u30f3\u30d0\u30fc \U0001F4A3"),
            ("", "", ""),
        };
        string path = folder.File(Path.Combine("sub", "analytics.jsonl"));
        var recorded = new List<string>();

        // The block ends before the file is read, so the recorder has been disposed and the lines
        // checked are its finished output.
        using (var analytics = new JsonLinesAnalytics(path, log, () => At))
        {
            analytics.Recorded += (e, n, v) => recorded.Add(e + "|" + n + "|" + v);
            foreach ((string e, string n, string v) in events)
            {
                analytics.Record(e, n, v);
            }
        }

        string[] lines = File.ReadAllLines(path);
        // The "multi" value contains raw line breaks. Written unescaped, they would split its
        // record and give more than six lines for six events.
        Assert.Equal(events.Length, lines.Length);
        for (int i = 0; i < events.Length; i++)
        {
            using JsonDocument doc = JsonDocument.Parse(lines[i]);
            JsonElement root = doc.RootElement;
            Assert.Equal(At, DateTimeOffset.Parse(root.GetProperty("time").GetString()!));
            Assert.Equal(events[i].Event, root.GetProperty("event").GetString());
            // The parameter's name is itself the JSON property name, so quotes in it, or an empty
            // name, must survive as a key.
            JsonProperty param = Assert.Single(root.GetProperty("params").EnumerateObject());
            Assert.Equal(events[i].Name, param.Name);
            Assert.Equal(events[i].Value, param.Value.GetString());
        }

        Assert.Equal(events.Length, recorded.Count);
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void NewInstanceAppendsRatherThanTruncates()
    {
        string path = folder.File("analytics.jsonl");
        using (var first = new JsonLinesAnalytics(path, log))
        {
            first.Record("a", "n", "1");
        }

        using (var second = new JsonLinesAnalytics(path, log))
        {
            second.Record("b", "n", "2");
        }

        Assert.Equal(2, File.ReadAllLines(path).Length);
    }

    [Fact]
    public void UnwritableFileIsLoggedOnceAndNeverThrows()
    {
        string path = folder.File("is-a-folder");
        // A directory already occupies the path, so opening it as a file for writing fails.
        Directory.CreateDirectory(path);
        int recorded = 0;

        using var analytics = new JsonLinesAnalytics(path, log);
        analytics.Recorded += (_, _, _) => recorded++;
        analytics.Record("a", "n", "1");
        analytics.Record("b", "n", "2");

        Assert.True(analytics.LastWriteFailed);
        // Two records fail but one entry is logged: the second failure must stay quiet, while the
        // event below still fires for both.
        LogEntry error = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Error, error.Level);
        Assert.Contains(path, error.Message);
        Assert.Equal(2, recorded);
    }

    [Fact]
    public void NullAnalyticsStoresNothingButStillReports()
    {
        var analytics = new NullAnalytics();
        string? seen = null;
        analytics.Recorded += (e, n, v) => seen = $"{e}:{n}={v}";

        analytics.Record("menu_opened", "from", "title");

        Assert.Equal("menu_opened:from=title", seen);
    }
}
