/*
 * Tests pushable blocks, wandering walls and the leaf that lets the player cross water. PropLevel
 * turns a text map into a level and keeps its props by cell, and the tests walk the player with
 * WalkTo and Hold. A push starts a shake, and the block picks its cell when the shake ends. A leaf
 * switches off the collider of the water beneath it and gives it back once it leaves, so the
 * water's Enabled flag shows which of them is in effect.
 */
using System.Numerics;
using Engine.Physics;
using Game.Props;
using Game.Tests.Fixtures;

namespace Game.Tests.Props;

public class PushAndLeafTests
{
    [Fact]
    public void A_pushed_block_shakes_for_its_delay_then_slides_one_cell_at_one_unit_a_second()
    {
        var p = new PropLevel("P.X..");
        p.Level.StartPlay();
        var block = p.Get<PushableObject>(2, 0);
        p.WalkTo(1, 0);
        p.Level.Hold(1, 0);
        p.Level.Frames(1);
        p.Level.Hold(0, 0); // one frame of pushing is enough
        Assert.True(block.moving);

        p.Level.Seconds(1.4);
        Assert.Equal(TestLevel.At(2, 0), block.Transform.Position);
        Assert.NotEqual(0f, block.image!.LocalRotation); // shaking
        // The first 0.1 finishes the shake of 1.5 seconds, and 0.32 seconds at one unit a second
        // moves the block 0.32 units, inside the range checked below.
        p.Level.Seconds(0.1 + 0.32); // half-way
        Assert.InRange(block.Transform.Position.X, TestLevel.At(2, 0).X + 0.25f, TestLevel.At(2, 0).X + 0.4f);
        p.Level.Seconds(0.4);
        Assert.Equal(TestLevel.At(3, 0), block.Transform.Position);
        Assert.False(block.moving);
        Assert.Equal(0f, block.image.LocalRotation);
    }

    [Fact]
    public void A_block_pushed_toward_a_wall_shakes_and_stays_unrotated_and_a_second_push_changes_nothing()
    {
        var p = new PropLevel("P.X#");
        p.Level.StartPlay();
        var block = p.Get<PushableObject>(2, 0);
        p.WalkTo(1, 0);
        p.Level.Hold(1, 0);
        p.Level.Seconds(1.2); // pushes all through the shake: ignored
        p.Level.Hold(0, 0);
        Assert.True(block.moving);
        // Brings the total to 1.6 seconds, just past one shake. Had the continued pushing
        // restarted it, the block would still be moving.
        p.Level.Seconds(0.4);
        Assert.False(block.moving);
        Assert.Equal(TestLevel.At(2, 0), block.Transform.Position);
        Assert.Equal(0f, block.image!.LocalRotation);
        Assert.Equal(TestLevel.At(1, 0), p.Level.Player!.Transform.Position);
    }

    [Fact]
    public void The_block_chooses_its_cell_after_the_shake_not_when_pushed()
    {
        var p = new PropLevel("P.X..");
        p.Level.StartPlay();
        var block = p.Get<PushableObject>(2, 0);
        p.WalkTo(1, 0);
        p.Level.Hold(1, 0);
        p.Level.Frames(1);
        p.Level.Hold(0, 0);
        p.Level.Seconds(0.5);
        var wall = p.Level.Scene.Instantiate(Templates.Wall(), TestLevel.At(3, 0)); // the way closes during the shake
        // Runs well past the shake, so a block that had settled on its cell when pushed would by
        // now have slid into the wall.
        p.Level.Seconds(2);
        Assert.Equal(TestLevel.At(2, 0), block.Transform.Position);
        Assert.False(block.moving);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void A_block_or_a_wandering_wall_without_speed_takes_its_cell_at_once(float speed)
    {
        // Row 0 is the bottom line of the map, so the block stands at (2, 0) and the upper row is
        // free for the wandering wall.
        var p = new PropLevel("""
            ....
            P.X.
            """, configure: p => p.Get<PushableObject>(2, 0).speed = speed);
        var wall = p.Level.Scene.Instantiate(Templates.Brick(), TestLevel.At(0, 1)).GetBehaviour<Game.Props.WallController>()!;
        wall.speed = speed;
        p.Level.StartPlay();
        var block = p.Get<PushableObject>(2, 0);
        block.Move(new Vector2(1, 0));
        wall.Move();
        // Just past the 1.5 second shake. With a speed of zero or below, travelling would never
        // bring the block to its cell, so it has to be set there directly.
        p.Level.Seconds(1.6);
        Assert.Equal(TestLevel.At(3, 0), block.Transform.Position);
        Assert.False(block.moving);
        Assert.False(wall.moving);
        // The wall may choose among free cells, so the test checks that it left and not where it
        // went.
        Assert.NotEqual(TestLevel.At(0, 1), wall.Transform.Position);
    }

    [Fact]
    public void A_leaf_carries_the_player_over_water_and_sinks_half_a_second_after_the_player_left_it()
    {
        var p = new PropLevel("P.w.");
        p.LetPlayerLayLeaves(1);
        p.Level.StartPlay();
        var player = p.Level.Player!;
        var water = p.Props[(2, 0)].GetBehaviour<Collider>()!;
        p.WalkTo(1, 0);
        // The player stands at column 1, next to the water at column 2. Laying the leaf uses up
        // the one in hand and switches off the water's collider.
        player.CheckAndSpawnLeafOnWater();
        Assert.Equal(0, player.leafCollected);
        Assert.False(water.Enabled);

        p.WalkTo(2, 0); // onto the leaf
        p.Level.Seconds(4); // beyond its three seconds: it stays while the player is on it
        Assert.False(water.Enabled);
        Assert.Equal(TestLevel.At(1, 0), player.spawnPoint); // the last solid cell

        p.WalkTo(3, 0);
        // Falls within the half second of sinking, so the water is solid again while the leaf is
        // still active.
        p.Level.Seconds(0.2);
        Assert.True(water.Enabled); // the water acts again at once...
        var leaf = p.Level.Scene.FindFirst<PlatformLeafController>()!;
        Assert.True(leaf.Entity.ActiveSelf);
        p.Level.Seconds(0.5);
        Assert.False(leaf.Entity.ActiveSelf); // ...and the leaf is back in the pool after its sinking
        p.WalkTo(3, 0);
        // Pushes left against the water for a second; with its collider back on, the player must
        // stay at column 3.
        p.Level.Hold(-1, 0);
        p.Level.Seconds(1);
        Assert.Equal(TestLevel.At(3, 0), player.Transform.Position); // the water blocks the way again
    }

    [Fact]
    public void Without_a_leaf_in_hand_nothing_is_laid()
    {
        var p = new PropLevel("P.w.");
        p.LetPlayerLayLeaves(0);
        p.Level.StartPlay();
        p.WalkTo(1, 0);
        p.Level.Player!.CheckAndSpawnLeafOnWater();
        Assert.Equal(0, p.Level.Player.leafCollected);
        // With no leaf to spend, the count stays at zero instead of going negative and the water
        // keeps blocking.
        Assert.True(p.Props[(2, 0)].GetBehaviour<Collider>()!.Enabled);
    }

    [Fact]
    public void A_leaf_moved_on_by_the_pool_gives_its_old_water_back_and_one_switched_off_gives_its_water_back()
    {
        var p = new PropLevel("w.w.w");
        p.Level.StartPlay();
        var first = p.Props[(0, 0)].GetBehaviour<Collider>()!;
        var second = p.Props[(2, 0)].GetBehaviour<Collider>()!;
        // Takes the leaf straight from the pool, with no player involved, so its link to the water
        // can be tested alone.
        var leafEntity = Game.Core.SpawnSystemHelper.GetNextObject(p.Level.Scene, p.LeafTemplate, true, TestLevel.At(0, 0))!;
        p.Level.Frames(1);
        Assert.False(first.Enabled);

        leafEntity.Position = TestLevel.At(2, 0); // what the pool does when it hands out a copy still in use
        p.Level.Frames(1);
        // The leaf has to release the water it covered before it takes the new one; otherwise the
        // first cell would stay open with nothing on it.
        Assert.True(first.Enabled);
        Assert.False(second.Enabled);

        leafEntity.SetActive(false);
        // No frame runs after the switch-off, so the water has to come back as part of that call.
        Assert.True(second.Enabled);
    }

    [Fact]
    public void A_leaf_laid_away_from_water_floats_and_sinks_touching_no_water()
    {
        var p = new PropLevel("..w");
        p.Level.StartPlay();
        var water = p.Props[(2, 0)].GetBehaviour<Collider>()!;
        var leaf = Game.Core.SpawnSystemHelper.GetNextObject(p.Level.Scene, p.LeafTemplate, true, TestLevel.At(0, 0))!;
        // Three seconds afloat and half a second of sinking make 3.5, so at 3.6 the leaf must be
        // gone.
        p.Level.Seconds(3.6);
        Assert.False(leaf.ActiveSelf);
        Assert.True(water.Enabled);
    }
}
