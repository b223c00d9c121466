using System.Diagnostics;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Audio;
using Engine.Core;
using Engine.Hosting;
using Engine.Storage;
using Game.Core;
using Game.Enemies;
using Game.Run;

/// <summary>
/// The world 1 boss arena of the real content in full cry: Brambleback at its cap of three pit slimes, running its
/// skills, and 30 of its bullets always in flight across the arena (each spent one is fired again from the pool).
/// The player cannot be worn down (shielded, huge health) and the boss cannot die, so the scene stays the same.
/// <para><c>dotnet run -c Release --project bench -- boss [repeats]</c> prints the median and p99 frame time over
/// 1,200 frames and the bytes allocated per frame.</para>
/// </summary>
[MemoryDiagnoser]
public class BossArenaBench
{
    BossArena arena = null!;

    [GlobalSetup]
    public void SetUp() => arena = BossArena.Start();

    [Benchmark]
    public void Frame() => arena.Step();
}

public sealed class BossArena
{
    public const int InFlight = 30;
    // A long warm-up: the spatial grid's cell buckets grow to the most colliders a cell ever holds (a ring of
    // bullets leaving one cell) only as such moments come, and allocate until they have.
    const int Warmup = 6000;
    static Engine.Content.ContentCatalogue? content;
    static LayerTable? layers;

    Scene scene = null!;
    HeadlessHost host = null!;
    Entity bullet = null!;
    IReadOnlyList<Entity> copies = null!;
    EnemyController boss = null!;
    int shot;

    public Scene Scene => scene;
    public EnemyController Boss => boss;

    public static BossArena Start(int seed = 1)
    {
        layers ??= new LayerTable();
        content ??= GameSession.LoadContent(ContentFolder.Find(), layers, out var loadErrors) is var c && loadErrors.Count == 0
            ? c : throw new InvalidOperationException("content does not load");
        var a = new BossArena();
        a.scene = new Scene(new SceneServices { Store = new MemoryStore(), Assets = content, Audio = new AudioSystem(new SilentAudioBackend()) }, seed);
        GameSession.Attach(a.scene, content, layers);
        Progress.Of(a.scene).worldPlaying = 1;
        Progress.Of(a.scene).levelPlaying = 8;
        a.scene.Scenes.LoadNow(GameScenes.Playing);
        a.host = new HeadlessHost(a.scene);
        a.host.RunUntil(() => GameManager.In(a.scene)?.State == GameState.Playing, 600);
        var enemies = new List<EnemyController>();
        a.scene.FindBehaviours(enemies);
        a.boss = enemies.Single(e => e.IsBoss);
        a.boss.currentHealth = a.boss.maxHealth = 1_000_000;
        var player = Game.Player.Heroes.Of(a.scene).First!;
        a.bullet = content.Template("templates/boss_bullet") ?? throw new InvalidOperationException("no bullet template");
        a.copies = SpawnSystemHelper.In(a.scene)!.CopiesOf(a.bullet) ?? throw new InvalidOperationException("the boss pooled no bullets");
        int cap = a.boss.Ability!.maxMinionOnScene;
        a.host.RunUntil(() => { player.currentHealth = 1_000_000; return Minions(a.scene, a.boss) >= cap; }, 60 * 60);
        if (Minions(a.scene, a.boss) < cap) throw new InvalidOperationException("the boss never reached its minion cap");
        for (int i = 0; i < Warmup; i++) a.Step(); // pools, caches, the spatial grid's buckets and routines settle
        if (a.InFlightNow() < InFlight) throw new InvalidOperationException($"only {a.InFlightNow()} bullets in flight");
        if (Minions(a.scene, a.boss) < cap) throw new InvalidOperationException("the boss lost its minions");
        return a;
    }

    static int Minions(Scene scene, EnemyController boss)
    {
        var list = new List<EnemyController>();
        scene.FindBehaviours(list);
        return list.Count(e => e != boss && !e.IsDead);
    }

    public int InFlightNow()
    {
        int n = 0;
        for (int i = 0; i < copies.Count; i++) if (copies[i].ActiveSelf) n++;
        return n;
    }

    /// <summary>One frame, after topping the bullets in flight back up to <see cref="InFlight"/>.</summary>
    public void Step()
    {
        var player = Game.Player.Heroes.Of(scene).First!;
        player.currentHealth = 1_000_000;
        // Shielded, so the hits it takes cost nothing here: the player's own hurt label is not what is measured.
        if (player.playerAbility != null) player.playerAbility.isUsingShield = true;
        for (int n = InFlightNow(); n < InFlight; n++)
        {
            shot++;
            // Across the open rows 3 and 4 of the arena, left and right in turn.
            int row = 3 + shot % 2;
            bool right = shot % 2 == 0;
            var e = SpawnSystemHelper.GetNextObject(scene, bullet, false, new Vector2((right ? 1 : 13) * 0.64f, row * 0.64f));
            e!.GetBehaviour<Projectile>()!.Initialize(boss.Entity, right ? new Vector2(1, 0) : new Vector2(-1, 0), Vector2.Zero, 1, 0f);
            e.SetActive(true);
        }
        host.StepOnce();
    }
}

/// <summary>The per-frame figures of the boss arena (see <see cref="BossArenaBench"/>).</summary>
public static class BossArenaReport
{
    const int Frames = 1200;

    public static void Run(string[] args)
    {
        int repeats = args.Length > 1 && int.TryParse(args[1], out int r) ? r : 3;
        Console.WriteLine($"World 1 boss arena, the boss at its minion cap, {BossArena.InFlight} bullets in flight; {repeats} runs of {Frames} frames.");
        Console.WriteLine("| run | entities | bullets in flight | median ms | p99 ms | max ms | B/frame |");
        Console.WriteLine("|---|---|---|---|---|---|---|");
        for (int i = 0; i < repeats; i++)
        {
            var arena = BossArena.Start(seed: i + 1);
            var times = new double[Frames];
            var sw = new Stopwatch();
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int f = 0; f < Frames; f++)
            {
                sw.Restart();
                arena.Step();
                times[f] = sw.Elapsed.TotalMilliseconds;
            }
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Array.Sort(times);
            Console.WriteLine($"| {i + 1} | {arena.Scene.Entities.Count:N0} | {arena.InFlightNow()} | {times[Frames / 2]:0.000} | {times[(int)(Frames * 0.99)]:0.000} | {times[^1]:0.00} | {bytes / (double)Frames:0} |");
        }
    }
}
