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

namespace Bench;

/// <summary>
/// The real level scene (content templates, interface, camera) on a 61 x 25 level whose left half is covered by
/// jam that keeps spreading (about 570 blobs, each trying its four neighbours every 3-10 s), with 20 jam pots and
/// 30 timed spike traps in the right half. Set-up prints the median and 95th percentile simulation time of a frame
/// over <see cref="MeasuredFrames"/> frames, and the bytes allocated in the steady frames among them: those in
/// which no blob was made, nor in the frame before (a new blob is a new entity, and its first frame schedules its
/// spreading). The targets: a median under 1.7 ms and 0 bytes per steady frame. JAM_WARMUP=SECONDS (default 15)
/// sets how long the level plays before the measure; at 400 the jam has filled every cell it can reach.
/// </summary>
[MemoryDiagnoser]
public class JamFieldBench
{
    public const int MeasuredFrames = 1200;
    public const int Width = 61, Height = 25;
    Scene scene = null!;
    HeadlessHost host = null!;

    public static string Grid()
    {
        var rows = new StringBuilder();
        var rnd = new Random(5);
        int pots = 0, spikes = 0;
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                char c = '.';
                if (x == 0 || y == 0 || x == Width - 1 || y == Height - 1) c = '#';
                else if (x % 2 == 0 && y % 2 == 0) c = '#';             // the usual pillars
                else if (x < Width / 2) c = 'j';                         // the jam half
                else if (x > Width / 2 + 1 && (x + y) % 7 == 0 && spikes < 30) { c = 'A'; spikes++; }
                else if (x > Width / 2 + 1 && (x * 3 + y) % 11 == 0 && pots < 20) { c = 'J'; pots++; }
                rows.Append(c);
            }
            rows.Append('\n');
        }
        if (pots != 20 || spikes != 30) throw new InvalidOperationException($"the bench level has {pots} pots and {spikes} spike traps");
        rows[rows.ToString().IndexOf('.', Width + 1)] = 'P';
        rows[rows.ToString().LastIndexOf('.')] = 'E';
        return rows.ToString();
    }

    [GlobalSetup]
    public void Setup()
    {
        (scene, host) = Start();
        // The countdown, then past every blob's first spread: the level is in its steady rhythm.
        host.RunSeconds(double.Parse(Environment.GetEnvironmentVariable("JAM_WARMUP") ?? "15", System.Globalization.CultureInfo.InvariantCulture));
        var (median, p95, steadyBytes, steadyFrames, spreads) = Measure(scene, host, MeasuredFrames);
        var blobs = new List<JamController>();
        scene.FindBehaviours(blobs);
        Console.WriteLine($"// JamField: {blobs.Count} blobs, {scene.Entities.Count} entities; frame median {median:0.000} ms, p95 {p95:0.000} ms; " +
                          $"{steadyBytes} bytes over {steadyFrames} steady frames = {steadyBytes / (double)Math.Max(1, steadyFrames):0.###} bytes/frame; {spreads} frames made or started blobs");
    }

    /// <summary>The level scene playing the jam field, built from the game's content.</summary>
    public static (Scene, HeadlessHost) Start()
    {
        string content = ContentFolder.Find();
        var layers = new LayerTable();
        var catalogue = GameSession.LoadContent(content, layers, out var errors);
        if (errors.Count > 0) throw new InvalidOperationException(errors.ToString());
        var grid = string.Join(",\n", Grid().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(r => "\"" + r + "\""));
        string json = "{ \"name\": \"JamField\", \"settings\": [ { \"type\": \"LevelMissionManager\", \"keyNeedCollect\": 0 } ], \"floor\": \"templates/floor\"," +
            " \"legend\": { \"#\": \"templates/wall_solid\", \"P\": \"templates/player\", \"E\": \"templates/exit_door\", \"j\": \"templates/jam_blob\"," +
            " \"J\": \"templates/jam_pot\", \"A\": \"templates/spikes\", \".\": null }, \"grid\": [" + grid + "] }";
        var level = catalogue.BuildLevelFile("jam_field.json", json, out var levelErrors);
        if (level == null || levelErrors.Count > 0) throw new InvalidOperationException(levelErrors.ToString());
        var scene = new Scene(new SceneServices { Store = new MemoryStore(), Assets = catalogue, Audio = new AudioSystem(new SilentAudioBackend()) }, seed: 2);
        GameSession.Attach(scene, catalogue, layers);
        LevelManager.PlayInstead(scene, level, null);
        Progress.Of(scene).worldPlaying = 1;
        Progress.Of(scene).levelPlaying = 1;
        scene.Scenes.LoadNow(GameScenes.Playing);
        return (scene, new HeadlessHost(scene));
    }

    public static (double median, double p95, long steadyBytes, int steadyFrames, int spreadFrames) Measure(Scene scene, HeadlessHost host, int frames)
    {
        var times = new double[frames];
        int made = 0;
        void Count(Entity _, Entity __) => made++;
        scene.Instantiated += Count;
        long steadyBytes = 0;
        int steady = 0;
        var watch = new Stopwatch();
        int madeBefore = made;
        for (int i = 0; i < frames; i++)
        {
            int before = made;
            bool startsNewBlobs = madeBefore != before;
            madeBefore = before;
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            watch.Restart();
            host.StepOnce();
            watch.Stop();
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            times[i] = watch.Elapsed.TotalMilliseconds;
            if (made == before && !startsNewBlobs) { steadyBytes += bytes; steady++; }
        }
        scene.Instantiated -= Count;
        Array.Sort(times);
        return (times[frames / 2], times[frames * 95 / 100], steadyBytes, steady, frames - steady);
    }

    [Benchmark(Description = "61x25 jam field, 20 pots, 30 spike traps (one frame)")]
    public void Frame() => host.StepOnce();
}
