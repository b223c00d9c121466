/*
 * Checks the grid rules that movement relies on: snapping to cells of 0.64, probing a cell for a
 * collider, counting free sides, and looking for a wall ahead. Apart from the pure snapping
 * arithmetic, the tests build small text levels and query them directly.
 */
using System.Numerics;
using Game.Grid;
using Game.Tests.Fixtures;

namespace Game.Tests.Grid;

public class GridMathTests
{
    /// <summary>
    /// A value is rounded to the nearest multiple of 0.64, and a half goes to the multiple nearer
    /// zero: 0.96 is 1.5 cells and gives 0.64, while 1.0 is about 1.56 cells and gives 1.28.
    /// </summary>
    [Theory]
    [InlineData(0.32f, 0f)]
    [InlineData(-0.32f, 0f)]
    [InlineData(0.33f, 0.64f)]
    [InlineData(-0.33f, -0.64f)]
    [InlineData(0.96f, 0.64f)]
    [InlineData(-0.96f, -0.64f)]
    [InlineData(1.0f, 1.28f)]
    [InlineData(0f, 0f)]
    [InlineData(6.4f, 6.4f)]
    public void Snapping_keeps_the_centre_toward_zero_on_a_tie(float v, float expected)
        => Assert.Equal(expected, GridMath.SnapAxis(v, 0.64f), 5);

    [Fact]
    public void Probe_reports_a_collider_it_lies_wholly_inside_but_not_the_neighbouring_cell()
    {
        var level = new TestLevel("""
            ###
            #P.
            """);
        Assert.True(GridMath.Probe(level.Scene, TestLevel.At(0, 0), Layers.Mask(Layers.Wall)).Hit);
        // Column 2 is open but touches the wall above it, so a probe that reached too far would
        // report a hit.
        Assert.False(GridMath.Probe(level.Scene, TestLevel.At(2, 0), Layers.Mask(Layers.Wall)).Hit);
        Assert.False(GridMath.Probe(level.Scene, TestLevel.At(0, 0), Layers.Mask(Layers.Brick)).Hit);
    }

    [Theory]
    [InlineData("###|.P.|###", false)] // corridor: two free sides
    [InlineData("#.#|.P.|###", true)]  // three free sides
    [InlineData("#.#|.P.|#.#", true)]  // four free sides, occupied diagonals
    [InlineData("...|#P.|.#.", false)] // a corner with free diagonals
    public void Crossroad_needs_three_or_four_free_sides(string rows, bool expected)
    {
        // Rows are written top first with '|' for line breaks.
        var level = new TestLevel(rows.Replace('|', '\n'));
        level.Frames(1);
        Assert.Equal(expected, level.Player!.GetBehaviour<Check8Direction>()!.IsCrossRoad());
    }

    [Fact]
    public void Wall_ahead_is_probed_from_the_nearest_cell_not_the_raw_position()
    {
        var level = new TestLevel("""
            ....#
            .P...
            """);
        level.Frames(1);
        var probe = level.Player!.GetBehaviour<Check8Direction>()!;
        // Cell (4, 1) is a wall and (4, 0) is open, so the answer depends on which row the
        // position is rounded to.
        level.Player.Transform.Position = new Vector2(0.64f * 3.4f, 0.64f * 0.9f); // nearest cell (3, 1)
        Assert.True(probe.IsWallAHead(new Vector2(1, 0)));
        level.Player.Transform.Position = new Vector2(0.64f * 3.4f, 0.64f * 0.4f); // nearest cell (3, 0)
        Assert.False(probe.IsWallAHead(new Vector2(1, 0)));
    }
}
