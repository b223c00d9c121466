using System.Diagnostics;
using System.Text;
using BenchmarkDotNet.Attributes;
using Engine.Audio;
using Engine.Core;
using Engine.Hosting;
using Engine.Storage;
using Game.Bombs;
using Game.Core;
using Game.Run;

/// <summary>
/// How the frame's cost grows with the level. Generated levels of 31x13, 61x25, 121x49 and 241x97 cells, walls
/// round the edge and on every other cell, every free cell a brick or (one in nineteen) a bomb, loaded through the
/// real content like <c>play --level-file</c>. The bombs are timer bombs: they wait for a hit, so the level stays
/// steady until the benchmark hits every one of them at once, and they all blow together 0.1 s later.
/// <para><c>dotnet run -c Release --project bench -- scaling [repeats]</c> prints per-frame figures (mean, p99,
/// bytes per steady frame; the worst frame and the mean over the two seconds after the bombs blow), after three
/// warm-up levels so no size pays for compiling the code. The
/// BenchmarkDotNet class measures the steady frame's mean and allocations per size.</para>
/// </summary>
[MemoryDiagnoser]
public class ScalingBench
{
    [Params("31x13", "61x25", "121x49", "241x97")]
    public string Size { get; set; } = "31x13";

    GeneratedLevel level = null!;

    [GlobalSetup]
    public void SetUp()
    {
        var (w, h) = GeneratedLevel.Parse(Size);
        level = GeneratedLevel.Start(w, h);
    }

    [Benchmark]
    public void SteadyFrame() => level.Host.StepOnce();
}

/// <summary>A generated level running in the real level scene.</summary>
public sealed class GeneratedLevel
{
    public const int BombEvery = 19;
    static Engine.Content.ContentCatalogue? content;
    static LayerTable? layers;

    public Scene Scene { get; private init; } = null!;
    public HeadlessHost Host { get; private init; } = null!;
    public int Bombs { get; private init; }

    public static (int w, int h) Parse(string size)
    {
        var parts = size.Split('x');
        return (int.Parse(parts[0]), int.Parse(parts[1]));
    }

    /// <summary>The level's text: walls round the edge and on even cells, the player in the top-left corner with
    /// two free cells beside it, the exit in the opposite corner, every other free cell a brick or a bomb.</summary>
    public static string Json(int w, int h, out int bombs)
    {
        var sb = new StringBuilder();
        sb.Append("{ \"name\": \"Generated\", \"settings\": [ { \"type\": \"LevelMissionManager\", \"keyNeedCollect\": 0 } ],\n");
        sb.Append("  \"floor\": \"templates/floor\",\n");
        sb.Append("  \"legend\": { \"#\": \"templates/wall_solid\", \"b\": \"templates/brick\", \"P\": \"templates/player\", \"E\": \"templates/exit_door\", ");
        sb.Append("\"o\": \"templates/bomb_timer\", \".\": null },\n");
        sb.Append("  \"grid\": [\n");
        bombs = 0;
        int free = 0;
        for (int row = 0; row < h; row++)
        {
            sb.Append("    \"");
            for (int c = 0; c < w; c++)
            {
                bool wall = row == 0 || row == h - 1 || c == 0 || c == w - 1 || (row % 2 == 0 && c % 2 == 0);
                char ch;
                if (wall) ch = '#';
                else if (row == 1 && c == 1) ch = 'P';
                else if (row == h - 2 && c == w - 2) ch = 'E';
                else if (row == 1 && c == 2 || row == 2 && c == 1) ch = '.';
                else if (++free % BombEvery == 0) { ch = 'o'; bombs++; }
                else ch = 'b';
                sb.Append(ch);
            }
            sb.Append(row < h - 1 ? "\",\n" : "\"\n");
        }
        sb.Append("  ]\n}\n");
        return sb.ToString();
    }

    public static GeneratedLevel Start(int w, int h)
    {
        layers ??= new LayerTable();
        content ??= GameSession.LoadContent(ContentFolder.Find(), layers, out var loadErrors) is var c && loadErrors.Count == 0
            ? c : throw new InvalidOperationException("content does not load");
        var template = content.BuildLevelFile("generated.json", Json(w, h, out int bombs), out var errors);
        if (template == null || errors.Count > 0) throw new InvalidOperationException(errors.ToString());
        var scene = new Scene(new SceneServices { Store = new MemoryStore(), Assets = content, Audio = new AudioSystem(new SilentAudioBackend()) }, seed: 1);
        GameSession.Attach(scene, content, layers);
        Progress.Of(scene).worldPlaying = 1;
        Progress.Of(scene).levelPlaying = 1;
        LevelManager.PlayInstead(scene, template, null);
        scene.Scenes.LoadNow(GameScenes.Playing);
        var host = new HeadlessHost(scene);
        host.RunUntil(() => GameManager.In(scene)?.State == GameState.Playing, 600);
        // Past the first frames of play, where pools and caches settle.
        host.RunFrames(30);
        LevelManager.PlayInstead(scene, null, null);
        return new GeneratedLevel { Scene = scene, Host = host, Bombs = bombs };
    }
}

/// <summary>The per-frame scaling table (see <see cref="ScalingBench"/>).</summary>
public static class ScalingReport
{
    const int SteadyFrames = 600;
    const int BlastFrames = 120;

    public static void Run(string[] args)
    {
        if (args.Length > 2 && args[1] == "blast")
        {
            // For a profiler: the blast of one size, again and again.
            var (bw, bh) = GeneratedLevel.Parse(args[2]);
            WarmUp();
            for (int i = 0; i < (args.Length > 3 ? int.Parse(args[3]) : 5); i++) Console.WriteLine($"worst {Blast(GeneratedLevel.Start(bw, bh)).worst:0.00} ms");
            return;
        }
        if (args.Length > 2 && args[1] == "steady")
        {
            // For a profiler: steady frames of one size for a while.
            var (sw, sh) = GeneratedLevel.Parse(args[2]);
            var steady = GeneratedLevel.Start(sw, sh);
            steady.Host.RunFrames(args.Length > 3 ? int.Parse(args[3]) : 20000);
            return;
        }
        int repeats = args.Length > 1 && int.TryParse(args[1], out int r) ? r : 3;
        string[] sizes = args.Length > 2 ? args[2..] : new[] { "31x13", "61x25", "121x49", "241x97" };
        WarmUp();
        Console.WriteLine($"Scaling, {repeats} runs per size after a warm-up, medians of the runs; frame times in ms.");
        Console.WriteLine("| size | entities | steady mean | steady p99 | B/frame | bombs | worst blast frame | per bomb (us) | mean of 2 s after | B in worst blast frame |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|---|---|");
        foreach (var size in sizes)
        {
            var (w, h) = GeneratedLevel.Parse(size);
            var means = new List<double>(); var p99s = new List<double>(); var bytes = new List<double>();
            var worsts = new List<double>(); var blastMeans = new List<double>(); var blastBytes = new List<double>();
            int entities = 0, bombs = 0;
            for (int i = 0; i < repeats; i++)
            {
                var level = GeneratedLevel.Start(w, h);
                entities = level.Scene.Entities.Count;
                bombs = level.Bombs;
                var (mean, p99, b) = Steady(level);
                means.Add(mean); p99s.Add(p99); bytes.Add(b);
                var (worst, after) = Blast(level);
                worsts.Add(worst); blastMeans.Add(after); blastBytes.Add(lastBlastBytes);
            }
            double worstMedian = Median(worsts);
            Console.WriteLine($"| {size} | {entities:N0} | {Median(means):0.000} | {Median(p99s):0.000} | {Median(bytes):0} | {bombs} | {worstMedian:0.00} | {worstMedian * 1000 / Math.Max(1, bombs):0.0} | {Median(blastMeans):0.000} | {Median(blastBytes):N0} |");
        }
    }

    /// <summary>Warm-up levels first, so the code every size runs is compiled and tiered up before anything is
    /// timed.</summary>
    static void WarmUp()
    {
        for (int i = 0; i < 4; i++)
        {
            var warm = GeneratedLevel.Start(61, 25);
            Steady(warm);
            Blast(warm);
            // The runtime promotes hot methods to optimised code in the background once it has had a quiet
            // moment: give it one, or the first sizes measure the compiler rather than the frame.
            Thread.Sleep(250);
        }
    }

    static (double mean, double p99, double bytesPerFrame) Steady(GeneratedLevel level)
    {
        var times = new double[SteadyFrames];
        level.Host.RunFrames(60);
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = new Stopwatch();
        for (int i = 0; i < SteadyFrames; i++)
        {
            sw.Restart();
            level.Host.StepOnce();
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Array.Sort(times);
        return (times.Average(), times[(int)(SteadyFrames * 0.99)], bytes / (double)SteadyFrames);
    }

    /// <summary>What the worst frame of the last blast allocated.</summary>
    static long lastBlastBytes;
    /// <summary>With BENCH_MARK_FRAMES=1 every blast frame over 1 ms is written to stderr with its start and end on
    /// the monotonic clock (nanoseconds), to cut a sampling profiler's record (perf -k CLOCK_MONOTONIC) by frame.</summary>
    static readonly bool MarkFrames = Environment.GetEnvironmentVariable("BENCH_MARK_FRAMES") == "1";

    /// <summary>Hits every bomb at once, then steps two seconds: the worst frame and the mean frame.</summary>
    static (double worst, double mean) Blast(GeneratedLevel level)
    {
        var scene = level.Scene;
        var bombs = new List<BombController>();
        scene.FindBehaviours(bombs);
        if (bombs.Count != level.Bombs) throw new InvalidOperationException($"{bombs.Count} bombs running, {level.Bombs} placed");
        foreach (var b in bombs) b.TakeDamage(1, default, b.Transform.Position, null);
        var sw = new Stopwatch();
        double worst = 0, total = 0;
        long worstBytes = 0;
        for (int i = 0; i < BlastFrames; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            sw.Restart();
            level.Host.StepOnce();
            double ms = sw.Elapsed.TotalMilliseconds;
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (MarkFrames && ms > 1)
                Console.Error.WriteLine($"frame {i} {start} {Stopwatch.GetTimestamp()} {ms:0.00} {bytes}B gc{GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)}");
            if (ms > worst) worstBytes = bytes;
            worst = Math.Max(worst, ms);
            total += ms;
        }
        lastBlastBytes = worstBytes;
        bombs.Clear();
        scene.FindBehaviours(bombs);
        foreach (var b in bombs)
            if (b.Entity.ActiveInHierarchy && !b.IsBlowing) throw new InvalidOperationException($"a bomb at {b.Transform.Position} never blew");
        return (worst, total / BlastFrames);
    }

    static double Median(List<double> xs)
    {
        var s = xs.OrderBy(x => x).ToList();
        return s[s.Count / 2];
    }
}
