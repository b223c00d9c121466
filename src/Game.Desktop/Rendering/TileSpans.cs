namespace Game.Desktop.Rendering;

/// <summary>
/// Splits one axis of a repeated picture into pieces that each map to a single stretch of the picture.
/// Used for tiled sprites, scrolling texture offsets and textured lines, where the atlas cannot wrap by itself.
/// </summary>
public static class TileSpans
{
    const float Epsilon = 1e-4f;

    /// <summary>
    /// Covers [0, <paramref name="total"/>) with copies of a picture <paramref name="size"/> long whose pattern is
    /// shifted by <paramref name="phase"/> (in fractions of the picture, any value: it wraps). Position x shows the
    /// picture at (x + phase × size) mod size. Returns how many spans were written; stops when
    /// <paramref name="into"/> is full, so a capped run covers only the start of the axis.
    /// </summary>
    public static int Fill(float total, float size, float phase, Span<TileSpan> into)
    {
        if (!(total > Epsilon) || !(size > Epsilon) || into.Length == 0 || float.IsInfinity(total)) return 0;
        if (float.IsNaN(phase) || float.IsInfinity(phase)) phase = 0f;
        float source = (phase - MathF.Floor(phase)) * size;
        if (source >= size - Epsilon) source = 0f;
        float position = 0f;
        int count = 0;
        while (position < total - Epsilon && count < into.Length)
        {
            float length = MathF.Min(size - source, total - position);
            into[count++] = new TileSpan(position, length, source);
            position += length;
            source = 0f;
        }
        return count;
    }
}
