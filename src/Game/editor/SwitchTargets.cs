using System.Text.Json.Nodes;
using Engine.Content;
using Engine.Core;
using Game.Props;

namespace Game.Editor;

/// <summary>
/// Which things a floor switch flips. In the level a switch is a placed thing with a name, and each trap it flips
/// lists "#Name" in its field of switches (a placed trap in its own "fields", a trap of the grid in an override of
/// its cell). Pointing a switch at its targets names the switch when it has no name yet (a switch of the grid
/// becomes a placed thing for that) and adds it to, or takes it from, every trap's list.
/// </summary>
public static class SwitchTargets
{
    /// <summary>The template on a cell that is a switch, or null.</summary>
    public static string? SwitchAt(LevelDocument d, IAssetCatalogue assets, int column, int row)
    {
        foreach (var path in d.TemplatesAt(column, row))
            if (assets.Load<Entity>(path)?.GetBehaviour<SwitchController>() != null) return path;
        return null;
    }

    /// <summary>The behaviour and field that name a trap's switches on a cell, or null when nothing there follows a switch.</summary>
    public static (string Behaviour, string Field)? TargetAt(LevelDocument d, IAssetCatalogue assets, int column, int row)
    {
        foreach (var path in d.TemplatesAt(column, row))
        {
            if (assets.Load<Entity>(path) is not { } t) continue;
            foreach (var b in t.Behaviours)
                if (TemplateFields.SwitchListField(b.GetType()) is { } field) return (b.GetType().Name, field);
        }
        return null;
    }

    /// <summary>The placed thing's name of the switch on a cell, or null (a switch of the grid has none).</summary>
    public static string? NameAt(LevelDocument d, int column, int row)
    {
        foreach (var t in d.Things)
            if (LevelDocument.CellOf(t) == (column, row) && t["name"] is JsonValue v && v.TryGetValue(out string? n)) return n;
        return null;
    }

    /// <summary>The cells of the things that follow the switch on a cell.</summary>
    public static List<(int Column, int Row)> Of(LevelDocument d, IAssetCatalogue assets, int column, int row)
    {
        var cells = new List<(int, int)>();
        if (NameAt(d, column, row) is not { } name) return cells;
        for (int r = 0; r < d.Rows; r++)
            for (int c = 0; c < d.Columns; c++)
                if (TargetAt(d, assets, c, r) is { } target && List(d, c, r, target, create: false) is { } list && IndexOf(list, "#" + name) >= 0)
                    cells.Add((c, r));
        return cells;
    }

    /// <summary>Makes exactly the things on <paramref name="targets"/> follow the switch on (column, row); false when
    /// there is no switch there or nothing changes.</summary>
    public static bool Apply(LevelDocument d, IAssetCatalogue assets, int column, int row, IReadOnlyCollection<(int Column, int Row)> targets)
    {
        if (SwitchAt(d, assets, column, row) is not { } switchPath) return false;
        var before = new HashSet<(int, int)>(Of(d, assets, column, row));
        var after = new HashSet<(int, int)>();
        foreach (var t in targets) if (TargetAt(d, assets, t.Column, t.Row) != null) after.Add(t);
        if (before.SetEquals(after)) return false;

        string name = NameAt(d, column, row) ?? Name(d, column, row, switchPath);
        string reference = "#" + name;
        for (int r = 0; r < d.Rows; r++)
            for (int c = 0; c < d.Columns; c++)
            {
                if (TargetAt(d, assets, c, r) is not { } target) continue;
                bool wanted = after.Contains((c, r));
                var list = List(d, c, r, target, create: wanted);
                if (list == null) continue;
                int at = IndexOf(list, reference);
                if (wanted && at < 0) list.Add(reference);
                else if (!wanted && at >= 0) list.RemoveAt(at);
                if (list.Count == 0) Drop(d, c, r, target);
            }
        return true;
    }

    /// <summary>Gives the switch on a cell a name no other thing has, making it a placed thing when the grid holds it.</summary>
    static string Name(LevelDocument d, int column, int row, string switchPath)
    {
        var taken = new HashSet<string>(StringComparer.Ordinal);
        if (d.Name != null) taken.Add(d.Name);
        foreach (var t in d.Things) Names(t, taken);
        foreach (var s in d.Stages) Names(s, taken);
        int n = 1;
        while (taken.Contains("Switch" + n)) n++;
        string name = "Switch" + n;

        JsonObject? thing = null;
        foreach (var t in d.Things)
            if (LevelDocument.CellOf(t) == (column, row) && t["template"] is JsonValue v && v.TryGetValue(out string? p) && p == switchPath) thing = t;
        if (thing == null)
        {
            // The switch leaves the grid's cell (what else the cell places stays) and its overrides become its fields.
            var rest = new List<string>(d.TemplatesOf(d[column, row]) ?? Array.Empty<string>());
            rest.Remove(switchPath);
            LevelEditor.PlaceOn(d, column, row, rest);
            thing = new JsonObject { ["template"] = switchPath, ["cell"] = LevelDocument.CellNode(column, row) };
            var fields = new JsonObject();
            foreach (var o in d.Overrides.ToList())
                if (LevelDocument.CellOf(o) == (column, row) && o["behaviour"] is JsonValue b && b.TryGetValue(out string? behaviour)
                    && behaviour == nameof(SwitchController) && o["fields"] is JsonObject f)
                {
                    fields[behaviour] = f.DeepClone();
                    d.Overrides.Remove(o);
                }
            if (fields.Count > 0) thing["fields"] = fields;
            d.Things.Add(thing);
        }
        thing["name"] = name;
        return name;
    }

    static void Names(JsonNode? node, HashSet<string> taken)
    {
        switch (node)
        {
            case JsonObject o:
                foreach (var (k, v) in o)
                    if (k == "name" && v is JsonValue nv && nv.TryGetValue(out string? n)) taken.Add(n);
                    else Names(v, taken);
                break;
            case JsonArray a:
                foreach (var v in a) Names(v, taken);
                break;
        }
    }

    /// <summary>The list of switches of the trap on a cell: a placed trap's field, or its cell's override.</summary>
    static JsonArray? List(LevelDocument d, int column, int row, (string Behaviour, string Field) target, bool create)
    {
        var holder = Holder(d, column, row, target.Behaviour, create);
        if (holder == null) return null;
        if (holder[target.Field] is JsonArray list) return list;
        if (!create) return null;
        holder[target.Field] = list = new JsonArray();
        return list;
    }

    static JsonObject? Holder(LevelDocument d, int column, int row, string behaviour, bool create)
    {
        foreach (var t in d.Things)
            if (LevelDocument.CellOf(t) == (column, row))
            {
                if (t["fields"] is not JsonObject fields) { if (!create) return null; t["fields"] = fields = new JsonObject(); }
                if (fields[behaviour] is not JsonObject own) { if (!create) return null; fields[behaviour] = own = new JsonObject(); }
                return own;
            }
        foreach (var o in d.Overrides)
            if (LevelDocument.CellOf(o) == (column, row) && o["behaviour"] is JsonValue b && b.TryGetValue(out string? name) && name == behaviour)
            {
                if (o["fields"] is not JsonObject f) { if (!create) return null; o["fields"] = f = new JsonObject(); }
                return f;
            }
        if (!create) return null;
        var over = new JsonObject { ["cell"] = LevelDocument.CellNode(column, row), ["behaviour"] = behaviour, ["fields"] = new JsonObject() };
        d.Overrides.Add(over);
        return (JsonObject)over["fields"]!;
    }

    /// <summary>Takes an emptied list away, and the fields or override it leaves empty.</summary>
    static void Drop(LevelDocument d, int column, int row, (string Behaviour, string Field) target)
    {
        foreach (var t in d.Things)
            if (LevelDocument.CellOf(t) == (column, row) && t["fields"] is JsonObject fields && fields[target.Behaviour] is JsonObject own)
            {
                own.Remove(target.Field);
                if (own.Count == 0) fields.Remove(target.Behaviour);
                if (fields.Count == 0) t.Remove("fields");
                return;
            }
        foreach (var o in d.Overrides.ToList())
            if (LevelDocument.CellOf(o) == (column, row) && o["behaviour"] is JsonValue b && b.TryGetValue(out string? name) && name == target.Behaviour
                && o["fields"] is JsonObject f)
            {
                f.Remove(target.Field);
                if (f.Count == 0) d.Overrides.Remove(o);
                return;
            }
    }

    static int IndexOf(JsonArray list, string reference)
    {
        for (int i = 0; i < list.Count; i++)
            if (list[i] is JsonValue v && v.TryGetValue(out string? s) && s == reference) return i;
        return -1;
    }
}
