/*
 * Clamps float colour channels to 0..1 and rounds them to bytes; the fade factor multiplies alpha
 * before the clamp.
 */
using Color = Engine.Drawing.Color;
using RlColor = Raylib_cs.Color;

namespace Game.Desktop.Rendering;

/// <summary>Engine colours (floats, may exceed 1 after tinting) to raylib's bytes.</summary>
public static class RaylibColors
{
    public static RlColor ToRaylib(Color c, float alpha = 1f)
        => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A * alpha));

    public static RlColor Gray(float value, float alpha)
        => new(ToByte(value), ToByte(value), ToByte(value), ToByte(alpha));

    static byte ToByte(float v)
    {
        // Written as a negated test so that NaN also gives 0; 0.5 becomes 128.
        if (!(v > 0f)) return 0;
        if (v >= 1f) return 255;
        return (byte)(v * 255f + 0.5f);
    }
}
