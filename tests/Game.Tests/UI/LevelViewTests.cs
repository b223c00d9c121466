using System.Numerics;
using Engine.UI;
using Game.Core;
using Game.UI;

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
        var hero = Game.Player.Heroes.Of(game.Scene).First!.Transform.Position;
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

    [Theory]
    [MemberData(nameof(PlayLevels))]
    public void In_a_level_that_fits_the_screen_no_play_control_covers_it(int world, int level)
    {
        var game = new RealGame().In(world, level);
        game.Seconds(3.5);
        var cam = game.Scene.Camera;
        // The level's cells on screen; its outer ring is wall, the floor lies inside it.
        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
        void Grow(Engine.Core.Transform t)
        {
            for (int i = 0; i < t.ChildCount; i++)
            {
                var p = t.GetChild(i).Position;
                (minX, maxX, minY, maxY) = (Math.Min(minX, p.X), Math.Max(maxX, p.X), Math.Min(minY, p.Y), Math.Max(maxY, p.Y));
                Grow(t.GetChild(i));
            }
        }
        Grow(game.Scene.FindWithTag("Level")!.Transform);
        var outerLeft = cam.WorldToScreen(new Vector2(minX - 0.32f, 0)).X;
        var outerRight = cam.WorldToScreen(new Vector2(maxX + 0.32f, 0)).X;
        if (outerLeft < 0 || outerRight > cam.ScreenWidth) return; // a scrolling level: the camera keeps the hero clear
        var floorTopLeft = cam.WorldToScreen(new Vector2(minX + 0.32f, maxY - 0.32f));
        var floorBottomRight = cam.WorldToScreen(new Vector2(maxX - 0.32f, minY + 0.32f));
        // Beside a level of the usual width the stick and the action buttons fit in the margins, walls and all.
        bool roomBeside = outerLeft >= 150 && cam.ScreenWidth - outerRight >= 150;

        var actions = game.Scene.FindFirst<Game.Player.InputController>()!;
        actions.timerBtn!.SetActive(true); // shown once a timer bomb waits or a leaf is carried
        actions.leafBtn!.SetActive(true);
        var controls = new List<UiElement>();
        game.Scene.FindBehaviours(controls);
        var shown = controls.Where(b => b.Entity.ActiveInHierarchy && (b is UiButton || b is UiJoystick) && b.ScreenRect.Width > 0).ToList();
        var onFloor = shown
            .Where(b =>
            {
                var r = b.ScreenRect;
                return r.X < floorBottomRight.X && r.X + r.Width > floorTopLeft.X && r.Y < floorBottomRight.Y && r.Y + r.Height > floorTopLeft.Y;
            })
            .Select(b => $"{b.Entity.Name} at {b.ScreenRect}").ToList();
        Assert.Empty(onFloor);
        // Below the top bar (which lies over the top wall of every level) the buttons keep off the walls too.
        var outerTop = cam.WorldToScreen(new Vector2(0, maxY + 0.32f)).Y;
        var outerBottom = cam.WorldToScreen(new Vector2(0, minY - 0.32f)).Y;
        var belowBar = shown.Where(b => b is UiButton && b.ScreenRect.Y < cam.ScreenHeight / 3 && b.ScreenRect.Y + b.ScreenRect.Height > InLevelUi.TopBarClearance);
        var onOuterWalls = belowBar
            .Where(b =>
            {
                var r = b.ScreenRect;
                return r.X < outerRight - 0.5f && r.X + r.Width > outerLeft + 0.5f && r.Y < outerBottom && r.Y + r.Height > outerTop;
            })
            .Select(b => $"{b.Entity.Name} at {b.ScreenRect}").ToList();
        Assert.Empty(onOuterWalls);
        if (!roomBeside) return;
        var bottomCorners = shown.Where(b => b is UiJoystick || b.ScreenRect.Y > cam.ScreenHeight / 3);
        var onWalls = bottomCorners
            .Where(b => b.ScreenRect.X < outerRight - 0.5f && b.ScreenRect.X + b.ScreenRect.Width > outerLeft + 0.5f)
            .Select(b => $"{b.Entity.Name} at {b.ScreenRect}").ToList();
        Assert.Empty(onWalls);
    }
}
