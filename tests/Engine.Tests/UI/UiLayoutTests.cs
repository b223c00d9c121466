/*
 * Checks that UI rectangles are worked out from anchors, offsets, the parent and the current
 * screen size at the moment ScreenRect is read. Each test builds a small canvas tree, steps the
 * scene once and reads rectangles, then changes the screen or a parent and reads again without
 * another step. A rectangle left over from the first reading would therefore fail the test.
 */
using System.Numerics;
using Engine.Core;
using Engine.Tests.Core;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class UiLayoutTests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(2560, 1440)]
    [InlineData(1000, 900)]
    public void AnchoredRectsFollowTheScreenSize(int width, int height)
    {
        var scene = new Scene();
        var canvas = scene.CreateEntity("Canvas").AddBehaviour<UiCanvas>();
        var corner = scene.CreateEntity("Corner", canvas.Transform).AddBehaviour<UiImage>();
        corner.Place(Vector2.One, Vector2.One, new Vector2(100, 50), new Vector2(-10, -10));
        var bar = scene.CreateEntity("Bar", canvas.Transform).AddBehaviour<UiImage>();
        // Stretch first ties the bar to all four edges. The next two lines move its upper anchor
        // to the bottom edge and its upper offset to 40, leaving a strip 40 units high with
        // margins of 20 left and right.
        bar.Stretch(20, 0, 20, 0);
        bar.AnchorMax = new Vector2(1, 0);
        bar.OffsetMax = new Vector2(-20, 40);
        var inBar = scene.CreateEntity("InBar", bar.Transform).AddBehaviour<UiImage>();
        inBar.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(10, 10));
        scene.Step(Frames.Dt);
        foreach (var drawn in new UiElement[] { corner, bar, inBar, canvas }) _ = drawn.ScreenRect; // as the host draws them

        // Changed after the frame, read before the next one: the rectangles follow at once.
        scene.Camera.ScreenWidth = width;
        scene.Camera.ScreenHeight = height;
        // Only the height sets the scale, measured against 720. At 1000 by 900 it is 1.25, so the
        // corner image lands at 862.5, 825 and measures 125 by 62.5.
        float k = height / 720f;

        Near(new UiRect(width - 110 * k, height - 60 * k, 100 * k, 50 * k), corner.ScreenRect);
        Near(new UiRect(20 * k, 0, width - 40 * k, 40 * k), bar.ScreenRect);
        // Centred in the bar, not the canvas: the bar's middle is at 20 units, less half of the
        // image's height of 10, which gives 15.
        Near(new UiRect(width / 2f - 5 * k, 15 * k, 10 * k, 10 * k), inBar.ScreenRect);
        Near(new UiRect(0, 0, width, height), canvas.ScreenRect);
    }

    [Fact]
    public void MovingAParentMidFrameMovesItsChildren()
    {
        var scene = new Scene();
        var canvas = scene.CreateEntity("Canvas").AddBehaviour<UiCanvas>();
        var panel = scene.CreateEntity("Panel", canvas.Transform).AddBehaviour<UiImage>();
        panel.Place(Vector2.Zero, Vector2.Zero, new Vector2(200, 200));
        var label = scene.CreateEntity("Label", panel.Transform).AddBehaviour<UiText>();
        label.Stretch(10, 10, 10, 10);
        scene.Step(Frames.Dt);
        // The panel is 200 wide and the label keeps 10 free on each side, leaving 180.
        Assert.Equal(new UiRect(10, 10, 180, 180), label.ScreenRect);

        panel.Place(Vector2.Zero, Vector2.Zero, new Vector2(200, 200), new Vector2(300, 100));
        Assert.Equal(new UiRect(310, 110, 180, 180), label.ScreenRect);

        // The panel spanned 300, 100 to 500, 300. Moving only its lower corner to zero makes it
        // 500 by 300, so the label becomes 480 by 280. The layout is invalidated explicitly before
        // the rectangle is read.
        panel.OffsetMin = new Vector2(0, 0);
        scene.Ui.InvalidateLayout();
        Assert.Equal(new UiRect(10, 10, 480, 280), label.ScreenRect);
    }

    /// <summary>
    /// Compares to two decimals, since scaling by a fraction can leave small float differences.
    /// </summary>
    static void Near(UiRect expected, UiRect actual)
    {
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
        Assert.Equal(expected.Width, actual.Width, 2);
        Assert.Equal(expected.Height, actual.Height, 2);
    }
}
