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
}
