/*
 * Checks walking on the grid: the player heads for cell centres, and the input decides whether it
 * goes on, stops, turns or slips round a corner. Open builds a level from a text grid and starts
 * play, Hold or Stick sets the input, and Frames or Seconds run the simulation before the position
 * is read. Rows are counted from the bottom, so in a three-row grid At(1, 1) is in the middle row
 * and pushing up leads to row 2.
 */
using System.Numerics;
using Engine.Input;
using Game.Tests.Fixtures;

namespace Game.Tests.Player;

public class PlayerMovementTests
{
    static TestLevel Open(string grid)
    {
        var level = new TestLevel(grid);
        level.StartPlay();
        return level;
    }

    /// <summary>
    /// Sets the two virtual axes to fractions of full input, which the dead zone, slip and diagonal
    /// cases need. The values stay in force over the frames that follow.
    /// </summary>
    static void Stick(TestLevel level, float x, float y)
    {
        level.Scene.Input.SetVirtualAxis(InputState.Horizontal, x);
        level.Scene.Input.SetVirtualAxis(InputState.Vertical, y);
    }

    static Vector2 Pos(TestLevel l) => l.Player!.Transform.Position;

    [Fact]
    public void Input_below_the_dead_zone_does_not_move_the_player()
    {
        var level = Open("""
            .....
            ..P..
            .....
            """);
        Stick(level, 0.2f, 0.2f);
        level.Seconds(1);
        Assert.Equal(TestLevel.At(2, 1), Pos(level));
    }

    [Fact]
    public void The_player_walks_cell_to_cell_and_stops_at_walls()
    {
        var level = Open("""
            ......
            .P..#.
            ......
            """);
        level.Hold(1, 0);
        // Three seconds is far longer than the two-cell walk takes, so the position read is where
        // the wall stopped the player and not a point on the way.
        level.Seconds(3);
        Assert.Equal(TestLevel.At(3, 1), Pos(level)); // stopped on the centre before the wall
    }

    [Fact]
    public void Releasing_between_cells_stops_there_and_the_opposite_way_walks_back()
    {
        var level = Open("""
            .....
            .P...
            .....
            """);
        level.Hold(1, 0);
        level.Frames(10); // 1.8 units/s for 1/6 s: 0.3 units, still short of the next centre
        level.Hold(0, 0);
        var stopped = Pos(level);
        // Ten idle frames show that the player does not drift on to a centre once the input is
        // gone.
        level.Frames(10);
        Assert.Equal(stopped, Pos(level));
        Assert.True(stopped.X > TestLevel.At(1, 1).X && stopped.X < TestLevel.At(2, 1).X);

        level.Hold(-1, 0);
        // RunUntil ends on the first frame at or past the centre, so the exact match below proves
        // that the step does not overshoot.
        Assert.True(level.Host.RunUntil(() => Pos(level).X <= TestLevel.At(1, 1).X, 60));
        Assert.Equal(TestLevel.At(1, 1), Pos(level)); // the step ends exactly on the centre it came from
    }

    [Fact]
    public void Turning_between_cells_finishes_at_the_nearer_centre_then_turns()
    {
        var level = Open("""
            .....
            .P...
            .....
            """);
        level.Hold(1, 0);
        level.Frames(12); // 0.36 units right: nearer cell 2 than cell 1
        level.Hold(0, 1);
        // 0.36 units plus 3 frames of 0.03 is 0.45, still short of the next centre, so the turn
        // upwards must not have begun.
        level.Frames(3);
        Assert.Equal(TestLevel.At(1, 1).Y, Pos(level).Y); // still on the row, finishing the step
        level.Seconds(0.5);
        Assert.Equal(TestLevel.At(2, 1).X, Pos(level).X);   // turned at cell 2, not cell 1
        Assert.True(Pos(level).Y > TestLevel.At(2, 1).Y);
    }

    [Fact]
    public void At_a_dead_end_with_input_leaning_sideways_the_player_slips_round_the_corner()
    {
        var level = Open("""
            .....
            .P.#.
            .....
            """);
        // Right is the stronger axis, but the wall at (3, 1) ends that way at (2, 1). The weaker
        // upward part then picks row 2, where the cell to the right, (3, 2), is open.
        Stick(level, 1f, 0.3f); // mostly right, a little up
        level.Seconds(2);
        Assert.Equal(TestLevel.At(0, 2).Y, Pos(level).Y); // slipped up a row, then went on right
        Assert.True(Pos(level).X > TestLevel.At(3, 2).X);
    }

    /// <summary>
    /// The input is the same as in the slip test, but the diagonal cell (3, 2) is a wall as well,
    /// so stepping up would open no way on and the player stays at (2, 1).
    /// </summary>
    [Fact]
    public void No_slip_when_the_diagonal_cell_is_blocked()
    {
        var level = Open("""
            ...#.
            .P.#.
            .....
            """);
        Stick(level, 1f, 0.3f);
        level.Seconds(2);
        Assert.Equal(TestLevel.At(2, 1), Pos(level));
    }

    [Fact]
    public void Exactly_diagonal_input_keeps_the_previous_target()
    {
        var level = Open("""
            .....
            .P...
            .....
            """);
        level.Hold(1, 0);
        level.Frames(6);
        // The player is 0.18 units on its way to cell 2. Equal values on both axes favour no
        // direction, so the target stays and the step is finished there.
        Stick(level, 0.5f, 0.5f);
        level.Hold(0, 0);
        level.Seconds(1);
        Assert.Equal(TestLevel.At(2, 1), Pos(level));
    }

    [Fact]
    public void The_player_cannot_move_before_play_starts()
    {
        var level = new TestLevel("""
            .....
            .P...
            """, beginGameAfter: 3);
        level.Hold(1, 0);
        // The key stays down throughout: at 2.9 seconds play has not begun and the input has no
        // effect, while at 3.4 seconds the same input has moved the player.
        level.Seconds(2.9);
        Assert.Equal(TestLevel.At(1, 0), Pos(level));
        level.Seconds(0.5);
        Assert.NotEqual(TestLevel.At(1, 0), Pos(level));
    }
}
