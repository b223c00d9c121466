/*
 * Parses level text into a JNode tree and copies it, key by key, into a LevelDocument. Read drives
 * the steps: each helper takes one key's node, adds what it cannot use to the shared error list
 * and carries on, so one pass can gather problems from several keys. Comments are picked out of
 * the raw text afterwards, using the line numbers the nodes carry. The filled document is handed
 * back only if none of these steps added an error.
 */
using System.Text.Json.Nodes;
using Engine.Content;
using Engine.Content.Catalogue;
using Engine.Content.Levels;

namespace Game.Editor;

/// <summary>
/// Reads a level file into a <see cref="LevelDocument"/>. Only the shape matters here (an object, a grid of
/// strings within the size limits, a legend of one-character keys); whether the templates and fields make sense
/// is for <see cref="LevelCheck"/>, so a level with problems still opens for mending. A file it cannot take comes
/// back as null with file:line:col problems.
/// </summary>
public static class LevelDocumentReader
{
    /// <summary>
    /// A key that Read takes must also be listed here, or the file is refused as having an unknown
    /// key. The match is case-sensitive.
    /// </summary>
    static readonly string[] Keys = { "name", "author", "settings", "floor", "legend", "grid", "overrides", "entities", "stages" };

    public static LevelDocument? Read(string file, string text, ContentErrorList errors)
    {
        var root = JsonText.Parse(file, text, errors);
        if (root == null) return null;
        if (!root.IsObject)
        {
            errors.Add(file, root.Line, root.Column, $"a level is a JSON object, got {root.Describe()}");
            return null;
        }

        // The caller's list may already hold entries, so success is judged by whether the count
        // grows from here, not by the list being empty.
        int before = errors.Count;
        var doc = new LevelDocument();
        // The document has no place for an unknown key, so opening and saving would lose it; it is
        // reported instead.
        foreach (var m in root.Members)
            if (Array.IndexOf(Keys, m.Name) < 0) errors.Add(file, m.Line, m.Column, $"unknown key '{m.Name}' in a level (keys: {string.Join(", ", Keys)})");

        doc.Name = String(root["name"], file, "\"name\"", errors);
        doc.Author = String(root["author"], file, "\"author\"", errors);
        doc.Floor = String(root["floor"], file, "\"floor\"", errors);
        foreach (var s in Objects(root["settings"], file, "\"settings\"", errors)) doc.Settings.Add(s);
        foreach (var o in Objects(root["overrides"], file, "\"overrides\"", errors)) doc.Overrides.Add(o);
        foreach (var e in Objects(root["entities"], file, "\"entities\"", errors)) doc.Things.Add(e);
        if (root["stages"] is { } stages)
        {
            if (stages.IsArray) foreach (var s in stages.Items) doc.Stages.Add(ToNode(s));
            else errors.Add(file, stages.Line, stages.Column, $"\"stages\" is a list of objects, got {stages.Describe()}");
        }

        ReadLegend(doc, root["legend"], file, errors);
        ReadGrid(doc, root["grid"], file, errors);
        ReadComments(doc, root, text);
        return errors.Count == before ? doc : null;
    }

    static void ReadLegend(LevelDocument doc, JNode? legend, string file, ContentErrorList errors)
    {
        if (legend == null) return;
        if (!legend.IsObject)
        {
            errors.Add(file, legend.Line, legend.Column, $"\"legend\" is an object of grid characters, got {legend.Describe()}");
            return;
        }

        foreach (var m in legend.Members)
        {
            // Length counts UTF-16 units, so an emoji made of two is refused, in keeping with a
            // grid that holds one char per cell.
            if (m.Name.Length != 1)
            {
                errors.Add(file, m.Line, m.Column, $"legend key '{m.Name}' must be one character");
                continue;
            }

            var templates = new List<string>();
            // Three shapes become one list: "p" gives one template, null gives none, and ["p",
            // null] gives just "p", as nulls inside a list are skipped.
            var values = m.Value.IsArray ? m.Value.Items : m.Value.IsNull ? Array.Empty<JNode>() : new[] { m.Value };
            foreach (var v in values)
            {
                if (v.IsString) templates.Add(v.Text);
                else if (!v.IsNull) errors.Add(file, v.Line, v.Column, $"legend '{m.Name}' expects a template path or null, got {v.Describe()}");
            }

            // The last argument remembers the list form, so that ["p"] is written back as a list
            // and not as "p".
            doc.Legend.Add(new LegendEntry(m.Name[0], templates, m.Value.IsArray));
        }
    }

    static void ReadGrid(LevelDocument doc, JNode? grid, string file, ContentErrorList errors)
    {
        if (grid == null) return;
        if (!grid.IsArray)
        {
            errors.Add(file, grid.Line, grid.Column, $"\"grid\" is a list of strings, one per row, top row first, got {grid.Describe()}");
            return;
        }

        // The longest row sets the width: rows of 3 and 5 characters make 5 columns.
        int rows = grid.Items.Count, columns = 0;
        foreach (var line in grid.Items)
        {
            if (line.IsString) columns = Math.Max(columns, line.Text.Length);
            else errors.Add(file, line.Line, line.Column, $"a grid row is a string, got {line.Describe()}");
        }

        // Checked before SetSize, which throws on a size over these limits.
        if (rows > LevelGrid.MaxRows || columns > LevelGrid.MaxColumns)
        {
            errors.Add(file, grid.Line, grid.Column, $"the grid is {columns} columns x {rows} rows; a level has at most {LevelGrid.MaxColumns} x {LevelGrid.MaxRows}");
            return;
        }

        // Sizing comes first because setting a cell outside the grid throws. The fill leaves Blank
        // to the right of a short row.
        doc.SetSize(columns, rows, LevelDocument.Blank);
        for (int i = 0; i < rows; i++)
        {
            if (!grid.Items[i].IsString) continue;
            string text = grid.Items[i].Text;
            // The file lists the top row first but row 0 is the bottom one: of 3 rows, item 0 goes
            // to row 2 and item 2 to row 0.
            for (int c = 0; c < text.Length; c++) doc[c, rows - 1 - i] = text[c];
        }
    }

    /// <summary>The comment lines above the opening brace, and those right above each top-level key.</summary>
    static void ReadComments(LevelDocument doc, JNode root, string text)
    {
        var lines = text.Replace("\r\n", "\n").Split('\n');
        for (int i = 0; i < root.Line - 1 && i < lines.Length; i++)
            if (lines[i].TrimStart().StartsWith("//", StringComparison.Ordinal)) doc.Header.Add(lines[i].Trim());

        foreach (var m in root.Members)
        {
            var notes = new List<string>();
            for (int i = m.Line - 2; i >= root.Line && i < lines.Length; i--)
            {
                string l = lines[i].Trim();
                if (!l.StartsWith("//", StringComparison.Ordinal)) break;
                notes.Insert(0, l);
            }

            if (notes.Count > 0) doc.Notes[m.Name] = notes;
        }
    }

    /// <summary>
    /// A missing key and a JSON null both give null silently; another kind also gives null, but
    /// with an error.
    /// </summary>
    static string? String(JNode? node, string file, string what, ContentErrorList errors)
    {
        if (node == null || node.IsNull) return null;
        if (node.IsString) return node.Text;
        errors.Add(file, node.Line, node.Column, $"{what} is a string, got {node.Describe()}");
        return null;
    }

    /// <summary>
    /// Runs lazily: errors are added only while the caller enumerates the result.
    /// </summary>
    static IEnumerable<JsonObject> Objects(JNode? list, string file, string what, ContentErrorList errors)
    {
        if (list == null) yield break;
        if (!list.IsArray)
        {
            errors.Add(file, list.Line, list.Column, $"{what} is a list of objects, got {list.Describe()}");
            yield break;
        }

        foreach (var item in list.Items)
        {
            // The cast holds because ToNode turns an object node into a JsonObject.
            if (item.IsObject) yield return (JsonObject)ToNode(item)!;
            else errors.Add(file, item.Line, item.Column, $"an entry of {what} is an object, got {item.Describe()}");
        }
    }

    /// <summary>The same value as an editable node; numbers keep their text.</summary>
    public static JsonNode? ToNode(JNode n) => n.Kind switch
    {
        JKind.Object => new JsonObject(n.Members.Select(m => KeyValuePair.Create(m.Name, ToNode(m.Value)))),
        JKind.Array => new JsonArray(n.Items.Select(ToNode).ToArray()),
        JKind.String => JsonValue.Create(n.Text),
        JKind.Number => JsonNode.Parse(n.Text),
        JKind.True => JsonValue.Create(true),
        JKind.False => JsonValue.Create(false),
        _ => null,
    };
}
