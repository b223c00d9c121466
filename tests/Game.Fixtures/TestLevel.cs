/*
 * Builds a scene from a text grid so that tests can play it without a window. The constructor
 * creates the scene and its services, makes the entity templates, registers Build as the "Playing"
 * scene and loads it at once. Build adds the managers, then turns each grid character into an
 * entity and records it in Cells. The same template objects go to the pool, the heroes and
 * PlaceBomb, and FlameCells later finds live flames by asking the pool for copies of Flame. A test
 * then steps time with Frames, Seconds or StartPlay and presses keys with Hold.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Hosting;
using Engine.Physics;
using Engine.Services;
using Engine.Storage;
using Game.Bombs;
using Game.Core;
using Game.Player;

namespace Game.Tests.Fixtures;

/// <summary>
/// A level scene built from a tiny text grid, stepped at 1/60 s. The last text row is row 0; cell (c, r) is at
/// (0.64 c, 0.64 r). Legend: '#' solid wall, 'b' one-life brick, 'B' three-life brick, 'k' brick hiding a key,
/// 'P' the player (slot 1), 'Q' a second hero (slot 2), '3' and '4' heroes of slots 3 and 4, 't' a target that records hits, '.' or ' ' floor.
/// </summary>
public sealed class TestLevel
{
    public const float Dt = 1f / 60f;

    public Scene Scene { get; }
    public HeadlessHost Host { get; }
    public MemoryLog Log { get; }
    public MemoryStore Store { get; }
    /// <summary>
    /// Assigned in Build, so it is still null while the beforeBuild and beforeLoad callbacks run.
    /// </summary>
    public GameManager Manager { get; private set; } = null!;
    public PlayerController? Player { get; private set; }
    public PlayerController? Player2 { get; private set; }
    public Heroes Heroes => Heroes.Of(Scene);
    public Entity Flame { get; }
    public Entity NormalBomb { get; }
    public Entity TimerBomb { get; }
    public Entity SquareBomb { get; }
    public Entity LaserBomb { get; }
    public Entity Beam { get; }
    public Entity KeyItem { get; }
    /// <summary>
    /// Keyed by the cell an entity started in: one that moves later keeps its first key, and floor
    /// cells have no entry.
    /// </summary>
    public readonly Dictionary<(int c, int r), Entity> Cells = new();

    /// <param name="store">The progress store, for a level played after another on the same installation; a fresh one by default.</param>
    public TestLevel(string grid, int beginGameAfter = 0, bool devMode = false, Action<Scene>? extra = null, Action<Scene>? beforeBuild = null, MemoryStore? store = null, int seed = 7, Action<Scene>? beforeLoad = null)
    {
        Log = new MemoryLog();
        Store = store ?? new MemoryStore();
        Scene = new Scene(new SceneServices { Log = Log, Store = Store, Audio = new AudioSystem(new SilentAudioBackend()), DevelopmentMode = devMode }, seed: seed);
        var progress = Progress.Of(Scene);
        // World and level are set before beforeBuild runs, so that callback can replace them.
        progress.worldPlaying = 1;
        progress.levelPlaying = 1;
        beforeBuild?.Invoke(Scene);
        Host = new HeadlessHost(Scene, Dt);
        ActionBindings.ApplyDefaults(Scene.Input);

        // Flame and Beam come first because the bomb templates below take them as arguments.
        Flame = Templates.Flame();
        Beam = Templates.Beam();
        NormalBomb = Templates.Bomb(Flame);
        TimerBomb = Templates.Bomb(Flame, BombType.Timer);
        SquareBomb = Templates.Bomb(Flame, BombType.SquareExplosion);
        LaserBomb = Templates.Bomb(Flame, BombType.Laser, Beam);
        KeyItem = Templates.Key();

        // The lambda captures the grid and options, so loading "Playing" again by name rebuilds
        // the same level.
        Scene.Scenes.Register(new Engine.Scenes.SceneDefinition("Playing", s => Build(s, grid, beginGameAfter, extra)));
        // The last hook before any grid entity exists; extra, by contrast, runs at the end of
        // Build.
        beforeLoad?.Invoke(Scene);
        Scene.Scenes.LoadNow("Playing");
    }

    void Build(Scene s, string grid, int beginGameAfter, Action<Scene>? extra)
    {
        // A rebuild would otherwise keep entries for cells filled by the previous load.
        Cells.Clear();
        var managers = s.CreateEntity("Managers");
        Manager = managers.AddBehaviour<GameManager>();
        Manager.beginGameAfter = beginGameAfter;
        Manager.bombLayer = new LayerMask(Layers.Mask(Layers.Bomb));
        Manager.layerAsWall = new LayerMask(Layers.Mask(Layers.Wall, Layers.Brick));
        managers.AddBehaviour<DevelopmentKeys>();
        managers.AddBehaviour<SoundManager>();
        managers.AddBehaviour<DefaultPlayerParameters>();
        var pool = managers.AddBehaviour<SpawnSystemHelper>();
        pool.objectsToPreload = new[] { Flame, NormalBomb, TimerBomb, SquareBomb, LaserBomb, Beam };
        // Counts pair with the templates above by index, so 80 goes with Flame and 12 with
        // NormalBomb; keep both arrays in the same order and length.
        pool.objectsToPreloadTimes = new[] { 80, 12, 6, 6, 4, 4 };

        // Empty lines are dropped, so a leading or trailing line break does not shift the rows. An
        // empty row inside a level must therefore be written with '.' or spaces.
        var rows = grid.Replace("\r", "").Split('\n', StringSplitOptions.RemoveEmptyEntries);
        for (int i = 0; i < rows.Length; i++)
        {
            // Flips text order into upward rows: with three lines, i = 0 gives r = 2 and i = 2
            // gives r = 0.
            int r = rows.Length - 1 - i;
            for (int c = 0; c < rows[i].Length; c++)
            {
                var at = new Vector2(c * Templates.Cell, r * Templates.Cell);
                Entity? made = rows[i][c] switch
                {
                    '#' => s.Instantiate(Templates.Wall(), at),
                    'b' => s.Instantiate(Templates.Brick(), at),
                    'B' => s.Instantiate(Templates.Brick(3), at),
                    'k' => s.Instantiate(Templates.Brick(1, KeyItem), at),
                    't' => s.Instantiate(Templates.Target(), at),
                    'P' => s.Instantiate(Templates.Player(NormalBomb, TimerBomb, SquareBomb), at),
                    'Q' => s.Instantiate(Templates.Player(NormalBomb, TimerBomb, SquareBomb, slot: 2), at),
                    '3' => s.Instantiate(Templates.Player(NormalBomb, TimerBomb, SquareBomb, slot: 3), at),
                    '4' => s.Instantiate(Templates.Player(NormalBomb, TimerBomb, SquareBomb, slot: 4), at),
                    _ => null,
                };
                if (made == null) continue;
                Cells[(c, r)] = made;
                // With several 'P' cells the last one read, left to right and top to bottom, is
                // kept. Heroes of slots 3 and 4 get no property and are reached through Cells or
                // Heroes.
                if (rows[i][c] == 'P') Player = made.GetBehaviour<PlayerController>();
                if (rows[i][c] == 'Q') Player2 = made.GetBehaviour<PlayerController>();
            }
        }
        extra?.Invoke(s);
    }

    /// <summary>
    /// At(2, 1) gives (1.28, 0.64), the same mapping Build uses to place entities.
    /// </summary>
    public static Vector2 At(int c, int r) => new(c * Templates.Cell, r * Templates.Cell);

    public void Frames(int n) => Host.RunFrames(n);
    public void Seconds(double s) => Host.RunSeconds(s);

    /// <summary>Runs until play has started (the start delay is over).</summary>
    public void StartPlay() => Host.RunUntil(() => Manager.State == GameState.Playing, 600);

    public void Hold(float x, float y)
    {
        // All four keys are written on each call and only the signs count, so a direction stays
        // pressed until the next call and Hold(0, 0) releases everything.
        Scene.Input.SetKey(Engine.Input.Key.Right, x > 0);
        Scene.Input.SetKey(Engine.Input.Key.Left, x < 0);
        Scene.Input.SetKey(Engine.Input.Key.Up, y > 0);
        Scene.Input.SetKey(Engine.Input.Key.Down, y < 0);
    }

    /// <summary>Puts a bomb from the pool at a cell with the given blast, as the bomb stock does.</summary>
    public BombController PlaceBomb(int c, int r, int length = 2, BombType type = BombType.Normal, bool throughWall = false, int damage = 1)
    {
        var template = type switch { BombType.Timer => TimerBomb, BombType.SquareExplosion => SquareBomb, BombType.Laser => LaserBomb, _ => NormalBomb };
        var e = SpawnSystemHelper.GetNextObject(Scene, template, true, At(c, r))!;
        var b = e.GetBehaviour<BombController>()!;
        // Init takes damage before length, the reverse of this method's parameter order; both are
        // int, so a swap would still compile.
        b.Init(damage, length, throughWall);
        return b;
    }

    /// <summary>
    /// A floor cell has no entry, so asking for one throws KeyNotFoundException.
    /// </summary>
    public T Get<T>(int c, int r) where T : class => Cells[(c, r)].GetBehaviour<T>()!;

    /// <summary>Active flames' cells, as (column, row).</summary>
    public HashSet<(int, int)> FlameCells()
    {
        var set = new HashSet<(int, int)>();
        var copies = Game.Core.SpawnSystemHelper.In(Scene)!.CopiesOf(Flame)!;
        // The pool's list can include copies that are not in play, hence the active check.
        // Rounding absorbs small offsets, so x = 1.30 gives 1.30 / 0.64 = 2.03 and column 2, and
        // the set merges flames that share a cell.
        foreach (var f in copies)
            if (f.ActiveInHierarchy)
                set.Add(((int)MathF.Round(f.Position.X / Templates.Cell), (int)MathF.Round(f.Position.Y / Templates.Cell)));
        return set;
    }
}
