using System.Diagnostics;
using System.Globalization;
using Engine.Services;
using Engine.Storage;
using Microsoft.Data.Sqlite;

namespace StoreCrash;

/// <summary>What a run of kill cycles found.</summary>
public sealed record CrashReport(
    int Cycles, long Acknowledged, int Lost, int Damaged, int MovedAside, int LandedUnacknowledged, double Seconds, IReadOnlyList<string> Problems)
{
    public bool Sound => Lost == 0 && Damaged == 0 && MovedAside == 0 && Problems.Count == 0;

    public override string ToString() =>
        $"{Cycles} kill -9 cycles in {Seconds:0.0} s: {Acknowledged} acknowledged writes, {Lost} cycles lost an acknowledged write, " +
        $"{Damaged} failed the integrity check, {MovedAside} had the store moved aside, {LandedUnacknowledged} had one more write " +
        $"on disk than acknowledged (killed between the write and its acknowledgement)" +
        (Problems.Count == 0 ? "" : "\n" + string.Join("\n", Problems));
}

/// <summary>
/// Kills a child process in the middle of a stream of store writes, over and over. After each kill the file must pass
/// SQLite's integrity check, open in the game's store without being moved aside, and hold the last value the child
/// acknowledged (or the one after it, when the kill came between a write and its acknowledgement). Every row the
/// child wrote before its counter must agree with the counter.
/// </summary>
public static class CrashCycles
{
    const string Counter = "counter";
    const int Rows = 64; // row.k holds the last n with n % Rows == k, written just before the counter

    /// <summary>The child: count up for ever, one acknowledged write per line on stdout.</summary>
    public static int Write(string folder)
    {
        using var store = SqliteStore.Open(folder, new MemoryLog());
        if (!store.IsPersistent) return 3;
        int n = store.GetInt(Counter, 0);
        var output = Console.Out;
        while (true)
        {
            n++;
            store.SetInt(RowKey(n % Rows), n);
            store.SetInt(Counter, n);
            if (store.LastWriteFailed) return 4;
            output.WriteLine(n.ToString(CultureInfo.InvariantCulture));
            output.Flush();

            // A pause after each acknowledgement, as the game has between frames: a kill that follows one lands
            // here, where an acknowledged write that is not yet on disk would show as lost.
            Thread.Sleep(1);
        }
    }

    /// <summary>The parent: <paramref name="cycles"/> start-kill-check rounds on one folder.</summary>
    public static CrashReport Run(int cycles, string folder, int seed, TextWriter? progress = null)
    {
        Directory.CreateDirectory(folder);
        var rng = new Random(seed);
        var problems = new List<string>();
        long acknowledged = 0;
        int lost = 0, damaged = 0, movedAside = 0, ahead = 0;
        int lastAck = 0;
        var clock = Stopwatch.StartNew();
        for (int cycle = 1; cycle <= cycles; cycle++)
        {
            int before = lastAck;
            if (!KillOnce(folder, rng, ref lastAck, out string? childProblem))
            {
                problems.Add($"cycle {cycle}: {childProblem}");
                break;
            }

            acknowledged += lastAck - before;
            string? integrity = IntegrityCheck(folder);
            if (integrity != null)
            {
                damaged++;
                problems.Add($"cycle {cycle}: integrity check says {integrity}");
            }

            using (var store = SqliteStore.Open(folder, new MemoryLog()))
            {
                if (store.MovedAsidePath != null) movedAside++;
                int onDisk = store.GetInt(Counter, 0);
                if (onDisk < lastAck)
                {
                    lost++;
                    problems.Add($"cycle {cycle}: acknowledged {lastAck}, but the store holds {onDisk}");
                }
                else if (onDisk == lastAck + 1) ahead++;
                else if (onDisk != lastAck) problems.Add($"cycle {cycle}: acknowledged {lastAck}, but the store holds {onDisk}");

                string? rows = CheckRows(store, onDisk);
                if (rows != null) problems.Add($"cycle {cycle}: {rows}");
                lastAck = onDisk; // the child goes on from what is there
            }

            if (progress != null && cycle % 10 == 0) progress.WriteLine($"  {cycle} cycles, counter at {lastAck}");
        }

        return new CrashReport(cycles, acknowledged, lost, damaged, movedAside, ahead, clock.Elapsed.TotalSeconds, problems);
    }

    static string RowKey(int k) => "row." + k.ToString(CultureInfo.InvariantCulture);

    /// <summary>Starts the child, waits for a random number of acknowledgements plus a random sliver of time, and
    /// kills it with SIGKILL. <paramref name="lastAck"/> becomes the last value it acknowledged.</summary>
    static bool KillOnce(string folder, Random rng, ref int lastAck, out string? problem)
    {
        int wanted = rng.Next(1, 400);
        // Half the kills follow an acknowledgement at once; the others come up to 3 ms later, often mid-write.
        int sliver = rng.Next(2) == 0 ? 0 : rng.Next(0, 3000);
        var o = ChildKill.Run(ChildStart("write", folder), wanted, sliver,
            line => int.TryParse(line, NumberStyles.None, CultureInfo.InvariantCulture, out _), "writes");
        if (o.LastAck != null) lastAck = int.Parse(o.LastAck, CultureInfo.InvariantCulture);
        problem = o.Problem;
        return problem == null;
    }

    internal static ProcessStartInfo ChildStart(string folder) => ChildStart("write", folder);

    /// <summary>This program started again as the child <paramref name="mode"/> on <paramref name="folder"/>.</summary>
    internal static ProcessStartInfo ChildStart(string mode, string folder, string? option = null)
    {
        string dll = typeof(CrashCycles).Assembly.Location;
        string? self = Environment.ProcessPath;
        bool underDotnet = self != null && Path.GetFileNameWithoutExtension(self) == "dotnet";
        var start = new ProcessStartInfo(underDotnet ? self! : Path.ChangeExtension(dll, OperatingSystem.IsWindows() ? ".exe" : null))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (underDotnet)
        {
            start.ArgumentList.Add("exec");
            start.ArgumentList.Add(dll);
        }

        start.ArgumentList.Add(mode);
        start.ArgumentList.Add(folder);
        if (option != null) start.ArgumentList.Add(option);
        return start;
    }

    /// <summary>Null when <c>PRAGMA integrity_check</c> says ok.</summary>
    static string? IntegrityCheck(string folder)
    {
        string path = Path.Combine(folder, SqliteStore.DatabaseFileName);
        using var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        db.Open();
        using var command = db.CreateCommand();
        command.CommandText = "PRAGMA integrity_check;";
        string? answer = command.ExecuteScalar() as string;
        return answer == "ok" ? null : answer ?? "nothing";
    }

    static string? CheckRows(SqliteStore store, int counter)
    {
        for (int k = 0; k < Rows; k++)
        {
            int expected = counter - ((counter - k) % Rows + Rows) % Rows; // the last n <= counter with n % Rows == k
            if (expected <= 0) expected = 0;
            int row = store.GetInt(RowKey(k), 0);
            if (row != expected && !(row == counter + 1 && k == (counter + 1) % Rows)) return $"row {k} holds {row}, expected {expected} with the counter at {counter}";
        }

        return null;
    }
}
