using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Physics;
using Game.Grid;
using Game.Tests.Fixtures;

/// <summary>
/// <c>GetNextDirectionMove</c> on a 31x13 level with its pillars and a third of the free cells bricked, a chaser in
/// one corner and the player in the far one, the game's search against the lattice reference in the same run.
/// <c>Grid</c> answers from the level as already read this frame (the usual case: walls change rarely);
/// <c>GridAfterChange</c> makes the search read the level again first, as after a brick broke, every call.
/// All three must agree, and the game's must allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class PathSearchBench
{
    TestLevel level = null!;
    SmartFindingTargetAI fast = null!;
    LatticePathSearch literal = null!;
    BoxCollider farBrick = null!;

    /// <summary>The first seeded layout in which the chaser's corner still reaches the player's.</summary>
    static string BuildGrid()
    {
        for (int seed = 1; ; seed++)
        {
            var rng = new Random(seed);
            var cells = new char[31, 13];
            for (int r = 0; r < 13; r++)
                for (int c = 0; c < 31; c++)
                {
                    bool pillar = c == 0 || c == 30 || r == 0 || r == 12 || (c % 2 == 0 && r % 2 == 0);
                    bool nearEnds = (c <= 3 && r >= 9) || (c >= 27 && r <= 3);
                    cells[c, r] = pillar ? '#' : !nearEnds && rng.Next(3) == 0 ? 'b' : '.';
                }
            if (!Connected(cells, (1, 11), (29, 1))) continue;
            cells[29, 1] = 'P';
            var rows = new List<string>();
            for (int r = 12; r >= 0; r--)
                rows.Add(new string(Enumerable.Range(0, 31).Select(c => cells[c, r]).ToArray()));
            return string.Join('\n', rows);
        }
    }

    static bool Connected(char[,] cells, (int c, int r) from, (int c, int r) to)
    {
        var seen = new HashSet<(int, int)> { from };
        var queue = new Queue<(int c, int r)>(new[] { from });
        while (queue.Count > 0)
        {
            var (c, r) = queue.Dequeue();
            if ((c, r) == to) return true;
            foreach (var (dc, dr) in new[] { (0, 1), (0, -1), (-1, 0), (1, 0) })
                if (cells[c + dc, r + dr] == '.' && seen.Add((c + dc, r + dr))) queue.Enqueue((c + dc, r + dr));
        }
        return false;
    }

    [GlobalSetup]
    public void SetUp()
    {
        level = new TestLevel(BuildGrid(), extra: s =>
        {
            PathSearchFixture.AddGrid(s, 31, 13);
            (fast, literal) = PathSearchFixture.AddSearcher(s, TestLevel.At(1, 11));
        });
        level.Frames(1);
        farBrick = level.Cells.First(kv => kv.Key.c > 20 && kv.Value.Name.StartsWith("Brick")).Value.GetBehaviour<BoxCollider>()!;
        var want = literal.GetNextDirectionMove();
        if (want == Vector2.Zero || fast.GetNextDirectionMove() != want || GridAfterChange() != want)
            throw new InvalidOperationException($"The searches disagree or find no path: lattice {want}, grid {fast.GetNextDirectionMove()}.");
    }

    [Benchmark(Baseline = true)]
    public Vector2 Lattice() => literal.GetNextDirectionMove();

    [Benchmark]
    public Vector2 Grid() => fast.GetNextDirectionMove();

    [Benchmark]
    public Vector2 GridAfterChange()
    {
        // A new frame in which a wall came and went: the walls are read again before searching.
        level.Scene.Time.Advance(0f);
        farBrick.Enabled = false;
        farBrick.Enabled = true;
        return fast.GetNextDirectionMove();
    }
}
