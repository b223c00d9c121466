using System.Numerics;
using Engine.Core;
using Engine.UI;
using Raylib_cs;
using EngineSprite = Engine.Drawing.Sprite;

namespace Game.Desktop.Rendering;

/// <summary>
/// Draws the screen-space UI over the world, canvas by canvas in the UI system's draw order: images (plain,
/// nine-sliced, filled), text, and the built-in looks of sliders, scroll bars and on-screen sticks. Everything is
/// faded by the element's effective alpha; images under a button take the button's current tint.
/// </summary>
public sealed class UiPainter
{
    readonly List<UiElement> order = new();
    readonly TextPainter text = new();
    readonly Vector2[] fan = new Vector2[8];

    /// <summary>Reference pixels (720-high screen) per art pixel, for nine-slice borders.</summary>
    public float ArtPixelSize { get; set; } = 4f;

    FrameStats stats = new();

    public void Draw(Scene scene, Texture2D atlas, bool hasAtlas, Font font, FrameStats frameStats)
    {
        stats = frameStats;
        var ui = scene.Ui;
        ui.CollectDrawOrder(order);
        float scale = ui.Scale;
        for (int i = 0; i < order.Count; i++)
        {
            var e = order[i];
            float alpha = e.EffectiveAlpha;
            if (alpha <= 0.003f) continue;
            switch (e)
            {
                case UiImage image: DrawImage(image, Snap(image.ScreenRect), scale, alpha, atlas, hasAtlas); break;
                case UiText label: text.Draw(label, label.ScreenRect, scale, alpha, font, ui.TextScale); break;
                case UiSlider slider: ControlPainter.Slider(slider, Snap(slider.ScreenRect), alpha); break;
                case UiScrollbar bar: ControlPainter.Scrollbar(bar, Snap(bar.ScreenRect), alpha); break;
                case UiJoystick stick: ControlPainter.Joystick(stick, stick.ScreenRect, alpha); break;
            }
        }
        order.Clear();
    }

    static UiRect Snap(UiRect r)
    {
        float x0 = MathF.Round(r.X), y0 = MathF.Round(r.Y);
        return new UiRect(x0, y0, MathF.Round(r.X + r.Width) - x0, MathF.Round(r.Y + r.Height) - y0);
    }

    void DrawImage(UiImage image, UiRect rect, float scale, float alpha, Texture2D atlas, bool hasAtlas)
    {
        if (rect.Width <= 0 || rect.Height <= 0) return;
        var color = image.Color;
        var button = image.Entity.GetBehaviour<UiButton>();
        if (button != null) color *= button.CurrentTint;
        var tint = RaylibColors.ToRaylib(color, alpha);
        if (tint.A == 0) return;

        var sprite = hasAtlas ? image.Sprite : null;
        if (sprite != null && image.PreserveAspect && image.SliceBorder <= 0) rect = Fit(rect, sprite);

        float fill = image.Fill == FillMethod.None ? 1f : Math.Clamp(image.FillAmount, 0f, 1f);
        if (fill <= 0f) return;
        if (image.Fill == FillMethod.Radial && fill < 1f)
        {
            DrawRadial(rect, fill, sprite, atlas, tint);
            return;
        }
        bool clip = fill < 1f;
        if (clip)
        {
            stats.StateChanges++;
            // Horizontal fills grow from the left, vertical ones from the bottom.
            if (image.Fill == FillMethod.Horizontal)
                Raylib.BeginScissorMode((int)rect.X, (int)rect.Y, (int)MathF.Round(rect.Width * fill), (int)rect.Height);
            else
            {
                int hgt = (int)MathF.Round(rect.Height * fill);
                Raylib.BeginScissorMode((int)rect.X, (int)(rect.Y + rect.Height) - hgt, (int)rect.Width, hgt);
            }
        }

        DrawShape(image, rect, scale, sprite, atlas, tint);
        // A tint above 1 (a hovered or focused button) cannot brighten a texture by multiplying: add the excess.
        float over = MathF.Max(color.R, MathF.Max(color.G, color.B)) - 1f;
        if (over > 0f)
        {
            var extra = RaylibColors.ToRaylib(new Engine.Drawing.Color(MathF.Max(0f, color.R - 1f), MathF.Max(0f, color.G - 1f), MathF.Max(0f, color.B - 1f), color.A), alpha);
            Raylib.BeginBlendMode(BlendMode.Additive);
            stats.StateChanges += 2;
            DrawShape(image, rect, scale, sprite, atlas, extra);
            Raylib.EndBlendMode();
        }

        if (clip) { Raylib.EndScissorMode(); stats.StateChanges++; }
    }

    void DrawShape(UiImage image, UiRect rect, float scale, EngineSprite? sprite, Texture2D atlas, Raylib_cs.Color tint)
    {
        stats.Quads++;
        if (sprite == null) Raylib.DrawRectangleRec(new Rectangle(rect.X, rect.Y, rect.Width, rect.Height), tint);
        else if (image.SliceBorder > 0) DrawSliced(rect, sprite, image.SliceBorder, scale, atlas, tint);
        else Raylib.DrawTexturePro(atlas, Source(sprite), new Rectangle(rect.X, rect.Y, rect.Width, rect.Height), Vector2.Zero, 0f, tint);
    }

    static Rectangle Source(EngineSprite s) => new(s.X, s.Y, s.Width, s.Height);

    static UiRect Fit(UiRect r, EngineSprite s)
    {
        float k = MathF.Min(r.Width / s.Width, r.Height / s.Height);
        float w = MathF.Round(s.Width * k), h = MathF.Round(s.Height * k);
        return new UiRect(MathF.Round(r.X + (r.Width - w) * 0.5f), MathF.Round(r.Y + (r.Height - h) * 0.5f), w, h);
    }

    void DrawSliced(UiRect r, EngineSprite s, int border, float scale, Texture2D atlas, Color tint)
    {
        int b = Math.Min(border, Math.Min(s.Width, s.Height) / 2);
        float screen = MathF.Max(1f, MathF.Round(b * ArtPixelSize * scale));
        screen = MathF.Min(screen, MathF.Floor(MathF.Min(r.Width, r.Height) * 0.5f));
        // Columns and rows of the source and of the screen: border, middle, border.
        Span<float> sx = stackalloc float[] { s.X, s.X + b, s.X + s.Width - b, s.X + s.Width };
        Span<float> sy = stackalloc float[] { s.Y, s.Y + b, s.Y + s.Height - b, s.Y + s.Height };
        Span<float> dx = stackalloc float[] { r.X, r.X + screen, r.X + r.Width - screen, r.X + r.Width };
        Span<float> dy = stackalloc float[] { r.Y, r.Y + screen, r.Y + r.Height - screen, r.Y + r.Height };
        for (int row = 0; row < 3; row++)
            for (int col = 0; col < 3; col++)
            {
                float w = dx[col + 1] - dx[col], h = dy[row + 1] - dy[row];
                float srcW = sx[col + 1] - sx[col], srcH = sy[row + 1] - sy[row];
                if (w <= 0 || h <= 0 || srcW <= 0 || srcH <= 0) continue;
                Raylib.DrawTexturePro(atlas, new Rectangle(sx[col], sy[row], srcW, srcH), new Rectangle(dx[col], dy[row], w, h), Vector2.Zero, 0f, tint);
            }
    }

    /// <summary>A clockwise sweep from twelve o'clock over <paramref name="fill"/> of a full turn, clipped to the rectangle.</summary>
    void DrawRadial(UiRect r, float fill, EngineSprite? sprite, Texture2D atlas, Color tint)
    {
        var c = r.Center;
        float hw = r.Width * 0.5f, hh = r.Height * 0.5f;
        float end = fill * MathF.Tau;
        float corner = MathF.Atan2(hw, hh); // angle of the top-right corner, clockwise from up
        int n = 0;
        fan[n++] = Edge(0f, hw, hh);
        Span<float> corners = stackalloc float[] { corner, MathF.PI - corner, MathF.PI + corner, MathF.Tau - corner };
        foreach (float a in corners) if (a < end) fan[n++] = Edge(a, hw, hh);
        fan[n++] = Edge(end, hw, hh);

        if (sprite == null)
        {
            // The sweep runs clockwise on screen; raylib wants counter-clockwise triangles.
            for (int i = 0; i + 1 < n; i++) Raylib.DrawTriangle(c, c + fan[i + 1], c + fan[i], tint);
            return;
        }
        // Textured triangles go through the quad batch (a triangle is a quad with its last corner doubled):
        // starting a batch of another primitive kind would drop the texture.
        Rlgl.SetTexture(atlas.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        for (int i = 0; i + 1 < n; i++)
        {
            Vertex(c, Vector2.Zero, r, sprite, atlas);
            Vertex(c, fan[i + 1], r, sprite, atlas);
            Vertex(c, fan[i], r, sprite, atlas);
            Vertex(c, fan[i], r, sprite, atlas);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    static void Vertex(Vector2 centre, Vector2 offset, UiRect r, EngineSprite s, Texture2D atlas)
    {
        var p = centre + offset;
        float u = (s.X + (p.X - r.X) / r.Width * s.Width) / atlas.Width;
        float v = (s.Y + (p.Y - r.Y) / r.Height * s.Height) / atlas.Height;
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    /// <summary>Where a ray from the centre at <paramref name="angle"/> (clockwise from up) leaves the rectangle.</summary>
    static Vector2 Edge(float angle, float hw, float hh)
    {
        var d = new Vector2(MathF.Sin(angle), -MathF.Cos(angle));
        float tx = MathF.Abs(d.X) < 1e-6f ? float.MaxValue : hw / MathF.Abs(d.X);
        float ty = MathF.Abs(d.Y) < 1e-6f ? float.MaxValue : hh / MathF.Abs(d.Y);
        return d * MathF.Min(tx, ty);
    }
}
