/*
 * Turns a scene's sprites and visible lines into raylib draw calls, once per frame. Draw gathers
 * both lists, then walks the sprites and slips lines in between, which relies on the sprites
 * arriving in ascending sorting order. DrawSprite and DrawLine cut pictures into spans through
 * TileSpans and share one x buffer, so its spans must be used up before the next picture is drawn.
 * Draw sets the world and the frame statistics first, because the helpers read them from fields.
 */
using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Raylib_cs;
using Camera2D = Engine.Drawing.Camera2D;

namespace Game.Desktop.Rendering;

/// <summary>
/// Draws the world: sprites back to front with lines merged in by sorting order (a line draws after the sprites of
/// its own order). Pixel art stays crisp: unrotated pictures get their corners snapped to whole screen pixels, so
/// neighbouring tiles meet without gaps or overlaps.
/// </summary>
public sealed class WorldPainter
{
    /// <summary>
    /// Limit of pieces per axis: a tiled sprite needing more is drawn only for its first 128
    /// columns or rows.
    /// </summary>
    const int MaxSpans = 128;
    const float RadToDeg = 180f / MathF.PI;

    readonly List<SpriteRenderer> sprites = new();
    readonly List<LineRenderer> lines = new();
    readonly TileSpan[] xs = new TileSpan[MaxSpans];
    readonly TileSpan[] ys = new TileSpan[MaxSpans];

    /// <summary>Sprites drawn in the last frame (after culling).</summary>
    public int SpritesDrawn { get; private set; }

    FrameStats stats = new();

    RenderWorld? world;

    public void Draw(Scene scene, Texture2D atlas, bool hasAtlas, FrameStats frameStats)
    {
        stats = frameStats;
        world = scene.Rendering;
        var camera = scene.Camera;
        scene.Rendering.CollectSprites(sprites);
        CollectLines(scene.Rendering.Lines);
        SpritesDrawn = 0;

        // Merge cursor into the sorted lines. With sprites of order 0, 0, 5 and lines of order 0,
        // 3, both lines are drawn just before the sprite of order 5.
        int next = 0;
        for (int i = 0; i < sprites.Count; i++)
        {
            var s = sprites[i];
            while (next < lines.Count && lines[next].SortingOrder < s.SortingOrder) DrawLine(lines[next++], camera, atlas, hasAtlas);
            // Without an atlas sprites are skipped, but lines are still drawn as plain rectangles.
            if (hasAtlas) DrawSprite(s, camera, atlas);
        }
        while (next < lines.Count) DrawLine(lines[next++], camera, atlas, hasAtlas);
        sprites.Clear();
        lines.Clear();
    }

    void CollectLines(IReadOnlyList<LineRenderer> all)
    {
        lines.Clear();
        for (int i = 0; i < all.Count; i++)
            if (all[i].Visible) lines.Add(all[i]);
        // Stable insertion sort by order: the list is short and nearly sorted.
        for (int i = 1; i < lines.Count; i++)
        {
            var l = lines[i];
            int j = i - 1;
            // The strict comparison leaves lines of equal order in the sequence they arrived in.
            while (j >= 0 && lines[j].SortingOrder > l.SortingOrder) { lines[j + 1] = lines[j]; j--; }
            lines[j + 1] = l;
        }
    }

    void DrawSprite(SpriteRenderer r, Camera2D camera, Texture2D atlas)
    {
        var sprite = world!.Shown(r.Sprite!);
        var t = r.Transform;
        var scale = t.LossyScale;
        if (scale.X == 0f || scale.Y == 0f || sprite.Width <= 0 || sprite.Height <= 0) return;

        bool facesLeft = t.FacesLeft;
        // Each mirror toggles the last, so two cancel out: FlipX on a negative X scale draws
        // unflipped.
        bool flipX = r.FlipX ^ (scale.X < 0f) ^ facesLeft;
        bool flipY = r.FlipY ^ (scale.Y < 0f);
        bool tiled = r.TiledSize.X > 0f && r.TiledSize.Y > 0f;

        // Extent in art pixels, and screen pixels per art pixel on each axis.
        float artW = tiled ? r.TiledSize.X * sprite.PixelsPerUnit : sprite.Width;
        float artH = tiled ? r.TiledSize.Y * sprite.PixelsPerUnit : sprite.Height;
        // Only the size of the scale counts here, its sign already being in the flips. A camera at
        // 64 pixels per unit, a sprite at 16 and scale 2 give 8.
        float sx = camera.PixelsPerUnit / sprite.PixelsPerUnit * MathF.Abs(scale.X);
        float sy = camera.PixelsPerUnit / sprite.PixelsPerUnit * MathF.Abs(scale.Y);
        float w = artW * sx, h = artH * sy;

        var pivot = sprite.Pivot;
        // The pivot is mirrored with the picture, so flipping does not move the sprite off its
        // position: 0.25 becomes 0.75.
        if (flipX) pivot.X = 1f - pivot.X;
        if (flipY) pivot.Y = 1f - pivot.Y;
        var p = camera.WorldToScreen(t.Position);
        float pivotX = pivot.X * w, pivotY = (1f - pivot.Y) * h;

        // Width plus height is never less than the diagonal, so with a pivot inside the picture no
        // rotation reaches further: 30 by 40 has diagonal 50, reach 70.
        float reach = w + h;
        if (p.X + reach < 0 || p.Y + reach < 0 || p.X - reach > camera.ScreenWidth || p.Y - reach > camera.ScreenHeight) return;

        // World rotation is counter-clockwise with y up; raylib turns clockwise on a y-down screen. A mirrored
        // picture turns the other way.
        float rotation = facesLeft ? t.Rotation : -t.Rotation;
        bool snap = MathF.Abs(rotation % 360f) < 0.01f;
        var tint = RaylibColors.ToRaylib(r.Color);
        float left = p.X - pivotX, top = p.Y - pivotY;

        // An untiled sprite goes the same way: 16 wide with offset 0.25, it splits into 12 units
        // from source 4, then 4 units from source 0.
        int nx = TileSpans.Fill(artW, sprite.Width, r.TextureOffset.X, xs);
        int ny = TileSpans.Fill(artH, sprite.Height, r.TextureOffset.Y, ys);
        for (int yi = 0; yi < ny; yi++)
        {
            // y spans run up from the bottom edge, as world y does.
            var ySpan = ys[yi];
            // Source rows run downwards while spans run upwards: for height 16, a span of 4 from 0
            // takes rows 12 to 16.
            float srcY = sprite.Y + (sprite.Height - ySpan.SourceStart - ySpan.Length);
            float fromTop = artH - (ySpan.Start + ySpan.Length);
            float dy = flipY ? artH - (fromTop + ySpan.Length) : fromTop;
            for (int xi = 0; xi < nx; xi++)
            {
                var xSpan = xs[xi];
                float dx = flipX ? artW - (xSpan.Start + xSpan.Length) : xSpan.Start;
                // A negative size makes raylib mirror the pixels within a piece; dx and dy have
                // already mirrored where the piece lies.
                var source = new Rectangle(sprite.X + xSpan.SourceStart, srcY,
                    flipX ? -xSpan.Length : xSpan.Length, flipY ? -ySpan.Length : ySpan.Length);
                if (snap)
                {
                    // Edges are rounded, not sizes, so neighbours share them: 0, 10.4 and 20.8
                    // become 0, 10 and 21, with widths 10 and 11.
                    float x0 = MathF.Round(left + dx * sx), x1 = MathF.Round(left + (dx + xSpan.Length) * sx);
                    float y0 = MathF.Round(top + dy * sy), y1 = MathF.Round(top + (dy + ySpan.Length) * sy);
                    if (x1 <= x0 || y1 <= y0) continue;
                    Raylib.DrawTexturePro(atlas, source, new Rectangle(x0, y0, x1 - x0, y1 - y0), Vector2.Zero, 0f, tint);
                    stats.Quads++;
                }
                else
                {
                    var dest = new Rectangle(MathF.Round(p.X), MathF.Round(p.Y), xSpan.Length * sx, ySpan.Length * sy);
                    // Raylib turns each piece about its origin, so all pieces get the same pivot
                    // point: with pivotX 16, a piece starting at 24 has origin -8.
                    var origin = new Vector2(pivotX - dx * sx, pivotY - dy * sy);
                    Raylib.DrawTexturePro(atlas, source, dest, origin, rotation, tint);
                    stats.Quads++;
                }
            }
        }
        SpritesDrawn++;
    }

    void DrawLine(LineRenderer l, Camera2D camera, Texture2D atlas, bool hasAtlas)
    {
        var a = camera.WorldToScreen(l.WorldStart);
        var b = camera.WorldToScreen(l.WorldEnd);
        var d = b - a;
        float length = d.Length();
        float width = l.Width * camera.PixelsPerUnit;
        // This also keeps the division by length below away from zero.
        if (length < 0.5f || width <= 0f) return;
        float angle = MathF.Atan2(d.Y, d.X) * RadToDeg;
        var color = RaylibColors.ToRaylib(l.Color);
        // Half the width as origin centres the line on its two end points.
        var origin = new Vector2(0f, width * 0.5f);
        var sprite = l.Sprite is { } drawn ? world!.Shown(drawn) : null;
        if (sprite == null || !hasAtlas)
        {
            Raylib.DrawRectanglePro(new Rectangle(a.X, a.Y, length, width), origin, angle, color);
            return;
        }
        // The picture is stretched along the whole line; the offset scrolls it along, wrapping.
        int n = TileSpans.Fill(length, length, l.TextureOffset.X, xs);
        // Total and picture size are both the line's length, so wrapping yields at most two spans.
        // For length 200, sprite width 50 and offset 0.25, the first covers 150 pixels from source
        // 12.5, the second 50 from source 0.
        float perPixel = sprite.Width / length;
        for (int i = 0; i < n; i++)
        {
            var span = xs[i];
            var source = new Rectangle(sprite.X + span.SourceStart * perPixel, sprite.Y, span.Length * perPixel, sprite.Height);
            // The negative origin pushes the piece along the rotated line, away from its start
            // point.
            Raylib.DrawTexturePro(atlas, source, new Rectangle(a.X, a.Y, span.Length, width), new Vector2(-span.Start, width * 0.5f), angle, color);
        }
    }
}
