using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Physics;

namespace Bench;

/// <summary>
/// Physics queries over 5,000 boxes and circles scattered on four layers across a 100 x 100 unit area: the
/// 0.1-radius cell probe through the spatial grid against a scan of every collider (the baseline), and the
/// all-hits forms writing into a reused buffer. Each call asks at the next of 1,024 fixed points, so the
/// figures are per query. The grid is expected to be at least 20 times faster and to allocate nothing. The
/// level-grid probe asks at cell centres of a field of cell-sized bricks laid on the level's grid.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBench
{
    const int Count = 5000;
    const float Area = 100f;
    const int FirstLayer = 8;
    const int Layers = 4;

    Scene scene = null!;
    PhysicsWorld world = null!;
    readonly List<Collider> all = new();
    readonly Vector2[] points = new Vector2[1024];
    readonly RaycastHit[] hits = new RaycastHit[16];
    readonly Collider[] overlaps = new Collider[16];
    int mask;
    int next;

    [GlobalSetup]
    public void Setup()
    {
        scene = new Scene(seed: 7);
        world = scene.Physics;
        var rng = new Random(7);
        for (int i = 0; i < Count; i++)
        {
            var e = new Entity($"c{i}") { Layer = FirstLayer + i % Layers };
            e.Position = new Vector2((float)rng.NextDouble() * Area, (float)rng.NextDouble() * Area);
            Collider c = i % 2 == 0
                ? new BoxCollider { Size = new Vector2(0.64f) }
                : new CircleCollider { Radius = 0.32f };
            e.AddBehaviour(c);
            scene.AddToScene(e);
            all.Add(c);
        }
        for (int i = 0; i < points.Length; i++)
            points[i] = new Vector2((float)rng.NextDouble() * Area, (float)rng.NextDouble() * Area);
        // A level's field: cell-sized bricks on the cell centres of a 40 x 40 patch beside the scatter, probed at
        // cell centres as the game does.
        const float Cell = 0.64f;
        for (int y = 0; y < 40; y++)
            for (int x = 0; x < 40; x++)
            {
                if ((x + y) % 3 == 0) continue;
                var e = new Entity($"brick{x},{y}") { Layer = FirstLayer };
                e.Position = new Vector2(-30f + x * Cell, -30f + y * Cell);
                e.AddBehaviour(new BoxCollider { Size = new Vector2(Cell) });
                scene.AddToScene(e);
            }
        for (int i = 0; i < cellCentres.Length; i++)
            cellCentres[i] = new Vector2(-30f + rng.Next(40) * Cell, -30f + rng.Next(40) * Cell);
        // Walls and breakables: two of the four layers.
        mask = (1 << FirstLayer) | (1 << (FirstLayer + 2));
        scene.Step(1f / 60f);
    }

    Vector2 NextPoint() => points[next++ & (points.Length - 1)];
    Vector2 NextCellCentre() => cellCentres[next++ & (cellCentres.Length - 1)];
    readonly Vector2[] cellCentres = new Vector2[1024];

    [Benchmark(Baseline = true, Description = "OverlapCircle r0.1, brute-force scan")]
    public Collider? BruteForceProbe() => world.OverlapCircleBruteForce(NextPoint(), 0.1f, mask, all);

    [Benchmark(Description = "OverlapCircle r0.1, grid")]
    public Collider? GridOverlapCircle() => world.OverlapCircle(NextPoint(), 0.1f, mask);

    [Benchmark(Description = "CircleCast r0.1 zero direction (cell probe), grid")]
    public bool GridCellProbe() => world.CircleCast(NextPoint(), 0.1f, Vector2.Zero, 0f, mask).Hit;

    [Benchmark(Description = "CircleCast r0.1 cell probe at a cell centre of a brick field, grid")]
    public bool GridProbeOnTheLevelGrid() => world.CircleCast(NextCellCentre(), 0.1f, Vector2.Zero, 0f, mask).Hit;

    [Benchmark(Description = "OverlapCircleAll r1.0 into reused buffer, grid")]
    public int GridOverlapCircleAll() => world.OverlapCircleAll(NextPoint(), 1f, overlaps, mask);

    [Benchmark(Description = "RaycastAll 6.4 units (10 cells) into reused buffer, grid")]
    public int GridRaycastAll() => world.RaycastAll(NextPoint(), Vector2.UnitX, 6.4f, hits, mask);

    [Benchmark(Description = "CircleCastAll r0.3 diagonal 20 units into reused buffer, grid")]
    public int GridCircleCastAll() => world.CircleCastAll(NextPoint(), 0.3f, new Vector2(1, 1), 20f, hits, mask);
}
