using System.Numerics;
using Engine.Core;
using Game.Enemies;
using Game.Tests.Fixtures;
using Game.UI;

namespace Game.Tests.Enemies;

public class BossHealthBarTests
{
    /// <summary>A boss with a bar 1.1 units over it, in a level whose top row is the top row of the screen.</summary>
    static (TestLevel level, Entity boss, BossHealthBar health) Arena(int row)
    {
        var template = EnemyTemplates.Enemy(configure: (a, _) => a.moveSpeed = 0f);
        var bar = new Entity("Bar");
        bar.Transform.SetParent(template.Transform);
        bar.Transform.LocalPosition = new Vector2(0, 1.1f);
        var fill = new Entity("Fill");
        fill.Transform.SetParent(bar.Transform);
        var health = template.AddBehaviour<BossHealthBar>();
        (health.bar, health.fill, health.width) = (bar, fill.Transform, 1.28f);
        var level = new TestLevel("""
            .....
            .....
            .....
            .....
            .....
            .....
            """);
        level.Scene.Camera.Position = new Vector2(0, 6 * Templates.Cell - level.Scene.Camera.OrthographicSize); // row 5 at the screen's top
        var boss = level.Scene.Instantiate(template, TestLevel.At(2, row));
        level.StartPlay();
        level.Frames(2);
        return (level, boss, boss.GetBehaviour<BossHealthBar>()!);
    }

    static float ScreenY(TestLevel level, Entity e) => level.Scene.Camera.WorldToScreen(e.Transform.Position).Y / level.Scene.Ui.Scale;

    [Theory]
    [InlineData(5, true)]  // the top row: over the boss is behind the in-play bar
    [InlineData(3, true)]  // 0.82 units from the top: the bar would touch the in-play bar
    [InlineData(2, false)]
    [InlineData(0, false)]
    public void The_bar_moves_under_a_boss_whose_bar_would_hide_behind_the_in_play_bar(int row, bool under)
    {
        var (level, boss, health) = Arena(row);
        var bar = health.bar!;
        Assert.Equal(under, bar.Transform.Position.Y < boss.Transform.Position.Y);
        Assert.True(ScreenY(level, bar) >= InLevelUi.TopBarClearance, $"the bar is at {ScreenY(level, bar)} px, behind the in-play bar");
    }

    [Fact]
    public void The_bar_goes_back_over_the_boss_when_it_walks_down()
    {
        var (level, boss, health) = Arena(5);
        Assert.True(health.bar!.Transform.Position.Y < boss.Transform.Position.Y);
        boss.Transform.Position = TestLevel.At(2, 1);
        level.Frames(1);
        Assert.Equal(boss.Transform.Position.Y + 1.1f, health.bar!.Transform.Position.Y, 3);
    }
}
