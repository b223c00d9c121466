/*
 * Checks two services that PhysicsWorld offers to callers working on a grid: probing a whole
 * lattice of circle centres in one call, and a revision number that tells whether the colliders of
 * a mask have changed. The lattice tests take CircleCast with zero distance as the reference and
 * compare it cell by cell, so the batch probe must follow any change in how that cast treats
 * edges. The revision test reads the number before and after single changes.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;

namespace Engine.Tests.Physics;

public class LatticeQueryTests
{
    [Theory]
    [InlineData(1, 0.1f)]
    [InlineData(2, 0.3f)]
    [InlineData(3, 0f)]
    public void Lattice_probe_agrees_with_one_zero_distance_cast_per_centre(int seed, float radius)
    {
        var scene = new Scene();
        // A fixed seed builds the same scene on each run, so a cell named in a failure can be
        // looked at again.
        var rng = new Random(seed);
        var origin = new Vector2(-1.28f, 0.64f);
        const float Step = 0.64f;
        const int Columns = 17, Rows = 9;
        // Boxes and circles of every size, on and off the centres, some outside the lattice, some on another layer.
        for (int i = 0; i < 120; i++)
        {
            var at = origin + new Vector2((float)(rng.NextDouble() * 13 - 1.5), (float)(rng.NextDouble() * 7.5 - 1.5));
            // About a third of the shapes are snapped to centres. Next excludes its upper bound,
            // so columns run from -1 to Columns, one step beyond the lattice on both sides.
            if (rng.Next(3) == 0) at = origin + new Vector2(Step * rng.Next(-1, Columns + 1), Step * rng.Next(-1, Rows + 1));
            // About one in four goes on layer 3, which the mask 1 << 1 leaves out; a probe that
            // ignored the mask would disagree with the cast.
            int layer = rng.Next(4) == 0 ? 3 : 1;
            if (rng.Next(2) == 0) scene.Box("b" + i, at, new Vector2((float)rng.NextDouble() * 1.5f, (float)rng.NextDouble() * 1.5f), layer);
            else scene.Circle("c" + i, at, (float)rng.NextDouble() * 0.6f, layer);
        }
        // Results lie row by row: the cell in column c and row r is at r * Columns + c.
        var hits = new bool[Columns * Rows];
        int n = scene.Physics.OverlapCircleLattice(origin, Step, Columns, Rows, radius, 1 << 1, hits);

        int expected = 0;
        for (int r = 0; r < Rows; r++)
            for (int c = 0; c < Columns; c++)
            {
                bool cast = scene.Physics.CircleCast(origin + new Vector2(Step * c, Step * r), radius, Vector2.Zero, 0f, 1 << 1).Hit;
                Assert.True(cast == hits[r * Columns + c], $"cell ({c}, {r})");
                if (cast) expected++;
            }
        Assert.Equal(expected, n);
        // Of 153 cells at least 10 must be hit and 10 free, otherwise agreement could come from a
        // scene that is nearly full or nearly empty.
        Assert.InRange(expected, 10, Columns * Rows - 10); // the draw covers both kinds of cell
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(0.3f)]
    [InlineData(0f)]
    public void Lattice_probe_agrees_with_the_cast_on_edges_exactly_a_radius_away(float radius)
    {
        var scene = new Scene();
        const float Step = 0.64f;
        // Boxes whose left or bottom edge, and circles whose rim, lie just the radius from centre (1, 1).
        scene.Box("right", new Vector2(Step + radius + 0.2f, Step), new Vector2(0.4f), layer: 1);
        // This one is measured from centre (3, 1): the box is 0.4 high, so its bottom edge is at
        // Step + radius + 0.2 - 0.2, a radius above that centre.
        scene.Box("above", new Vector2(Step * 3, Step + radius + 0.2f), new Vector2(0.4f), layer: 1);
        // Measured from centre (5, 1): taking the 0.25 of the circle from its position leaves the
        // rim a radius to the right.
        scene.Circle("rim", new Vector2(Step * 5 + radius + 0.25f, Step), 0.25f, layer: 1);
        var hits = new bool[7 * 3];
        // No fixed answer is expected for a touching edge, where rounding may decide; the lattice
        // just has to decide as the cast does.
        scene.Physics.OverlapCircleLattice(Vector2.Zero, Step, 7, 3, radius, 1 << 1, hits);
        for (int r = 0; r < 3; r++)
            for (int c = 0; c < 7; c++)
                Assert.True(scene.Physics.CircleCast(new Vector2(Step * c, Step * r), radius, Vector2.Zero, 0f, 1 << 1).Hit == hits[r * 7 + c], $"cell ({c}, {r})");
    }

    [Fact]
    public void Lattice_probe_of_an_empty_or_degenerate_lattice_sets_nothing()
    {
        var scene = new Scene();
        scene.Box("wall", Vector2.Zero, layer: 1);
        var hits = new bool[4];
        Assert.Equal(0, scene.Physics.OverlapCircleLattice(Vector2.Zero, 0.64f, 0, 7, 0.1f, ~0, hits));
        // The buffer fits exactly and the wall covers the first centre, but it is on layer 1 and
        // the mask asks for layer 2.
        Assert.Equal(0, scene.Physics.OverlapCircleLattice(Vector2.Zero, 0.64f, 4, 1, 0.1f, 1 << 2, hits));
        // Five cells do not fit a buffer of four. Throws wants this exact exception type, so the
        // range exception of the next case would not pass here.
        Assert.Throws<ArgumentException>(() => scene.Physics.OverlapCircleLattice(Vector2.Zero, 0.64f, 5, 1, 0.1f, ~0, hits));
        Assert.Throws<ArgumentOutOfRangeException>(() => scene.Physics.OverlapCircleLattice(Vector2.Zero, float.NaN, 2, 2, 0.1f, ~0, hits));
    }

    [Fact]
    public void Revision_of_a_mask_changes_with_its_layers_only()
    {
        var scene = new Scene();
        var wall = scene.Box("wall", Vector2.Zero, layer: 1);
        scene.Box("other", Vector2.One, layer: 2);
        var physics = scene.Physics;
        long Seen() => physics.Revision(1 << 1);

        var before = Seen();
        // Asking about layer 2 between two reads of layer 1 must not disturb the number of layer
        // 1.
        physics.Revision(1 << 2);
        scene.Entities[1].Position = new Vector2(3, 3); // another layer moves
        Assert.Equal(before, Seen());

        // The order matters: the wall must be disabled before enabling it is a change, and the
        // layer move comes last because it takes the wall out of the mask being watched.
        var steps = new (string what, Action act)[]
        {
            ("moved", () => wall.Entity.Position = new Vector2(0.64f, 0)),
            ("resized", () => wall.Size = new Vector2(0.3f)),
            ("disabled", () => wall.Entity.SetActive(false)),
            ("enabled", () => wall.Entity.SetActive(true)),
            ("put on another layer", () => wall.Entity.Layer = 2),
        };
        foreach (var (what, act) in steps)
        {
            // Read afresh for each step, so a change is measured against the step before it and
            // not against the start.
            var was = Seen();
            act();
            Assert.True(was != Seen(), what);
        }
        var off = Seen();
        scene.Entities[0].Position = new Vector2(5, 5); // now on layer 2
        Assert.Equal(off, Seen());
    }
}
