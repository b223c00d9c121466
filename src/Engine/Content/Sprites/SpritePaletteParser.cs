/*
 * Turns the token lists of palette lines into PaletteDef records. SpriteTextParser.Parse calls
 * ParseHeader on a 'palette' line and keeps the definition it returns, then passes it to
 * ParseEntry for the plain lines that follow while that palette is open. Problems go to the shared
 * error list and nothing is thrown for them, so one bad line does not stop the rest of the file
 * from being read.
 */
namespace Engine.Content.Sprites;

/// <summary>Reads 'palette NAME' lines and the 'k #RRGGBB' entries below them.</summary>
internal static class SpritePaletteParser
{
    public static PaletteDef ParseHeader(SpriteDocument doc, List<ContentToken> tokens, int ln, ContentErrorList errors)
    {
        if (tokens.Count < 2 || !ContentText.IsValidName(tokens[1].Text))
        {
            int col = tokens.Count < 2 ? tokens[0].Column : tokens[1].Column;
            string got = tokens.Count < 2 ? "nothing" : $"'{SpriteTextParser.Clip(tokens[1].Text)}'";
            errors.Add(doc.File, ln, col, $"'palette' needs a name (letters, digits, '_' or '-'), got {got}");
            return new PaletteDef("?", doc.File, ln, tokens[0].Column); // swallows its entries, not kept
        }

        if (tokens.Count > 2)
        {
            errors.Add(doc.File, ln, tokens[2].Column, $"unexpected '{SpriteTextParser.Clip(tokens[2].Text)}' after palette name");
        }

        var p = new PaletteDef(tokens[1].Text, doc.File, ln, tokens[1].Column);
        doc.Palettes.Add(p);
        return p;
    }

    public static void ParseEntry(PaletteDef palette, List<ContentToken> tokens, int ln, ContentErrorList errors)
    {
        ContentToken key = tokens[0];
        if (key.Text.Length != 1)
        {
            errors.Add(palette.File, ln, key.Column,
                $"palette entry '{SpriteTextParser.Clip(key.Text)}' in palette '{palette.Name}' should be one character then a colour, e.g. 'k #1e1a24'");
            return;
        }

        char c = key.Text[0];
        if (c == '.')
        {
            errors.Add(palette.File, ln, key.Column, "'.' is always transparent and cannot be given a colour");
            return;
        }

        if (c == '#')
        {
            errors.Add(palette.File, ln, key.Column, "'#' cannot be a palette character (it starts colours and comments)");
            return;
        }

        if (tokens.Count < 2 || !TryParseColour(tokens[1].Text, out uint rgba))
        {
            // With no colour token the error points just past the key, so a key at column 3 is
            // reported at column 4.
            int col = tokens.Count < 2 ? key.Column + 1 : tokens[1].Column;
            string got = tokens.Count < 2 ? "nothing" : $"'{SpriteTextParser.Clip(tokens[1].Text)}'";
            errors.Add(palette.File, ln, col, $"bad colour {got} for '{c}' in palette '{palette.Name}' (expected #RRGGBB or #RRGGBBAA)");
            return;
        }

        // The first definition wins. This check comes after the colour has parsed, so an entry
        // with a bad colour does not claim its character and a later good one is accepted.
        if (palette.ColourLines.TryGetValue(c, out int firstLine))
        {
            errors.Add(palette.File, ln, key.Column,
                $"colour '{c}' is defined twice in palette '{palette.Name}' (first at line {firstLine})");
            return;
        }

        // These three are filled together: a character in Colours also has its line in
        // ColourLines, which the duplicate check above relies on.
        palette.Colours[c] = rgba;
        palette.ColourLines[c] = ln;
        palette.Order.Add(c);
    }

    internal static bool TryParseColour(string text, out uint rgba)
    {
        rgba = 0;
        // The length test runs first, so text[0] is not read from an empty string.
        if (text.Length != 7 && text.Length != 9 || text[0] != '#')
        {
            return false;
        }

        uint v = 0;
        for (int i = 1; i < text.Length; i++)
        {
            int d = HexDigit(text[i]);
            if (d < 0)
            {
                return false;
            }

            // Each digit adds four bits, and at most eight digits get here, so the value fits 32
            // bits.
            v = v << 4 | (uint)d;
        }

        // Six digits get an opaque alpha byte: #1e1a24 becomes 0x1e1a24ff. Eight digits are
        // already in 0xRRGGBBAA order.
        rgba = text.Length == 7 ? v << 8 | 0xFF : v;
        return true;
    }

    private static int HexDigit(char c) => c switch
    {
        >= '0' and <= '9' => c - '0',
        >= 'a' and <= 'f' => c - 'a' + 10,
        >= 'A' and <= 'F' => c - 'A' + 10,
        _ => -1,
    };
}
