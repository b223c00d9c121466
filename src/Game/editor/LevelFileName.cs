using System.Globalization;
using System.Text;

namespace Game.Editor;

/// <summary>
/// Turns a level name the player typed into a file name every desktop system accepts: no path separators or
/// characters Windows refuses (&lt;&gt;:"/\|?*), no control characters, no leading dot (hidden files, "..") and no
/// trailing dot or space, not one of Windows' device names (CON, NUL, COM1, ... also with an ending, "nul.txt"),
/// and at most <see cref="MaxLength"/> characters (whole characters: a surrogate pair is never split). Letters of any
/// script are kept. An empty result becomes "level".
/// </summary>
public static class LevelFileName
{
    public const int MaxLength = 64;
    public const string Extension = ".json";

    static readonly string[] Devices =
    {
        "CON", "PRN", "AUX", "NUL", "CLOCK$", "CONIN$", "CONOUT$",
        "COM1", "COM2", "COM3", "COM4", "COM5", "COM6", "COM7", "COM8", "COM9", "COM¹", "COM²", "COM³",
        "LPT1", "LPT2", "LPT3", "LPT4", "LPT5", "LPT6", "LPT7", "LPT8", "LPT9", "LPT¹", "LPT²", "LPT³",
    };

    /// <summary>The file name's stem (without ".json") for <paramref name="name"/>.</summary>
    public static string Safe(string? name)
    {
        var sb = new StringBuilder();
        foreach (var rune in (name ?? "").Normalize(NormalizationForm.FormC).EnumerateRunes())
        {
            var cat = Rune.GetUnicodeCategory(rune);
            bool bad = rune.Value < 0x20 || rune.Value == 0x7F || cat is UnicodeCategory.Control or UnicodeCategory.Format
                or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator or UnicodeCategory.Surrogate
                or UnicodeCategory.PrivateUse or UnicodeCategory.OtherNotAssigned
                || rune.Value is '<' or '>' or ':' or '"' or '/' or '\\' or '|' or '?' or '*';
            if (bad) sb.Append('_');
            else if (Rune.IsWhiteSpace(rune)) sb.Append(' ');
            else sb.Append(rune.ToString());
        }

        string s = sb.ToString().Trim().TrimStart('.').TrimEnd('.', ' ');
        s = Cut(s).TrimEnd('.', ' ');
        if (s.Length == 0) return "level";
        string device = s.Split('.')[0].TrimEnd(' ');
        foreach (var d in Devices)
            if (string.Equals(device, d, StringComparison.OrdinalIgnoreCase)) return Cut("_" + s).TrimEnd('.', ' ');
        return s;
    }

    /// <summary>Whether <paramref name="stem"/> is already safe (what <see cref="Safe"/> would leave as it is).</summary>
    public static bool IsSafe(string stem) => stem.Length > 0 && Safe(stem) == stem;

    static string Cut(string s)
    {
        if (s.Length <= MaxLength) return s;
        int end = MaxLength;
        if (char.IsHighSurrogate(s[end - 1])) end--;
        return s[..end];
    }
}
