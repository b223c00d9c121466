using System.Numerics;

namespace Engine.Drawing;

/// <summary>
/// The orthographic camera. <see cref="OrthographicSize"/> is half the view height in world units. World y is up,
/// screen y is down. The shake offset is added to the view only, never to <see cref="Position"/>.
/// </summary>
public sealed class Camera2D
{
    float shakeTime, shakeDuration, shakeSpeed, shakeSize, shakePhase;

    public Vector2 Position { get; set; }
    public float OrthographicSize { get; set; } = 3.6f;
    public int ScreenWidth { get; set; } = 1280;
    public int ScreenHeight { get; set; } = 720;
    public Color Background { get; set; } = new(0.08f, 0.09f, 0.12f);
    public Vector2 ShakeOffset { get; private set; }

    public float Aspect => ScreenHeight <= 0 ? 1f : ScreenWidth / (float)ScreenHeight;
    /// <summary>Half the view's width in world units, as drawn (after any pixel snapping).</summary>
    public float HalfWidth => PixelsPerUnit <= 0f ? 0f : ScreenWidth / (2f * PixelsPerUnit);
    public Vector2 ViewCenter => Position + ShakeOffset;
    /// <summary>
    /// When above 0, the art's own pixels per world unit: screen pixels per unit are then rounded to a whole
    /// multiple of it (from two art pixels per screen pixel up), so pixel art keeps square pixels in any window
    /// size. The view shows a little more or less than <see cref="OrthographicSize"/> to do so.
    /// </summary>
    public float ArtPixelsPerUnit { get; set; }

    public float PixelsPerUnit
    {
        get
        {
            if (OrthographicSize <= 0f) return 0f;
            float raw = ScreenHeight / (2f * OrthographicSize);
            float art = ArtPixelsPerUnit;
            if (art <= 0f || raw < 2f * art) return raw;
            return MathF.Round(raw / art) * art;
        }
    }

    public Vector2 WorldToScreen(Vector2 world)
    {
        var v = world - ViewCenter;
        float ppu = PixelsPerUnit;
        return new Vector2(ScreenWidth * 0.5f + v.X * ppu, ScreenHeight * 0.5f - v.Y * ppu);
    }

    /// <summary>The world point under a screen pixel; the view centre when the screen has no size yet.</summary>
    public Vector2 ScreenToWorld(Vector2 screen)
    {
        float ppu = PixelsPerUnit;
        if (ppu <= 0f) return ViewCenter;
        return ViewCenter + new Vector2((screen.X - ScreenWidth * 0.5f) / ppu, -(screen.Y - ScreenHeight * 0.5f) / ppu);
    }

    /// <summary>Shakes the view for <paramref name="duration"/> s, <paramref name="speed"/> swings per second,
    /// up to <paramref name="size"/> world units, easing out.</summary>
    public void Shake(float duration, float speed, float size)
    {
        shakeDuration = Math.Max(0f, duration);
        shakeTime = shakeDuration;
        shakeSpeed = speed;
        shakeSize = size;
    }

    public bool IsShaking => shakeTime > 0f;

    internal void Tick(float dt)
    {
        if (shakeTime <= 0f) { ShakeOffset = Vector2.Zero; return; }
        shakeTime -= dt;
        shakePhase += dt * shakeSpeed * MathF.Tau;
        float k = shakeDuration <= 0 ? 0 : Math.Max(0f, shakeTime / shakeDuration) * shakeSize;
        ShakeOffset = new Vector2(MathF.Sin(shakePhase * 1.3f) * k, MathF.Cos(shakePhase) * k);
    }
}
