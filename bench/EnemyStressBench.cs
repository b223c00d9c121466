using System.Diagnostics;
using System.Text;
using BenchmarkDotNet.Attributes;
using Engine.Audio;
using Engine.Core;
using Engine.Hosting;
using Engine.Storage;
using Game.Bombs;
using Game.Core;
using Game.Enemies;
using Game.Run;
using Game.UI;

/// <summary>
/// A crowded level: 61x25 cells (walls round the edge and on every other cell), 300 enemies of the real content —
/// 280 slimes wandering and 20 stalkers chasing the player from anywhere along the shortest path — and a bomb
/// going off somewhere in the maze every few frames. The enemies cannot die (huge health) or hurt the player, so
/// the crowd stays the same size. Loaded through the real content like <c>play --level-file</c>.
/// <para><c>dotnet run -c Release --project bench -- enemies [repeats]</c> prints the simulation's per-frame
/// figures: median and p99 over 1,200 frames with bombs going off, and bytes per frame for those frames and for
/// frames with no bomb.</para>
/// </summary>
[MemoryDiagnoser]
public class EnemyStressBench
{
    CrowdedLevel level = null!;

    [GlobalSetup]
    public void SetUp() => level = CrowdedLevel.Start();

    [Benchmark]
    public void FrameWithBombs() => level.Step(bombs: true);
}

public sealed class CrowdedLevel
{
    public const int DefaultWidth = 61, DefaultHeight = 25, DefaultEnemies = 300, Chasers = 20, BombEveryFrames = 15;
    static Engine.Content.ContentCatalogue? content;
    static LayerTable? layers;

    Scene scene = null!;
    HeadlessHost host = null!;
    Entity bombTemplate = null!;
    readonly List<(int c, int r)> free = new();
    int frame;

    public Scene Scene => scene;
    public int Width { get; private init; }
    public int Height { get; private init; }
    public int Enemies { get; private init; }

    bool IsWall(int c, int row) => row == 0 || row == Height - 1 || c == 0 || c == Width - 1 || (row % 2 == 0 && c % 2 == 0);

    string Json(Random rnd, List<(int c, int r)> free)
    {
        var sb = new StringBuilder();
        sb.Append("{ \"name\": \"Crowded\", \"settings\": [ { \"type\": \"LevelMissionManager\", \"keyNeedCollect\": 0 },");
        sb.Append($" {{ \"type\": \"GridMapLevel\", \"columns\": {Width}, \"rows\": {Height} }} ],\n");
        sb.Append("  \"floor\": \"templates/floor\",\n");
        sb.Append("  \"legend\": { \"#\": \"templates/wall_solid\", \"P\": \"templates/player\", \"E\": \"templates/exit_door\", \".\": null },\n");
        sb.Append("  \"grid\": [\n");
        int pc = Width / 2, pr = Height / 2 | 1;
        for (int i = 0; i < Height; i++)
        {
            int row = Height - 1 - i;
            sb.Append("    \"");
            for (int c = 0; c < Width; c++)
            {
                char ch = IsWall(c, row) ? '#' : (c == pc && row == pr) ? 'P' : (c == Width - 2 && row == 1) ? 'E' : '.';
                if (ch == '.') free.Add((c, row));
                sb.Append(ch);
            }
            sb.Append(i < Height - 1 ? "\",\n" : "\"\n");
        }
        sb.Append("  ],\n  \"entities\": [\n");
        // More enemies than free cells share cells, a second round over the shuffled cells.
        var shuffled = free.OrderBy(_ => rnd.Next()).ToList();
        var cells = new List<(int c, int r)>(Enemies);
        for (int i = 0; i < Enemies; i++) cells.Add(shuffled[i % shuffled.Count]);
        for (int i = 0; i < cells.Count; i++)
        {
            bool chaser = i < Chasers;
            string template = chaser ? "templates/enemy_stalker" : "templates/enemy_slime";
            string ability = chaser ? "\"maxHealth\": 1000000, \"detectRadius\": 100" : "\"maxHealth\": 1000000";
            sb.Append($"    {{ \"template\": \"{template}\", \"cell\": [{cells[i].c}, {cells[i].r}], \"fields\": {{ \"EnemyAbility\": {{ {ability} }}, \"EnemyController\": {{ \"canDamagePlayer\": false }} }} }}");
            sb.Append(i < cells.Count - 1 ? ",\n" : "\n");
        }
        sb.Append("  ]\n}\n");
        return sb.ToString();
    }

    /// <summary>The level file of a crowd (what <see cref="Start"/> plays, without the bombs it sets down), for
    /// <c>play --level-file</c> and window runs: <c>crowd-level COUNT FILE [--size WxH] [--seed N]</c>.</summary>
    public static string LevelJson(int seed, int width, int height, int enemies)
        => new CrowdedLevel { Width = width, Height = height, Enemies = enemies }.Json(new Random(seed), new List<(int c, int r)>());

    public static CrowdedLevel Start(int seed = 1, int width = DefaultWidth, int height = DefaultHeight, int enemies = DefaultEnemies)
    {
        layers ??= new LayerTable();
        content ??= GameSession.LoadContent(ContentFolder.Find(), layers, out var loadErrors) is var c && loadErrors.Count == 0
            ? c : throw new InvalidOperationException("content does not load");
        var level = new CrowdedLevel { Width = width, Height = height, Enemies = enemies };
        var template = content.BuildLevelFile("crowded.json", level.Json(new Random(seed), level.free), out var errors);
        if (template == null || errors.Count > 0) throw new InvalidOperationException(errors.ToString());
        level.scene = new Scene(new SceneServices { Store = new MemoryStore(), Assets = content, Audio = new AudioSystem(new SilentAudioBackend()) }, seed);
        GameSession.Attach(level.scene, content, layers);
        Progress.Of(level.scene).worldPlaying = 1;
        Progress.Of(level.scene).levelPlaying = 1;
        LevelManager.PlayInstead(level.scene, template, null);
        level.scene.Scenes.LoadNow(GameScenes.Playing);
        level.host = new HeadlessHost(level.scene);
        level.host.RunUntil(() => GameManager.In(level.scene)?.State == GameState.Playing, 600);
        LevelManager.PlayInstead(level.scene, null, null);
        level.bombTemplate = content.Template("templates/bomb_normal") ?? throw new InvalidOperationException("no bomb template");
        var placed = new List<EnemyController>();
        level.scene.FindBehaviours(placed);
        if (placed.Count != enemies) throw new InvalidOperationException($"{placed.Count} enemies, {enemies} placed");
        // Past the first frames of play, where pools and caches settle, with bombs going off already.
        for (int i = 0; i < 600; i++) level.Step(bombs: true);
        int chasing = 0;
        foreach (var e in placed) if (e.isChasingPlayer) chasing++;
        if (chasing < Chasers) throw new InvalidOperationException($"only {chasing} of {Chasers} chasers chase");
        return level;
    }

    /// <summary>One frame; with <paramref name="bombs"/> a bomb is set down in a random free cell every few frames.</summary>
    public void Step(bool bombs)
    {
        frame++;
        if (bombs && frame % BombEveryFrames == 0)
        {
            var (c, r) = free[scene.Random.Range(0, free.Count)];
            var b = SpawnSystemHelper.GetNextObject(scene, bombTemplate, true, new System.Numerics.Vector2(c * 0.64f, r * 0.64f));
            b?.GetBehaviour<BombController>()?.Init(1, 2, false);
        }
        host.StepOnce();
    }
}

/// <summary>The per-frame figures of the crowded level (see <see cref="EnemyStressBench"/>).</summary>
public static class EnemyStressReport
{
    const int Frames = 1200;

    public static void Run(string[] args)
    {
        int repeats = args.Length > 1 && int.TryParse(args[1], out int r) ? r : 3;
        Console.WriteLine($"Crowded level {CrowdedLevel.DefaultWidth}x{CrowdedLevel.DefaultHeight}, {CrowdedLevel.DefaultEnemies} enemies ({CrowdedLevel.Chasers} chasing), a bomb every {CrowdedLevel.BombEveryFrames} frames; {repeats} runs.");
        Console.WriteLine("| run | entities | median ms | p99 ms | max ms | B/frame with bombs | B/frame without bombs |");
        Console.WriteLine("|---|---|---|---|---|---|---|");
        for (int i = 0; i < repeats; i++)
        {
            var level = CrowdedLevel.Start(seed: i + 1);
            var times = new double[Frames];
            long before = GC.GetAllocatedBytesForCurrentThread();
            var sw = new Stopwatch();
            for (int f = 0; f < Frames; f++)
            {
                sw.Restart();
                level.Step(bombs: true);
                times[f] = sw.Elapsed.TotalMilliseconds;
            }
            long withBombs = GC.GetAllocatedBytesForCurrentThread() - before;
            for (int f = 0; f < 180; f++) level.Step(bombs: false); // the last bombs blow and their flames go out
            before = GC.GetAllocatedBytesForCurrentThread();
            for (int f = 0; f < Frames; f++) level.Step(bombs: false);
            long without = GC.GetAllocatedBytesForCurrentThread() - before;
            Array.Sort(times);
            Console.WriteLine($"| {i + 1} | {level.Scene.Entities.Count:N0} | {times[Frames / 2]:0.000} | {times[(int)(Frames * 0.99)]:0.000} | {times[^1]:0.00} | {withBombs / (double)Frames:0} | {without / (double)Frames:0} |");
        }
    }
}

/// <summary>
/// The crowd at a chosen size: <c>crowd COUNT [COUNT...] [--runs N] [--size WxH]</c> (241x97 by default) plays the
/// crowded level with that many enemies (20 of them chasing, a bomb every 15 frames) and prints per-frame median,
/// p99 and max and the median's cost per enemy, so the growth from 1,000 to 20,000 enemies reads off one table.
/// </summary>
public static class CrowdReport
{
    const int Frames = 600;

    /// <summary><c>crowd-level COUNT FILE [--size WxH] [--seed N]</c>: writes the crowd's level file.</summary>
    public static int WriteLevel(string[] args)
    {
        int w = 241, h = 97, seed = 1, count = 0;
        string? file = null;
        for (int i = 1; i < args.Length; i++)
        {
            if (args[i] == "--size" && i + 1 < args.Length) (w, h) = GeneratedLevel.Parse(args[++i]);
            else if (args[i] == "--seed" && i + 1 < args.Length) seed = int.Parse(args[++i]);
            else if (count == 0 && int.TryParse(args[i], out int n) && n > 0) count = n;
            else if (file == null) file = args[i];
            else { Console.Error.WriteLine($"crowd-level: unknown argument '{args[i]}'"); return 2; }
        }
        if (count == 0 || file == null) { Console.Error.WriteLine("usage: crowd-level COUNT FILE [--size WxH] [--seed N]"); return 2; }
        File.WriteAllText(file, CrowdedLevel.LevelJson(seed, w, h, count));
        Console.WriteLine($"{file}: {count:N0} enemies on {w}x{h}");
        return 0;
    }

    public static int Run(string[] args)
    {
        int runs = 1, w = 241, h = 97;
        var counts = new List<int>();
        for (int i = 1; i < args.Length; i++)
        {
            if (args[i] == "--runs" && i + 1 < args.Length) runs = int.Parse(args[++i]);
            else if (args[i] == "--size" && i + 1 < args.Length) (w, h) = GeneratedLevel.Parse(args[++i]);
            else if (int.TryParse(args[i], out int n) && n > 0) counts.Add(n);
            else { Console.Error.WriteLine($"crowd: unknown argument '{args[i]}'"); return 2; }
        }
        if (counts.Count == 0) counts.Add(10_000);
        // A small crowd first, so nothing timed pays for compiling the code.
        var warm = CrowdedLevel.Start(1, 61, 25, 300);
        for (int f = 0; f < 300; f++) warm.Step(bombs: true);
        Console.WriteLine($"Crowd on {w}x{h}, {CrowdedLevel.Chasers} chasing, a bomb every {CrowdedLevel.BombEveryFrames} frames; {Frames} frames a run, {runs} run(s) per count, medians of the runs.");
        Console.WriteLine("| enemies | entities | median ms | p99 ms | max ms | us per enemy (median) | B/frame | GCs | GC pause ms |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|---|");
        foreach (int count in counts)
        {
            var medians = new List<double>(); var p99s = new List<double>(); var maxes = new List<double>(); var bytes = new List<double>();
            var collections = new List<double>(); var pauses = new List<double>();
            int entities = 0;
            for (int r = 0; r < runs; r++)
            {
                var level = CrowdedLevel.Start(r + 1, w, h, count);
                entities = level.Scene.Entities.Count;
                var times = new double[Frames];
                var sw = new Stopwatch();
                long before = GC.GetAllocatedBytesForCurrentThread();
                int gcs = GC.CollectionCount(0);
                var pause = GC.GetTotalPauseDuration();
                for (int f = 0; f < Frames; f++)
                {
                    sw.Restart();
                    level.Step(bombs: true);
                    times[f] = sw.Elapsed.TotalMilliseconds;
                }
                collections.Add(GC.CollectionCount(0) - gcs);
                pauses.Add((GC.GetTotalPauseDuration() - pause).TotalMilliseconds);
                bytes.Add((GC.GetAllocatedBytesForCurrentThread() - before) / (double)Frames);
                Array.Sort(times);
                medians.Add(times[Frames / 2]); p99s.Add(times[(int)(Frames * 0.99)]); maxes.Add(times[^1]);
            }
            double median = Median(medians);
            Console.WriteLine($"| {count:N0} | {entities:N0} | {median:0.000} | {Median(p99s):0.000} | {Median(maxes):0.00} | {median * 1000 / count:0.000} | {Median(bytes):0} | {Median(collections):0} | {Median(pauses):0.0} |");
        }
        return 0;
    }

    static double Median(List<double> xs)
    {
        xs.Sort();
        return xs[xs.Count / 2];
    }
}
