using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

public sealed class SpatialHashTests
{
    const float Cell = Engine.Content.Levels.LevelGrid.CellSize;

    static Aabb Box(float cx, float cy, float w, float h) => Aabb.FromCenter(new Vector2(cx, cy), new Vector2(w, h));

    // Buckets a collider with these bounds fills; level cells are centred on whole multiples of the cell size.
    [Theory]
    [InlineData(3 * Cell, 2 * Cell, Cell, Cell, 1)]              // a brick on its cell
    [InlineData(-5 * Cell, -7 * Cell, Cell, Cell, 1)]            // below and left of the origin too
    [InlineData(3 * Cell, 2 * Cell, 0.6f, 0.6f, 1)]              // a bomb
    [InlineData(3 * Cell + 0.32f, 2 * Cell, Cell, Cell, 2)]      // half a cell over: two
    [InlineData(3 * Cell, 2 * Cell, 3 * Cell, Cell, 3)]          // a three-cell bar
    [InlineData(3 * Cell + 0.32f, 2 * Cell, 0f, 0f, 1)]          // a point on a bucket edge
    public void ColliderOnTheGridFillsTheBucketsOfItsCells(float cx, float cy, float w, float h, int buckets)
    {
        var hash = new SpatialHash(Cell);
        hash.Insert(new BoxCollider(), Box(cx, cy, w, h));
        Assert.Equal(buckets, hash.BucketCount);
    }

    [Fact]
    public void ProbeAtACellCentreReadsOneBucketAndTouchingShapesStillMeet()
    {
        var hash = new SpatialHash(Cell);
        hash.CellRange(Box(3 * Cell, 2 * Cell, 0.2f, 0.2f), out int x0, out int y0, out int x1, out int y1);
        Assert.Equal((3, 2, 3, 2), (x0, y0, x1, y1));

        // A brick on cell 3 and a query box whose left edge lies exactly on the brick's right edge.
        var brick = new BoxCollider();
        hash.Insert(brick, Box(3 * Cell, 0, Cell, Cell));
        hash.CellRange(new Aabb(new Vector2(3.5f * Cell, -0.1f), new Vector2(4.5f * Cell, 0.1f)), out x0, out _, out x1, out _);
        Assert.True(x0 <= 3 && 3 <= x1);
        Assert.Contains(brick, hash.Cell(3, 0)!);
    }

    [Fact]
    public void ACrowdedCellKeepsEveryColliderAsItFillsAndEmpties()
    {
        // More than a bucket holds, then more than a roomy bucket holds, all on one cell, and a neighbour.
        var hash = new SpatialHash(Cell);
        var crowd = new List<BoxCollider>();
        var neighbour = new BoxCollider();
        hash.Insert(neighbour, Box(4 * Cell, 0, 0.3f, 0.3f));
        for (int i = 0; i < 40; i++)
        {
            var c = new BoxCollider();
            hash.Insert(c, Box(0, 0, 0.3f, 0.3f));
            crowd.Add(c);
            Assert.Equal(crowd, hash.Cell(0, 0)!);
        }
        Assert.Equal(new[] { neighbour }, hash.Cell(4, 0)!);

        for (int i = 0; i < 30; i++) hash.Remove(crowd[i]);
        Assert.Equal(crowd.Skip(30).OrderBy(c => c.Key), hash.Cell(0, 0)!.OrderBy(c => c.Key));
        for (int i = 30; i < 40; i++) hash.Remove(crowd[i]);
        Assert.Null(hash.Cell(0, 0));

        // Crowding another cell after the first emptied finds its roomy bucket again.
        for (int i = 0; i < 20; i++) hash.Insert(crowd[i], Box(2 * Cell, 0, 0.3f, 0.3f));
        Assert.Equal(20, hash.Cell(2, 0)!.Count);
        Assert.Equal(2, hash.BucketCount);
    }

    [Fact]
    public void CellsStayFoundAsTheFlatTableWidensAndPastItsLimit()
    {
        // A level's corner, a cell far enough off to widen the table, and one too far for it (the hash table).
        var hash = new SpatialHash(Cell);
        var home = new BoxCollider();
        var wide = new BoxCollider();
        var off = new BoxCollider();
        hash.Insert(home, Box(2 * Cell, 3 * Cell, Cell, Cell));
        hash.Insert(off, Box(-20_000 * Cell, 5 * Cell, 0.5f * Cell, 0.5f * Cell));
        hash.Insert(wide, Box(300 * Cell, -200 * Cell, 3 * Cell, Cell));
        Assert.False(hash.InDense(-20_000, 5));
        Assert.True(hash.InDense(300, -200));
        Assert.Equal(5, hash.BucketCount);
        Assert.Equal(new[] { home }, hash.Cell(2, 3)!);
        Assert.Equal(new[] { off }, hash.Cell(-20_000, 5)!);
        for (int x = 299; x <= 301; x++) Assert.Equal(new[] { wide }, hash.Cell(x, -200)!);

        // A bar too long for the table leaves its cells past the table's edge in the hash table; a shape filed
        // beside the table then widens it over some of them, and they move in.
        var early = new SpatialHash(Cell);
        var bar = new BoxCollider();
        early.Insert(new BoxCollider(), Box(0, 0, Cell, Cell));
        early.Insert(bar, new Aabb(new Vector2(9.6f * Cell, -0.4f * Cell), new Vector2(16_000 * Cell, 0.4f * Cell)));
        Assert.False(early.InDense(12, 0));
        var beside = new BoxCollider();
        early.Insert(beside, Box(12 * Cell, 1 * Cell, Cell, Cell));
        Assert.True(early.InDense(12, 0));
        Assert.Equal(new[] { bar }, early.Cell(12, 0)!);
        Assert.DoesNotContain(early.FarCells, p => early.InDense(SpatialHash.KeyX(p.Key), SpatialHash.KeyY(p.Key)));
        early.Remove(bar);
        Assert.Null(early.Cell(12, 0));
        Assert.Empty(early.FarCells);
        Assert.Equal(2, early.BucketCount);

        foreach (var c in new[] { home, wide, off }) hash.Remove(c);
        Assert.Equal(0, hash.BucketCount);
        Assert.Null(hash.Cell(2, 3));
        Assert.Null(hash.Cell(-20_000, 5));
        Assert.Empty(hash.FarCells);
    }

    [Fact]
    public void AQueryFarLargerThanTheWorldFindsCellsInAndBeyondTheTable()
    {
        // A level near the origin and a shot gone 20,000 cells off it, outside the flat table.
        var scene = new Engine.Core.Scene();
        Bodies.Box(scene, "home", new Vector2(0, 0));
        Bodies.Box(scene, "edge", new Vector2(40 * Cell, 0));
        Bodies.Box(scene, "off", new Vector2(-20_000 * Cell, 0), new Vector2(0.5f * Cell));
        var all = new Collider[8];
        int n = scene.Physics.OverlapBoxAll(Vector2.Zero, new Vector2(1e8f), all);
        Assert.Equal(new[] { "home", "edge", "off" }, all.Take(n).Select(c => c.Entity.Name));
        var hits = new RaycastHit[8];
        n = scene.Physics.RaycastAll(new Vector2(Cell, 0), -Vector2.UnitX, float.PositiveInfinity, hits);
        Assert.Equal(new[] { "home", "off" }, hits.Take(n).Select(h => h.Entity!.Name));
        n = scene.Physics.OverlapBoxAll(new Vector2(-20_000 * Cell, 0), new Vector2(Cell), all);
        Assert.Equal(new[] { "off" }, all.Take(n).Select(c => c.Entity.Name));
    }

    [Fact]
    public void AnEmptiedCellReadsAsEmptyAndForgetsTheLayersItHeld()
    {
        var hash = new SpatialHash(Cell);
        var wall = new Engine.Core.Entity("wall") { Layer = 3 }.AddBehaviour<BoxCollider>();
        var walker = new Engine.Core.Entity("walker") { Layer = 5 }.AddBehaviour<BoxCollider>();
        hash.Insert(wall, Box(Cell, 0, Cell, Cell));
        hash.Remove(wall);
        Assert.False(hash.TryCell(1, 0, out _));
        Assert.Null(hash.Cell(1, 0));
        Assert.Equal(0, hash.BucketCount);

        hash.Insert(walker, Box(Cell, 0, 0.3f, 0.3f));
        Assert.True(hash.TryCell(1, 0, out var cell));
        Assert.Equal(1 << 5, cell.Layers);
        Assert.Equal(new[] { walker }, cell.All);
        Assert.Equal(1, hash.BucketCount);
    }
}
