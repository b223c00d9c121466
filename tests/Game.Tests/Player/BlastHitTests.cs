using System.Numerics;
using Engine.Core;
using Game.Bombs;
using Game.Core;
using Game.Tests.Fixtures;

namespace Game.Tests.Player;

/// <summary>One blast costs the player one hit, however many of its flames or lines overlap the player.</summary>
public class BlastHitTests
{
    const string Open = """
        .....
        .....
        ..P..
        .....
        .....
        """;

    static (TestLevel level, EnemyKit kit) Level()
    {
        var kit = new EnemyKit();
        var level = new TestLevel(Open, extra: _ => kit.Preload());
        level.StartPlay();
        level.Player!.currentHealth = 10;
        return (level, kit);
    }

    static void SetOff(TestLevel level, Entity template, int c, int r)
        => ExplosionObj.Create(level.Scene, template, TestLevel.At(c, r))!.TakeDamage(1, Vector2.Zero, Vector2.Zero, null);

    [Theory]
    [InlineData(ExplosionObj.EXPLOSION_TYPE.Square, 0f, 0f)]          // on a cell: one flame
    [InlineData(ExplosionObj.EXPLOSION_TYPE.Square, 0.5f, 0f)]        // between two cells of a row: two flames
    [InlineData(ExplosionObj.EXPLOSION_TYPE.Square, 0.5f, 0.5f)]      // on the corner of four cells: four flames
    [InlineData(ExplosionObj.EXPLOSION_TYPE._4direction, 0.5f, 0.5f)] // between the first hops up and right
    public void An_explosion_hurts_a_player_under_several_of_its_flames_once(ExplosionObj.EXPLOSION_TYPE type, float dx, float dy)
    {
        var (level, kit) = Level();
        var player = level.Player!;
        player.Transform.Position = TestLevel.At(2, 2) + new Vector2(dx, dy) * Templates.Cell;
        level.Frames(1);
        SetOff(level, EnemyTemplates.Explosion(type, kit.Piece, kit.SquareFlame, squareRadius: 1), 2, 2);
        level.Seconds(1);
        Assert.Equal(9, player.currentHealth);
    }

    [Fact]
    public void Two_blazes_going_off_together_hurt_twice()
    {
        var (level, kit) = Level();
        var template = EnemyTemplates.Explosion(ExplosionObj.EXPLOSION_TYPE.Square, squareFX: kit.SquareFlame, squareRadius: 1);
        SetOff(level, template, 1, 2);
        SetOff(level, template, 3, 2);
        level.Seconds(1);
        Assert.Equal(8, level.Player!.currentHealth);
    }

    [Theory]
    [InlineData(BOMB_TYPE.Normal)]          // on all four lines
    [InlineData(BOMB_TYPE.SquareExplosion)] // in the box
    public void A_player_on_a_bomb_loses_one_heart(BOMB_TYPE type)
    {
        var (level, _) = Level();
        level.PlaceBomb(2, 2, length: 1, type: type);
        level.Seconds(2.6);
        Assert.Equal(9, level.Player!.currentHealth);
    }
}
