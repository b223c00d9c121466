/*
 * Checks ray and circle casts and circle overlaps against distances worked out by hand and against
 * a scan of all colliders. The sweep cases put one shape in a scene and compare name, distance,
 * touching point and normal. The endless cast checks very long distances, and the random field
 * compares the physics world's queries with Geometry's tests on each collider. Colliders come from
 * the Bodies helpers, and names serve as identities when results are compared.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using static Engine.Tests.Physics.Bodies;

namespace Engine.Tests.Physics;

public sealed class CastTests
{
    /// <summary>
    /// The cast circle has radius 0.1 and starts at the origin. Straight ahead the distance is 3 -
    /// 0.32 - 0.1 = 2.58. For the grazed box the corner lies at (2.68, 0.08), so the centre stops
    /// at 2.68 - sqrt(0.01 - 0.0064) = 2.62. At height 0.5 the box's edge is 0.18 away, more than
    /// the radius, and the cast misses.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, float, float> Sweeps() => new()
    {
        // target, cast direction, target centre, target size (box: square side, circle: negative radius), expected distance (-1: miss)
        { "box ahead", Vector2.UnitX, new Vector2(3, 0), 0.64f, 2.58f },
        { "box grazed by its corner", Vector2.UnitX, new Vector2(3, 0.4f), 0.64f, 2.62f },
        { "box beside the path", Vector2.UnitX, new Vector2(3, 0.5f), 0.64f, -1f },
        { "box behind", Vector2.UnitX, new Vector2(-3, 0), 0.64f, -1f },
        { "box past the end", Vector2.UnitX, new Vector2(12, 0), 0.64f, -1f },
        { "box on the diagonal", Vector2.Normalize(Vector2.One), new Vector2(2, 2), 0.64f, 1.68f * MathF.Sqrt(2) - 0.1f },
        { "circle ahead", Vector2.UnitX, new Vector2(5, 0), -0.3f, 4.6f },
        { "circle off centre", Vector2.UnitX, new Vector2(5, 0.35f), -0.3f, 5f - MathF.Sqrt(0.16f - 0.1225f) },
        { "circle beside the path", Vector2.UnitX, new Vector2(5, 0.45f), -0.3f, -1f },
        { "circle below, cast down", -Vector2.UnitY, new Vector2(0, -4), -0.5f, 3.4f },
    };

    [Theory]
    [MemberData(nameof(Sweeps))]
    public void CircleCastAlongADirectionMeetsBoxesAndCircles(string what, Vector2 dir, Vector2 at, float size, float expected)
    {
        var scene = new Scene();
        // The sign of the size chooses the shape: positive is a box side, negative a circle
        // radius.
        if (size > 0) scene.Box(what, at, new Vector2(size));
        else scene.Circle(what, at, -size);

        // The direction is passed three times too long to show that its length does not change the
        // range or the reported distance.
        var hit = scene.Physics.CircleCast(Vector2.Zero, 0.1f, dir * 3f, 10f);

        if (expected < 0) { Assert.False(hit.Hit); return; }
        Assert.Equal(what, NameOf(hit));
        Assert.Equal(expected, hit.Distance, 3);
        // The swept circle touches the shape at the reported distance.
        var centre = dir * hit.Distance;
        Assert.Equal(0.1f, Vector2.Distance(hit.Collider!.ClosestPoint(centre), centre), 3);
        // The normal must face back against the cast.
        Assert.True(Vector2.Dot(hit.Normal, dir) < 0);
    }

    [Fact]
    public void EndlessCastOnlyWalksTheCellsInUse()
    {
        var scene = new Scene();
        scene.Box("Far", new Vector2(300, 300), new Vector2(2, 2));
        scene.Box("Near", new Vector2(-2, 0));

        // The direction is (1, 1), not unit length, and the range has no end, so the walk must be
        // bounded by where colliders are. Far's nearest corner is (299, 299), hence 299 times the
        // root of 2; Near lies behind the start.
        var hit = scene.Physics.Raycast(Vector2.Zero, Vector2.One, float.PositiveInfinity);
        var hits = new RaycastHit[4];
        int n = scene.Physics.CircleCastAll(Vector2.Zero, 0.5f, Vector2.One, 1e9f, hits);

        Assert.Equal("Far", NameOf(hit));
        Assert.Equal(299 * MathF.Sqrt(2), hit.Distance, 2);
        Assert.Equal(1, n);
    }

    [Fact]
    public void GridFindsWhatAFullScanFinds()
    {
        // Seeded field of boxes and circles, some moved after they were registered; every query is checked
        // against testing each collider directly.
        var scene = new Scene();
        // A fixed seed gives the same field and the same queries on each run, so a failure can be
        // repeated.
        var rng = new Random(11);
        var all = new List<Collider>();
        for (int i = 0; i < 400; i++)
        {
            var at = new Vector2((float)rng.NextDouble() * 30 - 15, (float)rng.NextDouble() * 30 - 15);
            Collider c = i % 2 == 0
                ? scene.Box($"b{i}", at, new Vector2(0.2f + (float)rng.NextDouble() * 1.5f, 0.2f + (float)rng.NextDouble()), layer: i % 3)
                : scene.Circle($"c{i}", at, 0.1f + (float)rng.NextDouble() * 0.8f, layer: i % 3);
            all.Add(c);
        }
        // The result is not needed: this puts a query before the moves, so the later ones must
        // find every fifth collider at its new place and not at its old one.
        scene.Physics.OverlapPoint(Vector2.Zero);
        for (int i = 0; i < all.Count; i += 5) all[i].Position += new Vector2(3.3f, -2.1f);
        var w = scene.Physics;
        var hits = new RaycastHit[64];
        var found = new Collider[64];
        // Layers 0 and 2, which leaves out the third of the colliders on layer 1.
        int mask = (1 << 0) | (1 << 2);

        for (int q = 0; q < 60; q++)
        {
            var o = new Vector2((float)rng.NextDouble() * 30 - 15, (float)rng.NextDouble() * 30 - 15);
            float angle = (float)(rng.NextDouble() * Math.Tau);
            var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            if (q % 4 == 0) dir = q % 8 == 0 ? Vector2.UnitX : -Vector2.UnitY; // along the grid, as blasts go
            // Every third query has radius 0 and so acts as a plain ray.
            float radius = q % 3 == 0 ? 0f : (float)rng.NextDouble() * 0.6f;
            float distance = (float)rng.NextDouble() * 25f;

            var expected = new List<string>();
            foreach (var c in all)
                if ((mask & (1 << c.Entity.Layer)) != 0 && Geometry.Sweep(c, o, dir, distance, radius, out _, out _)) expected.Add(c.Entity.Name);
            int n = w.CircleCastAll(o, radius, dir, distance, hits, mask);
            var got = new List<string>();
            for (int i = 0; i < n; i++) got.Add(hits[i].Entity!.Name);
            // The scan lists matches in creation order and the cast by distance, so both are
            // sorted before comparing; the loop below checks the distance order by itself.
            Assert.Equal(Sorted(expected), Sorted(got));
            for (int i = 1; i < n; i++) Assert.True(hits[i - 1].Distance <= hits[i].Distance);

            expected.Clear();
            // The extra 0.5 keeps the overlap circle from shrinking to a point when the radius is
            // 0.
            foreach (var c in all)
                if ((mask & (1 << c.Entity.Layer)) != 0 && Geometry.CircleOverlaps(c, o, radius + 0.5f)) expected.Add(c.Entity.Name);
            n = w.OverlapCircleAll(o, radius + 0.5f, found, mask);
            got.Clear();
            for (int i = 0; i < n; i++) got.Add(found[i].Entity.Name);
            Assert.Equal(Sorted(expected), Sorted(got));
        }
    }

    /// <summary>
    /// Sorts a copy, so the caller's list keeps its order; ordinal comparison does not depend on
    /// the machine's culture.
    /// </summary>
    static List<string> Sorted(List<string> names)
    {
        var copy = new List<string>(names);
        copy.Sort(StringComparer.Ordinal);
        return copy;
    }
}
