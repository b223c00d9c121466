using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Engine.Audio;
using Engine.Content;
using Engine.Core;
using Engine.Hosting;
using Engine.Input;
using Engine.Storage;
using Game.Core;
using Game.Enemies;
using Game.Run;

/// <summary>
/// A steady stretch of one shipped level: the real level scene with its interface and camera, the hero walking a
/// loop (right, up, left, down) and never hurt, every enemy walking, chasing and attacking but never killed, the
/// boss of a world's last level running its skills again and again (its bullets and rockets come from its pools).
/// Nothing blows and nothing new is made once the warm-up is over, so a frame should allocate nothing.
/// </summary>
public sealed class SteadyLevel
{
    // Long enough for every enemy to have walked, turned, chased and attacked, a boss to have reached its minion
    // cap and fired each skill several times, and the grids' buckets to have grown to their size.
    public const int WarmupFrames = 18000;
    const int StepFrames = 40;
    // Kept up every frame: no hit wears anyone down (a health label of two digits is a text made once).
    const int Tough = 99;
    static ContentCatalogue? content;
    static LayerTable? layers;
    /// <summary>The layers the content was loaded with (after <see cref="Content"/>).</summary>
    public static LayerTable Layers => layers ?? throw new InvalidOperationException("the content is not loaded yet");

    Scene scene = null!;
    HeadlessHost host = null!;
    int frame;
    int made;

    public int World { get; private init; }
    public int Level { get; private init; }
    public Scene Scene => scene;

    public static ContentCatalogue Content()
    {
        layers ??= new LayerTable();
        return content ??= GameSession.LoadContent(ContentFolder.Find(), layers, out var errors) is var c && errors.Count == 0
            ? c : throw new InvalidOperationException("content does not load");
    }

    /// <summary>Starts the level, waits for play and warms it up.</summary>
    public static SteadyLevel Start(int world, int level, int warmupFrames = WarmupFrames, int seed = 1)
    {
        var catalogue = Content();
        var s = new SteadyLevel { World = world, Level = level };
        s.scene = new Scene(new SceneServices { Store = new MemoryStore(), Assets = catalogue, Audio = new AudioSystem(new SilentAudioBackend()) }, seed);
        GameSession.Attach(s.scene, catalogue, layers!);
        GameScenes.StartIn(s.scene, world, level);
        s.scene.Instantiated += (_, _) => s.made++;
        s.host = new HeadlessHost(s.scene);
        if (!s.host.RunUntil(() => GameManager.In(s.scene)?.State == GameState.Playing, 60 * 10))
            throw new InvalidOperationException($"world {world} level {level} never started");
        for (int i = 0; i < warmupFrames; i++) s.Step();
        return s;
    }

    /// <summary>The level's state (Playing while the stretch is steady).</summary>
    public string State => GameManager.In(scene)?.State.ToString() ?? "none";

    public int Enemies
    {
        get
        {
            int n = 0;
            var gm = GameManager.In(scene);
            if (gm != null) foreach (var e in gm.listEnemyAlive) if (e.ActiveInHierarchy) n++;
            return n;
        }
    }

    /// <summary>One frame: the hero keeps walking its loop and stays whole; enemies stay alive.</summary>
    public void Step()
    {
        var gm = GameManager.In(scene);
        var player = Game.Player.Heroes.Of(scene).First;
        if (player != null)
        {
            player.currentHealth = Tough;
            if (player.playerAbility != null) player.playerAbility.isUsingShield = true;
        }
        if (gm != null)
            foreach (var e in gm.listEnemyAlive)
                if (e.GetBehaviour<EnemyController>() is { } enemy) enemy.currentHealth = enemy.maxHealth = Tough;
        int leg = frame++ / StepFrames % 4;
        scene.Input.SetKey(Key.Right, leg == 0);
        scene.Input.SetKey(Key.Up, leg == 1);
        scene.Input.SetKey(Key.Left, leg == 2);
        scene.Input.SetKey(Key.Down, leg == 3);
        host.StepOnce();
    }

    /// <summary>Bytes allocated on this thread over <paramref name="frames"/> frames, and apart from that the frames
    /// that made a new entity (a boss's missile, a flame breathed, an item from a brick an enemy broke) or gave new
    /// ones their first frame, and what the other frames allocated: those are the steady frames.</summary>
    public Stretch Measure(int frames)
    {
        var m = new Stretch { Frames = frames };
        bool madeLastFrame = false;
        for (int i = 0; i < frames; i++)
        {
            int madeBefore = made;
            long before = GC.GetAllocatedBytesForCurrentThread();
            Step();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            bool madeNow = made != madeBefore;
            m.Bytes += bytes;
            if (madeNow || madeLastFrame) m.SpawnFrames++;
            else m.SteadyBytes += bytes;
            madeLastFrame = madeNow;
        }
        return m;
    }

    public struct Stretch
    {
        public int Frames, SpawnFrames;
        public long Bytes, SteadyBytes;
        public readonly double PerFrame => Bytes / (double)Frames;
        public readonly double PerSteadyFrame => Frames == SpawnFrames ? 0 : SteadyBytes / (double)(Frames - SpawnFrames);
    }
}

/// <summary>
/// One steady frame of each shipped level (see <see cref="SteadyLevel"/>); the memory column must read 0 B.
/// <c>dotnet run -c Release --project bench -- --filter '*SteadyLevelBench*' --job short</c>
/// </summary>
[MemoryDiagnoser]
public class SteadyLevelBench
{
    SteadyLevel level = null!;

    public static IEnumerable<string> Levels() => SteadyLevel.Content().Worlds.AllLevels().Select(l => $"{l.World}-{l.Level}");

    [ParamsSource(nameof(Levels))]
    public string Level { get; set; } = "1-1";

    [GlobalSetup]
    public void SetUp()
    {
        var parts = Level.Split('-');
        level = SteadyLevel.Start(int.Parse(parts[0]), int.Parse(parts[1]));
    }

    [Benchmark]
    public void Frame() => level.Step();
}

/// <summary>
/// Bytes per steady frame of every shipped level in one run, with the trace off and on.
/// <c>dotnet run -c Release --project bench -- steady [frames] [world level]</c>
/// </summary>
public static class SteadyLevelReport
{
    public static int Run(string[] args)
    {
        int frames = args.Length > 1 && int.TryParse(args[1], out int f) && f > 0 ? f : 1200;
        var catalogue = SteadyLevel.Content();
        var levels = args.Length >= 4 && int.TryParse(args[2], out int w) && int.TryParse(args[3], out int l)
            ? new[] { (w, l) }
            : catalogue.Worlds.AllLevels().ToArray();
        Console.WriteLine($"Each level after {SteadyLevel.WarmupFrames} warm-up frames: {frames} frames measured with the trace off, then {frames} with it on (to a null writer).");
        Console.WriteLine("A frame that makes new entities (a missile, a breathed flame, an item from a brick an enemy broke) or starts them is not steady: counted apart.");
        Console.WriteLine("| level | entities | enemies | state | frames making or starting entities | B/steady frame | B/frame, all | B/steady frame, traced | B/frame traced, all | mean ms |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|---|---|");
        bool clean = true;
        foreach (var (world, level) in levels)
        {
            var run = SteadyLevel.Start(world, level);
            var sw = Stopwatch.StartNew();
            var quiet = run.Measure(frames);
            double ms = sw.Elapsed.TotalMilliseconds / frames;
            GameSession.StartTrace(run.Scene, TextWriter.Null);
            run.Measure(frames); // the trace's own first lines and buffers
            var traced = run.Measure(frames);
            GameTrace.Detach(run.Scene);
            clean &= quiet.SteadyBytes == 0;
            Console.WriteLine($"| {world}-{level} | {run.Scene.Entities.Count:N0} | {run.Enemies} | {run.State} | {quiet.SpawnFrames} | {quiet.PerSteadyFrame:0.#} | {quiet.PerFrame:0.#} | {traced.PerSteadyFrame:0.#} | {traced.PerFrame:0.#} | {ms:0.000} |");
        }
        Console.WriteLine(clean ? "No steady frame of any level allocates (trace off)." : "Some level's steady frames allocate.");
        return clean ? 0 : 1;
    }
}
