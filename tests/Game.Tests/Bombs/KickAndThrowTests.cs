using System.Numerics;
using Engine.Core;
using Game.Bombs;
using Game.Core;
using Game.Grid;
using Game.Tests.Fixtures;
using Game.UI;

namespace Game.Tests.Bombs;

public class KickAndThrowTests
{
    /// <summary>A level whose cells count as the whole level: nothing lies outside its grid.</summary>
    static TestLevel Bounded(string grid) => new(grid, extra: s =>
    {
        var rows = grid.Replace("\r", "").Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var map = s.CreateEntity("Grid").AddBehaviour<GridMapLevel>();
        map.columns = rows.Max(r => r.Length);
        map.rows = rows.Length;
    });

    static (int c, int r) CellOf(Entity e) => ((int)MathF.Round(e.Position.X / Templates.Cell), (int)MathF.Round(e.Position.Y / Templates.Cell));

    static void Face(TestLevel level, float x, float y)
    {
        level.Hold(x, y);
        level.Frames(1);
        level.Hold(0, 0);
        level.Frames(1);
    }

    /// <summary>Runs until the bomb is idle again; returns the frames it took.</summary>
    static int UntilStill(TestLevel level, MovingBallController ball, int limit = 300)
    {
        int n = 0;
        while (ball.IsWorking && n < limit) { level.Frames(1); n++; }
        Assert.False(ball.IsWorking, "the bomb never stopped");
        return n;
    }

    [Theory]
    [InlineData("P.....#", 5, false)]  // an open corridor: stops on the cell before the wall
    [InlineData("P.#....", 1, false)]  // a wall in the next cell: the bomb does not move
    [InlineData("P...b..", 3, false)]  // a brick stops it too
    [InlineData("P......", 6, true)]   // no wall at all: it stops on the level's last cell
    public void A_kicked_bomb_rolls_until_the_cell_before_an_obstacle(string grid, int stopColumn, bool bounded)
    {
        var level = bounded ? Bounded(grid) : new TestLevel(grid);
        level.StartPlay();
        var bomb = level.PlaceBomb(1, 0);
        var ball = bomb.GetBehaviour<MovingBallController>()!;
        Face(level, 1, 0);

        Assert.True(level.Player!.CheckAndKickBomb(KickBombType.KickAway));
        UntilStill(level, ball);

        Assert.Equal(TestLevel.At(stopColumn, 0), bomb.Transform.Position);
        Assert.False(bomb.IsBlowing);
    }

    [Fact]
    public void A_level_built_from_content_is_as_wide_as_what_lies_under_its_root()
    {
        // Floor tiles under the level's root mark its cells, as the level loader places them.
        var level = new TestLevel("P.........", extra: s =>
        {
            var root = s.CreateEntity("Level");
            root.Tag = "Level";
            for (int c = 0; c <= 6; c++) s.CreateEntity("Floor", root.Transform).Transform.Position = TestLevel.At(c, 0);
        });
        level.StartPlay();
        var bomb = level.PlaceBomb(1, 0);
        Face(level, 1, 0);
        level.Player!.CheckAndKickBomb(KickBombType.KickAway);
        UntilStill(level, bomb.GetBehaviour<MovingBallController>()!);
        Assert.Equal(TestLevel.At(6, 0), bomb.Transform.Position);
    }

    [Fact]
    public void A_roll_runs_at_five_units_a_second_and_stops_at_another_bomb_and_a_second_kick_meanwhile_is_ignored()
    {
        var level = new TestLevel("P.........");
        level.StartPlay();
        var bomb = level.PlaceBomb(1, 0);
        var other = level.PlaceBomb(7, 0);
        var ball = bomb.GetBehaviour<MovingBallController>()!;
        Face(level, 1, 0);
        Assert.True(level.Player!.CheckAndKickBomb(KickBombType.KickAway));

        level.Frames(6);
        // The first step is taken at the kick itself, then one per frame.
        Assert.Equal(TestLevel.At(1, 0).X + 7 * 5f / 60f, bomb.Transform.Position.X, 3);
        Assert.False(ball.Init(new Vector2(-1, 0), MovingBallType.Moving));
        Assert.False(level.Player.CheckAndKickBomb(KickBombType.KickAway)); // nothing in front any more

        UntilStill(level, ball);
        Assert.Equal(TestLevel.At(6, 0), bomb.Transform.Position);
        Assert.Equal(TestLevel.At(7, 0), other.Transform.Position);
    }

    [Fact]
    public void A_kick_with_no_direction_or_nothing_in_front_moves_nothing()
    {
        var level = new TestLevel("P.b");
        level.StartPlay();
        var bomb = level.PlaceBomb(0, 0); // under the player, which has not faced anywhere yet
        var ball = bomb.GetBehaviour<MovingBallController>()!;
        Assert.False(ball.Init(Vector2.Zero, MovingBallType.Moving));
        Assert.False(level.Player!.CheckAndKickBomb(KickBombType.KickAway));
        Face(level, 1, 0);
        Assert.False(level.Player.CheckAndKickBomb(KickBombType.KickAway)); // the cell in front is empty
        level.Frames(10);
        Assert.Equal(TestLevel.At(0, 0), bomb.Transform.Position);
        Assert.False(ball.IsWorking);

        // A bomb whose blast has begun stays where the blast is.
        var blowing = level.PlaceBomb(1, 0, length: 1);
        blowing.rate = 0.2f;
        level.Host.RunUntil(() => blowing.IsBlowing, 200);
        Assert.False(blowing.GetBehaviour<MovingBallController>()!.Init(new Vector2(1, 0), MovingBallType.Moving));
    }

    [Fact]
    public void An_enemy_kick_along_a_slanted_direction_rolls_along_its_stronger_axis()
    {
        var level = new TestLevel("""
            .......
            ......#
            """);
        level.StartPlay();
        var bomb = level.PlaceBomb(1, 0);
        var ball = bomb.GetBehaviour<MovingBallController>()!;
        Assert.True(ball.Init(new Vector2(0.9f, 0.3f), MovingBallType.Moving));
        UntilStill(level, ball);
        Assert.Equal(TestLevel.At(5, 0), bomb.Transform.Position);
    }

    [Theory]
    [InlineData("P.#....", false, 4)]       // over one wall: three cells on, into a free cell
    [InlineData("P.#.#..", false, 5)]       // the third cell is a wall: one hop more
    [InlineData("P.##b##..", false, 7)]     // walls, a brick, walls: hops until the bomb lies alone
    [InlineData("P.#.#", true, 1)]          // the next hop would leave the level: back on its start cell
    [InlineData("P.#", true, 1)]            // even the first landing lies outside: back again
    public void A_bomb_kicked_over_walls_lands_alone_in_a_cell_inside_the_level(string grid, bool bounded, int landColumn)
    {
        var level = bounded ? Bounded(grid) : new TestLevel(grid);
        level.StartPlay();
        var bomb = level.PlaceBomb(1, 0);
        var ball = bomb.GetBehaviour<MovingBallController>()!;
        Face(level, 1, 0);

        Assert.True(level.Player!.CheckAndKickBomb(KickBombType.KickOverWall));
        UntilStill(level, ball);

        Assert.Equal(TestLevel.At(landColumn, 0), bomb.Transform.Position);
        int there = level.Scene.Physics.OverlapCircleAll(bomb.Transform.Position, GridMath.ProbeRadius, new Engine.Physics.Collider[4], Templates.BlastStops);
        Assert.Equal(1, there);
    }

    static (BombController bomb, MovingBallController ball, Transform image) ThrowableBomb(TestLevel level, int c, int r)
    {
        var bomb = level.PlaceBomb(c, r);
        var ball = bomb.GetBehaviour<MovingBallController>()!;
        var image = level.Scene.CreateEntity("Image", bomb.Transform).Transform;
        ball.bombImage = image;
        return (bomb, ball, image);
    }

    [Theory]
    [InlineData(1, 0, 0.96f)]   // one cell sideways: 1.5 × 0.64
    [InlineData(3, 0, 1.5f)]    // further: the arc's greatest height
    [InlineData(0, 2, 1.5f)]    // straight up: the same arc
    public void A_thrown_bomb_flies_in_an_arc_and_lands_exactly_on_its_target(int dc, int dr, float peak)
    {
        var level = new TestLevel("""
            ......
            ......
            ......
            """);
        level.StartPlay();
        var (bomb, ball, image) = ThrowableBomb(level, 1, 0);
        var order = bomb.GetBehaviour<SortingOrderLayer>();
        var target = TestLevel.At(1 + dc, dr);
        bomb.FlyBombToTarget(target);

        float highest = 0f;
        for (int i = 0; i < 120 && bomb.Transform.Position != target; i++)
        {
            level.Frames(1);
            highest = MathF.Max(highest, ball.Height);
        }
        Assert.Equal(target, bomb.Transform.Position);
        Assert.InRange(highest, peak - 0.04f, peak);
        Assert.Equal(0f, image.LocalPosition.Y);
        // It landed busy: nobody can kick it on before it blows, and it still blows on time.
        Assert.False(ball.Init(new Vector2(1, 0), MovingBallType.Moving));
        level.Seconds(2.5);
        Assert.False(bomb.Entity.ActiveSelf);
        _ = order;
    }

    [Fact]
    public void A_bomb_that_blows_in_the_air_goes_back_to_the_pool_on_the_ground_and_kickable()
    {
        var level = new TestLevel("..........");
        level.StartPlay();
        var (bomb, ball, image) = ThrowableBomb(level, 0, 0);
        var order = bomb.Entity.AddBehaviour<SortingOrderLayer>();
        order.offsetOrder = 1;
        level.Frames(1);
        bomb.FlyBombToTarget(TestLevel.At(9, 0));
        level.Frames(10);
        Assert.True(ball.Height > 0.5f);
        Assert.Equal(10, order.offsetOrder);

        bomb.TakeDamage(1, Vector2.Zero, Vector2.Zero, null);
        level.Seconds(0.3);
        Assert.False(bomb.Entity.ActiveSelf);
        Assert.Equal(1, order.offsetOrder);
        Assert.Equal(0f, image.LocalPosition.Y);
        Assert.False(ball.IsWorking);
    }

    [Fact]
    public void A_rolling_bomb_keeps_its_countdown()
    {
        var level = new TestLevel("P.............................#");
        level.StartPlay();
        var bomb = level.PlaceBomb(1, 0);
        Face(level, 1, 0);
        level.Player!.CheckAndKickBomb(KickBombType.KickAway);
        level.Seconds(2.55);
        Assert.True(bomb.IsBlowing || !bomb.Entity.ActiveSelf);
    }
}
