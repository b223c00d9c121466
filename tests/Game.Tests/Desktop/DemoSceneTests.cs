/*
 * Drives the demo scene without a window, by setting keys and the pointer and stepping a headless
 * host, then checks where the player stops and what the pad, HUD and bomb show. xUnit builds a new
 * instance for each test case, so each starts from a freshly loaded scene. Walking goes through
 * Hold, which presses keys, runs the host and releases them, checking for wall overlap before each
 * step. The host's BeforeStep hook is one slot shared by Hold and the bomb test, so whoever sets
 * it clears it again.
 */
using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Engine.Hosting;
using Engine.Input;
using Game.Desktop;
using Game.Desktop.Demo;

namespace Game.Tests.Desktop;

public class DemoSceneTests
{
    readonly Scene scene;
    readonly HeadlessHost host;
    readonly DemoPlayer player;
    readonly float radius;

    public DemoSceneTests()
    {
        scene = new Scene();
        DesktopScenes.Register(scene);
        scene.Scenes.LoadNow(DesktopScenes.First);
        host = new HeadlessHost(scene);
        player = scene.FindFirst<DemoPlayer>()!;
        radius = player.Radius;
    }

    /// <summary>
    /// Half a cell short of the given number of cells, where the near face of a wall centred there
    /// lies: Inner(7) is 6.5 cells from the origin.
    /// </summary>
    static float Inner(int cells) => cells * DemoScene.Cell - DemoScene.Cell / 2;

    void Hold(double seconds, params Key[] keys)
    {
        foreach (var k in keys) scene.Input.SetKey(k, true);
        // Checking before each step, not only at the end, catches a player that cuts through a
        // wall and comes out again.
        host.BeforeStep = _ => AssertClearOfWalls();
        host.RunSeconds(seconds);
        host.BeforeStep = null;
        foreach (var k in keys) scene.Input.SetKey(k, false);
    }

    void AssertClearOfWalls()
    {
        // The circle is 1% smaller than the player, so resting against a wall does not count as
        // overlapping it.
        var hit = scene.Physics.OverlapCircle(player.Position, radius * 0.99f, player.SolidMask);
        Assert.True(hit == null, $"the player at {player.Position} overlaps {hit?.Entity.Name}");
    }

    public static TheoryData<Key[], float, float> Walks => new()
    {
        // From the bottom-left corner: along the open bottom row to the right wall, up the open column to the top wall.
        { new[] { Key.Right }, Inner(7) - 0.272f, -3 * DemoScene.Cell },
        { new[] { Key.W }, -6 * DemoScene.Cell, Inner(4) - 0.272f },
        // Pushing into the bottom wall while going right slides along it instead of sticking.
        { new[] { Key.D, Key.S }, Inner(7) - 0.272f, -Inner(4) + 0.272f },
    };

    [Theory]
    [MemberData(nameof(Walks))]
    public void WalksUntilAWallAndSlidesAlongIt(Key[] keys, float x, float y)
    {
        // Four seconds is long enough to reach the wall, so the expected position is where the
        // player rests, not a point on the way.
        Hold(4.0, keys);
        Assert.Equal(x, player.Position.X, 0.02f);
        Assert.Equal(y, player.Position.Y, 0.02f);
    }

    [Fact]
    public void CutsCornersRoundTheBlocksWithoutEverOverlapping()
    {
        Hold(1.5, Key.Up, Key.Right);
        Hold(1.5, Key.Right);
        Hold(1.0, Key.Down, Key.Left);
        // It got well into the arena, so the blocks' corners turned it rather than stopping it dead.
        Assert.True(player.Position.X > -2f, $"stuck at {player.Position}");
    }

    [Fact]
    public void PadLightsWhileThePlayerStandsOnIt()
    {
        var pad = scene.FindFirst<TriggerPad>()!;
        var look = pad.Entity.GetBehaviour<SpriteRenderer>()!;
        var hud = scene.FindFirst<DemoHud>()!;
        // The player is placed two cells below the pad and stepped once, so the pad is first seen
        // empty from there.
        player.Position = DemoScene.CellCenter(DemoScene.PadCell.x, DemoScene.PadCell.y - 2);
        host.StepOnce();
        Assert.False(pad.IsOccupied);

        Hold(1.0, Key.Up);
        Assert.True(pad.IsOccupied);
        Assert.Equal(pad.ActiveColor, look.Color);
        Assert.Equal("Pad: lit!", hud.PadLabel!.Text);

        Hold(1.0, Key.Down);
        Assert.False(pad.IsOccupied);
        Assert.Equal(pad.IdleColor, look.Color);
        Assert.Equal("Pad: empty", hud.PadLabel.Text);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void ButtonCountsClicksAndRecoloursTheBoxes(bool releaseInside, int clicks)
    {
        var hud = scene.FindFirst<DemoHud>()!;
        var centre = hud.Button!.ScreenRect.Center;
        scene.Input.SetPointer(centre, true, false);
        // Press and release need a step between them, or the button would only ever see the
        // pointer up. Releasing at (5, 700), away from the button, must not count as a click.
        host.StepOnce();
        scene.Input.SetPointer(releaseInside ? centre : new Vector2(5, 700), false, false);
        host.RunSeconds(0.5);

        Assert.Equal(clicks, hud.Clicks);
        Assert.Equal(clicks == 1 ? "1 click" : "0 clicks", hud.ClicksLabel!.Text);
        Assert.Equal(DemoHud.WallColor(clicks), hud.Walls[0].Color);
        Assert.Equal(DemoHud.BlockColor(clicks), hud.Blocks[^1].Color);
    }

    [Fact]
    public void BombPulsesThenBlastsAndLightsAgain()
    {
        var bomb = scene.FindFirst<PulsingBomb>()!;
        var body = bomb.Entity.GetBehaviour<SpriteRenderer>()!;
        var clock = scene.FindFirst<DemoHud>()!.FuseClock!;
        // The extremes start inverted, so if no step ran the pulse check would fail rather than
        // pass by accident.
        float smallest = float.MaxValue, largest = 0f;
        host.BeforeStep = _ =>
        {
            smallest = MathF.Min(smallest, bomb.Transform.LocalScale.X);
            largest = MathF.Max(largest, bomb.Transform.LocalScale.X);
        };
        // The limit is in steps at 60 a second: the fuse plus 0.2 seconds, or 12 spare steps.
        Assert.True(host.RunUntil(() => bomb.Blasts == 1, (int)((bomb.FuseSeconds + 0.2f) * 60)));
        host.BeforeStep = null;

        Assert.True(largest > smallest * 1.06f, $"scale stayed between {smallest} and {largest}");
        Assert.False(body.Visible);
        Assert.All(bomb.Beams, beam => Assert.True(beam.Visible));
        Assert.True(scene.Camera.IsShaking);

        // Running 0.1 seconds past the blast gets the bomb lit again, so the clock is compared
        // with a fuse already burning anew.
        host.RunSeconds(bomb.BlastSeconds + 0.1);
        Assert.True(body.Visible);
        Assert.All(bomb.Beams, beam => Assert.False(beam.Visible));
        Assert.Equal(1f - bomb.Fuse, clock.FillAmount, 3);
        Assert.True(host.RunUntil(() => bomb.Blasts == 2, (int)((bomb.FuseSeconds + 1.2f) * 60)));
    }
}
