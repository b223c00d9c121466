/*
 * Parses one tokenised anim line into an AnimDef and adds it to the document only if the whole
 * line is valid. Parse works in two passes over the tokens: options up to ':', then sprite names,
 * each followed by optional frame numbers or ranges. Most mistakes are recorded and parsing goes
 * on, so one line can report several problems. Whether the sprites and frames exist is not checked
 * here; SpriteLoader does that once all documents are in.
 */
namespace Engine.Content.Sprites;

/// <summary>Reads 'anim NAME fps N [loop|once] : SPRITE frames...' lines.</summary>
internal static class SpriteAnimParser
{
    public const int MaxFrameNumber = 9999;

    /// <summary>
    /// Needs at least one token, since tokens[0] supplies the error column when the name is
    /// missing. For 'anim walk fps 8 once : hero 0-2 5 cape' it stores hero 0 to 2, hero 5 to 5,
    /// and cape with -1, -1.
    /// </summary>
    public static void Parse(SpriteDocument doc, List<ContentToken> tokens, int ln, ContentErrorList errors)
    {
        string file = doc.File;
        if (tokens.Count < 2 || !ContentText.IsValidName(tokens[1].Text))
        {
            int col = tokens.Count < 2 ? tokens[0].Column : tokens[1].Column;
            errors.Add(file, ln, col, "'anim' needs a name, e.g. 'anim player_walk_down fps 8 loop : player_walk_down'");
            return;
        }

        string name = tokens[1].Text;
        float fps = 0;
        bool haveFps = false;
        bool loop = true;
        int i = 2;
        bool ok = true;
        while (i < tokens.Count && tokens[i].Text != ":")
        {
            ContentToken t = tokens[i];
            if (t.Text == "fps")
            {
                if (i + 1 >= tokens.Count || !ContentText.TryParseFloat(tokens[i + 1].Text, out fps) || fps <= 0 || fps > 120)
                {
                    int col = i + 1 < tokens.Count ? tokens[i + 1].Column : t.Column;
                    string got = i + 1 < tokens.Count ? $"'{SpriteTextParser.Clip(tokens[i + 1].Text)}'" : "nothing";
                    errors.Add(file, ln, col, $"bad number {got} for fps of anim '{name}' (expected a rate above 0 and at most 120)");
                    ok = false;
                }

                // Set even after a bad value, so the line doesn't also get the 'needs fps' error.
                // Skipping two tokens likewise keeps the bad value from being reported as an
                // unknown option.
                haveFps = true;
                i += 2;
            }
            else if (t.Text is "loop" or "once")
            {
                // If both words appear, the last one wins; with neither, the anim loops.
                loop = t.Text == "loop";
                i++;
            }
            else
            {
                errors.Add(file, ln, t.Column, $"unknown option '{SpriteTextParser.Clip(t.Text)}' for anim '{name}' (expected fps N, loop, once or ':')");
                ok = false;
                i++;
            }
        }

        // No ':' was found, so there is no frame list to read. The error column points just past
        // the last token: a 'loop' at column 20 gives 24.
        if (i >= tokens.Count)
        {
            errors.Add(file, ln, tokens[^1].Column + tokens[^1].Text.Length,
                $"anim '{name}' is missing ': SPRITE frames...' after its options");
            return;
        }

        if (!haveFps)
        {
            errors.Add(file, ln, tokens[1].Column, $"anim '{name}' needs 'fps N' before ':'");
            ok = false;
        }

        // May be built with a bad fps when ok is already false; it then serves only to let the
        // frame list be checked, and is dropped at the end.
        var anim = new AnimDef(name, file, ln, tokens[1].Column, fps, loop);
        string? current = null;
        int currentCol = 0;
        bool currentHasNumbers = false;
        for (i++; i < tokens.Count; i++)
        {
            ContentToken t = tokens[i];
            // Frames are tried before names, so a token such as '3' counts as a frame even if it
            // would also pass as a name.
            if (TryParseFrames(t.Text, out int first, out int last))
            {
                if (current is null)
                {
                    errors.Add(file, ln, t.Column, $"frame '{t.Text}' in anim '{name}' comes before any sprite name");
                    ok = false;
                    continue;
                }

                anim.Items.Add(new AnimItemDef(current, first, last, ln, t.Column));
                currentHasNumbers = true;
            }
            else if (ContentText.IsValidName(t.Text))
            {
                // A new name closes the previous one. If that had no numbers, it is stored with
                // -1, -1, which SpriteLoader expands to all its frames.
                if (current is not null && !currentHasNumbers)
                {
                    anim.Items.Add(new AnimItemDef(current, -1, -1, ln, currentCol));
                }

                current = t.Text;
                currentCol = t.Column;
                currentHasNumbers = false;
            }
            else
            {
                errors.Add(file, ln, t.Column,
                    $"bad frame '{SpriteTextParser.Clip(t.Text)}' in anim '{name}' (expected a sprite name, a frame number or a range like 0-3)");
                ok = false;
            }
        }

        // The last sprite has no following name to close it, so the same step is repeated after
        // the loop.
        if (current is not null && !currentHasNumbers)
        {
            anim.Items.Add(new AnimItemDef(current, -1, -1, ln, currentCol));
        }

        // Reported only if nothing else went wrong, since an earlier error may be why the list is
        // empty.
        if (anim.Items.Count == 0 && ok)
        {
            errors.Add(file, ln, tokens[1].Column, $"anim '{name}' lists no frames");
            ok = false;
        }

        if (ok)
        {
            doc.Anims.Add(anim);
        }
    }

    /// <summary>"3" or "0-3" (either direction). Frame numbers are 0..9999.</summary>
    private static bool TryParseFrames(string text, out int first, out int last)
    {
        first = last = 0;
        if (text.Length == 0 || !char.IsAsciiDigit(text[0]))
        {
            return false;
        }

        int dash = text.IndexOf('-');
        if (dash < 0)
        {
            bool one = ContentText.TryParseInt(text, out first) && first <= MaxFrameNumber;
            last = first;
            return one && AllDigits(text);
        }

        string a = text[..dash];
        string b = text[(dash + 1)..];
        // The digit checks reject '3-' (empty second half) and '1-2-3' (second half '2-3'). The
        // order of the ends is kept, so '3-0' gives first 3 and last 0.
        return AllDigits(a) && AllDigits(b)
            && ContentText.TryParseInt(a, out first) && ContentText.TryParseInt(b, out last)
            && first <= MaxFrameNumber && last <= MaxFrameNumber;
    }

    private static bool AllDigits(string s)
    {
        if (s.Length == 0)
        {
            return false;
        }

        foreach (char c in s)
        {
            if (!char.IsAsciiDigit(c))
            {
                return false;
            }
        }

        return true;
    }
}
