using System.Text;

namespace Engine.Content;

/// <summary>
/// One problem found while reading a content file. Line and column are 1-based;
/// 0 means the problem concerns the whole file (or the whole line) rather than one spot.
/// <para>Messages quote text from the files, which may be anything: each quoted part ('…' or "…") longer than
/// <see cref="MaxQuote"/> characters keeps only a prefix, and a message keeps at most <see cref="MaxMessage"/>, so a
/// 10 MB name gives one short line.</para>
/// </summary>
public sealed record ContentError(string File, int Line, int Column, string Message)
{
    public const int MaxQuote = 60, MaxMessage = 600;

    public string Message { get; init; } = Shorten(Message);

    public override string ToString() => $"{File}:{Line}:{Column}: {Message}";

    internal static string Shorten(string message)
    {
        if (message.Length <= MaxQuote) return message;
        var sb = new StringBuilder(Math.Min(message.Length, MaxMessage + 8));
        bool noSingle = false, noDouble = false; // no closing quote of that kind further on: stop looking
        for (int i = 0; i < message.Length && sb.Length <= MaxMessage;)
        {
            char c = message[i];
            int close = (c == '\'' && !noSingle) || (c == '"' && !noDouble) ? message.IndexOf(c, i + 1) : -1;
            if (close < 0)
            {
                noSingle |= c == '\'';
                noDouble |= c == '"';
                sb.Append(c);
                i++;
                continue;
            }

            int inner = close - i - 1;
            if (inner > MaxQuote) sb.Append(c).Append(message, i + 1, MaxQuote - 3).Append("...").Append(c);
            else sb.Append(message, i, inner + 2);
            i = close + 1;
        }

        return sb.Length <= MaxMessage ? sb.ToString() : sb.ToString(0, MaxMessage - 3) + "...";
    }
}
