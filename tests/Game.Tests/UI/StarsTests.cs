using System.Numerics;
using Engine.Drawing;
using Game.Core;
using Game.Player;
using Game.UI;

namespace Game.Tests.UI;

/// <summary>Stars and times: a win earns one star, one more under the level's par and one more without a hit; the
/// store keeps the stars ever earned and the best time, and the map and the world cards show them.</summary>
public sealed class StarsTests
{
    // Each row: the wins of one level in order (seconds, hits), with a par of 30 s, then the stars and best kept.
    [Theory]
    [InlineData("40:1", 1, 40f)]
    [InlineData("20:1", 2, 20f)]
    [InlineData("40:0", 2, 40f)]
    [InlineData("20:0", 3, 20f)]
    [InlineData("30:0", 2, 30f)]             // on the par is not under it
    [InlineData("20:2 40:0", 3, 20f)]       // a fast run and an unhurt one make three together
    [InlineData("25:0 50:3", 3, 25f)]       // a worse run takes nothing away
    public void A_levels_stars_are_the_ones_it_ever_earned_and_its_best_time_the_shortest(string wins, int stars, float best)
    {
        var game = new RealGame().Boot();
        LevelResult last = default;
        foreach (var win in wins.Split(' '))
        {
            var parts = win.Split(':');
            last = LevelRecords.RecordWin(Progress.Of(game.Scene), 2, 3, float.Parse(parts[0]), 30f, int.Parse(parts[1]));
        }
        Assert.Equal((stars, best), (LevelRecords.Stars(Progress.Of(game.Scene), 2, 3), LevelRecords.BestSeconds(Progress.Of(game.Scene), 2, 3)));
        Assert.Equal((stars, best), (last.BestStars, last.BestSeconds));
        Assert.Equal(0, LevelRecords.Stars(Progress.Of(game.Scene), 2, 4));
        Assert.Equal(stars, LevelRecords.WorldStars(Progress.Of(game.Scene), 2, 8));
        _ = game;
    }

    [Fact]
    public void The_level_timer_counts_play_only_and_a_stored_value_out_of_range_reads_clamped()
    {
        var game = new RealGame().In(1, 1);
        var manager = GameManager.In(game.Scene)!;
        Assert.Equal(0f, manager.PlayTime); // GET READY is not timed
        game.Seconds(4);
        float played = manager.PlayTime;
        Assert.InRange(played, 0.9f, 1.1f);
        game.Scene.Time.TimeScale = 0f; // paused
        game.Seconds(2);
        Assert.Equal(played, manager.PlayTime);

        game.Store.SetInt("Stars_1_2", 99);
        game.Store.SetInt("Best_1_2", -5);
        Assert.Equal((3, 0f), (LevelRecords.Stars(Progress.Of(game.Scene), 1, 2), LevelRecords.BestSeconds(Progress.Of(game.Scene), 1, 2)));
    }

    [Theory]
    [InlineData(false, 3)]
    [InlineData(true, 2)]
    public void A_win_shows_its_stars_and_time_on_the_panel_then_on_the_map_and_the_world_card(bool hit, int stars)
    {
        var game = new RealGame().In(1, 1);
        game.Seconds(4);
        var hero = Heroes.Of(game.Scene).First!;
        if (hit) hero.TakeDamage(1, Vector2.Zero, hero.Transform.Position, null);
        GameManager.In(game.Scene)!.Victory();
        game.Seconds(2.5);

        var menu = MenuManager.In(game.Scene)!;
        Assert.True(menu.VictoryUI!.ActiveSelf);
        Assert.Equal(stars, menu.victoryStars.Count(s => s.Color == Color.White));
        Assert.StartsWith("TIME 0:01.", menu.victoryScore!.Text);
        Assert.Contains("PAR 0:15.00", menu.victoryScore.Text);
        Assert.Contains(hit ? "1 HIT" : "NO HITS", menu.victoryScore.Text);

        menu.HomeScene();
        game.Seconds(3);
        var buttons = new List<MainMenu_Level>();
        game.Scene.FindBehaviours(buttons, includeInactive: true);
        var button = buttons.Single(b => b.worldNumber == 1 && b.levelNumber == 1);
        Assert.Equal(MainMenu_Level.Look.Passed, button.State);
        Assert.Equal(stars, button.stars.Count(s => s.Color == Color.White));
        var next = buttons.Single(b => b.worldNumber == 1 && b.levelNumber == 2);
        Assert.Equal(MainMenu_Level.Look.Current, next.State);

        MainMenuHomeScene.In(game.Scene)!.CloseMap(); // back to the world cards
        game.Frames(2);
        var card = WorldChooseUI.In(game.Scene)!.worldUI[0];
        Assert.Equal($"{stars} / 24", card.starsText!.Text);
        Assert.False(WorldChooseUI.In(game.Scene)!.worldUI[1].starsText!.Entity.ActiveSelf);
    }
}
