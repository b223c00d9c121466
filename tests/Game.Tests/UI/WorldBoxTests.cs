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
