/*
 * Checks the answers of PhysicsWorld's ray, line, circle and overlap queries on small scenes built
 * with the helpers in Bodies. Ask turns each kind of query into the name of the entity found at a
 * point, or null, so one theory can run the same expectation over the whole Query enum. The tests
 * of ordering and of starts inside a collider call the world directly, since they also look at
 * distances, points and buffers. Most scenes are queried without a Step, so colliders must be
 * found as soon as they are added, switched or moved to another layer.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using static Engine.Tests.Physics.Bodies;

namespace Engine.Tests.Physics;

public sealed class QueryTests
{
    /// <summary>
    /// The names select the arms in Ask, and AllQueries feeds them to the theories. Probe is a
    /// circle cast with no direction and no distance, which tests the starting spot alone.
    /// </summary>
    public enum Query { Raycast, Linecast, CircleCast, Probe, OverlapPoint, OverlapCircle, OverlapBox }

    /// <summary>The entity a query of the given kind reports when run at <paramref name="p"/> heading right.</summary>
    internal static string? Ask(Scene scene, Query q, Vector2 p, int mask = PhysicsWorld.AllLayers)
    {
        var w = scene.Physics;
        // The casts are just 0.05 long, so like the overlaps they answer for what is at p. The
        // last arm catches what is not named above, so a new kind needs its own arm or it runs as
        // OverlapBox.
        return q switch
        {
            Query.Raycast => NameOf(w.Raycast(p, Vector2.UnitX, 0.05f, mask)),
            Query.Linecast => NameOf(w.Linecast(p, p + new Vector2(0.05f, 0), mask)),
            Query.CircleCast => NameOf(w.CircleCast(p, 0.05f, Vector2.UnitX, 0.05f, mask)),
            Query.Probe => NameOf(w.CircleCast(p, 0.1f, Vector2.Zero, 0f, mask)),
            Query.OverlapPoint => w.OverlapPoint(p, mask)?.Entity.Name,
            Query.OverlapCircle => w.OverlapCircle(p, 0.1f, mask)?.Entity.Name,
            _ => w.OverlapBox(p, new Vector2(0.1f), mask)?.Entity.Name,
        };
    }

    public static TheoryData<Query> AllQueries()
    {
        var d = new TheoryData<Query>();
        // Taken from the enum, so a new kind joins the theories without being listed here.
        foreach (var q in Enum.GetValues<Query>()) d.Add(q);
        return d;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void CastStartingInsideReportsTheColliderAtDistanceZero(bool circle)
    {
        var scene = new Scene();
        if (circle) scene.Circle("Inside", new Vector2(2, 2), 0.5f);
        else scene.Box("Inside", new Vector2(2, 2), new Vector2(1, 1));
        // Off centre but inside both shapes: it is about 0.22 from (2, 2), well within the
        // circle's 0.5 and the box's half width of 0.5.
        var start = new Vector2(2.2f, 1.9f);
        var w = scene.Physics;

        foreach (var hit in new[]
        {
            w.Raycast(start, Vector2.UnitY, 5f),
            w.Linecast(start, new Vector2(9, 9)),
            w.CircleCast(start, 0.2f, -Vector2.UnitX, 3f),
            w.CircleCast(start, 0.1f, Vector2.Zero, 0f),
        })
        {
            Assert.Equal("Inside", NameOf(hit));
            Assert.Equal(0f, hit.Distance);
            // The point is where the cast began, not the nearest spot on the collider's edge.
            Assert.Equal(start, hit.Point);
        }
    }

    [Theory]
    [MemberData(nameof(AllQueries))]
    public void TriggersAreReportedAndLayersFilterByIndexBit(Query q)
    {
        var scene = new Scene();
        // Being a trigger must not hide the coin: the queries below report it like a solid
        // collider.
        scene.Box("Coin", CellCentre(0, 0), layer: 4, trigger: true);
        var p = CellCentre(0, 0);

        Assert.Equal("Coin", Ask(scene, q, p));
        Assert.Equal("Coin", Ask(scene, q, p, 1 << 4));
        // A mask may hold several layers, and one matching bit is enough; bit 9 has no collider
        // here.
        Assert.Equal("Coin", Ask(scene, q, p, LayerMask.Of(4) | LayerMask.Of(9)));
        Assert.Null(Ask(scene, q, p, 4));        // the mask of layer 2, not layer 4
        Assert.Null(Ask(scene, q, p, ~(1 << 4)));
        Assert.Null(Ask(scene, q, p, 0));
    }

    [Fact]
    public void LayerTakesAnIndexNotAMask()
    {
        var e = new Entity("E");
        // 1 << 8 is 256, the mask of layer 8. As an index it is out of range, so passing a mask by
        // mistake fails at once.
        Assert.Throws<ArgumentOutOfRangeException>(() => e.Layer = 1 << 8);
        Assert.Throws<ArgumentOutOfRangeException>(() => e.Layer = -1);
        // 31 is the highest bit of an int mask, so this index must be accepted.
        e.Layer = 31;
        Assert.Equal(31, e.Layer);
    }

    [Fact]
    public void AllHitQueriesComeInOrderAndKeepTheNearestWhenTheBufferIsShort()
    {
        var scene = new Scene();
        // Made out of order so identity order is not distance order.
        scene.Box("B5", new Vector2(5, 0));
        scene.Circle("C7", new Vector2(7, 0), 0.3f);
        scene.Box("B1", new Vector2(1, 0));
        scene.Box("B3", new Vector2(3, 0), trigger: true);
        var w = scene.Physics;
        var hits = new RaycastHit[8];

        int n = w.RaycastAll(Vector2.Zero, Vector2.UnitX, 10f, hits);
        Assert.Equal(new[] { "B1", "B3", "B5", "C7" }, Names(hits, n));
        // A box of the default size reaches 0.32 from its centre, so B1 is met at 1 - 0.32 = 0.68;
        // the circle is met at 7 - 0.3 = 6.7.
        Assert.Equal(new[] { 0.68f, 2.68f, 4.68f, 6.7f }, Distances(hits, n));
        // The normal points back against the ray, out of the face that was hit.
        Assert.Equal(new Vector2(-1, 0), hits[0].Normal);
        Assert.Equal(new Vector2(0.68f, 0), hits[0].Point);

        n = w.RaycastAll(new Vector2(10, 0), -Vector2.UnitX, 10f, hits);
        Assert.Equal(new[] { "C7", "B5", "B3", "B1" }, Names(hits, n));

        // The line starts inside B1, which spans 0.68 to 1.32, hence the distance 0 below. It ends
        // at 4.8, just past B5's near edge at 4.68.
        n = w.LinecastAll(new Vector2(0.8f, 0), new Vector2(4.8f, 0), hits);
        Assert.Equal(new[] { "B1", "B3", "B5" }, Names(hits, n));
        Assert.Equal(0f, hits[0].Distance);

        // Four colliders lie on the ray but two fit. B5 was made before C7, so a buffer filled in
        // order of creation would give the wrong order.
        var two = new RaycastHit[2];
        n = w.RaycastAll(new Vector2(10, 0), -Vector2.UnitX, 10f, two);
        Assert.Equal(new[] { "C7", "B5" }, Names(two, n));
        n = w.CircleCastAll(new Vector2(0, 0.2f), 0.3f, Vector2.UnitX, 10f, two);
        Assert.Equal(new[] { "B1", "B3" }, Names(two, n));

        var near = new Collider[2];
        // The circle reaches left to 2.5, so B3 is touched too but dropped as the farthest of the
        // three.
        n = w.OverlapCircleAll(new Vector2(6.5f, 0), 4f, near);
        Assert.Equal(new[] { "C7", "B5" }, Names(near, n));
        // The box spans -1 to 4 and misses B5, so these two fill the buffer with nothing dropped.
        n = w.OverlapBoxAll(new Vector2(1.5f, 0), new Vector2(5, 1), near);
        Assert.Equal(new[] { "B1", "B3" }, Names(near, n));
    }

    public enum Off { Behaviour, Entity, Parent, Destroyed }

    [Theory]
    [InlineData(Off.Behaviour)]
    [InlineData(Off.Entity)]
    [InlineData(Off.Parent)]
    [InlineData(Off.Destroyed)]
    public void CollidersThatStopRunningAreIgnored(Off how)
    {
        var scene = new Scene();
        var parent = scene.CreateEntity("Parent");
        var box = scene.Box("Box", CellCentre(2, 0));
        box.Transform.SetParent(parent.Transform);
        var p = CellCentre(2, 0);
        var hits = new RaycastHit[4];
        // The parent has no collider, so the box is the one counted. This makes the 0 further down
        // a real change.
        Assert.Equal(1, scene.Physics.ColliderCount);

        switch (how)
        {
            case Off.Behaviour: box.Enabled = false; break;
            case Off.Entity: box.Entity.SetActive(false); break;
            case Off.Parent: parent.SetActive(false); break;
            // The destroyed box gets a step before the queries run; the other three endings must
            // take effect without one.
            case Off.Destroyed: scene.Destroy(box.Entity); scene.Step(1f / 60f); break;
        }

        foreach (var q in Enum.GetValues<Query>()) Assert.Null(Ask(scene, q, p));
        Assert.Equal(0, scene.Physics.RaycastAll(Vector2.Zero, Vector2.UnitX, 5f, hits));
        Assert.Equal(0, scene.Physics.ColliderCount);

        // A destroyed box cannot be switched on again, so the return to service is checked for the
        // other three.
        if (how == Off.Destroyed) return;
        // Turning on all three switches saves a second switch statement: two are on already, and
        // the third is the one this case turned off.
        box.Enabled = true;
        box.Entity.SetActive(true);
        parent.SetActive(true);
        Assert.Equal("Box", Ask(scene, Query.Probe, p));
    }

    [Theory]
    [MemberData(nameof(AllQueries))]
    public void AQueryByLayerFindsWhatChangedLayerInACellOfOthers(Query q)
    {
        // A wall and three walkers share a cell; a walker turns into a wall's layer, the wall goes, the walker returns.
        const int Walls = 3, Walkers = 9;
        var scene = new Scene();
        var at = CellCentre(4, 2);
        var wall = scene.Box("Wall", at, layer: Walls);
        var walkers = new List<BoxCollider>();
        // Offsets of at most 0.02 keep the 0.46 wide walkers over the same centre, so layer alone
        // decides which collider a query may report.
        for (int i = 0; i < 3; i++) walkers.Add(scene.Box($"W{i}", at + new Vector2(0.01f * i, 0), new Vector2(0.46f), layer: Walkers, trigger: true));
        Assert.Equal("Wall", Ask(scene, q, at, 1 << Walls));

        wall.Entity.SetActive(false);
        Assert.Null(Ask(scene, q, at, 1 << Walls));
        // The walker does not move, so the query has to notice the layer change by itself and not
        // through a new position.
        walkers[1].Entity.Layer = Walls;
        Assert.Equal("W1", Ask(scene, q, at, 1 << Walls));
        walkers[1].Entity.Layer = Walkers;
        Assert.Null(Ask(scene, q, at, 1 << Walls));
        // Three walkers match here and which one is reported is left open, so the test asks just
        // for some answer.
        Assert.NotNull(Ask(scene, q, at, 1 << Walkers));
        // The neighbouring centre is a cell away and the walkers reach at most 0.25 from their
        // own, so even the widest query finds nothing.
        Assert.Null(Ask(scene, q, CellCentre(5, 2), 1 << Walkers));
    }

    [Fact]
    public void ProbeAtACellCentreStaysInsideItsCell()
    {
        var scene = new Scene();
        // A ring of cell-sized boxes and circles round an empty cell, far from the origin where float steps are coarse.
        const int Cx = 150, Cy = 151;
        for (int dx = -1; dx <= 1; dx++)
            for (int dy = -1; dy <= 1; dy++)
            {
                if (dx == 0 && dy == 0) continue;
                var at = CellCentre(Cx + dx, Cy + dy);
                // Boxes go to the corners and circles to the sides. In C# -1 % 2 is -1, which is
                // not 0, so negative odd sums also become circles.
                if ((dx + dy) % 2 == 0) scene.Box($"{dx},{dy}", at);
                else scene.Circle($"{dx},{dy}", at, Cell / 2);
            }
        var w = scene.Physics;
        var empty = CellCentre(Cx, Cy);
        var all = new Collider[8];

        // The ring's nearest edges are half a cell from the centre, well beyond the probe's 0.1,
        // so a hit here would mean rounding or a wrong cell.
        Assert.False(w.CircleCast(empty, 0.1f, Vector2.Zero, 0f).Hit);
        Assert.Null(w.OverlapCircle(empty, 0.1f));
        Assert.Null(w.OverlapPoint(empty));
        Assert.Equal(0, w.OverlapCircleAll(empty, 0.1f, all));
        for (int dx = -1; dx <= 1; dx++)
            for (int dy = -1; dy <= 1; dy++)
            {
                if (dx == 0 && dy == 0) continue;
                var at = CellCentre(Cx + dx, Cy + dy);
                // The opposite check: at an occupied centre the answer must be that cell's own
                // shape, not a neighbour touching it.
                Assert.Equal($"{dx},{dy}", NameOf(w.CircleCast(at, 0.1f, Vector2.Zero, 0f)));
                Assert.Equal($"{dx},{dy}", w.OverlapCircle(at, 0.1f)!.Entity.Name);
            }
    }

    static string[] Names(RaycastHit[] hits, int n)
    {
        var names = new string[n];
        // Reads just the first n entries: the buffers are shared between queries, so places after
        // n may hold results of an earlier one.
        for (int i = 0; i < n; i++) names[i] = hits[i].Entity!.Name;
        return names;
    }

    static string[] Names(Collider[] hits, int n)
    {
        var names = new string[n];
        for (int i = 0; i < n; i++) names[i] = hits[i].Entity.Name;
        return names;
    }

    static float[] Distances(RaycastHit[] hits, int n)
    {
        var d = new float[n];
        // Rounded to four decimals because float subtraction such as 1 - 0.32 need not equal the
        // literal 0.68 exactly.
        for (int i = 0; i < n; i++) d[i] = MathF.Round(hits[i].Distance, 4);
        return d;
    }
}
