/*
 * Checks how Camera2D converts between world and screen coordinates, how its shake runs out, and
 * how it scales pixel art. The cameras need no scene: a test sets position and sizes directly, and
 * calls Tick to move the shake on. OrthographicSize is half the view's height in world units, so
 * 3.6 on 720 rows gives 100 pixels per unit.
 */
using System.Numerics;
using Engine.Drawing;

namespace Engine.Tests.Drawing;

public sealed class CameraTests
{
    [Theory]
    [InlineData(0f, 0f, 3.6f, 1280, 720)]
    [InlineData(12.5f, -3.2f, 3.6f, 1280, 720)]
    [InlineData(-40f, 7f, 5f, 1920, 1080)]
    [InlineData(3f, 3f, 2f, 800, 1200)]
    public void WorldAndScreenRoundTrip(float cx, float cy, float size, int w, int h)
    {
        var cam = new Camera2D { Position = new Vector2(cx, cy), OrthographicSize = size, ScreenWidth = w, ScreenHeight = h };

        // The camera centre is the screen centre; the top of the view is the top row; y flips.
        Assert.Equal(new Vector2(w / 2f, h / 2f), cam.WorldToScreen(cam.Position));
        Assert.Equal(0f, cam.WorldToScreen(cam.Position + new Vector2(0, size)).Y, 3);
        Assert.Equal(h, cam.WorldToScreen(cam.Position - new Vector2(cam.HalfWidth, size)).Y, 3);
        Assert.Equal(0f, cam.WorldToScreen(cam.Position - new Vector2(cam.HalfWidth, size)).X, 3);

        // The origin is far outside the view of the camera at (-40, 7), so the conversions must
        // not clamp to the screen.
        foreach (var p in new[] { new Vector2(0, 0), new Vector2(1.28f, -0.64f), new Vector2(cx + 2, cy + 1) })
        {
            var back = cam.ScreenToWorld(cam.WorldToScreen(p));
            Assert.Equal(p.X, back.X, 3);
            Assert.Equal(p.Y, back.Y, 3);
        }
        foreach (var s in new[] { new Vector2(0, 0), new Vector2(w, h), new Vector2(17, 400) })
        {
            var back = cam.WorldToScreen(cam.ScreenToWorld(s));
            // Two decimals, not three: pixel values run up to 1920, where a float is coarser than
            // at small world coordinates.
            Assert.Equal(s.X, back.X, 2);
            Assert.Equal(s.Y, back.Y, 2);
        }
    }

    [Fact]
    public void ShakeMovesTheViewButNotTheCameraAndEasesOut()
    {
        var cam = new Camera2D { Position = new Vector2(2, 2) };
        cam.Shake(0.5f, 10f, 0.3f);
        float biggest = 0f;
        for (int i = 0; i < 20; i++)
        {
            cam.Tick(1f / 60f);
            biggest = MathF.Max(biggest, cam.ShakeOffset.Length());
            // With up to 0.3 on each axis the longest offset is the diagonal, 0.3 × √2, about
            // 0.424; the small extra allows for rounding.
            Assert.True(cam.ShakeOffset.Length() <= 0.3f * MathF.Sqrt(2) + 1e-4f);
        }
        Assert.True(biggest > 0.05f);
        Assert.Equal(new Vector2(2, 2), cam.Position);
        // Forty ticks in all are about 0.67 s, past the 0.5 given to Shake, so the offset must be
        // exactly zero again.
        for (int i = 0; i < 20; i++) cam.Tick(1f / 60f);
        Assert.False(cam.IsShaking);
        Assert.Equal(Vector2.Zero, cam.ShakeOffset);
        // (640, 360) is the middle of the default 1280 × 720 screen, which shows the camera's
        // position once the offset is gone.
        Assert.Equal(cam.Position, cam.ScreenToWorld(new Vector2(640, 360)));
    }

    [Fact]
    public void ScreenWithNoSizeGivesTheViewCentre()
    {
        // With no screen size, or below with no view size, there is no scale to divide by, so any
        // screen point gives the camera's position.
        var cam = new Camera2D { Position = new Vector2(1, 1), ScreenHeight = 0, ScreenWidth = 0 };
        Assert.Equal(new Vector2(1, 1), cam.ScreenToWorld(new Vector2(10, 10)));
        cam = new Camera2D { Position = new Vector2(1, 1), OrthographicSize = 0 };
        Assert.Equal(new Vector2(1, 1), cam.ScreenToWorld(new Vector2(10, 10)));
    }

    [Theory]
    [InlineData(720, 3.6f, 100f)]   // 4 screen pixels per art pixel already
    [InlineData(800, 3.6f, 100f)]   // 111 rounds to 4x
    [InlineData(1080, 3.6f, 150f)]  // 6x
    [InlineData(1000, 3.6f, 150f)]  // 138.9 rounds to 6x
    [InlineData(720, 12f, 30f)]     // below 2x the view is left as it is (the zoomed-out overview)
    public void Pixel_art_keeps_whole_screen_pixels_per_art_pixel(int height, float size, float expected)
    {
        var cam = new Camera2D { OrthographicSize = size, ScreenWidth = height * 16 / 9, ScreenHeight = height, ArtPixelsPerUnit = 25f };
        // For 800 rows, 800 / 7.2 is 111.1 pixels per unit, or 4.44 per art pixel at 25 to the
        // unit; that rounds to 4 and gives 100. At size 12 the ratio is 30 / 25 = 1.2, below 2, so
        // 30 stays.
        Assert.Equal(expected, cam.PixelsPerUnit, 3);
        // HalfWidth has to follow the rounded scale: the view's right edge must still land on the
        // screen's right edge.
        Assert.Equal(cam.ScreenWidth / 2f, cam.WorldToScreen(cam.Position + new System.Numerics.Vector2(cam.HalfWidth, 0)).X - cam.ScreenWidth / 2f, 2);
    }
}
