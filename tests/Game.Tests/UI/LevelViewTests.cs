using System.Numerics;
using Engine.UI;
using Game.Core;

namespace Game.Tests.UI;

/// <summary>What a player sees of a level at the window's 1280x720 when play starts.</summary>
public class LevelViewTests
{
    /// <summary>Every play level of the worlds table.</summary>
    public static TheoryData<int, int> PlayLevels()
    {
        var data = new TheoryData<int, int>();
        var layers = new Engine.Core.LayerTable();
        var content = Game.Run.GameSession.LoadContent(Path.Combine(RealGame.FindRepo(), "content"), layers, out _);
        foreach (var (w, l) in content.Worlds.AllLevels()) data.Add(w, l);
        return data;
    }

    [Theory]
    [MemberData(nameof(PlayLevels))]
    public void The_hero_starts_clear_of_the_level_buttons(int world, int level)
    {
        var game = new RealGame().In(world, level);
        game.Seconds(3.5); // past the countdown: the play buttons show
        var cam = game.Scene.Camera;
        Assert.Equal((1280, 720), (cam.ScreenWidth, cam.ScreenHeight));
        var hero = GameManager.Instance!.playerController!.Transform.Position;
        var topLeft = cam.WorldToScreen(hero + new Vector2(-0.32f, 0.32f));
        var bottomRight = cam.WorldToScreen(hero + new Vector2(0.32f, -0.32f));

        var buttons = new List<UiButton>();
        game.Scene.FindBehaviours(buttons);
        Assert.Contains(buttons, b => b.Entity.Name == "Button SHOP");
        var covering = buttons
            .Where(b =>
            {
                var r = b.ScreenRect;
                return r.Width > 0 && r.X < bottomRight.X && r.X + r.Width > topLeft.X && r.Y < bottomRight.Y && r.Y + r.Height > topLeft.Y;
            })
            .Select(b => b.Entity.Name).ToList();
        Assert.Empty(covering);
    }
}
