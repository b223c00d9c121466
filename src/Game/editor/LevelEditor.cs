using System.Text.Json.Nodes;

namespace Game.Editor;

/// <summary>
/// Edits a <see cref="LevelDocument"/> with undo and redo. Every edit that changes the document keeps a copy of the
/// document as it was (at most <see cref="MaxUndo"/>, the oldest dropped first); an edit that changes nothing is
/// not kept. The brush is what a click places: a list of templates for one cell (a key under a brick is two), or
/// nothing (erase). Picking a cell takes its contents as the brush; it is not an edit.
/// </summary>
public sealed class LevelEditor
{
    public const int MaxUndo = 256;
    const string Mnemonics = "#bHPEkXDswtvxmgjpqoOKBSWTVAaCcdefhilnruyzFGIJLMNQRUYZ0123456789!$%&*+-=?@^~<>|/:;()[]{}_'`";

    readonly LinkedList<LevelDocument> undo = new();
    readonly Stack<LevelDocument> redo = new();

    public LevelEditor(LevelDocument document) { Document = document; }

    public LevelDocument Document { get; private set; }
    public IReadOnlyList<string> Brush { get; set; } = Array.Empty<string>();
    public bool CanUndo => undo.Count > 0;
    public bool CanRedo => redo.Count > 0;
    public int UndoDepth => undo.Count;

    public bool Undo()
    {
        if (undo.Last is not { } last) return false;
        undo.RemoveLast();
        redo.Push(Document);
        Document = last.Value;
        return true;
    }

    public bool Redo()
    {
        if (!redo.TryPop(out var next)) return false;
        undo.AddLast(Document);
        Document = next;
        return true;
    }

    /// <summary>Runs <paramref name="edit"/> on a copy; keeps it, and the old document for undo, when it says it
    /// changed something.</summary>
    bool Change(Func<LevelDocument, bool> edit)
    {
        var next = Document.Clone();
        if (!edit(next)) return false;
        undo.AddLast(Document);
        if (undo.Count > MaxUndo) undo.RemoveFirst();
        redo.Clear();
        Document = next;
        return true;
    }

    /// <summary>Puts the brush on a cell: the cell then places exactly the brush's templates.</summary>
    public bool Place(int column, int row) => Change(d => PlaceOn(d, column, row, Brush));

    /// <summary>Empties a cell: nothing but floor, and no placed thing or override left on it.</summary>
    public bool Erase(int column, int row) => Change(d => EraseOn(d, column, row));

    /// <summary>Paints the brush along the straight line between two cells (both included).</summary>
    public bool PaintLine(int c0, int r0, int c1, int r1) => Change(d =>
    {
        bool changed = false;
        foreach (var (c, r) in Line(c0, r0, c1, r1)) changed |= PlaceOn(d, c, r, Brush);
        return changed;
    });

    /// <summary>Paints the brush over the rectangle between two corner cells, or only round its edge.</summary>
    public bool PaintRectangle(int c0, int r0, int c1, int r1, bool filled = true) => Change(d =>
    {
        bool changed = false;
        for (int c = Math.Min(c0, c1); c <= Math.Max(c0, c1); c++)
            for (int r = Math.Min(r0, r1); r <= Math.Max(r0, r1); r++)
                if (filled || c == c0 || c == c1 || r == r0 || r == r1) changed |= PlaceOn(d, c, r, Brush);
        return changed;
    });

    /// <summary>Takes what the cell places as the brush (the first placed thing when the grid has nothing there).</summary>
    public IReadOnlyList<string> Pick(int column, int row)
    {
        var d = Document;
        var here = d.TemplatesOf(d[column, row]) ?? Array.Empty<string>();
        if (here.Count == 0)
            foreach (var t in d.Things)
                if (LevelDocument.CellOf(t) == (column, row) && t["template"] is JsonValue v && v.TryGetValue(out string? path))
                    return Brush = new[] { path };
        return Brush = here.ToArray();
    }

    /// <summary>
    /// Sets a template setting of what stands on a cell: the placed thing's "fields" when one stands there,
    /// otherwise an override of the grid's copy. A null value takes the setting away (the template's own holds).
    /// </summary>
    public bool SetField(int column, int row, string behaviour, string field, JsonNode? value) => Change(d =>
    {
        foreach (var t in d.Things)
            if (LevelDocument.CellOf(t) == (column, row))
            {
                var fields = Object(t, "fields");
                var own = Object(fields, behaviour);
                bool changed = Set(own, field, value);
                if (own.Count == 0) fields.Remove(behaviour);
                if (fields.Count == 0) t.Remove("fields");
                return changed;
            }

        if (!d.Inside(column, row) || (d.TemplatesOf(d[column, row]) ?? Array.Empty<string>()).Count == 0) return false;
        JsonObject? over = null;
        foreach (var o in d.Overrides)
            if (LevelDocument.CellOf(o) == (column, row) && o["behaviour"]?.GetValue<string>() == behaviour) over = o;
        if (over == null)
        {
            if (value == null) return false;
            over = new JsonObject { ["cell"] = LevelDocument.CellNode(column, row), ["behaviour"] = behaviour };
            d.Overrides.Add(over);
        }

        var theFields = Object(over, "fields");
        bool set = Set(theFields, field, value);
        if (theFields.Count == 0) d.Overrides.Remove(over);
        return set;
    });

    /// <summary>Makes exactly the things on <paramref name="targets"/> follow the switch on the given cell (naming the
    /// switch when it has no name yet); one edit. See <see cref="SwitchTargets"/>.</summary>
    public bool SetSwitchTargets(int column, int row, IReadOnlyCollection<(int Column, int Row)> targets, Engine.Content.IAssetCatalogue assets)
        => Change(d => SwitchTargets.Apply(d, assets, column, row, targets));

    /// <summary>Sets a field of a level setting (a behaviour on the level root), adding the setting when missing.</summary>
    public bool SetSetting(string type, string field, JsonNode? value) => Change(d =>
    {
        var s = d.Setting(type);
        if (s == null)
        {
            if (value == null) return false;
            d.Settings.Add(s = new JsonObject { ["type"] = type });
        }

        return Set(s, field, value);
    });

    /// <summary>How many keys open the exit.</summary>
    public bool SetKeysNeeded(int keys) => SetSetting("LevelMissionManager", "keyNeedCollect", keys);

    /// <summary>The level's own music ("music/NAME"), or null for its world's.</summary>
    public bool SetMusic(string? music) => SetSetting("LevelMusic", "levelMusic", music);

    public bool SetName(string? name) => Change(d => { if (d.Name == name) return false; d.Name = name; return true; });

    public bool SetAuthor(string? author) => Change(d => { if (d.Author == author) return false; d.Author = author; return true; });

    /// <summary>Grows or shrinks the grid at the right and the top (cells keep their coordinates; new cells are
    /// empty floor). Things and overrides left outside go; a path grid setting the size of the old grid follows.</summary>
    public bool Resize(int columns, int rows) => Change(d =>
    {
        if (columns == d.Columns && rows == d.Rows) return false;
        int oldColumns = d.Columns, oldRows = d.Rows;
        d.SetSize(columns, rows, EmptyChar(d));
        d.Things.RemoveAll(t => LevelDocument.CellOf(t) is { } c && !d.Inside(c.Column, c.Row));
        d.Overrides.RemoveAll(o => LevelDocument.CellOf(o) is not { } c || !d.Inside(c.Column, c.Row));
        if (d.Setting("GridMapLevel") is { } grid && Int(grid["columns"]) == oldColumns && Int(grid["rows"]) == oldRows)
        {
            grid["columns"] = columns;
            grid["rows"] = rows;
        }

        if (d.Setting("CameraLimits") is { } camera && IsFitted(camera, oldColumns, oldRows)) FitCamera(camera, columns, rows);
        return true;
    });

    /// <summary>Camera limits that show a level of <paramref name="columns"/> x <paramref name="rows"/>: up to 15
    /// columns centred with the buttons' margins beside it, wider levels scrolling with those margins at both ends.</summary>
    public static void FitCamera(JsonObject camera, int columns, int rows)
    {
        const double Cell = 0.64, Margin = 1.6;
        double width = columns * Cell, m = (12.8 - width) / 2;
        bool scroll = m < Margin;
        camera["limitLeft"] = Math.Round(scroll ? -0.32 - Margin : -0.32 - m, 4);
        camera["limitRight"] = Math.Round(scroll ? width + 1.28 : width - 0.32 + m, 4);
        camera["cameraY"] = Math.Round((rows - 1) * 0.32, 4);
        if (scroll) camera["useScrolling"] = true;
        else camera.Remove("useScrolling");
    }

    /// <summary>Whether camera limits are the ones <see cref="FitCamera"/> gives that size (a hand-made setting is left alone).</summary>
    static bool IsFitted(JsonObject camera, int columns, int rows)
    {
        var fitted = new JsonObject { ["type"] = camera["type"]?.DeepClone() };
        FitCamera(fitted, columns, rows);
        return JsonNode.DeepEquals(fitted, camera);
    }

    /// <summary>The world whose tiles the level uses (1 unless its floor is another world's).</summary>
    public static int ThemeOf(LevelDocument d) =>
        d.Floor is { } f && f.StartsWith("templates/world", StringComparison.Ordinal) && f.Length > 15 && char.IsDigit(f[15]) ? f[15] - '0' : 1;

    /// <summary>Swaps the tiles (floor, walls, bricks, borders, stage doors) for another world's, where that world has
    /// its own version of a template (<paramref name="exists"/> says which templates there are).</summary>
    public bool SetTheme(int world, Func<string, bool> exists) => Change(d =>
    {
        int from = ThemeOf(d);
        if (from == world) return false;
        string Map(string path)
        {
            string bare = path;
            string prefix = $"templates/world{from}_";
            if (from > 1 && path.StartsWith(prefix, StringComparison.Ordinal)) bare = "templates/" + path[prefix.Length..];
            if (world == 1) return exists(bare) ? bare : path;
            string themed = $"templates/world{world}_" + bare["templates/".Length..];
            return bare.StartsWith("templates/", StringComparison.Ordinal) && exists(themed) ? themed : bare != path && exists(bare) ? bare : path;
        }

        if (d.Floor != null) d.Floor = Map(d.Floor);
        for (int i = 0; i < d.Legend.Count; i++) d.Legend[i] = d.Legend[i] with { Templates = d.Legend[i].Templates.Select(Map).ToList() };
        foreach (var t in d.Things)
            if (t["template"] is JsonValue v && v.TryGetValue(out string? p)) t["template"] = Map(p);
        return true;
    });

    internal static bool PlaceOn(LevelDocument d, int column, int row, IReadOnlyList<string> brush)
    {
        if (!d.Inside(column, row)) return false;
        char c = brush.Count == 0 ? EmptyChar(d) : CharFor(d, brush);
        if (d[column, row] == c) return false;
        d[column, row] = c;
        return true;
    }

    static bool EraseOn(LevelDocument d, int column, int row)
    {
        if (!d.Inside(column, row)) return false;
        bool changed = PlaceOn(d, column, row, Array.Empty<string>());
        changed |= d.Things.RemoveAll(t => LevelDocument.CellOf(t) == (column, row)) > 0;
        changed |= d.Overrides.RemoveAll(o => LevelDocument.CellOf(o) == (column, row)) > 0;
        return changed;
    }

    /// <summary>The legend character that places exactly <paramref name="templates"/>, added to the legend if none does.</summary>
    static char CharFor(LevelDocument d, IReadOnlyList<string> templates)
    {
        foreach (var e in d.Legend)
            if (e.Templates.SequenceEqual(templates) && e.Key != LevelDocument.Blank) return e.Key;
        return NewChar(d, templates);
    }

    /// <summary>The character for an empty cell: '.' unless the legend gives it something to place.</summary>
    static char EmptyChar(LevelDocument d)
    {
        foreach (var e in d.Legend)
            if (e.Templates.Count == 0 && e.Key != LevelDocument.Blank) return e.Key;
        return d.LegendOf(LevelDocument.Empty) == null ? LevelDocument.Empty : NewChar(d, Array.Empty<string>());
    }

    static char NewChar(LevelDocument d, IReadOnlyList<string> templates)
    {
        // A character that says what it places where one is free: P the start, E the exit, # a wall, b a brick,
        // a slime's s ...; otherwise the next free one.
        if (Preferred(templates) is char p && d.LegendOf(p) == null)
        {
            d.Legend.Add(new LegendEntry(p, templates.ToList(), AsList: templates.Count > 1));
            return p;
        }
        foreach (char c in Mnemonics)
            if (d.LegendOf(c) == null)
            {
                d.Legend.Add(new LegendEntry(c, templates.ToList(), AsList: templates.Count > 1));
                return c;
            }

        throw new InvalidOperationException($"the legend has no free character left ({d.Legend.Count} entries)");
    }

    static char? Preferred(IReadOnlyList<string> templates)
    {
        if (templates.Count != 1) return templates.Count == 2 && templates[0].EndsWith("/key", StringComparison.Ordinal) ? 'k' : null;
        string name = templates[0][(templates[0].LastIndexOf('/') + 1)..];
        if (name.StartsWith("world", StringComparison.Ordinal) && name.IndexOf('_') is int u and > 0) name = name[(u + 1)..];
        return name switch
        {
            "player" => 'P',
            "exit_door" => 'E',
            "wall_solid" => '#',
            "brick" => 'b',
            "brick_hard" => 'H',
            "stage_door" => 'D',
            "key" => 'K',
            _ when name.StartsWith("enemy_", StringComparison.Ordinal) && name.Length > 6 && char.IsAsciiLetterLower(name[6]) => name[6],
            _ => null,
        };
    }

    static JsonObject Object(JsonObject owner, string key)
    {
        if (owner[key] is JsonObject o) return o;
        owner[key] = o = new JsonObject();
        return o;
    }

    static bool Set(JsonObject obj, string field, JsonNode? value)
    {
        if (value == null) return obj.Remove(field);

        if (obj[field] is { } old && JsonNode.DeepEquals(old, value)) return false;
        obj[field] = value.Parent == null ? value : value.DeepClone();
        return true;
    }

    static int? Int(JsonNode? n) => n is JsonValue v && int.TryParse(v.ToJsonString(), out int i) ? i : null;

    /// <summary>The cells of a straight line from one cell to another, both ends included.</summary>
    public static IEnumerable<(int Column, int Row)> Line(int c0, int r0, int c1, int r1)
    {
        int dc = Math.Abs(c1 - c0), dr = -Math.Abs(r1 - r0), sc = c0 < c1 ? 1 : -1, sr = r0 < r1 ? 1 : -1, err = dc + dr;
        while (true)
        {
            yield return (c0, r0);
            if (c0 == c1 && r0 == r1) yield break;
            int e2 = 2 * err;
            if (e2 >= dr) { err += dr; c0 += sc; }
            if (e2 <= dc) { err += dc; r0 += sr; }
        }
    }
}
