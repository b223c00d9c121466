using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Engine.Content.Levels;
using Engine.Core;
using Game.Core;
using Game.Props;
using Game.Run;

/// <summary>
/// The difficulty table: plays every level's solution script headless (seed 1, a fresh store in memory, as the
/// solution test does) and prints per level what the winning run took: the time to the win, the enemies that
/// appeared (released and split ones too) and how many died, the bricks broken of those in the level, the bombs
/// placed, the hits the player took, and the close calls it survived: an enemy coming within a cell of the player
/// (a cell centre to the next) and going again without a hit, or a blast flame on a cell the player left
/// less than half a second before; and two rates per minute of play (GO to the win): the attacks at the heroes
/// (a boss's skill going off, an enemy's flame, a worm's bite) and the danger met (hits taken and close calls).
/// A worse curve shows as a level whose figures fall below the one before it.
/// <code>dotnet run -c Release --project bench -- difficulty        # all worlds
/// dotnet run -c Release --project bench -- difficulty 3      # world 3 only</code>
/// </summary>
public static class DifficultyReport
{
    sealed class Figures
    {
        public int World, Level;
        public string State = "none";
        public double WinTime = double.NaN;
        public int Enemies, EnemiesDied, Bricks, BricksBroken, Bombs, Hits, EnemyCalls, BlastCalls, Attacks;
        public double PlayFrom = double.NaN;
        /// <summary>Minutes from GO to the win.</summary>
        public double Minutes => (WinTime - (double.IsNaN(PlayFrom) ? 0 : PlayFrom)) / 60.0;
        public double PerMinute(int n) => Minutes > 0 ? n / Minutes : 0;
        public float Closest = float.PositiveInfinity;
    }

    public static int Run(string[] args)
    {
        string content = Path.Combine(AppContext.BaseDirectory, "content");
        if (!Directory.Exists(content)) content = ContentFolder.Find();
        var worlds = GameSession.LoadContent(content, new LayerTable(), out var errors).Worlds;
        if (errors.Count > 0) { Console.Error.WriteLine(errors.ToString()); return 1; }
        int? only = args.Length > 1 && int.TryParse(args[1], out int w) ? w : null;
        var levels = worlds.AllLevels().Where(l => only == null || l.World == only).ToArray();

        var figures = new Figures[levels.Length];
        Parallel.For(0, levels.Length, i => figures[i] = Play(content, levels[i].World, levels[i].Level));

        Console.WriteLine("| Level | Won at (s) | Enemies (died) | Bricks broken / in level | Bombs | Hits taken | Close calls: enemy / blast | Nearest enemy (cells) | Attacks / min | Danger / min |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|---|---|");
        bool allWon = true;
        foreach (var f in figures)
        {
            allWon &= f.State == "Success";
            string won = f.State == "Success" ? f.WinTime.ToString("0.0", CultureInfo.InvariantCulture) : $"not won ({f.State})";
            string nearest = float.IsFinite(f.Closest) ? (f.Closest / LevelGrid.CellSize).ToString("0.00", CultureInfo.InvariantCulture) : "-";
            Console.WriteLine($"| {f.World}-{f.Level} | {won} | {f.Enemies} ({f.EnemiesDied}) | {f.BricksBroken} / {f.Bricks} | {f.Bombs} | {f.Hits} | {f.EnemyCalls} / {f.BlastCalls} | {nearest} | {Rate(f, f.Attacks)} | {Rate(f, f.Hits + f.EnemyCalls + f.BlastCalls)} |");
        }
        return allWon ? 0 : 1;
    }

    static string Rate(Figures f, int n) => f.State == "Success" ? f.PerMinute(n).ToString("0.0", CultureInfo.InvariantCulture) : "-";

    static Figures Play(string content, int world, int level)
    {
        var f = new Figures { World = world, Level = level };
        string script = Path.Combine(content, "levels", $"world{world}", $"level{level}.solution.input");
        string trace = Path.Combine(Path.GetTempPath(), $"gridblast-difficulty-{world}-{level}-{Environment.ProcessId}.jsonl");
        var watch = new CloseCallWatch(f);
        var output = new StringWriter();
        try
        {
            HeadlessPlay.Run(new HeadlessPlayOptions
            {
                World = world,
                Level = level,
                Seed = 1,
                ContentDir = content,
                InputScript = script,
                TraceFile = trace,
                Watch = watch.Step,
            }, output);
            ReadTrace(trace, f);
        }
        finally { File.Delete(trace); }
        return f;
    }

    static void ReadTrace(string path, Figures f)
    {
        foreach (var line in File.ReadLines(path))
        {
            using var doc = JsonDocument.Parse(line);
            var e = doc.RootElement;
            switch (e.GetProperty("event").GetString())
            {
                case "enemy_spawned": f.Enemies++; break;
                case "enemy_died": f.EnemiesDied++; break;
                case "wall_broken": f.BricksBroken++; break;
                case "bomb_placed": f.Bombs++; break;
                // An attack at the heroes: a boss's skill going off, an enemy's flame, a worm's bite.
                case "boss_skill": if (e.GetProperty("phase").GetString() == "act") f.Attacks++; break;
                case "enemy_flame" or "worm_bite": f.Attacks++; break;
                case "state":
                    string state = e.GetProperty("state").GetString() ?? "";
                    if (f.State != "Success") f.State = state;
                    if (state == "Playing" && double.IsNaN(f.PlayFrom)) f.PlayFrom = e.GetProperty("time").GetDouble();
                    if (state == "Success" && double.IsNaN(f.WinTime)) f.WinTime = e.GetProperty("time").GetDouble();
                    break;
            }
        }
    }

    /// <summary>Looks at the player every frame: its health, the nearest enemy and the nearest flame.</summary>
    sealed class CloseCallWatch(Figures f)
    {
        static readonly float Near = LevelGrid.CellSize * 1.01f; // a cell centre to the next, with a little slack
        const float JustLeft = 0.5f;
        readonly List<WallController> walls = new();
        Danger enemyNear, blastNear;
        bool counted;
        int lastHealth = int.MinValue;
        (int Column, int Row) cell, previousCell = (int.MinValue, 0);
        double leftAt = double.NegativeInfinity;

        public void Step(Scene scene)
        {
            var game = GameManager.In(scene);
            var player = Game.Player.Heroes.Of(scene).First;
            if (game == null || player?.Entity == null || game.State != GameState.Playing) return;
            if (!counted)
            {
                counted = true;
                scene.FindBehaviours(walls, includeInactive: true);
                f.Bricks = walls.Count;
            }
            bool hit = lastHealth != int.MinValue && player.currentHealth < lastHealth;
            if (hit) f.Hits++;
            lastHealth = player.currentHealth;

            Vector2 at = player.Entity.Position;
            float nearestEnemy = float.PositiveInfinity;
            foreach (var enemy in game.listEnemyAlive)
                if (enemy.ActiveInHierarchy) nearestEnemy = MathF.Min(nearestEnemy, Vector2.Distance(enemy.Position, at));
            f.Closest = MathF.Min(f.Closest, nearestEnemy);

            var now = LevelGrid.WorldToCell(at);
            if (now != cell) { previousCell = cell; cell = now; leftAt = scene.Time.Time; }
            bool flame = false;
            if (scene.Time.Time - leftAt < JustLeft)
                foreach (var e in scene.Entities)
                    if (e.ActiveInHierarchy && e.CompareTag("Explosion") && LevelGrid.WorldToCell(e.Position) == previousCell) { flame = true; break; }

            // A call is counted when the danger goes away again without having cost a heart.
            if (enemyNear.Passed(nearestEnemy <= Near, hit)) f.EnemyCalls++;
            if (blastNear.Passed(flame, hit)) f.BlastCalls++;
        }
    }

    /// <summary>One kind of danger near the player: whether it is near now and whether it hurt since it came.</summary>
    struct Danger
    {
        bool near, hurt;

        /// <summary>True when a danger goes away that never hurt the player while it was near.</summary>
        public bool Passed(bool nearNow, bool hit)
        {
            if (nearNow && !near) hurt = false;
            if (nearNow && hit) hurt = true;
            bool passed = near && !nearNow && !hurt && !hit;
            near = nearNow;
            return passed;
        }
    }
}
