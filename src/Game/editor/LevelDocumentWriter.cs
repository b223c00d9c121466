using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Game.Editor;

/// <summary>
/// Writes a <see cref="LevelDocument"/> in the layout of the shipped levels: the header comment, then one key per
/// line group in the order name, author, settings, floor, legend, grid, overrides, entities, stages; a setting,
/// legend line, override or thing per line (long ones broken over several), a grid row per line. The
/// <see cref="LevelSourceMap"/> it returns says which cell each written line (and grid character) stands for, so
/// a file:line:col problem can be shown on its cell.
/// </summary>
public static class LevelDocumentWriter
{
    const int Width = 120;
    static readonly JsonSerializerOptions Scalars = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static string Write(LevelDocument doc) => Write(doc, out _);

    public static string Write(LevelDocument doc, out LevelSourceMap map)
    {
        var w = new Out();
        map = w.Map;
        foreach (var h in doc.Header) w.Line(h);
        w.Line("{");
        var members = new List<Action>();
        if (doc.Name != null) members.Add(() => Member(w, doc, "name", Scalar(doc.Name)));
        if (doc.Author != null) members.Add(() => Member(w, doc, "author", Scalar(doc.Author)));
        if (doc.Settings.Count > 0) members.Add(() => List(w, doc, "settings", doc.Settings));
        if (doc.Floor != null) members.Add(() => Member(w, doc, "floor", Scalar(doc.Floor)));
        if (doc.Legend.Count > 0) members.Add(() => Legend(w, doc));
        if (doc.Rows > 0) members.Add(() => Grid(w, doc));
        if (doc.Overrides.Count > 0) members.Add(() => List(w, doc, "overrides", doc.Overrides));
        if (doc.Things.Count > 0) members.Add(() => List(w, doc, "entities", doc.Things));
        if (doc.Stages.Count > 0) members.Add(() => Stages(w, doc));
        for (int i = 0; i < members.Count; i++)
        {
            members[i]();
            if (i < members.Count - 1) w.Comma();
            w.End();
        }

        w.Line("}");
        return w.ToString();
    }

    static void Notes(Out w, LevelDocument doc, string key)
    {
        if (doc.Notes.TryGetValue(key, out var notes)) foreach (var n in notes) w.Line("  " + n);
    }

    static void Member(Out w, LevelDocument doc, string key, string value)
    {
        Notes(w, doc, key);
        w.Text($"  {Scalar(key)}: {value}");
    }

    static void List(Out w, LevelDocument doc, string key, IReadOnlyList<JsonObject> items)
    {
        Notes(w, doc, key);
        string head = $"  {Scalar(key)}: ";
        // One short item stays on the key's line, as the shipped files write a level's lone marker.
        if (items.Count == 1 && head.Length + Inline(items[0]).Length + 1 <= Width)
        {
            if (LevelDocument.CellOf(items[0]) is { } only) w.Map.Cells(w.LineNumber, w.LineNumber, only);
            w.Text(head + "[ " + Inline(items[0]) + " ]");
            return;
        }

        w.Line(head + "[");
        for (int i = 0; i < items.Count; i++)
        {
            int first = w.LineNumber;
            w.Text("    ");
            Value(w, items[i], 4);
            if (LevelDocument.CellOf(items[i]) is { } cell) w.Map.Cells(first, w.LineNumber, cell);
            if (i < items.Count - 1) w.Comma();
            w.End();
        }

        w.Text("  ]");
    }

    static void Legend(Out w, LevelDocument doc)
    {
        Notes(w, doc, "legend");
        w.Line("  \"legend\": {");
        for (int i = 0; i < doc.Legend.Count; i++)
        {
            var e = doc.Legend[i];
            string value = e.AsList ? "[" + string.Join(", ", e.Templates.Select(Scalar)) + "]"
                : e.Templates.Count == 0 ? "null" : Scalar(e.Templates[0]);
            w.Text($"    {Scalar(e.Key.ToString())}: {value}");
            if (i < doc.Legend.Count - 1) w.Comma();
            w.End();
        }

        w.Text("  }");
    }

    static void Grid(Out w, LevelDocument doc)
    {
        Notes(w, doc, "grid");
        w.Line("  \"grid\": [");
        var row = new StringBuilder(doc.Columns);
        for (int i = 0; i < doc.Rows; i++)
        {
            int r = doc.Rows - 1 - i;
            row.Clear();
            for (int c = 0; c < doc.Columns; c++) row.Append(doc[c, r]);
            string text = Scalar(row.ToString());
            // A character that needs an escape would shift the columns after it; only then is the row not mapped.
            if (text.Length == doc.Columns + 2) w.Map.GridRow(w.LineNumber, 6, r);
            w.Text("    " + text);
            if (i < doc.Rows - 1) w.Comma();
            w.End();
        }

        w.Text("  ]");
    }

    static void Stages(Out w, LevelDocument doc)
    {
        Notes(w, doc, "stages");
        w.Line("  \"stages\": [");
        for (int i = 0; i < doc.Stages.Count; i++)
        {
            w.Text("    ");
            if (doc.Stages[i] is JsonObject stage) Stage(w, stage);
            else Value(w, doc.Stages[i], 4);
            if (i < doc.Stages.Count - 1) w.Comma();
            w.End();
        }

        w.Text("  ]");
    }

    /// <summary>A stage as the shipped levels write one: its grid a row per line, each override and thing a line.</summary>
    static void Stage(Out w, JsonObject stage)
    {
        w.Text("{ ");
        int i = 0;
        foreach (var (key, value) in stage)
        {
            if (i > 0) w.Text("      ");
            w.Text(Scalar(key) + ": ");
            if (key == "grid" && value is JsonArray rows && rows.All(r => r is JsonValue v && v.GetValueKind() == JsonValueKind.String))
            {
                w.Line("[");
                for (int k = 0; k < rows.Count; k++)
                {
                    string text = Scalar(rows[k]!.GetValue<string>());
                    if (text.Length == rows[k]!.GetValue<string>().Length + 2) w.Map.GridRow(w.LineNumber, 10, rows.Count - 1 - k);
                    w.Text("        " + text);
                    if (k < rows.Count - 1) w.Comma();
                    w.End();
                }

                w.Text("      ]");
            }
            else if (key is "overrides" or "entities" && value is JsonArray { Count: 1 } one && 8 + key.Length + Inline(one).Length <= Width)
            {
                if (one[0] is JsonObject o && LevelDocument.CellOf(o) is { } cell) w.Map.Cells(w.LineNumber, w.LineNumber, cell);
                w.Text(Inline(one));
            }
            else if (key is "overrides" or "entities" && value is JsonArray { Count: > 0 } list)
            {
                w.Line("[");
                for (int k = 0; k < list.Count; k++)
                {
                    int first = w.LineNumber;
                    w.Text("        ");
                    Value(w, list[k], 8);
                    if (list[k] is JsonObject o && LevelDocument.CellOf(o) is { } cell) w.Map.Cells(first, w.LineNumber, cell);
                    if (k < list.Count - 1) w.Comma();
                    w.End();
                }

                w.Text("      ]");
            }
            else Value(w, value, 6);

            if (++i < stage.Count) { w.Comma(); w.End(); }
        }

        w.Text(" }");
    }

    /// <summary>A value on one line when it fits, otherwise an object or list broken one member or item per line.</summary>
    static void Value(Out w, JsonNode? node, int indent)
    {
        string inline = Inline(node);
        if (indent + inline.Length <= Width || node is not (JsonObject or JsonArray))
        {
            w.Text(inline);
            return;
        }

        string pad = new(' ', indent + 2);
        if (node is JsonObject obj)
        {
            // Members fill a line while they fit; one too long for any line is broken in turn.
            w.Text("{ ");
            int column = indent + 2, i = 0;
            foreach (var (key, value) in obj)
            {
                string member = Scalar(key) + ": " + Inline(value);
                bool last = ++i == obj.Count;
                int room = Width - (last ? 2 : 1);
                if (i > 1 && column + 1 + member.Length > room)
                {
                    w.End();
                    w.Text(pad);
                    column = indent + 2;
                }
                else if (i > 1)
                {
                    w.Text(" ");
                    column++;
                }

                if (column + member.Length <= room) w.Text(member);
                else
                {
                    w.Text(Scalar(key) + ": ");
                    Value(w, value, column + key.Length + 4);
                }

                column += member.Length;
                if (!last) { w.Comma(); column++; }
            }

            w.Text(" }");
        }
        else
        {
            var arr = (JsonArray)node;
            w.Text("[ ");
            for (int i = 0; i < arr.Count; i++)
            {
                if (i > 0) w.Text(pad);
                Value(w, arr[i], indent + 2);
                if (i < arr.Count - 1) { w.Comma(); w.End(); }
            }

            w.Text(" ]");
        }
    }

    /// <summary>The value on one line, spaced as the shipped files are: { "a": 1 }, [1, 2], [ { ... } ].</summary>
    public static string Inline(JsonNode? node)
    {
        switch (node)
        {
            case null: return "null";
            case JsonObject obj:
                if (obj.Count == 0) return "{}";
                return "{ " + string.Join(", ", obj.Select(m => Scalar(m.Key) + ": " + Inline(m.Value))) + " }";
            case JsonArray arr:
                if (arr.Count == 0) return "[]";
                bool nested = arr.Any(i => i is JsonObject or JsonArray);
                string items = string.Join(", ", arr.Select(Inline));
                return nested ? "[ " + items + " ]" : "[" + items + "]";
            default:
                return node.ToJsonString(Scalars);
        }
    }

    static string Scalar(string s) => JsonSerializer.Serialize(s, Scalars);

    /// <summary>Text with a running line number (1-based, the line being written).</summary>
    sealed class Out
    {
        readonly StringBuilder sb = new();
        public int LineNumber { get; private set; } = 1;
        public LevelSourceMap Map { get; } = new();

        public void Text(string s) => sb.Append(s);
        public void Comma() => sb.Append(',');
        public void End() { sb.Append('\n'); LineNumber++; }
        public void Line(string s) { Text(s); End(); }
        public override string ToString() => sb.ToString();
    }
}
