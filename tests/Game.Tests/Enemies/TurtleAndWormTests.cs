/*
 * Checks two special enemies, the turtle and the worm. A first hit flips the turtle into a
 * harmless shell, a kick sends the shell sliding so that it hurts again, and a hit while it slides
 * kills it; left alone, it gets up by itself. The worm stays in place and bites a player it sees.
 * Place spawns either kind during level setup, and Hit deals one damage with no push, so the tests
 * choose the kick direction separately.
 */
using System.Numerics;
using Engine.Core;
using Game.Core;
using Game.Enemies;
using Game.Player;
using Game.Tests.Fixtures;

namespace Game.Tests.Enemies;

public class TurtleAndWormTests
{
    const string Corridor = """
        ############
        #..........#
        ############
        """;

    /// <summary>
    /// Works for any enemy type with a parameterless constructor. The configure action sees the
    /// shared EnemyAbility as well as the concrete type, so fields found just on the turtle or worm
    /// can be set as well.
    /// </summary>
    static T Place<T>(Scene s, int c, int r, Action<EnemyAbility, T>? configure = null, string name = "Kind") where T : EnemyController, new()
        => s.Instantiate(SpecialTemplates.Kind(configure, name), TestLevel.At(c, r)).GetBehaviour<T>()!;

    static void Hit(ICanTakeDamage target) => Damage.Deal(target, 1, Vector2.Zero, Vector2.Zero, null);

    [Fact]
    public void A_hit_flips_the_turtle_without_hurting_it_a_second_hit_does_nothing_and_it_gets_up_ten_seconds_later()
    {
        EnemyTurtle turtle = null!;
        var level = new TestLevel(Corridor, extra: s => turtle = Place<EnemyTurtle>(s, 3, 1, (a, _) => a.maxHealth = 2));
        level.StartPlay();
        level.Seconds(0.5);
        Hit(turtle);
        Assert.True(turtle.isHited);
        Assert.False(turtle.canDamagePlayer);
        Assert.Equal(2, turtle.currentHealth);
        // The hit can land in the middle of a step, so the turtle gets half a second to finish it
        // before its resting place is recorded.
        level.Seconds(0.5);
        var lying = turtle.Transform.Position;
        Assert.Equal(GridMathSnap(lying), lying); // it finished its step and lies on a cell
        Hit(turtle);
        level.Seconds(9);
        Assert.True(turtle.isHited);
        Assert.Equal(lying, turtle.Transform.Position);
        // This is 0.5 + 9 + 0.55 = 10.05 s after the first hit. Had the second hit restarted the
        // ten seconds, the turtle would stay down until 10.5 s and this check would fail.
        level.Seconds(0.55);
        Assert.False(turtle.isHited);
        Assert.True(turtle.canDamagePlayer);
        level.Seconds(0.5);
        Assert.NotEqual(lying, turtle.Transform.Position); // walking again
    }

    static Vector2 GridMathSnap(Vector2 p) => Game.Grid.GridMath.Snap(p);

    [Theory]
    [InlineData(1f, 0.2f, 1, 0)]   // the stronger axis of a slanted push
    [InlineData(-0.4f, -0.9f, 0, -1)]
    [InlineData(0f, 0f, 0, 0)]     // no push: the shell stays where it is (but now hurts)
    public void A_kick_sends_the_shell_along_a_grid_direction_never_off_the_grid(float x, float y, int dx, int dy)
    {
        EnemyTurtle turtle = null!;
        // No frame is stepped after the kick, so the direction read below is the one that Kick
        // itself has set.
        var level = new TestLevel(Corridor, extra: s => turtle = Place<EnemyTurtle>(s, 3, 1, (a, _) => a.moveSpeed = 0f));
        level.StartPlay();
        Hit(turtle);
        turtle.Kick(new Vector2(x, y));
        // Holds for the zero push too: the shell then counts as sliding, and hurts, although its
        // direction is zero.
        Assert.True(turtle.IsSliding);
        Assert.Equal(new Vector2(dx, dy), turtle.MovingDirection);
        Assert.True(turtle.canDamagePlayer, "a sliding shell hurts");
    }

    [Fact]
    public void A_player_standing_still_kicks_a_flipped_turtle_the_way_they_face()
    {
        EnemyTurtle turtle = null!;
        var level = new TestLevel("""
            ########
            #......#
            #....P.#
            #......#
            ########
            """, extra: s => turtle = Place<EnemyTurtle>(s, 2, 2, (_, t) => t.freezeOnHitDelay = 100f));
        level.StartPlay();
        // The step sets the facing and the release makes the player stand, so there is no movement
        // left to take the kick direction from.
        level.Hold(-1, 0); // one step left, then stand: the player faces left
        level.Seconds(0.3);
        level.Hold(0, 0);
        level.Seconds(0.3);
        Hit(turtle);
        // Called directly, because the player is still some cells away from the turtle and no real
        // contact takes place.
        turtle.TouchedBy(level.Player!);
        Assert.Equal(new Vector2(-1, 0), turtle.MovingDirection);
    }

    [Fact]
    public void The_player_walking_into_a_flipped_turtle_kicks_it_and_the_shell_hurts_enemies_breaks_bricks_and_bounces()
    {
        EnemyTurtle turtle = null!;
        EnemyController other = null!;
        var level = new TestLevel("""
            ############
            #P.........#
            #........b.#
            ############
            """, extra: s =>
        {
            turtle = Place<EnemyTurtle>(s, 2, 1, (_, t) => t.freezeOnHitDelay = 100f, "Turtle"); // it stays on its cell
            // Speed 0 keeps this enemy in column 6, on the shell's way to the brick in column 9.
            // Its 5 health leaves the damage visible without depending on its death.
            other = s.Instantiate(EnemyTemplates.Enemy((a, _) => { a.maxHealth = 5; a.moveSpeed = 0f; }, name: "Other"), TestLevel.At(6, 1)).GetBehaviour<EnemyController>()!;
        });
        level.StartPlay();
        Hit(turtle);
        // More health than needed, so that an unwanted loss shows up as a number below 10 and does
        // not end the game.
        level.Player!.currentHealth = 10;
        level.Hold(0, -1); // down to (1, 1), then right into the turtle
        level.Seconds(0.45);
        level.Hold(1, 0);
        level.Seconds(0.3);
        level.Hold(0, 0);
        Assert.True(turtle.IsSliding);
        Assert.Equal(new Vector2(1, 0), turtle.MovingDirection);
        Assert.Equal(10, level.Player.currentHealth); // kicking a flipped shell does not hurt
        var turns = new List<(int col, Vector2 dir)>();
        // Four seconds are followed frame by frame, and each change of direction is noted with the
        // nearest column. A look at the end alone could not tell where the shell turned.
        for (int i = 0; i < 240; i++)
        {
            var d = turtle.MovingDirection;
            level.Frames(1);
            if (turtle.MovingDirection != d) turns.Add(((int)MathF.Round(turtle.Transform.Position.X / Templates.Cell), turtle.MovingDirection));
        }
        Assert.True(other.currentHealth < 5, "the shell hurt the enemy it ran through");
        // IsDestroyed is tested first, so the wall is looked up just when its entity still exists.
        Assert.True(level.Cells[(9, 1)].IsDestroyed || level.Get<Game.Props.WallController>(9, 1).IsBroken, "the brick in its way broke");
        Assert.Contains((10, new Vector2(-1, 0)), turns); // it slid into the brick's cell and on, and came back from the far wall
        // The same hit that flipped the walking turtle now kills it, because the shell is sliding.
        Hit(turtle);
        Assert.True(turtle.IsDead, "any hit on a sliding shell kills it");
    }

    [Fact]
    public void A_sliding_shell_flips_another_turtle_it_touches()
    {
        EnemyTurtle shell = null!, other = null!;
        var level = new TestLevel(Corridor, extra: s =>
        {
            shell = Place<EnemyTurtle>(s, 2, 1, (_, t) => t.freezeOnHitDelay = 100f, "Shell");
            other = Place<EnemyTurtle>(s, 6, 1, (_, t) => t.freezeOnHitDelay = 100f, "Other");
        });
        level.StartPlay();
        Hit(shell);
        shell.Kick(new Vector2(1, 0));
        level.Seconds(1.5);
        // The other turtle is flipped by the shell's touch as by a first hit, and not killed.
        Assert.True(other.isHited);
        Assert.False(other.IsDead);
    }

    [Fact]
    public void A_shell_that_waits_at_a_wall_waits_once_and_comes_back()
    {
        EnemyTurtle shell = null!;
        var level = new TestLevel(Corridor, extra: s => shell = Place<EnemyTurtle>(s, 7, 1, (_, t) => { t.freezeOnHitDelay = 100f; t.delayAtWallAhead = 0.3f; }));
        level.StartPlay();
        Hit(shell);
        shell.Kick(new Vector2(1, 0));
        level.Seconds(1.5); // three cells to the wall, a 0.3 s wait there, and on the way back
        Assert.Equal(new Vector2(-1, 0), shell.MovingDirection);
        // Facing left alone could still mean standing at the wall. Being left of column 10 shows
        // that the wait is over and has not begun again.
        Assert.True(shell.Transform.Position.X < TestLevel.At(10, 1).X);
    }

    [Fact]
    public void A_worm_that_sees_the_player_turns_its_bite_toward_them_and_bites_at_most_every_half_second()
    {
        EnemyWorm worm = null!;
        var level = new TestLevel("""
            #######
            #.....#
            #.....#
            #.....#
            #######
            """, extra: s => worm = Place<EnemyWorm>(s, 2, 2, (a, _) => { a.moveSpeed = 0f; a.contactDamagePlayer = 1; }, "Worm"));
        level.StartPlay();
        // The player is spawned after play has started, right beside the worm, so the worm has to
        // notice one who arrives later.
        var player = level.Scene.Instantiate(Templates.Player(level.NormalBomb, level.TimerBomb, level.SquareBomb), TestLevel.At(3, 2)).GetBehaviour<PlayerController>()!;
        level.Frames(2);
        player.currentHealth = 10;
        level.Seconds(1.1);
        Assert.True(worm.SeesPlayer);
        Assert.Equal(1, worm.anim!.GetInteger("attack_X"));
        Assert.True(worm.anim.GetBool("attackFlame"));
        level.Seconds(2);
        // Bitten every half second (the bite does not stack with the worm's touch: the player stands beside it).
        Assert.InRange(10 - player.currentHealth, 4, 6);

        player.Transform.Position = TestLevel.At(2, 3);
        // The target point is moved along with the position, so the player has no old destination
        // left to walk to.
        player.targetPoint = player.Transform.Position;
        level.Seconds(1.1);
        Assert.Equal(1, worm.anim.GetInteger("attack_X")); // straight above: the sideways value stays
        Assert.Equal(1, worm.anim.GetInteger("attack_Y"));
    }
}
