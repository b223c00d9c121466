using System.Diagnostics;
using Engine.Audio;
using Engine.Core;
using Engine.Hosting;
using Engine.Services;
using Engine.Storage;
using Game.Core;
using Game.Run;
using Game.Tests.Fixtures;
using Game.UI;

/// <summary>
/// The soak: simulated minutes of seeded random play on each level, headless at 1/60 s, with the trace streaming
/// to a file as a real run's would. Every simulated minute it prints the scene's entity count, the managed heap
/// after a full collection and the process's working set; at the end of each level the first and second halves
/// are compared, and a level whose entities or heap grew by more than a fifth fails the run (exit 1). Errors
/// logged during play fail it too.
/// <code>dotnet run -c Release --project bench -- soak 60          # an hour on every level
/// dotnet run -c Release --project bench -- soak 10 1 2      # ten minutes on world 1 level 2</code>
/// </summary>
public static class Soak
{
    public static int Run(string[] args)
    {
        int minutes = args.Length > 0 && int.TryParse(args[0], out int m) && m > 0 ? m : 60;
        string content = Path.Combine(AppContext.BaseDirectory, "content");
        if (!Directory.Exists(content)) content = ContentFolder.Find();
        var layers = new LayerTable();
        var catalogue = GameSession.LoadContent(content, layers, out var errors);
        if (errors.Count > 0) { Console.Error.WriteLine(errors.ToString()); return 1; }
        var levels = args.Length >= 3 && int.TryParse(args[1], out int w) && int.TryParse(args[2], out int l)
            ? new[] { (w, l) }
            : catalogue.Worlds.AllLevels().ToArray();

        bool ok = true;
        foreach (var (world, level) in levels) ok &= SoakLevel(catalogue, layers, world, level, minutes);
        return ok ? 0 : 1;
    }

    static bool SoakLevel(Engine.Content.ContentCatalogue catalogue, LayerTable layers, int world, int level, int minutes)
    {
        int seed = world * 1000 + level;
        var log = new MemoryLog();
        var scene = new Scene(new SceneServices { Log = log, Store = new MemoryStore(), Assets = catalogue, Audio = new AudioSystem(new SilentAudioBackend()) }, seed);
        GameSession.Attach(scene, catalogue, layers);
        string tracePath = Path.Combine(Path.GetTempPath(), $"gridblast-soak-{world}-{level}-{Environment.ProcessId}.jsonl");
        using var trace = new StreamWriter(tracePath);
        GameSession.StartTrace(scene, trace);
        GameScenes.StartIn(scene, world, level);
        var host = new HeadlessHost(scene);
        var bot = new RandomBot(seed, world, level);
        var samples = new List<(int entities, double heapMb, double workingMb)>();
        var clock = Stopwatch.StartNew();
        Console.WriteLine($"soak: world {world} level {level}, {minutes} simulated minutes, seed {seed}");
        Console.WriteLine("  minute  entities  heap MB  working set MB  trace MB  scene / state / time scale");
        for (int minute = 1; minute <= minutes; minute++)
        {
            for (int f = 0; f < 60 * 60; f++)
            {
                bot.BeforeStep(scene);
                host.StepOnce();
            }
            var sample = (scene.Entities.Count, GC.GetTotalMemory(true) / 1048576.0, Process.GetCurrentProcess().WorkingSet64 / 1048576.0);
            samples.Add(sample);
            Console.WriteLine($"  {minute,6}  {sample.Item1,8}  {sample.Item2,7:0.0}  {sample.Item3,14:0.0}  {new FileInfo(tracePath).Length / 1048576.0,8:0.0}  " +
                $"{scene.Scenes.ActiveName} / {GameManager.In(scene)?.State.ToString() ?? "-"} / {scene.Time.TimeScale}");
        }
        GameSession.EndTrace(scene);
        trace.Dispose();
        File.Delete(tracePath);

        int half = samples.Count / 2;
        var first = samples.Take(Math.Max(1, half)).ToList();
        var second = samples.Skip(half).ToList();
        double e1 = first.Max(s => s.entities), e2 = second.Max(s => s.entities);
        double h1 = first.Max(s => s.heapMb), h2 = second.Max(s => s.heapMb);
        int problems = log.Entries.Count(e => e.Level == LogLevel.Error);
        bool flat = e2 <= e1 * 1.2 + 5 && h2 <= h1 * 1.2 + 2;
        Console.WriteLine($"soak: world {world} level {level}: entities max {e1} then {e2}, heap max {h1:0.0} then {h2:0.0} MB, " +
            $"{bot.Restarts} restarts, {problems} error lines, {clock.Elapsed.TotalSeconds:0} s real: {(flat && problems == 0 ? "flat" : "GREW OR FAILED")}");
        foreach (var e in log.Entries.Where(e => e.Level == LogLevel.Error).Take(5)) Console.WriteLine($"  error: {e.Message}");
        return flat && problems == 0;
    }
}
