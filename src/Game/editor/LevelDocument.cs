using System.Text.Json.Nodes;
using Engine.Content.Levels;

namespace Game.Editor;

/// <summary>
/// A level file held for editing: the level's own grid as one character per cell, the legend that says what each
/// character places, the level's settings, the cell overrides and the placed things with their template settings.
/// Stages are kept as they were read and written back unchanged. <see cref="LevelDocumentWriter"/> writes it in the
/// shipped levels' layout; <see cref="LevelDocumentReader"/> reads any level file.
/// Cell (column, row) counts from the bottom-left cell, as in the level format.
/// </summary>
public sealed class LevelDocument
{
    public const char Blank = ' ', Empty = '.';

    char[] cells = Array.Empty<char>();

    /// <summary>The comment lines above the level's opening brace, each starting with "//".</summary>
    public List<string> Header { get; } = new();
    /// <summary>Comment lines above a top-level key, by the key's name.</summary>
    public Dictionary<string, List<string>> Notes { get; } = new(StringComparer.Ordinal);

    /// <summary>Null when the file names none (the file's stem is used then).</summary>
    public string? Name { get; set; }
    public string? Author { get; set; }
    /// <summary>Behaviours on the level root, each a { "type": ..., field: value } object.</summary>
    public List<JsonObject> Settings { get; } = new();
    public string? Floor { get; set; }
    public List<LegendEntry> Legend { get; } = new();
    /// <summary>{ "cell": [c, r], "behaviour": T, "fields": { ... } } objects, in file order.</summary>
    public List<JsonObject> Overrides { get; } = new();
    /// <summary>{ "template": T, "cell": [c, r] or "position": [x, y], "name", "active", "fields" } objects.</summary>
    public List<JsonObject> Things { get; } = new();
    /// <summary>The stages as read; the editor does not change them.</summary>
    public List<JsonNode?> Stages { get; } = new();

    public int Columns { get; private set; }
    public int Rows { get; private set; }

    public static LevelDocument New(int columns, int rows, string name)
    {
        var doc = new LevelDocument { Name = name, Floor = "templates/floor" };
        doc.Legend.Add(new LegendEntry(Empty, new List<string>(), AsList: false));
        doc.SetSize(columns, rows, Empty);
        return doc;
    }

    public bool Inside(int column, int row) => column >= 0 && row >= 0 && column < Columns && row < Rows;

    public char this[int column, int row]
    {
        get => Inside(column, row) ? cells[row * Columns + column] : Blank;
        set
        {
            if (!Inside(column, row)) throw new ArgumentOutOfRangeException(nameof(column), $"cell ({column}, {row}) is outside the {Columns} x {Rows} grid");
            cells[row * Columns + column] = value;
        }
    }

    /// <summary>Makes the grid <paramref name="columns"/> x <paramref name="rows"/>, keeping every cell that stays
    /// inside (cell coordinates do not move: the grid grows and shrinks at the right and at the top) and filling new
    /// cells with <paramref name="fill"/>.</summary>
    public void SetSize(int columns, int rows, char fill)
    {
        if (columns < 0 || rows < 0 || columns > LevelGrid.MaxColumns || rows > LevelGrid.MaxRows)
            throw new ArgumentOutOfRangeException(nameof(columns), $"a level has 0..{LevelGrid.MaxColumns} columns and 0..{LevelGrid.MaxRows} rows, not {columns} x {rows}");
        var next = new char[columns * rows];
        Array.Fill(next, fill);
        for (int r = 0; r < Math.Min(rows, Rows); r++)
            for (int c = 0; c < Math.Min(columns, Columns); c++)
                next[r * columns + c] = cells[r * Columns + c];
        cells = next;
        Columns = columns;
        Rows = rows;
    }

    public LegendEntry? LegendOf(char c)
    {
        foreach (var e in Legend) if (e.Key == c) return e;
        return null;
    }

    /// <summary>What the character places: its legend entry's templates, nothing for an unlisted blank, null for
    /// a character the legend does not know.</summary>
    public IReadOnlyList<string>? TemplatesOf(char c) =>
        LegendOf(c) is { } e ? e.Templates : c is Blank or Empty ? Array.Empty<string>() : null;

    /// <summary>What stands on a cell: the placed things' templates first, then what the grid's character places.</summary>
    public List<string> TemplatesAt(int column, int row)
    {
        var list = new List<string>();
        foreach (var t in Things)
            if (CellOf(t) == (column, row) && t["template"] is JsonValue v && v.TryGetValue(out string? p)) list.Add(p);
        if (TemplatesOf(this[column, row]) is { } grid) list.AddRange(grid);
        return list;
    }

    /// <summary>The setting of behaviour <paramref name="type"/> on the level root, or null.</summary>
    public JsonObject? Setting(string type)
    {
        foreach (var s in Settings)
            if (s["type"] is JsonValue v && v.TryGetValue(out string? t) && t == type) return s;
        return null;
    }

    public LevelDocument Clone()
    {
        var copy = new LevelDocument
        {
            Name = Name,
            Author = Author,
            Floor = Floor,
            cells = (char[])cells.Clone(),
            Columns = Columns,
            Rows = Rows,
        };
        copy.Header.AddRange(Header);
        foreach (var (k, v) in Notes) copy.Notes[k] = new List<string>(v);
        foreach (var s in Settings) copy.Settings.Add((JsonObject)s.DeepClone());
        foreach (var e in Legend) copy.Legend.Add(e with { Templates = new List<string>(e.Templates) });
        foreach (var o in Overrides) copy.Overrides.Add((JsonObject)o.DeepClone());
        foreach (var t in Things) copy.Things.Add((JsonObject)t.DeepClone());
        foreach (var s in Stages) copy.Stages.Add(s?.DeepClone());
        return copy;
    }

    /// <summary>The cell of a placed thing or an override: its "cell", or the cell nearest its "position".</summary>
    public static (int Column, int Row)? CellOf(JsonObject item)
    {
        if (item["cell"] is JsonArray { Count: 2 } cell && Whole(cell[0], out int c) && Whole(cell[1], out int r)) return (c, r);
        if (item["position"] is JsonArray { Count: 2 } pos && Number(pos[0], out double x) && Number(pos[1], out double y))
            return LevelGrid.WorldToCell(new System.Numerics.Vector2((float)x, (float)y));
        return null;
    }

    public static JsonArray CellNode(int column, int row) => new(column, row);

    static bool Whole(JsonNode? n, out int value)
    {
        value = 0;
        if (!Number(n, out double d) || d != Math.Floor(d) || d < int.MinValue || d > int.MaxValue) return false;
        value = (int)d;
        return true;
    }

    static bool Number(JsonNode? n, out double value)
    {
        value = 0;
        return n is JsonValue v && v.GetValueKind() == System.Text.Json.JsonValueKind.Number
            && double.TryParse(v.ToJsonString(), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out value);
    }
}

/// <summary>One legend line: the character and the templates it places, written as one path or as a list (an
/// empty single entry is written as null).</summary>
public sealed record LegendEntry(char Key, List<string> Templates, bool AsList);
