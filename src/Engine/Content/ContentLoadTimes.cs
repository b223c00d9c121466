using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Engine.Content;

/// <summary>How long each step of a content load took, in the order they ran ("read 12, json 8, art 20 ms").</summary>
public sealed class ContentLoadTimes
{
    readonly List<(string Step, double Ms)> steps = new();
    long mark = Stopwatch.GetTimestamp();

    public IReadOnlyList<(string Step, double Ms)> Steps => steps;
    public double TotalMs { get; private set; }

    /// <summary>Ends the step that began at the last mark.</summary>
    public void End(string step)
    {
        long now = Stopwatch.GetTimestamp();
        double ms = Stopwatch.GetElapsedTime(mark, now).TotalMilliseconds;
        mark = now;
        steps.Add((step, ms));
        TotalMs += ms;
    }

    public void Add(ContentLoadTimes other)
    {
        foreach (var s in other.steps) steps.Add(s);
        TotalMs += other.TotalMs;
    }

    public override string ToString()
    {
        var sb = new StringBuilder();
        foreach (var (step, ms) in steps)
            sb.Append(sb.Length == 0 ? "" : ", ").Append(step).Append(' ').Append(ms.ToString("0", CultureInfo.InvariantCulture));
        return sb.Append(" ms").ToString();
    }
}
