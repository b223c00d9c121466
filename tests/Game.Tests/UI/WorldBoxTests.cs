using Engine.Content.Levels;
using Engine.Core;
using Game.Core;
using Game.Shop;
using Game.UI;

namespace Game.Tests.UI;

/// <summary>The HUD's world box names what is being played: the world and level, or a level file's own name.</summary>
public class WorldBoxTests
{
    /// <summary>The box's text once the countdown is over and the HUD shows.</summary>
    static string Shown(RealGame game)
    {
        game.Seconds(3.5);
        return game.Scene.FindFirst<UI_AbilityPlayer>()!.worldTxt!.Text;
    }

    [Fact]
    public void The_box_names_the_world_and_level_or_the_level_played_instead()
    {
        Assert.Equal("World 2-3", Shown(new RealGame().In(2, 3)));

        var instead = new RealGame(s => LevelManager.PlayInstead(s, s.Services.Assets!.Load<Entity>(WorldsTable.LevelPath(1, 2)), "trial_room"));
        Assert.Equal("trial_room", Shown(instead.In(1, 1)));
    }

    [Theory]
    [InlineData("jam", "jam", 22f)]
    [InlineData("twelve_chars", "twelve_chars", 22f)]        // fits at the box's own size
    [InlineData("blocks_leaves", "blocks_leaves", 15f)]      // smaller letters
    [InlineData("fifteen_chars_x", "fifteen_chars_x", 15f)]
    [InlineData("a_rather_long_level_name", "a_rather_long..", 15f)] // cut, and says so
    public void A_long_name_gets_smaller_letters_and_a_very_long_one_is_cut(string name, string text, float size)
        => Assert.Equal((text, size), UI_AbilityPlayer.FitName(name, 22f));
}

/// <summary>The HUD's speed figure follows what makes the hero faster: speed pickups and bought RUN SPEED steps.</summary>
public class HudSpeedTests
{
    [Fact]
    public void The_speed_figure_counts_bought_run_speed_before_and_during_the_level_and_pickups()
    {
        var plain = new RealGame().In(1, 1);
        plain.Seconds(3.5);
        var bought = new RealGame(s => { Progress.Of(s).SavedCoins = 500; Progress.Of(s).SetStored(Goods.RunSpeed, 1); }).In(1, 1);
        bought.Seconds(3.5);
        string Figure(RealGame g) => g.Scene.FindFirst<UI_AbilityPlayer>()!.txtSpeed!.Text;
        var fast = Game.Player.Heroes.Of(bought.Scene).First!;
        Assert.True(fast.speed > Game.Player.Heroes.Of(plain.Scene).First!.speed, "the bought step makes the hero faster");
        Assert.Equal("x1", Figure(plain));
        Assert.Equal("x2", Figure(bought));

        var button = new BuyExtraItemBtn { extraItem = ExtraItem.RunSpeed };
        bought.Scene.CreateEntity("Buy speed").AddBehaviour(button);
        bought.Frames(1);
        button.Buy();
        bought.Frames(2);
        Assert.Equal("x3", Figure(bought));
        fast.SpeedUp(0.2f);
        bought.Frames(2);
        Assert.Equal("x4", Figure(bought));
    }
}

/// <summary>With two heroes the HUD shows the second one's values in a row of its own, marked in its colour.</summary>
public class HudSecondHeroTests
{
    [Fact]
    public void The_second_heros_row_shows_its_own_hearts_bombs_and_range_and_only_when_it_plays()
    {
        var alone = new RealGame().In(1, 1);
        alone.Seconds(3.5);
        var hud = alone.Scene.FindFirst<UI_AbilityPlayer>()!;
        Assert.False(hud.secondBar!.ActiveInHierarchy);
        Assert.False(hud.firstLabel!.Entity.ActiveInHierarchy);

        var pair = new RealGame(s => Together.Of(s).Players = 2).In(1, 1);
        pair.Seconds(3.5);
        hud = pair.Scene.FindFirst<UI_AbilityPlayer>()!;
        var heroes = Game.Player.Heroes.Of(pair.Scene);
        var (one, two) = (heroes.First!, heroes.BySlot(2)!);
        Assert.True(hud.secondBar!.ActiveInHierarchy);
        Assert.True(hud.firstLabel!.Entity.ActiveInHierarchy);
        // Each row follows its own hero: hero 2 loses a heart and gains a bomb and range, hero 1 does not.
        two.currentHealth -= 1;
        two.playerBombManager!.bombAllowed += 1;
        two.playerBombManager.longExplosionStep += 2;
        pair.Frames(2);
        Assert.Equal("x" + one.currentHealth, hud.txtHealth!.Text);
        Assert.Equal("x" + two.currentHealth, hud.txtHealth2!.Text);
        Assert.NotEqual(hud.txtHealth!.Text, hud.txtHealth2!.Text);
        Assert.Equal("x" + two.playerBombManager.bombAllowed, hud.txtBomb2!.Text);
        Assert.Equal("x" + one.playerBombManager!.bombAllowed, hud.txtBomb!.Text);
        Assert.Equal("x" + two.playerBombManager.longExplosionStep, hud.txtExplosion2!.Text);
        Assert.NotEqual(hud.txtExplosion!.Text, hud.txtExplosion2!.Text);
        // Marked in the colour hero 2 is drawn in, a warm one (more red than blue), not the first hero's white.
        var tint = two.Entity.GetBehaviour<Engine.Drawing.SpriteRenderer>()!.Color;
        Assert.Equal(tint, hud.secondLabel!.Color);
        Assert.True(tint.R > tint.B, $"hero 2's colour {tint} is a warm one");
    }
}
