using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Engine.Content.Catalogue;

/// <summary>
/// Reads JSON content files (comments and trailing commas allowed) into <see cref="JNode"/> trees that remember
/// where every value starts. Syntax errors and repeated names become <see cref="ContentError"/>s; it never throws
/// on bad text.
/// </summary>
public static partial class JsonText
{
    /// <summary>
    /// Deeper nesting makes the reader throw, which Parse reports as a syntax error; this also
    /// bounds the recursion of ReadValue.
    /// </summary>
    public const int MaxDepth = 64;

    static readonly JsonReaderOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = MaxDepth,
    };

    /// <summary>The tree of <paramref name="text"/>, or null when it is not valid JSON (the error is added).</summary>
    public static JNode? Parse(string file, string text, ContentErrorList errors)
    {
        byte[] bytes = Encoding.UTF8.GetBytes(text);
        // The reader rejects a byte-order mark, so it is cut off. Reader offsets then count from
        // after it, and LineMap adds start back.
        int start = bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;
        var lines = new LineMap(bytes, start);
        var reader = new Utf8JsonReader(bytes.AsSpan(start), Options);
        var problems = new List<ContentError>();
        try
        {
            if (!reader.Read())
            {
                errors.Add(file, 1, 1, "the file holds no JSON value");
                return null;
            }

            JNode root = ReadValue(ref reader, file, lines, problems);
            // Reading on makes the reader look at the text after the root value; without it,
            // trailing text would pass unnoticed.
            if (reader.Read())
            {
                var (l, c) = lines.At(reader.TokenStartIndex);
                errors.Add(file, l, c, "more than one JSON value in the file");
                return null;
            }

            errors.AddRange(problems);
            return root;
        }
        catch (JsonException e)
        {
            // The exception counts lines from 0 and columns in bytes, hence the + 1 and ColumnIn.
            int line = (int)Math.Clamp((e.LineNumber ?? 0) + 1, 1, int.MaxValue);
            int col = lines.ColumnIn(line, e.BytePositionInLine ?? 0);
            errors.Add(file, line, col, "JSON syntax error: " + CleanMessage(e.Message));
            return null;
        }
        catch (InvalidOperationException e)
        {
            var (l, c) = lines.At(reader.TokenStartIndex);
            errors.Add(file, l, c, "JSON syntax error: " + CleanMessage(e.Message));
            return null;
        }
    }

    static JNode ReadValue(ref Utf8JsonReader reader, string file, LineMap lines, List<ContentError> problems)
    {
        var (line, col) = lines.At(reader.TokenStartIndex);
        switch (reader.TokenType)
        {
            case JsonTokenType.StartObject:
                {
                    var members = new List<JMember>();
                    var seen = new HashSet<string>(StringComparer.Ordinal);
                    while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
                    {
                        var (nl, nc) = lines.At(reader.TokenStartIndex);
                        string name = reader.GetString() ?? "";
                        reader.Read();
                        JNode value = ReadValue(ref reader, file, lines, problems);
                        if (!seen.Add(name))
                        {
                            problems.Add(new ContentError(file, nl, nc, $"'{name}' is given twice in this object"));
                            continue;
                        }

                        members.Add(new JMember(name, nl, nc, value));
                    }

                    return new JNode(JKind.Object, line, col, members: members);
                }
            case JsonTokenType.StartArray:
                {
                    var items = new List<JNode>();
                    while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                        items.Add(ReadValue(ref reader, file, lines, problems));
                    return new JNode(JKind.Array, line, col, items: items);
                }
            case JsonTokenType.String:
                return new JNode(JKind.String, line, col, reader.GetString() ?? "");
            case JsonTokenType.Number:
                return new JNode(JKind.Number, line, col, Encoding.UTF8.GetString(reader.ValueSpan));
            case JsonTokenType.True:
                return new JNode(JKind.True, line, col);
            case JsonTokenType.False:
                return new JNode(JKind.False, line, col);
            default:
                return new JNode(JKind.Null, line, col);
        }
    }

    /// <summary>The reader's message without its own position and path suffix (we print file:line:col).</summary>
    static string CleanMessage(string message)
    {
        string m = PositionSuffix().Replace(message, "").Trim();
        return m.Length == 0 ? "unreadable JSON" : m;
    }

    [GeneratedRegex(@"\s*(Path: [^|]*\|\s*)?LineNumber: \d+ \| BytePositionInLine: \d+\.?", RegexOptions.CultureInvariant)]
    private static partial Regex PositionSuffix();

    /// <summary>Turns byte offsets into 1-based line and character columns.</summary>
    sealed class LineMap
    {
        readonly byte[] bytes;
        readonly int start;
        readonly List<int> lineStarts = new();

        public LineMap(byte[] bytes, int start)
        {
            this.bytes = bytes;
            this.start = start;
            lineStarts.Add(start);
            for (int i = start; i < bytes.Length; i++)
                if (bytes[i] == (byte)'\n') lineStarts.Add(i + 1);
        }

        /// <summary>Line and column of an offset into the text after the byte-order mark.</summary>
        public (int Line, int Column) At(long offset)
        {
            long abs = Math.Clamp(offset + start, start, bytes.Length);
            int idx = lineStarts.BinarySearch((int)abs);
            if (idx < 0) idx = ~idx - 1;
            return (idx + 1, Chars(lineStarts[idx], (int)abs) + 1);
        }

        public int ColumnIn(int line, long bytePosition)
        {
            if (line - 1 >= lineStarts.Count) return 1;
            int ls = lineStarts[line - 1];
            long end = Math.Clamp(ls + bytePosition, ls, bytes.Length);
            return Chars(ls, (int)end) + 1;
        }

        // The reader asks for positions in order, often many on one long line: counting on from the last answer
        // on the same line keeps a file on one line linear instead of counting its line again for every value.
        int cursorFrom = -1, cursorAt, cursorChars;

        int Chars(int from, int to)
        {
            int i = from, n = 0;
            if (from == cursorFrom && to >= cursorAt)
            {
                i = cursorAt;
                n = cursorChars;
            }

            for (; i < to; i++) if ((bytes[i] & 0xC0) != 0x80) n++;
            (cursorFrom, cursorAt, cursorChars) = (from, to, n);
            return n;
        }
    }
}
