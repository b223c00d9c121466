namespace Engine.Content.Sprites;

/// <summary>
/// Reads one .sprites file into unresolved definitions. Palette lookups, sizes and anim
/// references are checked later by <see cref="SpriteLoader"/>, once every file is in.
/// </summary>
/// <remarks>
/// Sprite files are plain text, one statement per line. Blank lines and lines whose first
/// visible character is '#' are ignored. A line starting with a keyword opens a block; other
/// lines belong to the block above.
/// <code>
/// palette world1
///   k #1e1a24        outline        one character, a colour, then any note
///   g #5fae4a        grass
///
/// use world1                        sprites below (in this file) use palette world1
///
/// sprite floor_grass [palette P] [mirror SOURCE | recolor SOURCE]
/// frame
///   gggggggggggggggg                rows of palette characters, no spaces
///   ...
/// frame
///   ...
///
/// anim NAME fps N [loop|once] : SPRITE [FRAMES] [SPRITE [FRAMES]] ...
/// </code>
/// Colours are #RRGGBB or #RRGGBBAA. '.' is always transparent and cannot be redefined; '#'
/// cannot be a colour key. Rows straight after a sprite line are its first frame. All rows of
/// a frame have the same length and every frame of a sprite has the same size (16x16 for
/// anything that fills one cell, up to 256x256). "mirror SOURCE" makes a left-right flip of
/// every frame of SOURCE and takes no rows of its own. In an anim, FRAMES are 0-based frame
/// numbers or ranges (0-3, 3-0); a sprite name with no numbers means all its frames in order.
/// Anims loop unless marked once. Names use letters, digits, '_' and '-'. Palettes, sprites
/// and anims are shared by every file in a load; sprites and anims have separate names.
/// </remarks>
internal static class SpriteTextParser
{
    public static SpriteDocument Parse(string file, string text, ContentErrorList errors)
    {
        var doc = new SpriteDocument(file);
        string[] lines = ContentText.SplitLines(text);
        PaletteDef? palette = null;
        SpriteDef? sprite = null;
        SpriteFrameDef? frame = null;
        string? usePalette = null;
        int useColumn = 0;

        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i];
            int ln = i + 1;
            if (ContentText.IsBlankOrComment(line))
            {
                continue;
            }

            List<ContentToken> tokens = ContentText.Tokenize(line, hashStartsComment: false);
            ContentToken head = tokens[0];
            switch (head.Text)
            {
                case "palette":
                    sprite = null;
                    frame = null;
                    palette = SpritePaletteParser.ParseHeader(doc, tokens, ln, errors);
                    break;
                case "use":
                    sprite = null;
                    frame = null;
                    palette = null;
                    if (tokens.Count != 2 || !ContentText.IsValidName(tokens[1].Text))
                    {
                        errors.Add(file, ln, head.Column, "'use' needs exactly one palette name, e.g. 'use world1'");
                        usePalette = null;
                    }
                    else
                    {
                        usePalette = tokens[1].Text;
                        useColumn = tokens[1].Column;
                    }

                    break;
                case "sprite":
                    palette = null;
                    frame = null;
                    sprite = ParseSpriteHeader(doc, tokens, ln, usePalette, useColumn, errors);
                    break;
                case "frame":
                    if (sprite is null)
                    {
                        errors.Add(file, ln, head.Column, "'frame' outside a sprite (start one with 'sprite NAME')");
                        break;
                    }

                    if (tokens.Count > 1)
                    {
                        errors.Add(file, ln, tokens[1].Column, $"unexpected '{tokens[1].Text}' after 'frame' (rows go on the lines below)");
                    }

                    frame = new SpriteFrameDef(ln, head.Column);
                    sprite.Frames.Add(frame);
                    break;
                case "anim":
                    palette = null;
                    sprite = null;
                    frame = null;
                    SpriteAnimParser.Parse(doc, tokens, ln, errors);
                    break;
                default:
                    if (palette is not null)
                    {
                        SpritePaletteParser.ParseEntry(palette, tokens, ln, errors);
                    }
                    else if (sprite is not null)
                    {
                        if (tokens.Count != 1)
                        {
                            errors.Add(file, ln, tokens[1].Column,
                                $"pixel row of sprite '{sprite.Name}' contains a space; use '.' for transparent pixels");
                        }
                        else if (sprite.MirrorOf is not null)
                        {
                            errors.Add(file, ln, head.Column,
                                $"sprite '{sprite.Name}' mirrors '{sprite.MirrorOf}' and cannot have rows of its own");
                        }
                        else if (sprite.RecolorOf is not null)
                        {
                            errors.Add(file, ln, head.Column,
                                $"sprite '{sprite.Name}' recolours '{sprite.RecolorOf}' and cannot have rows of its own");
                        }
                        else
                        {
                            if (frame is null)
                            {
                                frame = new SpriteFrameDef(ln, head.Column);
                                sprite.Frames.Add(frame);
                            }

                            frame.Rows.Add(new SpriteRowDef(head.Text, ln, head.Column));
                        }
                    }
                    else
                    {
                        errors.Add(file, ln, head.Column,
                            $"unexpected '{Clip(head.Text)}' (expected palette, use, sprite, frame or anim)");
                    }

                    break;
            }
        }

        return doc;
    }

    private static SpriteDef ParseSpriteHeader(
        SpriteDocument doc, List<ContentToken> tokens, int ln, string? usePalette, int useColumn, ContentErrorList errors)
    {
        if (tokens.Count < 2 || !ContentText.IsValidName(tokens[1].Text))
        {
            int col = tokens.Count < 2 ? tokens[0].Column : tokens[1].Column;
            string got = tokens.Count < 2 ? "nothing" : $"'{Clip(tokens[1].Text)}'";
            errors.Add(doc.File, ln, col, $"'sprite' needs a name (letters, digits, '_' or '-'), got {got}");
            return new SpriteDef("?", doc.File, ln, tokens[0].Column); // swallows its rows, not kept
        }

        var s = new SpriteDef(tokens[1].Text, doc.File, ln, tokens[1].Column)
        {
            PaletteName = usePalette,
            PaletteColumn = useColumn,
        };

        int i = 2;
        while (i < tokens.Count)
        {
            ContentToken opt = tokens[i];
            bool known = opt.Text is "palette" or "mirror" or "recolor";
            if (!known)
            {
                errors.Add(doc.File, ln, opt.Column,
                    $"unknown option '{Clip(opt.Text)}' for sprite '{s.Name}' (expected 'palette NAME', 'mirror SPRITE' or 'recolor SPRITE')");
                i++;
                continue;
            }

            if (i + 1 >= tokens.Count || !ContentText.IsValidName(tokens[i + 1].Text))
            {
                errors.Add(doc.File, ln, opt.Column, $"'{opt.Text}' on sprite '{s.Name}' needs a name after it");
                i += 2;
                continue;
            }

            if (opt.Text == "palette")
            {
                s.PaletteName = tokens[i + 1].Text;
                s.PaletteColumn = tokens[i + 1].Column;
            }
            else if (opt.Text == "recolor")
            {
                s.RecolorOf = tokens[i + 1].Text;
                s.RecolorColumn = tokens[i + 1].Column;
            }
            else
            {
                s.MirrorOf = tokens[i + 1].Text;
                s.MirrorColumn = tokens[i + 1].Column;
            }

            i += 2;
        }

        doc.Sprites.Add(s);
        return s;
    }

    /// <summary>Keeps error messages short when a whole garbage line is quoted.</summary>
    internal static string Clip(string s) => s.Length <= 24 ? s : s[..24] + "...";
}
