using System.Globalization;

namespace Engine.Content;

/// <summary>
/// Small text helpers shared by the sprite, sound and music readers: line splitting,
/// tokenising with columns, names and numbers.
/// </summary>
internal static class ContentText
{
    /// <summary>Splits on \n, \r\n or \r. Line i of the result is line i+1 of the file.</summary>
    public static string[] SplitLines(string text) =>
        text.Split(["\r\n", "\n", "\r"], StringSplitOptions.None);

    /// <summary>True for blank lines and lines whose first visible character is '#'.</summary>
    public static bool IsBlankOrComment(string line)
    {
        for (int i = 0; i < line.Length; i++)
        {
            char c = line[i];
            if (!char.IsWhiteSpace(c))
            {
                return c == '#';
            }
        }

        return true;
    }

    /// <summary>
    /// Splits a line into words. When <paramref name="hashStartsComment"/> is set, a word
    /// starting with '#' and everything after it is dropped (so "C#4" survives but "# note" does not).
    /// </summary>
    public static List<ContentToken> Tokenize(string line, bool hashStartsComment)
    {
        var tokens = new List<ContentToken>();
        int i = 0;
        while (i < line.Length)
        {
            while (i < line.Length && char.IsWhiteSpace(line[i]))
            {
                i++;
            }

            if (i >= line.Length)
            {
                break;
            }

            int start = i;
            while (i < line.Length && !char.IsWhiteSpace(line[i]))
            {
                i++;
            }

            if (hashStartsComment && line[start] == '#')
            {
                break;
            }

            tokens.Add(new ContentToken(line.Substring(start, i - start), start + 1));
        }

        return tokens;
    }

    /// <summary>Names are letters, digits, '_' and '-', starting with a letter or '_', at most 64 long.</summary>
    public static bool IsValidName(string name)
    {
        if (name.Length == 0 || name.Length > 64)
        {
            return false;
        }

        if (!(char.IsAsciiLetter(name[0]) || name[0] == '_'))
        {
            return false;
        }

        foreach (char c in name)
        {
            if (!(char.IsAsciiLetterOrDigit(c) || c == '_' || c == '-'))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Invariant-culture decimal number; rejects NaN, infinities and hex.</summary>
    public static bool TryParseFloat(string text, out float value)
    {
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value)
            && float.IsFinite(value))
        {
            return true;
        }

        value = 0;
        return false;
    }

    public static bool TryParseInt(string text, out int value) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);

    public static string Describe(float value) => value.ToString("0.####", CultureInfo.InvariantCulture);
}
