using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text;
using Engine.UI;
using Raylib_cs;

namespace Game.Desktop.Rendering;

/// <summary>
/// Draws UI text with raylib's built-in pixel font (its glyphs copied into the atlas texture, so text does not
/// break the sprite batch). Each text element keeps its text as null-terminated UTF-8
/// lines and their measured widths, rebuilt only when the text or its size changes, so drawing allocates nothing.
/// </summary>
public sealed class TextPainter
{
    /// <summary>Pixel height of the built-in font's glyphs.</summary>
    const float FontBase = 10f;
    /// <summary>Extra room between lines, as a fraction of the size.</summary>
    const float LineGap = 0.25f;

    readonly ConditionalWeakTable<UiText, Layout> layouts = new();
    Font font;

    public void Draw(UiText text, UiRect rect, float uiScale, float alpha, Font withFont, float textScale = 1f)
    {
        if (text.Text.Length == 0) return;
        font = withFont;

        float size = PixelSize(text.FontSize * uiScale);
        if (size < 1f) return;
        var layout = layouts.GetValue(text, static _ => new Layout());
        if (textScale > 1f) size = layout.Grown(text.Text, size, size * textScale, rect, font);
        float spacing = size / FontBase;
        layout.Update(text.Text, size, spacing, font);

        float lineStep = size * (1f + LineGap);
        float blockHeight = layout.LineCount * size + (layout.LineCount - 1) * size * LineGap;
        float y = MathF.Round(rect.Y + (rect.Height - blockHeight) * 0.5f);
        var color = RaylibColors.ToRaylib(text.Color, alpha);
        var shadow = RaylibColors.Gray(0f, 0.55f * text.Color.A * alpha);
        float shadowOffset = MathF.Max(1f, MathF.Round(size / FontBase));

        for (int i = 0; i < layout.LineCount; i++, y += lineStep)
        {
            float width = layout.Widths[i];
            float x = text.Align switch
            {
                TextAlign.Left => rect.X,
                TextAlign.Right => rect.X + rect.Width - width,
                _ => rect.X + (rect.Width - width) * 0.5f,
            };
            var at = new Vector2(MathF.Round(x), MathF.Round(y));
            if (text.Shadow) DrawLine(layout, i, at + new Vector2(shadowOffset, shadowOffset), size, spacing, shadow);
            DrawLine(layout, i, at, size, spacing, color);
        }
    }

    /// <summary>The size a text of <paramref name="lines"/> lines, <paramref name="widest"/> pixels wide at
    /// <paramref name="size"/>, is drawn at when asked to grow to <paramref name="wanted"/>: as large as that, as
    /// its rectangle allows (width grows with size) and never smaller than <paramref name="size"/>; on the font's
    /// pixel grid when one fits.</summary>
    public static float GrownSize(float size, float wanted, float widest, int lines, float rectWidth, float rectHeight)
    {
        if (wanted <= size || size <= 0f) return size;
        float f = wanted / size;
        if (widest > 0f) f = MathF.Min(f, rectWidth / widest);
        float block = lines * size + (lines - 1) * size * LineGap;
        if (block > 0f) f = MathF.Min(f, rectHeight / block);
        if (f <= 1f) return size;
        float grown = size * f;
        float onGrid = MathF.Floor(grown / FontBase) * FontBase;
        return onGrid > size ? onGrid : MathF.Floor(grown);
    }

    /// <summary>Whole multiples of the font's pixel grid look even; sizes near one are moved onto it.</summary>
    static float PixelSize(float wanted)
    {
        float steps = MathF.Round(wanted / FontBase);
        if (steps >= 1f && MathF.Abs(wanted - steps * FontBase) <= wanted * 0.2f) return steps * FontBase;
        return MathF.Round(wanted);
    }

    unsafe void DrawLine(Layout layout, int line, Vector2 at, float size, float spacing, Color color)
    {
        fixed (byte* bytes = layout.Bytes)
            Raylib.DrawTextEx(font, (sbyte*)(bytes + layout.Starts[line]), at, size, spacing, color);
    }

    sealed class Layout
    {
        public byte[] Bytes = Array.Empty<byte>();
        public int[] Starts = new int[1];
        public float[] Widths = new float[1];
        public int LineCount;
        string? text;
        float size = -1f;

        string? grownText;
        float grownBase, grownWanted, grownW, grownH, grownSize;

        /// <summary>The grown size for this text and rectangle, worked out again only when one of them changes.</summary>
        public float Grown(string value, float baseSize, float wanted, UiRect rect, Font font)
        {
            if (string.Equals(value, grownText, StringComparison.Ordinal) && baseSize == grownBase && wanted == grownWanted && rect.Width == grownW && rect.Height == grownH)
                return grownSize;
            Update(value, baseSize, baseSize / FontBase, font);
            float widest = 0f;
            for (int i = 0; i < LineCount; i++) widest = MathF.Max(widest, Widths[i]);
            grownText = value; grownBase = baseSize; grownWanted = wanted; grownW = rect.Width; grownH = rect.Height;
            grownSize = GrownSize(baseSize, wanted, widest, LineCount, rect.Width, rect.Height);
            return grownSize;
        }

        public unsafe void Update(string value, float newSize, float spacing, Font font)
        {
            bool textChanged = !string.Equals(value, text, StringComparison.Ordinal);
            if (!textChanged && newSize == size) return;
            if (textChanged)
            {
                text = value;
                Encode(value);
            }
            size = newSize;
            fixed (byte* bytes = Bytes)
                for (int i = 0; i < LineCount; i++)
                    Widths[i] = Raylib.MeasureTextEx(font, (sbyte*)(bytes + Starts[i]), newSize, spacing).X;
        }

        void Encode(string value)
        {
            int lines = 1;
            foreach (char c in value) if (c == '\n') lines++;
            Bytes = new byte[Encoding.UTF8.GetByteCount(value) + 1];
            Encoding.UTF8.GetBytes(value, Bytes);
            if (Starts.Length < lines) { Starts = new int[lines]; Widths = new float[lines]; }
            LineCount = 0;
            Starts[LineCount++] = 0;
            for (int i = 0; i < Bytes.Length - 1; i++)
            {
                if (Bytes[i] == (byte)'\r') Bytes[i] = (byte)' ';
                if (Bytes[i] != (byte)'\n') continue;
                Bytes[i] = 0;
                Starts[LineCount++] = i + 1;
            }
        }
    }
}
