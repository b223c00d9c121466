/*
 * Checks the camera that follows the hero: its limits, its zoom cycle, its behaviour while time is
 * frozen and its link with the scroll bar. Level builds a small level with one camera behaviour
 * and starts play; each test then moves the hero or changes the zoom, steps frames and reads the
 * view back. Positions and sizes change only as frames pass, except where a test shows a zoom
 * taking effect at once.
 */
using System.Numerics;
using Engine.Core;
using Game.Player;
using Game.Tests.Fixtures;
using Game.UI;

namespace Game.Tests.UI;

public class CameraFollowTests
{
    /// <summary>
    /// The setup action runs while the level is being built, before StartPlay, so an option such as
    /// useScrolling is in place before the first frame of play. The camera is created in that same
    /// callback, which is why it is returned only after the level exists.
    /// </summary>
    static (TestLevel level, CameraFollow cam) Level(Action<CameraFollow>? setup = null)
    {
        CameraFollow cam = null!;
        var level = new TestLevel("P", extra: s =>
        {
            s.Camera.ScreenWidth = 1280;
            s.Camera.ScreenHeight = 720;
            s.Camera.OrthographicSize = 3.6f;
            cam = s.CreateEntity("Camera").AddBehaviour<CameraFollow>();
            cam.Transform.Position = new Vector2(0, 1);
            setup?.Invoke(cam);
        });
        level.StartPlay();
        return (level, cam);
    }

    /// <summary>
    /// The first and last cases put the hero beyond an end, so the view stops at 1.4 or 43.6; the
    /// middle one lies between them and is followed exactly.
    /// </summary>
    [Theory]
    [InlineData(-20f, 1.4f)]
    [InlineData(10f, 10f)]
    [InlineData(80f, 43.6f)]
    public void The_view_stays_inside_the_default_limits(float playerX, float cameraX)
    {
        var (level, cam) = Level();
        level.Player!.Transform.Position = new Vector2(playerX, 0);
        level.Frames(1);
        Assert.Equal(cameraX, cam.Transform.Position.X, 3);
        Assert.Equal(1f, cam.Transform.Position.Y); // y is not followed by default
        Assert.Equal(cam.Transform.Position, level.Scene.Camera.Position);
    }

    [Fact]
    public void Max_zoom_eases_out_centred_on_the_level_and_the_next_zoom_returns_at_once()
    {
        var (level, cam) = Level();
        cam.Zoom();
        Assert.Equal(CameraState.MaxZoom, cam.state);
        // Halfway from 3.6 to 12 is 7.8, reached after about 2.1 seconds; the next 2.2 seconds
        // finish the ease at exactly 12.
        level.Seconds(2.1);
        Assert.InRange(level.Scene.Camera.OrthographicSize, 7.7f, 7.9f);
        level.Seconds(2.2);
        Assert.Equal(12f, level.Scene.Camera.OrthographicSize);
        // 22.5 is the middle of the two limits at normal zoom: (1.4 + 43.6) / 2.
        Assert.Equal(22.5f, cam.Transform.Position.X, 3);
        cam.Zoom();
        Assert.Equal(3.6f, level.Scene.Camera.OrthographicSize);
        Assert.Equal(CameraState.Normal, cam.state);
    }

    [Fact]
    public void With_scrolling_the_cycle_passes_through_the_scroll_view()
    {
        var (level, cam) = Level(c => c.useScrolling = true);
        cam.Zoom();
        Assert.Equal(CameraState.ScrollZoom, cam.state);
        // No frame runs between the two calls, so the size of 12 read below was set by the call
        // itself and not by easing.
        cam.Zoom();
        Assert.Equal(CameraState.MaxZoom, cam.state);
        Assert.Equal(12f, level.Scene.Camera.OrthographicSize);
        cam.DoTranslatePercent(0.5f);
        Assert.Equal((cam.limitLX + cam.limitRX) / 2f, cam.Transform.Position.X, 3);
    }

    [Fact]
    public void While_frozen_the_zoom_stops_easing_but_following_goes_on()
    {
        var (level, cam) = Level(c => c.useScrolling = true);
        cam.Zoom(); // easing toward the scroll view
        level.Frames(10);
        float size = level.Scene.Camera.OrthographicSize;
        // The size is caught after the ease has begun, so its standing still below is due to the
        // freeze.
        Assert.True(size > 3.6f && size < 5f);
        level.Scene.Time.TimeScale = 0f;
        level.Player!.Transform.Position = new Vector2(20, 0);
        level.Frames(10);
        Assert.Equal(size, level.Scene.Camera.OrthographicSize);
        // The view reaches the hero's new place with a time scale of 0, so following must not
        // depend on scaled time.
        Assert.Equal(20f, cam.Transform.Position.X, 3);
    }

    [Fact]
    public void The_scroll_bar_shows_in_the_scroll_view_drives_the_camera_while_dragged_and_follows_it_after()
    {
        var (level, cam) = Level(c => c.useScrolling = true);
        var barEntity = level.Scene.CreateEntity("Scroll bar");
        var bar = barEntity.AddBehaviour<Engine.UI.UiScrollbar>();
        var scroll = level.Scene.CreateEntity("Scroll").AddBehaviour<ScrollCameraUI>();
        scroll.scrollbar = bar;
        level.Frames(2);
        Assert.False(barEntity.ActiveSelf); // the normal view has no scroll bar

        cam.Zoom();
        level.Seconds(2.5);
        Assert.Equal(CameraState.ScrollZoom, cam.state);
        Assert.True(barEntity.ActiveSelf);

        scroll.OnDragBegin();
        // While dragged, the bar leads: 0 asks for the left end and 1 for the right, and one frame
        // is enough to move the view.
        bar.Value = 0f;
        level.Frames(1);
        float left = cam.Transform.Position.X;
        bar.Value = 1f;
        level.Player!.Transform.Position = new Vector2(-20, 0); // a dragged view does not follow the hero
        level.Frames(1);
        float right = cam.Transform.Position.X;
        Assert.True(right > left + 1f, $"dragging to the right end moved the view from {left} to {right}");

        // Ending the drag turns the link round: the view follows the hero and the bar is set from
        // the view.
        scroll.OnDragEnd();
        level.Player.Transform.Position = new Vector2(10, 0);
        level.Frames(30);
        // The inverse of DoTranslatePercent: 0 at limitLX, 1 at limitRX, 0.5 halfway. It is
        // clamped because the bar's value stays between 0 and 1.
        float t = (cam.Transform.Position.X - cam.limitLX) / (cam.limitRX - cam.limitLX);
        Assert.Equal(Math.Clamp(t, 0f, 1f), bar.Value, 3); // the bar shows where the view is
        Assert.True(cam.Transform.Position.X < right, "after the drag the view follows the hero again");
    }
}
