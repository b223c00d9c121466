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
    public const int Width = 61, Height = 25, Enemies = 300, Chasers = 20, BombEveryFrames = 15;
    static Engine.Content.ContentCatalogue? content;
    static LayerTable? layers;

    Scene scene = null!;
    HeadlessHost host = null!;
    Entity bombTemplate = null!;
    readonly List<(int c, int r)> free = new();
    int frame;

    public Scene Scene => scene;

    static bool IsWall(int c, int row) => row == 0 || row == Height - 1 || c == 0 || c == Width - 1 || (row % 2 == 0 && c % 2 == 0);

    static string Json(Random rnd, List<(int c, int r)> free)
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
        var cells = free.OrderBy(_ => rnd.Next()).Take(Enemies).ToList();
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

    public static CrowdedLevel Start(int seed = 1)
    {
        layers ??= new LayerTable();
        content ??= GameSession.LoadContent(ContentFolder.Find(), layers, out var loadErrors) is var c && loadErrors.Count == 0
            ? c : throw new InvalidOperationException("content does not load");
        var level = new CrowdedLevel();
        var template = content.BuildLevelFile("crowded.json", Json(new Random(seed), level.free), out var errors);
        if (template == null || errors.Count > 0) throw new InvalidOperationException(errors.ToString());
        level.scene = new Scene(new SceneServices { Store = new MemoryStore(), Assets = content, Audio = new AudioSystem(new SilentAudioBackend()) }, seed);
        GameSession.Attach(level.scene, content, layers);
        Progress.Of(level.scene).worldPlaying = 1;
        Progress.Of(level.scene).levelPlaying = 1;
        LevelManager.PlayInstead(level.scene, template, null);
        level.scene.Scenes.LoadNow(GameScenes.Playing);
        level.host = new HeadlessHost(level.scene);
        level.host.RunUntil(() => GameManager.Instance?.State == GameState.Playing, 600);
        LevelManager.PlayInstead(level.scene, null, null);
        level.bombTemplate = content.Template("templates/bomb_normal") ?? throw new InvalidOperationException("no bomb template");
        var enemies = new List<EnemyController>();
        level.scene.FindBehaviours(enemies);
        if (enemies.Count != Enemies) throw new InvalidOperationException($"{enemies.Count} enemies, {Enemies} placed");
        // Past the first frames of play, where pools and caches settle, with bombs going off already.
        for (int i = 0; i < 600; i++) level.Step(bombs: true);
        int chasing = 0;
        foreach (var e in enemies) if (e.isChasingPlayer) chasing++;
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
        Console.WriteLine($"Crowded level {CrowdedLevel.Width}x{CrowdedLevel.Height}, {CrowdedLevel.Enemies} enemies ({CrowdedLevel.Chasers} chasing), a bomb every {CrowdedLevel.BombEveryFrames} frames; {repeats} runs.");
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
