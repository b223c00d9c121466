/*
 * Runs real bombs in small text-drawn levels and checks when they blow, which cells get flames and
 * what is damaged. Each test builds a level, starts play, places bombs, then steps the scene by
 * exact frames or seconds and reads the flame cells and the hits a target recorded. A normal fuse
 * lasts 150 frames, the blast then grows one cell per frame, and the damage lands with the last
 * step. Cells are (column, row), with row 0 at the bottom line of the drawing.
 */
using System.Numerics;
using Game.Bombs;
using Game.Core;
using Game.Props;
using Game.Tests.Fixtures;

namespace Game.Tests.Bombs;

public class BlastTests
{
    const int FramesPerSecond = 60;

    [Fact]
    public void A_normal_bomb_blows_after_its_countdown_and_damages_after_the_last_step()
    {
        var level = new TestLevel("""
            .......
            .......
            .......
            """);
        level.StartPlay();
        var target = level.Scene.Instantiate(Templates.Target(), TestLevel.At(6, 1)).GetBehaviour<HitRecorder>()!;
        // Taken before the bomb is placed and before a frame runs, so the hit's frame can be
        // compared with the moment of placing.
        long placedAt = level.Scene.Time.FrameCount;
        var bomb = level.PlaceBomb(3, 1, length: 3);

        // One frame short of the fuse: 149 of 150 frames, so nothing may have started.
        level.Frames(149);
        Assert.False(bomb.IsBlowing);
        Assert.Empty(level.FlameCells());

        level.Frames(1); // 2.5 s: the blast starts with a flame on the bomb
        Assert.True(bomb.IsBlowing);
        Assert.Equal(new HashSet<(int, int)> { (3, 1) }, level.FlameCells());
        level.Frames(1);
        Assert.Contains((4, 1), level.FlameCells());
        Assert.DoesNotContain((5, 1), level.FlameCells());
        level.Frames(1);
        Assert.Contains((5, 1), level.FlameCells());
        Assert.Empty(target.Hits);
        level.Frames(1); // third step, then the damage
        Assert.Contains((6, 1), level.FlameCells());
        var hit = Assert.Single(target.Hits);
        // 150 frames of fuse and three steps of one frame each make 153.
        Assert.Equal(placedAt + 153, hit.frame);
        Assert.Same(bomb.Entity, hit.source);
        // The bomb is switched off in the same frame as its damage, which hands it back to the
        // pool.
        Assert.False(bomb.Entity.ActiveSelf);
    }

    [Theory]
    [InlineData(false, new[] { 1, 2 }, false)]
    [InlineData(true, new[] { 1, 2, 3, 4 }, true)]
    public void Breakable_walls_stop_a_line_unless_it_passes_through_walls(bool throughWall, int[] flamesRight, bool targetHit)
    {
        // On the bomb's row the brick is at column 2, the target at 4 and the solid wall at 6. A
        // plain line ends on the brick's cell, so the target is spared; a line through walls
        // breaks the brick and runs on to the target.
        var level = new TestLevel("""
            ..........
            ..b.t.#...
            .#........
            """);
        level.StartPlay();
        var brick = level.Get<WallController>(2, 1);
        var target = level.Get<HitRecorder>(4, 1);
        level.PlaceBomb(0, 1, length: 6, throughWall: throughWall);
        // 162 frames: the fuse takes 150 and the six steps end at 156, so the damage is done while
        // the flames can still be read.
        level.Seconds(2.7);

        var flames = level.FlameCells();
        foreach (var x in flamesRight) Assert.Contains((x, 1), flames);
        Assert.DoesNotContain((6, 1), flames); // the solid wall always stops the line
        Assert.DoesNotContain((7, 1), flames);
        Assert.Contains((0, 0), flames);       // open below: the down line runs to the level's edge
        Assert.DoesNotContain((1, 0), flames);  // never off the lines
        Assert.True(brick.IsBroken);
        Assert.Equal(targetHit, target.Hits.Count == 1);
    }

    [Fact]
    public void A_solid_wall_in_the_first_cell_blocks_that_direction_entirely()
    {
        var level = new TestLevel("""
            ...
            .#.
            ...
            ...
            """);
        level.StartPlay();
        // Length 2 would reach row 3 if the wall at (1, 2) did not stop it, so the missing flame
        // there shows that the line ended and did not skip the wall.
        level.PlaceBomb(1, 1, length: 2);
        level.Seconds(2.6);
        var flames = level.FlameCells();
        Assert.DoesNotContain((1, 2), flames);
        Assert.DoesNotContain((1, 3), flames);
        Assert.Contains((1, 0), flames);
        Assert.Contains((2, 1), flames);
    }

    [Fact]
    public void Something_standing_on_the_bomb_is_on_all_four_lines()
    {
        var level = new TestLevel("""
            ...
            .t.
            ...
            """);
        level.StartPlay();
        var target = level.Get<HitRecorder>(1, 1);
        level.PlaceBomb(1, 1, length: 1);
        level.Seconds(2.7);
        // Each of the four lines starts at the bomb's own cell and deals its own hit, so one
        // target there is hit four times, all in one frame.
        Assert.Equal(4, target.Hits.Count);
        Assert.Single(target.Hits.Select(h => h.frame).Distinct());
    }

    [Fact]
    public void Bombs_in_a_blast_line_chain_one_tenth_of_a_second_after_being_hit()
    {
        var level = new TestLevel("""
            .........
            """);
        level.StartPlay();
        var trace = new StringWriter();
        // Attached after play starts and detached in the finally block, so a failed assertion does
        // not leave the trace tied to the scene.
        GameTrace.Attach(level.Scene, trace);
        try
        {
            var a = level.PlaceBomb(0, 0, length: 2);
            level.Frames(30);
            var b = level.PlaceBomb(2, 0, length: 2);
            // b and c are placed together 30 frames after a, so their own fuses would both end 3.0
            // s after a was placed. The chain blows them earlier and apart, at about 2.63 s and
            // 2.77 s.
            var c = level.PlaceBomb(4, 0, length: 2);
            level.Seconds(2.8);
            // The trace holds one JSON object per line; the time of each bomb_blown line is kept
            // in the order written, so neighbouring entries give the gaps.
            var blows = trace.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => l.Contains("\"bomb_blown\"")).Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement.GetProperty("time").GetDouble()).ToList();
            Assert.Equal(3, blows.Count);
            // Each blast hits the next bomb after its two steps; that bomb then blows 0.1 s later.
            double expected = 2 * (1.0 / FramesPerSecond) + 0.1;
            // The expected gap is 2/60 + 0.1, about 0.133 s. The 0.02 s margin is a little more
            // than one frame, which allows for rounding to whole frames.
            Assert.InRange(blows[1] - blows[0], expected - 0.02, expected + 0.02);
            Assert.InRange(blows[2] - blows[1], expected - 0.02, expected + 0.02);
            Assert.False(b.Entity.ActiveSelf);
            Assert.False(c.Entity.ActiveSelf);
            _ = a;
        }
        finally { GameTrace.Detach(level.Scene); }
    }

    // A bomb's fuse and blast are kept and run again: a bomb hit in the middle of its blast starts it over a tenth
    // later (only the second blast deals its damage), and the same pooled bomb placed again counts down and blows
    // as it did the first time.
    [Fact]
    public void A_bomb_hit_mid_blast_starts_over_and_a_reused_bomb_blows_like_a_new_one()
    {
        var level = new TestLevel("""
            .......
            """);
        level.StartPlay();
        var target = level.Scene.Instantiate(Templates.Target(), TestLevel.At(6, 0)).GetBehaviour<HitRecorder>()!;
        var bomb = level.PlaceBomb(3, 0, length: 3);
        long placedAt = level.Scene.Time.FrameCount;
        level.Frames(151); // the blast has taken its first step
        Assert.True(bomb.IsBlowing);
        // The hit lands at frame 151, two frames before the first blast would deal its damage at
        // 153.
        bomb.TakeDamage(1, Vector2.Zero, Vector2.Zero, null);
        level.Frames(5);
        // This is frame 156, past 153: the first blast was dropped before its damage.
        Assert.Empty(target.Hits);
        level.Frames(10);
        var hit = Assert.Single(target.Hits);
        // Hit at 151, 6 frames for the tenth of a second, then 3 steps: the damage lands at frame
        // 160.
        Assert.Equal(placedAt + 151 + 6 + 3, hit.frame);
        Assert.False(bomb.Entity.ActiveSelf);

        target.Hits.Clear();
        // The pool hands its copies out in turn: the others go straight back until the first bomb comes round.
        var again = level.PlaceBomb(3, 0, length: 3);
        // Switching a bomb off gives it back, so the next placing takes the next copy. The limit
        // of 1000 ends the loop if the first bomb never returns, and the check after it then
        // fails.
        for (int i = 0; i < 1000 && again != bomb; i++)
        {
            again.Entity.SetActive(false);
            again = level.PlaceBomb(3, 0, length: 3);
        }
        Assert.Same(bomb, again);
        long placedAgain = level.Scene.Time.FrameCount;
        level.Frames(160);
        // Comparing the whole list also proves there was one hit only: nothing left from the
        // interrupted first blast fires again.
        Assert.Equal(new[] { placedAgain + 153 }, target.Hits.Select(h => h.frame));
        Assert.False(again.Entity.ActiveSelf);
    }

    [Fact]
    public void A_square_bomb_covers_the_three_by_three_cells_and_hits_a_neighbouring_brick_twice()
    {
        var level = new TestLevel("""
            .....
            .#.B.
            ..t..
            .....
            """);
        level.StartPlay();
        var target = level.Get<HitRecorder>(2, 1);
        var brick = level.Get<WallController>(3, 2);
        // The bomb sits on the target's cell, so the square spans columns 1 to 3 and rows 0 to 2.
        level.PlaceBomb(2, 1, type: BombType.SquareExplosion);
        level.Seconds(2.6);

        var flames = level.FlameCells();
        Assert.DoesNotContain((1, 2), flames); // solid wall: no flame
        Assert.Contains((3, 2), flames);        // on the brick
        Assert.Contains((1, 0), flames);
        Assert.Contains((3, 0), flames);
        Assert.DoesNotContain((4, 1), flames);  // beyond the square
        Assert.Equal(1, brick.currentLive);     // two of three lives gone
        Assert.Single(target.Hits);              // the bomb's own cell is only in the box query
    }

    [Fact]
    public void A_laser_bomb_draws_two_beams_half_a_cell_short_and_flames_only_on_itself()
    {
        var level = new TestLevel("""
            .........
            .........
            .........
            .........
            .........
            .........
            .........
            .........
            .........
            """);
        level.StartPlay();
        var bomb = level.PlaceBomb(4, 4, length: 4, type: BombType.Laser);
        level.Seconds(2.55);
        Assert.Equal(new HashSet<(int, int)> { (4, 4) }, level.FlameCells());
        // The pool also keeps switched-off copies, so the active ones are the beams being drawn
        // now.
        var beams = Game.Core.SpawnSystemHelper.In(level.Scene)!.CopiesOf(level.Beam)!.Where(b => b.ActiveSelf)
            .Select(b => b.GetBehaviour<Engine.Drawing.LineRenderer>()!).ToList();
        Assert.Equal(2, beams.Count);
        var centre = TestLevel.At(4, 4);
        // Length 4 less half a cell is 3.5 cells of 0.64, or 2.24 units each way. The first beam
        // runs left to right, the second from top to bottom.
        AssertNear(centre + new Vector2(-3.5f * 0.64f, 0), beams[0].Start);
        AssertNear(centre + new Vector2(3.5f * 0.64f, 0), beams[0].End);
        AssertNear(centre + new Vector2(0, 3.5f * 0.64f), beams[1].Start);
        AssertNear(centre + new Vector2(0, -3.5f * 0.64f), beams[1].End);
        _ = bomb;
    }

    [Fact]
    public void A_timer_bomb_waits_until_it_is_hit_then_blows_a_tenth_later()
    {
        var level = new TestLevel("..t..");
        level.StartPlay();
        var target = level.Get<HitRecorder>(2, 0);
        var bomb = level.PlaceBomb(0, 0, length: 2, type: BombType.Timer);
        // Four times the normal fuse, so a countdown still running on this type would have ended
        // long before.
        level.Seconds(10);
        Assert.False(bomb.IsBlowing);
        Assert.Empty(target.Hits);

        bomb.TakeDamage(1, Vector2.Zero, Vector2.Zero, null);
        level.Frames(5);
        Assert.False(bomb.IsBlowing);
        // Seven frames after the hit, one more than the six that make a tenth of a second.
        level.Frames(2);
        // A short blast may be over already, and a finished bomb is switched off, so either state
        // proves that it blew.
        Assert.True(bomb.IsBlowing || !bomb.Entity.ActiveSelf);
        level.Frames(3);
        Assert.Single(target.Hits);
    }

    [Fact]
    public void A_countdown_that_ends_while_paused_holds_the_bomb_until_play_resumes()
    {
        var level = new TestLevel(".....");
        level.StartPlay();
        var bomb = level.PlaceBomb(2, 0);
        level.Frames(60);
        level.Manager.SetState(GameState.Pause);
        // One second had passed before the pause, so the 2.5 s fuse runs out during these five
        // seconds, yet the bomb must neither blow nor vanish.
        level.Seconds(5);
        Assert.False(bomb.IsBlowing);
        Assert.True(bomb.Entity.ActiveSelf);
        level.Manager.SetState(GameState.Playing);
        // Two frames are enough because the countdown went on during the pause. Had it been frozen
        // at one second, another 1.5 s would be needed here.
        level.Frames(2);
        Assert.True(bomb.IsBlowing || !bomb.Entity.ActiveSelf);
    }

    /// <summary>
    /// Compares each axis within a thousandth of a unit, since beam ends are computed in floats and
    /// may not match exactly.
    /// </summary>
    static void AssertNear(Vector2 expected, Vector2 actual)
    {
        Assert.InRange(actual.X, expected.X - 1e-3f, expected.X + 1e-3f);
        Assert.InRange(actual.Y, expected.Y - 1e-3f, expected.Y + 1e-3f);
    }
}
