/*
 * Checks the game's path search, `SmartFindingTargetAI`, against `LatticePathSearch`, a slower
 * search that serves as the reference. Hand-made levels fix the expected lengths and tie-breaking,
 * and others cover broken bricks, several searchers, a missing grid and clean-up. A seeded random
 * comparison then asks both searches the same questions on generated levels. A scene must be
 * stepped after it is built or changed and before the searches are asked, and a path length of -1
 * or a zero direction means there is no path.
 */
using System.Numerics;
using Engine.Core;
using Game.Core;
using Game.Grid;
using Game.Tests.Fixtures;
using static Game.Tests.Fixtures.PathSearchFixture;

namespace Game.Tests.Grid;

public class PathSearchTests
{
    /// <summary>
    /// The expected length arrays follow this order, so changing it means reordering the numbers in
    /// the cases too.
    /// </summary>
    static readonly Vector2[] Order = { new(0, 1), new(0, -1), new(-1, 0), new(1, 0) }; // up, down, left, right

    /// <summary>A text level whose grid rectangle covers the whole text. 'S' is a searcher, '@' a searcher standing
    /// on the player's cell; the rest is <see cref="TestLevel"/>'s legend ('P' is the target).</summary>
    sealed class PathLevel
    {
        public readonly TestLevel Level;
        /// <summary>
        /// Filled in reading order, top row first and left to right, so index 0 is the first 'S' or
        /// '@' in the text.
        /// </summary>
        public readonly List<(SmartFindingTargetAI Fast, LatticePathSearch Literal)> Searchers = new();

        public PathLevel(string grid, bool withGrid = true)
        {
            var rows = grid.Replace("\r", "").Split('\n', StringSplitOptions.RemoveEmptyEntries);
            // The level itself gets 'P' in place of '@' and so puts a player there, while the loop
            // below reads the unreplaced text and adds a searcher on the same cell.
            Level = new TestLevel(grid.Replace('@', 'P'), extra: s =>
            {
                // The grid is as wide as the longest row, so shorter rows are still covered.
                if (withGrid) AddGrid(s, rows.Max(r => r.Length), rows.Length);
                // Text rows run downwards and level rows upwards, hence `rows.Length - 1 - i`: in
                // a text of three rows, the top one is row 2.
                for (int i = 0; i < rows.Length; i++)
                    for (int c = 0; c < rows[i].Length; c++)
                        if (rows[i][c] is 'S' or '@') Searchers.Add(AddSearcher(s, TestLevel.At(c, rows.Length - 1 - i)));
            });
            Level.Frames(1);
        }

        /// <summary>
        /// Asks one of the two searches for the path length of a first step of one cell in each
        /// direction of `Order`. Both are asked from the same position, so differing answers come
        /// from the searches and not from their starting points.
        /// </summary>
        public int[] Lengths(int searcher, bool literal)
        {
            var (fast, lit) = Searchers[searcher];
            var from = fast.Transform.Position;
            return Order.Select(d => literal ? lit.TryFindPath(from, d, 0.64f) : fast.TryFindPath(from, d, 0.64f)).ToArray();
        }

        public Vector2 Next(int searcher, bool literal)
            => literal ? Searchers[searcher].Literal.GetNextDirectionMove() : Searchers[searcher].Fast.GetNextDirectionMove();
    }

    /// <summary>
    /// Lengths count the first step. In the first case, going down takes 5: down, left, up, up,
    /// right, because the start cell may not be crossed again. That rule also gives -1 for going
    /// right in "P.S..".
    /// </summary>
    public static TheoryData<string, string, string, int[]> Cases() => new()
    {
        // what, grid (top row first), expected direction, expected TryFindPath lengths up, down, left, right
        { "target in the cell above", ".P.|.S.|...", "up", new[] { 1, 5, 3, 3 } },
        { "ties go down before left", "...|.S.|P..", "down", new[] { 4, 2, 2, 4 } },
        { "target walled off", "P#..|##S.|....", "zero", new[] { -1, -1, -1, -1 } },
        { "target only on the searcher's own cell", "...|.@.|...", "zero", new[] { -1, -1, -1, -1 } },
        { "the start cell is never re-entered", "P.S..", "left", new[] { -1, -1, 2, -1 } },
        { "bricks and walls are never entered", ".....|.#b#.|P#S#.", "zero", new[] { -1, -1, -1, -1 } },
        { "the way round the bricks", "P....|.#b#.|..S..", "left", new[] { -1, -1, 4, 8 } },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Search_finds_the_first_step_of_a_shortest_path_like_the_lattice_does(string what, string grid, string expected, int[] lengths)
    {
        var level = new PathLevel(grid.Replace('|', '\n'));
        // The reference is held to the same expected numbers as the game's search, so a wrong
        // expectation cannot pass merely because the two agree.
        foreach (bool literal in new[] { true, false })
        {
            Assert.True(lengths.SequenceEqual(level.Lengths(0, literal)), $"{what}: {string.Join(", ", level.Lengths(0, literal))} (literal: {literal})");
            Assert.Equal(Named(expected), level.Next(0, literal));
        }
    }

    /// <summary>
    /// Any other name, such as "zero", yields the zero vector, so a misspelt direction would
    /// silently be read as no path.
    /// </summary>
    static Vector2 Named(string name) => name switch
    {
        "up" => new(0, 1),
        "down" => new(0, -1),
        "left" => new(-1, 0),
        "right" => new(1, 0),
        _ => Vector2.Zero,
    };

    /// <summary>
    /// Guards against a search that keeps stale walls: the same searcher is asked before and after
    /// the brick goes.
    /// </summary>
    [Fact]
    public void A_brick_broken_since_the_last_search_is_passable_on_the_next()
    {
        var level = new PathLevel("""
            .....
            .#b#.
            P#S#.
            """);
        Assert.Equal(Vector2.Zero, level.Next(0, literal: false));

        level.Level.Get<Game.Props.WallController>(2, 1).TakeDamage(1, Vector2.Zero, Vector2.Zero, null);
        // One frame passes so that the broken brick is gone from the level before the next search.
        level.Level.Frames(1);

        // The only way is up through the former brick: (2, 1), (2, 2), (1, 2), (0, 2), (0, 1), (0,
        // 0), which makes 6 steps.
        Assert.Equal(new[] { 6, -1, -1, -1 }, level.Lengths(0, literal: false));
        Assert.Equal(new Vector2(0, 1), level.Next(0, literal: false));
        Assert.Equal(level.Lengths(0, literal: true), level.Lengths(0, literal: false));
    }

    /// <summary>
    /// Guards against searchers disturbing each other through anything they might share in a scene.
    /// </summary>
    [Fact]
    public void Two_searchers_get_the_same_answers_together_as_alone()
    {
        const string Grid = """
            P....
            .#.#.
            ..S..
            .#.#S
            """;
        var alone0 = new PathLevel(Grid).Lengths(0, literal: false);
        var together = new PathLevel(Grid);
        // Searcher 1 is asked before searcher 0 has searched in this level, so its answer serves
        // as the undisturbed one. Asking 0 and then 1 again shows whether a search by the other
        // changes it.
        var alone1 = together.Lengths(1, literal: false);

        Assert.Equal(alone0, together.Lengths(0, literal: false));
        Assert.Equal(alone1, together.Lengths(1, literal: false));
        Assert.Equal(together.Lengths(0, literal: true), together.Lengths(0, literal: false));
        Assert.Equal(together.Lengths(1, literal: true), together.Lengths(1, literal: false));
        // Down is -1 because the cell below is a dead end. Up and left both take 4, and right goes
        // round the far side in 8.
        Assert.Equal(new[] { 4, -1, 4, 8 }, alone0);
    }

    /// <summary>
    /// A missing grid must be a quiet "no path": the searches return zero and -1, no entity is
    /// added even after two more frames, and nothing at warning level or above is logged.
    /// </summary>
    [Fact]
    public void A_level_without_a_grid_has_no_paths_and_builds_nothing()
    {
        var level = new PathLevel("P.S", withGrid: false);
        int entities = level.Level.Scene.Entities.Count;
        var fast = level.Searchers[0].Fast;

        Assert.Equal(Vector2.Zero, fast.GetNextDirectionMove());
        Assert.Equal(-1, fast.TryFindPath(fast.Transform.Position, new Vector2(-1, 0), 0.64f));
        level.Level.Frames(2);
        Assert.Equal(entities, level.Level.Scene.Entities.Count);
        Assert.DoesNotContain(level.Level.Log.Entries, e => e.Level >= Engine.Services.LogLevel.Warning);
    }

    /// <summary>
    /// Repeats five waves of twenty searchers, so even one helper entity left behind by a wave
    /// would show in the count.
    /// </summary>
    [Fact]
    public void Searchers_leave_nothing_behind_when_destroyed()
    {
        var level = new TestLevel("""
            P.........
            .#.#.#.#..
            ..........
            """, extra: s => AddGrid(s, 10, 3));
        level.Frames(1);
        var scene = level.Scene;
        // Taken after the first frame, so it counts the level as settled and without searchers.
        int before = scene.Entities.Count;

        for (int wave = 0; wave < 5; wave++)
        {
            var made = new List<Entity>();
            for (int i = 0; i < 20; i++)
            {
                var e = new Entity("Chaser");
                var ai = e.AddBehaviour<SmartFindingTargetAI>();
                ai.layerAsWall = new Engine.Physics.LayerMask(WallMask);
                ai.layerTarget = new Engine.Physics.LayerMask(TargetMask);
                made.Add(scene.Instantiate(e, TestLevel.At(9, i % 3)));
            }
            level.Frames(1);
            // Searching is part of the check: anything a searcher builds on first use exists
            // before it is destroyed.
            foreach (var e in made) Assert.NotEqual(Vector2.Zero, e.GetBehaviour<SmartFindingTargetAI>()!.GetNextDirectionMove());
            foreach (var e in made) scene.Destroy(e);
            // The count is compared only after a step, which gives the scene a frame to finish the
            // removals.
            level.Frames(1);
            Assert.Equal(before, scene.Entities.Count);
        }
    }

    /// <summary>
    /// The game's search against the lattice on 1,000 seeded random levels: corridors of a carved maze or scattered
    /// walls, bricks and bombs of other shapes, targets on a cell, between two cells, inside a wall or on the
    /// searcher, searchers inside and outside the grid, moves of one and two cells; then some walls go and both
    /// are asked again a frame later. The direction and the length of the path it starts must be the same.
    /// </summary>
    [Fact]
    public void On_a_thousand_random_levels_both_searches_give_the_same_direction_and_lengths()
    {
        // Each level is a scene of its own, so four run at once: the lattice is slow by design.
        int found = 0, none = 0;
        // Filled by up to four threads at once, so it has to be a concurrent collection; the two
        // counters use `Interlocked` for the same reason.
        var mismatches = new System.Collections.Concurrent.ConcurrentQueue<string>();
        Parallel.For(0, 1000, new ParallelOptions { MaxDegreeOfParallelism = 4 }, seed =>
        {
            var (f, n, mismatch) = CompareOnRandomLevel(seed);
            Interlocked.Add(ref found, f);
            Interlocked.Add(ref none, n);
            if (mismatch != null) mismatches.Enqueue(mismatch);
        });
        // Threads finish in varying order, so sorting gives the same failure text on each run.
        Assert.Empty(mismatches.OrderBy(m => m));
        // Agreement would mean little if nearly all levels were blocked or nearly all were open,
        // so both outcomes must occur often enough.
        Assert.True(found > 500 && none > 200, $"{found} searches with a path, {none} without");
    }

    /// <summary>Searches with a path, searches without, and the first difference if any.</summary>
    static (int found, int none, string? mismatch) CompareOnRandomLevel(int seed)
    {
        int found = 0, none = 0;
        // All random choices come from this generator, so a seed rebuilds its level exactly.
        // Adding, removing or moving a draw changes everything drawn after it, and a seed from an
        // earlier failure then describes another level.
        var rng = new Random(seed);
        // The upper bound of `Next` is exclusive, so there are 2 to 31 columns and 1 to 13 rows.
        int columns = rng.Next(2, 32), rows = rng.Next(1, 14);
        var scene = new Scene(seed: seed);
        // Shifting the grid by up to three cells either way exposes a search that takes cell (0,
        // 0) to be the world's origin.
        var origin = new Vector2(0.64f * rng.Next(-3, 4), 0.64f * rng.Next(-3, 4));
        AddGrid(scene, columns, rows, origin);
        Vector2 Cell(int c, int r) => origin + new Vector2(0.64f * c, 0.64f * r);

        var blocked = rng.Next(2) == 0 ? CarvedMaze(rng, columns, rows) : Scattered(rng, columns, rows);
        var walls = new List<Entity>();
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < columns; c++)
                if (blocked[c, r]) walls.Add(AddWall(scene, rng, Cell(c, r)));

        int targets = rng.Next(6) == 0 ? 2 : 1;
        for (int t = 0; t < targets; t++)
        {
            // The range includes a ring one cell outside the grid, and no check is made for walls,
            // so a target may be unreachable on purpose.
            var at = Cell(rng.Next(-1, columns + 1), rng.Next(-1, rows + 1));
            // A third of the targets leave the cell centre: half of these move 0.32 right, exactly
            // between two cells, and the others move up or down by at most 0.32.
            if (rng.Next(3) == 0) at += rng.Next(2) == 0 ? new Vector2(0.32f, 0) : new Vector2(0, (float)rng.NextDouble() * 0.64f - 0.32f);
            AddTarget(scene, at);
        }
        var searchers = new List<(SmartFindingTargetAI Fast, LatticePathSearch Literal)>();
        for (int n = rng.Next(1, 3); n > 0; n--)
        {
            // One searcher in twelve starts at column `columns + 1`, with a full empty column
            // between it and the grid's last one.
            var at = rng.Next(12) == 0 ? Cell(columns + 1, 0) : Cell(rng.Next(columns), rng.Next(rows));
            // A small offset tests starting points that are near, but not on, a cell centre.
            if (rng.Next(4) == 0) at += new Vector2(0.05f, -0.05f);
            searchers.Add(AddSearcher(scene, at));
        }
        // The first step must come before any search, so that the new entities take part in the
        // scene.
        scene.Step(TestLevel.Dt);

        for (int round = 0; round < 2; round++)
        {
            foreach (var (fast, literal) in searchers)
            {
                var from = fast.Transform.Position;
                string where = $"seed {seed}, round {round}, searcher at {from}";
                var want = literal.GetNextDirectionMove();
                var got = fast.GetNextDirectionMove();
                if (want != got) return (found, none, $"{where}: direction {got}, lattice {want}");
                // With no path there is no first step whose length could be compared, so only the
                // count goes up.
                if (want == Vector2.Zero) { none++; continue; }
                found++;
                int length = literal.TryFindPath(from, want, 0.64f), fastLength = fast.TryFindPath(from, want, 0.64f);
                if (length != fastLength) return (found, none, $"{where}: length {fastLength}, lattice {length}");
                // The extra comparison runs on one seed in eight only, which limits the number of
                // slow reference searches.
                if (seed % 8 != 0) continue;
                foreach (var d in Order) // moves of two cells at a time
                {
                    length = literal.TryFindPath(from, d, 1.28f);
                    fastLength = fast.TryFindPath(from, d, 1.28f);
                    if (length != fastLength) return (found, none, $"{where}: {d} x 1.28 gives {fastLength}, lattice {length}");
                }
            }
            // Some walls go (a blast, a moved block); the next frame's searches must see it.
            for (int i = walls.Count - 1; i >= 0; i--)
                if (rng.Next(4) == 0) { scene.Destroy(walls[i]); walls.RemoveAt(i); }
            scene.Step(TestLevel.Dt);
        }
        return (found, none, null);
    }

    /// <summary>
    /// Picks one of four blockers with equal chance. The bomb's box of 0.6 and the circle of radius
    /// 0.2 do not fill their cell, so a search that needed a full cell of 0.64 to see a blocker
    /// would differ from the reference.
    /// </summary>
    static Entity AddWall(Scene scene, Random rng, Vector2 at)
    {
        var e = new Entity("Wall");
        switch (rng.Next(4))
        {
            case 0: e.Layer = Layers.Brick; e.AddBehaviour<Engine.Physics.BoxCollider>().Size = new Vector2(0.64f); break;
            case 1: e.Layer = Layers.Bomb; e.AddBehaviour<Engine.Physics.BoxCollider>().Size = new Vector2(0.6f); break;
            case 2: e.Layer = Layers.Wall; e.AddBehaviour<Engine.Physics.CircleCollider>().Radius = 0.2f; break;
            default: e.Layer = Layers.Wall; e.AddBehaviour<Engine.Physics.BoxCollider>().Size = new Vector2(0.64f); break;
        }
        return scene.Instantiate(e, at);
    }

    /// <summary>A maze carved by a random depth-first walk over every other cell, with a few extra openings.</summary>
    static bool[,] CarvedMaze(Random rng, int columns, int rows)
    {
        var wall = new bool[columns, rows];
        // Cells with two even coordinates start open as rooms, and all others start as walls.
        for (int c = 0; c < columns; c++)
            for (int r = 0; r < rows; r++)
                wall[c, r] = c % 2 == 1 || r % 2 == 1;
        var stack = new Stack<(int c, int r)>();
        var seen = new HashSet<(int, int)> { (0, 0) };
        stack.Push((0, 0));
        var steps = new[] { (0, 2), (0, -2), (2, 0), (-2, 0) };
        while (stack.Count > 0)
        {
            // The room is only looked at here and is popped once it has no unseen neighbour, which
            // is how the walk backs out of dead ends.
            var (c, r) = stack.Peek();
            var open = steps.Select(s => (c: c + s.Item1, r: r + s.Item2))
                .Where(n => n.c >= 0 && n.r >= 0 && n.c < columns && n.r < rows && !seen.Contains((n.c, n.r))).ToList();
            if (open.Count == 0) { stack.Pop(); continue; }
            var next = open[rng.Next(open.Count)];
            // Rooms lie two cells apart, so the average is the wall between them: going from (2,
            // 0) to (4, 0) opens (3, 0).
            wall[(c + next.c) / 2, (r + next.r) / 2] = false;
            seen.Add((next.c, next.r));
            stack.Push((next.c, next.r));
        }
        // The walk alone leaves exactly one route between two rooms; these openings can add loops,
        // and with them ties between routes. A grid of 31 by 13 gets 0 to 50 of them, some perhaps
        // on cells already open.
        for (int i = rng.Next(columns * rows / 8 + 1); i > 0; i--) wall[rng.Next(columns), rng.Next(rows)] = false;
        return wall;
    }

    /// <summary>
    /// Draws one density below one half for the whole level and then decides each cell on its own,
    /// so levels range from nearly empty to heavily blocked, with closed-off areas possible.
    /// </summary>
    static bool[,] Scattered(Random rng, int columns, int rows)
    {
        double density = rng.NextDouble() * 0.5;
        var wall = new bool[columns, rows];
        for (int c = 0; c < columns; c++)
            for (int r = 0; r < rows; r++)
                wall[c, r] = rng.NextDouble() < density;
        return wall;
    }
}
