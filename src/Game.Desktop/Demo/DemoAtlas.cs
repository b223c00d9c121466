using Engine.Drawing;

namespace Game.Desktop.Demo;

/// <summary>
/// Paints the demo's pictures into one small atlas: 16x16 cells side by side, each with a one-pixel copy of its
/// edge around it so neighbouring cells never bleed in when the picture is scaled.
/// </summary>
public static class DemoAtlas
{
    const int Size = 16;
    const int Stride = Size + 2;
    const int Count = 6;

    public static DemoSprites Build(out AtlasImage atlas)
    {
        var rgba = new byte[Stride * Count * Stride * 4];
        atlas = new AtlasImage(Stride * Count, Stride, rgba);
        var sheet = atlas;
        Sprite Cell(string name, int index, Func<int, int, uint> paint)
        {
            int ox = index * Stride + 1, oy = 1;
            for (int y = -1; y <= Size; y++)
                for (int x = -1; x <= Size; x++)
                {
                    uint c = paint(Math.Clamp(x, 0, Size - 1), Math.Clamp(y, 0, Size - 1));
                    int i = ((oy + y) * sheet.Width + ox + x) * 4;
                    rgba[i] = (byte)(c >> 24); rgba[i + 1] = (byte)(c >> 16); rgba[i + 2] = (byte)(c >> 8); rgba[i + 3] = (byte)c;
                }
            return new Sprite(name, index, ox, oy, Size, Size);
        }

        return new DemoSprites(
            Square: Cell("square", 0, static (_, _) => 0xFFFFFFFF),
            Circle: Cell("circle", 1, Circle),
            Panel: Cell("panel", 2, Panel),
            Floor: Cell("floor", 3, Floor),
            Block: Cell("block", 4, Block),
            Beam: Cell("beam", 5, Beam));
    }

    static uint Gray(int v, int a = 255) => (uint)(v << 24 | v << 16 | v << 8 | a);

    static uint Circle(int x, int y)
    {
        float dx = x - 7.5f, dy = y - 7.5f;
        float d = MathF.Sqrt(dx * dx + dy * dy);
        if (d > 7.4f) return 0;
        if (d > 6.4f) return Gray(150);
        // A small highlight up and left gives the disc some roundness.
        float hx = x - 5f, hy = y - 5f;
        return hx * hx + hy * hy < 4.5f ? Gray(255) : Gray(228);
    }

    static uint Panel(int x, int y)
    {
        bool corner = (x == 0 || x == Size - 1) && (y == 0 || y == Size - 1);
        if (corner) return 0;
        int edge = Math.Min(Math.Min(x, y), Math.Min(Size - 1 - x, Size - 1 - y));
        return edge switch
        {
            0 => Gray(36),
            1 => y <= 1 || x <= 1 ? Gray(255) : Gray(190),
            2 => Gray(222),
            _ => Gray(235),
        };
    }

    static uint Floor(int x, int y)
    {
        if (x == Size - 1 || y == Size - 1) return Gray(214);
        if (x == 0 || y == 0) return Gray(248);
        return (x / 4 + y / 4) % 2 == 0 ? Gray(236) : Gray(230);
    }

    static uint Block(int x, int y)
    {
        if (x == 0 || y == 0 || x == Size - 1 || y == Size - 1) return Gray(70);
        if (y <= 2) return Gray(255);
        if (y >= Size - 4) return Gray(165);
        if (x == 1) return Gray(245);
        if (x == Size - 2) return Gray(195);
        return Gray(225);
    }

    static uint Beam(int x, int y)
    {
        // Bright core across the middle rows, fading to the edges; bands along x show the scroll.
        float across = MathF.Abs(y - 7.5f) / 8f;
        int alpha = (int)(255 * Math.Clamp(1.15f - across * across * 1.6f, 0f, 1f));
        int band = (x / 4) % 2 == 0 ? 255 : 215;
        return Gray(across < 0.3f ? 255 : band, alpha);
    }
}
