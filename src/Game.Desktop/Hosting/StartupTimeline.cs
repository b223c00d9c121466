using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Game.Desktop.Hosting;

/// <summary>
/// When each start-up step of the window run finished, in milliseconds since the process started, for the log's
/// "Start-up:" line. Steps on other threads mark themselves too.
/// </summary>
public sealed class StartupTimeline
{
    readonly List<(string Step, double Ms, string? Detail)> marks = new();
    readonly long origin = Stopwatch.GetTimestamp();
    readonly double originSinceProcessStart;

    public StartupTimeline() { originSinceProcessStart = DesktopHost.SinceProcessStart() * 1000; }

    public double Now => originSinceProcessStart + Stopwatch.GetElapsedTime(origin).TotalMilliseconds;

    /// <summary>Notes that <paramref name="step"/> finished now (or <paramref name="at"/> ms after the process started).</summary>
    public void Mark(string step, string? detail = null, double? at = null)
    {
        double when = at ?? Now;
        lock (marks) marks.Add((step, when, detail));
    }

    /// <summary>"Start-up: main 61, store 170, window 240, content 402 (read 40, ...), first frame 265 ms".</summary>
    public override string ToString()
    {
        var sb = new StringBuilder("Start-up:");
        lock (marks)
            foreach (var (step, ms, detail) in marks.OrderBy(m => m.Ms))
            {
                sb.Append(sb.Length == "Start-up:".Length ? " " : ", ").Append(step).Append(' ').Append(ms.ToString("0", CultureInfo.InvariantCulture));
                if (detail != null) sb.Append(" (").Append(detail).Append(')');
            }
        return sb.Append(" ms after the program started").ToString();
    }
}
