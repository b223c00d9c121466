using System.Diagnostics;

namespace StoreCrash;

/// <summary>
/// Runs a child that acknowledges each step it made safe with a line on its standard output, waits for a number of
/// those lines plus a sliver of time, and kills it with SIGKILL: the kill lands between steps or in the middle of one.
/// </summary>
internal static class ChildKill
{
    /// <param name="Acks">lines the child wrote before it died</param>
    /// <param name="LastAck">the last line <c>isAck</c> accepted, or null</param>
    /// <param name="Problem">set when the child stopped by itself or never wrote enough lines</param>
    public sealed record Outcome(int Acks, string? LastAck, string? Problem);

    /// <param name="what">what the child does, for the problem text ("writes", "saves", "changes")</param>
    public static Outcome Run(ProcessStartInfo start, int wanted, int sliverMicroseconds, Func<string, bool> isAck, string what)
    {
        using var child = Process.Start(start)!;
        int acks = 0;
        string? last = null;
        using var enough = new ManualResetEventSlim();
        var reader = new Thread(() =>
        {
            while (child.StandardOutput.ReadLine() is { } line)
            {
                if (isAck(line)) Volatile.Write(ref last, line);
                if (Interlocked.Increment(ref acks) >= wanted) enough.Set();
            }

            enough.Set();
        })
        { IsBackground = true };
        reader.Start();

        bool reached = enough.Wait(TimeSpan.FromSeconds(60));
        var sliver = Stopwatch.StartNew();
        long ticks = sliverMicroseconds * Stopwatch.Frequency / 1_000_000;
        while (sliver.ElapsedTicks < ticks) Thread.SpinWait(20);
        bool exitedByItself = child.HasExited;
        if (!exitedByItself) child.Kill(entireProcessTree: true);
        child.WaitForExit();
        reader.Join();
        string? problem = !reached || exitedByItself
            ? $"the child stopped by itself (exit {child.ExitCode}) after {acks} {what}: {child.StandardError.ReadToEnd().Trim()}"
            : null;
        return new Outcome(Volatile.Read(ref acks), Volatile.Read(ref last), problem);
    }
}
