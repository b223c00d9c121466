/*
 * Produces the RGBA frames of each sprite from its definition, on demand and at most once per
 * name. Resolve is the entry point: it picks Mirror, Recolor or Decode, and the first two call
 * Resolve again for their source, so definitions may come in any order. Outcomes are remembered in
 * done or failed, and Get and ResolvedSprites only read what Resolve has finished. Problems go to
 * the error list shared with the caller, and the failing method returns null.
 */
namespace Engine.Content.Sprites;

/// <summary>
/// Turns sprite definitions into pixels: palette lookup, size checks and mirrors. Each
/// sprite is resolved once; a sprite with errors is left out and reported where it went wrong.
/// </summary>
internal sealed class SpriteResolver
{
    private readonly Dictionary<string, PaletteDef> palettes;
    private readonly Dictionary<string, SpriteDef> defs;
    private readonly ContentErrorList errors;
    private readonly Dictionary<string, SpriteImage> done = new(StringComparer.Ordinal);
    /// <summary>
    /// Names that did not resolve. Remembering them keeps a broken sprite with several mirrors from
    /// being decoded, and reported, once per mirror.
    /// </summary>
    private readonly HashSet<string> failed = new(StringComparer.Ordinal);
    /// <summary>
    /// Mirrors whose source is being resolved right now; meeting one of these names again means the
    /// mirrors form a loop.
    /// </summary>
    private readonly HashSet<string> visiting = new(StringComparer.Ordinal);

    public SpriteResolver(Dictionary<string, PaletteDef> palettes, Dictionary<string, SpriteDef> defs, ContentErrorList errors)
    {
        this.palettes = palettes;
        this.defs = defs;
        this.errors = errors;
    }

    /// <summary>
    /// Null means unknown, failed or not resolved yet, so call Resolve for the sprites first.
    /// </summary>
    public SpriteImage? Get(string name) => done.TryGetValue(name, out SpriteImage? s) ? s : null;

    public List<SpriteImage> ResolvedSprites() => new(done.Values);

    public SpriteImage? Resolve(SpriteDef def)
    {
        if (done.TryGetValue(def.Name, out SpriteImage? found))
        {
            return found;
        }

        if (failed.Contains(def.Name))
        {
            return null;
        }

        // A definition with both a mirror and a recolour source is treated as a mirror.
        SpriteImage? img = def.MirrorOf is not null ? Mirror(def) : def.RecolorOf is not null ? Recolor(def) : Decode(def);
        if (img is null)
        {
            // In a mirror loop the same name fails at the inner and the outer call; adding it to
            // the set twice does no harm.
            failed.Add(def.Name);
        }
        else
        {
            this.done.Add(def.Name, img);
        }

        return img;
    }

    /// <summary>The source's own rows decoded with this sprite's palette (the source must be drawn, not a mirror or recolour).</summary>
    private SpriteImage? Recolor(SpriteDef def)
    {
        string src = def.RecolorOf!;
        // A source that is itself a mirror or recolour is refused, which also covers a sprite
        // recolouring itself. Resolving the source therefore goes straight to Decode and needs no
        // loop check.
        if (!defs.TryGetValue(src, out SpriteDef? srcDef) || srcDef.MirrorOf is not null || srcDef.RecolorOf is not null)
        {
            errors.Add(def.File, def.Line, def.RecolorColumn, srcDef is null
                ? $"sprite '{def.Name}' recolours unknown sprite '{src}'"
                : $"sprite '{def.Name}' recolours '{src}', which has no rows of its own; recolour the sprite it comes from");
            return null;
        }

        // The source's pixels are not used, only the fact that it is sound. Without this step, a
        // ragged row in the source would be reported a second time under the recolour's name.
        if (Resolve(srcDef) is null)
        {
            return null; // the source's own problem is reported at the source
        }

        // A colour of the source's rows missing from this palette is reported at the source's row.
        var copy = new SpriteDef(def.Name, srcDef.File, srcDef.Line, srcDef.Column) { PaletteName = def.PaletteName };
        // The copy shares the source's frame objects, so decoding must not change them.
        copy.Frames.AddRange(srcDef.Frames);
        return Decode(copy);
    }

    private SpriteImage? Mirror(SpriteDef def)
    {
        string src = def.MirrorOf!;
        if (!defs.TryGetValue(src, out SpriteDef? srcDef))
        {
            errors.Add(def.File, def.Line, def.MirrorColumn, $"sprite '{def.Name}' mirrors unknown sprite '{src}'");
            return null;
        }

        // If a mirrors b and b mirrors a, resolving a enters a, then b, then a again, where Add
        // returns false. The error is added at that point only; b and the outer a then fail
        // quietly because their source is null.
        if (!visiting.Add(def.Name))
        {
            errors.Add(def.File, def.Line, def.MirrorColumn, $"sprite '{def.Name}' mirrors itself through '{src}'");
            return null;
        }

        SpriteImage? source = Resolve(srcDef);
        // Removed on failure too, so the set holds only the chain in progress.
        visiting.Remove(def.Name);
        if (source is null)
        {
            return null; // the source's own problem is reported at the source
        }

        var frames = new byte[source.FrameCount][];
        int w = source.Width;
        for (int f = 0; f < frames.Length; f++)
        {
            byte[] from = source.Frames[f];
            byte[] to = new byte[from.Length];
            for (int y = 0; y < source.Height; y++)
            {
                for (int x = 0; x < w; x++)
                {
                    // Moves a whole pixel of 4 bytes to the opposite column of the same row,
                    // keeping its channel order. With w = 4, column 0 goes to 3 and column 1 to 2.
                    Buffer.BlockCopy(from, (y * w + x) * 4, to, (y * w + (w - 1 - x)) * 4, 4);
                }
            }

            frames[f] = to;
        }

        return new SpriteImage(def.Name, w, source.Height, frames) { Source = def.Where };
    }

    /// <summary>
    /// Works in two passes: the first checks every frame and reports all problems, the second
    /// writes pixels and relies on those checks for its indexing.
    /// </summary>
    private SpriteImage? Decode(SpriteDef def)
    {
        PaletteDef? palette = FindPalette(def);
        int frameCount = def.Frames.Count;
        if (frameCount == 0 || def.Frames[0].Rows.Count == 0)
        {
            errors.Add(def.File, def.Line, def.Column, $"sprite '{def.Name}' has no pixel rows");
            return null;
        }

        // The first row of frame 0 sets the width and its row count the height; CheckFrame holds
        // all other rows and frames to them.
        int w = def.Frames[0].Rows[0].Pixels.Length;
        int h = def.Frames[0].Rows.Count;
        // A missing palette already dooms the sprite, but the frames are still checked so that
        // errors in their shape show up in the same load.
        bool bad = palette is null;
        if (w > SpriteLoader.MaxSpriteSize || h > SpriteLoader.MaxSpriteSize)
        {
            errors.Add(def.File, def.Line, def.Column,
                $"sprite '{def.Name}' is {w}x{h}, at most {SpriteLoader.MaxSpriteSize}x{SpriteLoader.MaxSpriteSize} allowed");
            return null;
        }

        for (int f = 0; f < frameCount; f++)
        {
            // The |= operator does not short-circuit, so CheckFrame runs for each frame even after
            // one has failed.
            bad |= !CheckFrame(def, f, w, h, palette);
        }

        if (bad)
        {
            return null;
        }

        var frames = new byte[frameCount][];
        for (int f = 0; f < frameCount; f++)
        {
            byte[] px = new byte[w * h * 4];
            List<SpriteRowDef> rows = def.Frames[f].Rows;
            for (int y = 0; y < h; y++)
            {
                string row = rows[y].Pixels;
                for (int x = 0; x < w; x++)
                {
                    // The palette is not null here and has every character of the row, otherwise
                    // bad would have ended the method above.
                    uint c = palette!.Colours[row[x]];
                    int i = (y * w + x) * 4;
                    // Unpacks 0xRRGGBBAA into the byte order R, G, B, A that SpriteImage.GetPixel
                    // reads back: 0x5FAE4AFF becomes 5F, AE, 4A, FF.
                    px[i] = (byte)(c >> 24);
                    px[i + 1] = (byte)(c >> 16);
                    px[i + 2] = (byte)(c >> 8);
                    px[i + 3] = (byte)c;
                }
            }

            frames[f] = px;
        }

        return new SpriteImage(def.Name, w, h, frames) { Source = def.Where };
    }

    private PaletteDef? FindPalette(SpriteDef def)
    {
        if (def.PaletteName is null)
        {
            errors.Add(def.File, def.Line, def.Column,
                $"sprite '{def.Name}' has no palette; add 'palette NAME' to its line or a 'use NAME' line above it");
            return null;
        }

        if (palettes.TryGetValue(def.PaletteName, out PaletteDef? p))
        {
            return p;
        }

        string known = palettes.Count == 0 ? "none are defined" : "known: " + string.Join(", ", palettes.Keys);
        // Points at the palette name if its column was recorded, otherwise at the sprite.
        errors.Add(def.File, def.Line, def.PaletteColumn > 0 ? def.PaletteColumn : def.Column,
            $"unknown palette '{def.PaletteName}' for sprite '{def.Name}' ({known})");
        return null;
    }

    /// <summary>
    /// Reports every problem of one frame and returns true only if its shape and colours are all
    /// good. The palette may be null, in which case only the shape is checked and the result is
    /// false.
    /// </summary>
    private bool CheckFrame(SpriteDef def, int f, int w, int h, PaletteDef? palette)
    {
        SpriteFrameDef frame = def.Frames[f];
        if (frame.Rows.Count == 0)
        {
            errors.Add(def.File, frame.Line, frame.Column, $"frame {f} of sprite '{def.Name}' has no rows");
            return false;
        }

        bool ok = true;
        int fw = frame.Rows[0].Pixels.Length;
        // Rows are compared with the first row of their own frame. Messages count rows from 1 but
        // frames from 0, as anims do.
        for (int r = 1; r < frame.Rows.Count; r++)
        {
            SpriteRowDef row = frame.Rows[r];
            if (row.Pixels.Length != fw)
            {
                errors.Add(def.File, row.Line, row.Column,
                    $"row {r + 1} of sprite '{def.Name}' frame {f} has {row.Pixels.Length} pixels, expected {fw}");
                ok = false;
            }
        }

        // Skipped when rows differ in length, since the frame then has no single width to compare.
        // Frame 0 is left out because w and h come from it.
        if (ok && f > 0 && (fw != w || frame.Rows.Count != h))
        {
            errors.Add(def.File, frame.Line, frame.Column,
                $"frame {f} of sprite '{def.Name}' is {fw}x{frame.Rows.Count}, expected {w}x{h} like frame 0");
            ok = false;
        }

        if (palette is null)
        {
            return false;
        }

        foreach (SpriteRowDef row in frame.Rows)
        {
            string px = row.Pixels;
            for (int x = 0; x < px.Length; x++)
            {
                char c = px[x];
                // The IndexOf test reports an unknown character only at its first place in the
                // row. In "..xx" without a colour for x, index 2 is reported and index 3 is not,
                // as IndexOf still gives 2.
                if (!palette.Colours.ContainsKey(c) && px.IndexOf(c) == x)
                {
                    errors.Add(def.File, row.Line, row.Column + x,
                        $"unknown palette colour '{c}' in sprite '{def.Name}' (palette '{palette.Name}' has: {palette.ListColours()})");
                    ok = false;
                }
            }
        }

        return ok;
    }
}
