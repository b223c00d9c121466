using System.Globalization;

namespace Engine.Content.Catalogue;

/// <summary>
/// A JSON value with the line and column (1-based, in characters) where it starts, so content errors can
/// point at it. Numbers keep their source text; strings are unescaped.
/// </summary>
public sealed class JNode
{
    static readonly IReadOnlyList<JNode> NoItems = Array.Empty<JNode>();
    static readonly IReadOnlyList<JMember> NoMembers = Array.Empty<JMember>();

    public JNode(JKind kind, int line, int column, string text = "", IReadOnlyList<JNode>? items = null, IReadOnlyList<JMember>? members = null)
    {
        Kind = kind; Line = line; Column = column; Text = text;
        Items = items ?? NoItems;
        Members = members ?? NoMembers;
    }

    public JKind Kind { get; }
    public int Line { get; }
    public int Column { get; }
    /// <summary>The string's value, or a number's source text.</summary>
    public string Text { get; }
    public IReadOnlyList<JNode> Items { get; }
    public IReadOnlyList<JMember> Members { get; }

    public bool IsNull => Kind == JKind.Null;
    public bool IsString => Kind == JKind.String;
    public bool IsNumber => Kind == JKind.Number;
    public bool IsBool => Kind is JKind.True or JKind.False;
    public bool IsArray => Kind == JKind.Array;
    public bool IsObject => Kind == JKind.Object;
    public bool BoolValue => Kind == JKind.True;

    public JNode? this[string name]
    {
        get
        {
            foreach (var m in Members) if (m.Name == name) return m.Value;
            return null;
        }
    }

    public JMember? Member(string name)
    {
        foreach (var m in Members) if (m.Name == name) return m;
        return null;
    }

    public bool TryDouble(out double value) =>
        double.TryParse(Text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && Kind == JKind.Number;

    /// <summary>The number as a float when it is one and fits.</summary>
    public bool TryFloat(out float value)
    {
        value = 0;
        if (!TryDouble(out double d)) return false;
        value = (float)d;
        return float.IsFinite(value);
    }

    /// <summary>The number as an int when it is a whole number in range.</summary>
    public bool TryInt(out int value)
    {
        value = 0;
        if (!TryDouble(out double d) || d != Math.Floor(d) || d < int.MinValue || d > int.MaxValue) return false;
        value = (int)d;
        return true;
    }

    /// <summary>A short description for error messages: "string \"abc\"", "number 3", "object", ...</summary>
    public string Describe() => Kind switch
    {
        JKind.Null => "null",
        JKind.True => "true",
        JKind.False => "false",
        JKind.Number => "number " + Text,
        JKind.String => "string \"" + Shorten(Text) + "\"",
        JKind.Array => "a list",
        _ => "an object",
    };

    static string Shorten(string s) => s.Length <= 40 ? s : s[..37] + "...";

    public override string ToString() => $"{Describe()} at {Line}:{Column}";
}
