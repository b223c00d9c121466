/*
 * Turns the floor, legend, grid, overrides and entities of one JSON object into entity copies
 * under a container, and reports bad input to the shared error list while carrying on with the
 * rest. LevelBuilder makes one instance for the level and one for each stage, calls ReadLegend,
 * then hands the result to Place. Reading the grid fills per-cell dictionaries that the overrides
 * look things up in, so the grid has to come first. Those dictionaries are never cleared, which
 * ties an instance to a single Place call. Field values are not set here but queued as actions,
 * which LevelBuilder runs after the level and its stages are placed.
 */
using System.Numerics;
using Engine.Content.Catalogue;
using Engine.Content.Templates;
using Engine.Core;

namespace Engine.Content.Levels;

/// <summary>
/// Places one grid (the level's own, or a stage's) under a container entity: a floor copy under every cell that
/// is not blank (' ' or past the end of a short row), the legend's templates on each cell, then the
/// "overrides" and "entities" lists. Field values are set in the builder's second pass.
/// </summary>
internal sealed class LevelLayer
{
    static readonly string[] OverrideKeys = { "cell", "behaviour", "fields" };
    static readonly string[] EntityKeys = { "template", "cell", "position", "name", "active", "fields" };

    readonly BuildContext ctx;
    readonly RefScope scope;
    /// <summary>
    /// Owned by LevelBuilder and shared by the layers of one level; this class only appends to it.
    /// </summary>
    readonly List<Action> later;
    /// <summary>
    /// Legend copies by (column, row), in the order they were placed. A cell that is blank, unknown
    /// or mapped to nothing has no entry, and entities from the "entities" list are not recorded.
    /// </summary>
    readonly Dictionary<(int, int), List<Entity>> cells = new();
    readonly Dictionary<(int, int), Entity> floors = new();
    /// <summary>
    /// Every non-blank grid character, even one the legend lacks, so that an override on an empty
    /// cell can say what the grid has there.
    /// </summary>
    readonly Dictionary<(int, int), char> chars = new();
    readonly Dictionary<(int, int), int> listedOnCell = new();

    /// <summary>Most entities the "entities" list may put on one cell: a pile of overlapping pickups costs every
    /// pair of them a contact, so a pile past this is refused before it is built.</summary>
    public const int MaxEntitiesPerCell = 64;

    public LevelLayer(BuildContext ctx, RefScope scope, List<Action> later)
    {
        this.ctx = ctx; this.scope = scope; this.later = later;
    }

    /// <summary>
    /// Both stay 0 until Place has read a grid, and also when there is no grid or it was refused as
    /// too large.
    /// </summary>
    public int Columns { get; private set; }
    public int Rows { get; private set; }
    string File => scope.File;

    public LevelLegend ReadLegend(JNode? node, LevelLegend? inherited)
    {
        var legend = new LevelLegend(inherited);
        if (node == null) return legend;
        if (!node.IsObject)
        {
            ctx.Error(File, node, $"\"legend\" is an object of grid characters, e.g. {{\"#\": \"templates/wall_solid\"}}, got {node.Describe()}");
            return legend;
        }

        foreach (var m in node.Members)
        {
            // Length counts UTF-16 units, as the grid loop does, so a symbol stored as a surrogate
            // pair (most emoji) is refused as a key.
            if (m.Name.Length != 1)
            {
                ctx.Error(File, m, $"legend key '{m.Name}' must be one character");
                continue;
            }

            var templates = new List<Entity>();
            // A value may be one path, a list of paths or null. Null gives an empty list, so the
            // character is known but places only the floor.
            var values = m.Value.IsArray ? m.Value.Items : m.Value.IsNull ? Array.Empty<JNode>() : new[] { m.Value };
            foreach (var v in values)
                if (!v.IsNull && Template(v, $"legend '{m.Name}'") is { } t) templates.Add(t);
            // Set even when some templates failed to resolve: those are already reported, and the
            // cells using the character are then not reported as unknown too.
            legend.Set(m.Name[0], templates);
        }

        return legend;
    }

    public void Place(Entity container, JNode node, LevelLegend legend)
    {
        Entity? floor = null;
        if (node["floor"] is { IsNull: false } f) floor = Template(f, "\"floor\"");
        ReadGrid(node["grid"], legend, container, floor);

        if (node["overrides"] is { } overrides)
        {
            if (!overrides.IsArray) ctx.Error(File, overrides, $"\"overrides\" is a list, got {overrides.Describe()}");
            else foreach (var o in overrides.Items) Override(o);
        }

        if (node["entities"] is { } entities)
        {
            if (!entities.IsArray) ctx.Error(File, entities, $"\"entities\" is a list, got {entities.Describe()}");
            else foreach (var e in entities.Items) AddEntity(container, e);
        }
    }

    /// <summary>
    /// Resolves a path to the template itself, not a copy; callers must clone it before placing it.
    /// Null means nothing is to be placed.
    /// </summary>
    Entity? Template(JNode v, string what)
    {
        if (!v.IsString)
        {
            ctx.Error(File, v, $"{what} expects a template path (\"templates/...\") or null, got {v.Describe()}");
            return null;
        }

        string? path = ContentPath.Normalize(v.Text, out string problem);
        if (path == null)
        {
            ctx.Error(File, v, $"{what}: {problem}");
            return null;
        }

        if (!ctx.Templates.Exists(path))
        {
            ctx.Templates.ReportMissing(path, File, v, what);
            return null;
        }

        return ctx.Templates.Require(path, File, v);
    }

    void ReadGrid(JNode? grid, LevelLegend legend, Entity container, Entity? floor)
    {
        if (grid == null) return;
        if (!grid.IsArray)
        {
            ctx.Error(File, grid, $"\"grid\" is a list of strings, one per row, top row first, got {grid.Describe()}");
            return;
        }

        var lines = grid.Items;
        // A row that is not a string still counts, so the rows around it keep their row numbers.
        Rows = lines.Count;
        Columns = 0;
        foreach (var l in lines)
        {
            if (!l.IsString) ctx.Error(File, l, $"a grid row is a string, got {l.Describe()}");
            else Columns = Math.Max(Columns, l.Text.Length);
        }

        // Checked before anything is cloned. Zeroing the size afterwards makes each override's
        // cell fall outside the grid.
        if (Rows > LevelGrid.MaxRows || Columns > LevelGrid.MaxColumns)
        {
            ctx.Error(File, grid, $"the grid is {Columns} columns x {Rows} rows; a level has at most {LevelGrid.MaxColumns} x {LevelGrid.MaxRows}");
            Rows = Columns = 0;
            return;
        }

        // One entry per unknown character, holding its first place and a count, so a character
        // used 500 times gives one error.
        var unknown = new Dictionary<char, (JNode Line, int Index, int Count)>();
        // Legend copies wait here so that all floor copies are parented to the container before
        // the first of them.
        var pending = new List<(int Col, int Row, List<Entity> Templates)>();
        for (int i = 0; i < lines.Count; i++)
        {
            if (!lines[i].IsString) continue;
            string text = lines[i].Text;
            int row = Rows - 1 - i;
            for (int col = 0; col < text.Length; col++)
            {
                char c = text[col];
                if (c == ' ') continue;
                chars[(col, row)] = c;
                if (floor != null) floors[(col, row)] = Put(container, EntityCloner.Clone(floor), col, row);
                if (legend.TryGet(c, out var templates)) pending.Add((col, row, templates));
                else unknown[c] = unknown.TryGetValue(c, out var u) ? u with { Count = u.Count + 1 } : (lines[i], col, 1);
            }
        }

        foreach (var (col, row, templates) in pending)
            foreach (var t in templates)
            {
                if (!cells.TryGetValue((col, row), out var list)) cells[(col, row)] = list = new List<Entity>();
                list.Add(Put(container, EntityCloner.Clone(t), col, row));
            }

        string keys = string.Join(" ", legend.Keys.Select(k => $"'{k}'"));
        // The column adds 1 for the opening quote: a row starting at column 5 with the character
        // at index 2 is reported at column 8.
        foreach (var (c, (line, index, count)) in unknown)
            ctx.Errors.Add(File, line.Line, line.Column + 1 + index,
                $"grid character '{c}' has no legend entry{(count > 1 ? $" (used {count} times)" : "")}; legend: {keys}");
    }

    /// <summary>
    /// The position is relative to the container and set after parenting: column 2, row 1 gives
    /// (1.28, 0.64).
    /// </summary>
    static Entity Put(Entity container, Entity copy, int col, int row)
    {
        copy.Transform.SetParent(container.Transform, false);
        copy.Transform.LocalPosition = LevelGrid.CellToWorld(col, row);
        return copy;
    }

    /// <summary>
    /// Reports the problem itself and returns false; use col and row only when it returns true.
    /// With inGrid false a cell may lie outside the grid, even at negative coordinates.
    /// </summary>
    bool Cell(JNode? node, JNode owner, out int col, out int row, bool inGrid = true)
    {
        col = row = 0;
        if (node == null)
        {
            ctx.Error(File, owner, "needs \"cell\": [column, row]");
            return false;
        }

        if (!node.IsArray || node.Items.Count != 2 || !node.Items[0].TryInt(out col) || !node.Items[1].TryInt(out row))
        {
            ctx.Error(File, node, $"\"cell\" is [column, row] in whole numbers (row 0 is the bottom grid line), got {node.Describe()}");
            return false;
        }

        if (inGrid && (col < 0 || row < 0 || col >= Columns || row >= Rows))
        {
            ctx.Error(File, node, $"cell ({col}, {row}) is outside the grid ({Columns} columns x {Rows} rows; row 0 is the bottom line)");
            return false;
        }

        return true;
    }

    void Override(JNode o)
    {
        if (!Keys(o, OverrideKeys, "an override")) return;
        if (!Cell(o["cell"], o, out int col, out int row)) return;
        var typeNode = o["behaviour"];
        if (typeNode is not { IsString: true })
        {
            ctx.Error(File, typeNode ?? o, "an override needs \"behaviour\": the type whose fields it changes");
            return;
        }

        var type = ctx.Types.Find(typeNode.Text, out string problem);
        if (type == null)
        {
            ctx.Error(File, typeNode, problem);
            return;
        }

        // A floor copy alone does not count here, so the floor fallback below is reached only on a
        // cell that also holds a legend copy.
        if (!cells.TryGetValue((col, row), out var copies) || copies.Count == 0)
        {
            string what = chars.TryGetValue((col, row), out char c) ? $"'{c}', which places nothing" : "nothing";
            ctx.Error(File, o["cell"]!, $"override on an empty cell ({col}, {row}): the grid has {what} there");
            return;
        }

        // The first copy in legend order that has the behaviour wins; the floor is tried last.
        Behaviour? target = null;
        foreach (var copy in copies)
            if ((target = EntityReader.FindBehaviour(copy, type)) != null) break;
        if (target == null && floors.TryGetValue((col, row), out var fl)) target = EntityReader.FindBehaviour(fl, type);
        if (target == null)
        {
            string holds = string.Join("; ", copies.Select(e => $"{e.Name} [{ReferenceConverter.BehaviourList(e)}]"));
            ctx.Error(File, typeNode, $"no {type.Name} on cell ({col}, {row}) (it holds: {holds})");
            return;
        }

        if (o["fields"] is not { } fields) return;
        if (!fields.IsObject)
        {
            ctx.Error(File, fields, $"override \"fields\" is an object of field names, got {fields.Describe()}");
            return;
        }

        string owner = $"{type.Name} on cell ({col}, {row})";
        // Target and type are checked now, but the values are converted only once every entity of
        // the level exists.
        later.Add(() => ctx.Values.ApplyFields(target, fields, scope, owner));
    }

    void AddEntity(Entity container, JNode node)
    {
        if (!Keys(node, EntityKeys, "an entity")) return;
        if (node["template"] is not { } path)
        {
            ctx.Error(File, node, "an entity needs \"template\": the template to copy");
            return;
        }

        Vector2 position = Vector2.Zero;
        var cell = node["cell"];
        var pos = node["position"];
        if (cell != null && pos != null) ctx.Error(File, pos, "give an entity a \"cell\" or a \"position\", not both");
        // "cell" wins when both are given, and a bad "cell" does not fall back to "position".
        // After a reported problem the entry goes on at (0, 0), so it also counts towards that
        // cell.
        if (cell != null && Cell(cell, node, out int col, out int row, inGrid: false)) position = LevelGrid.CellToWorld(col, row);
        else if (cell == null && pos != null && ctx.Values.TryConvert(pos, typeof(Vector2), scope, "entity \"position\"", null, out var p)) position = (Vector2)p!;
        else if (cell == null && pos == null) ctx.Error(File, node, "an entity needs a \"cell\": [column, row] or a \"position\": [x, y]");

        // Free positions count towards the nearest cell: (0.7, 0.3) divided by 0.64 is about
        // (1.09, 0.47), so cell (1, 0).
        var onCell = LevelGrid.WorldToCell(position);
        int listed = listedOnCell.GetValueOrDefault(onCell) + 1;
        listedOnCell[onCell] = listed;
        if (listed > MaxEntitiesPerCell)
        {
            // Only the 65th entry on a cell reports; later ones are dropped silently, so a huge
            // pile gives one error.
            if (listed == MaxEntitiesPerCell + 1)
                ctx.Error(File, node, $"more than {MaxEntitiesPerCell} entities on cell [{onCell.Column}, {onCell.Row}]; a cell holds at most {MaxEntitiesPerCell} from the \"entities\" list");
            return;
        }

        var copy = ctx.Entities.CopyOf(path, File, "entity \"template\"");
        if (copy == null) return;

        copy.Transform.SetParent(container.Transform, false);
        copy.Transform.LocalPosition = position;
        if (node["name"] is { } n)
        {
            if (n.IsString && n.Text.Length > 0) copy.Name = n.Text;
            else ctx.Error(File, n, $"entity \"name\" is a non-empty string, got {n.Describe()}");
        }

        if (node["active"] is { } a)
        {
            if (a.IsBool) copy.SetActive(a.BoolValue);
            else ctx.Error(File, a, $"entity \"active\" is true or false, got {a.Describe()}");
        }

        if (node["fields"] is { } fields) later.Add(() => ctx.Entities.ApplyOverrides(copy, fields, scope));
    }

    /// <summary>
    /// False only when the node is not an object. Unknown keys are reported, but the entry is still
    /// used.
    /// </summary>
    bool Keys(JNode node, string[] keys, string what)
    {
        if (!node.IsObject)
        {
            ctx.Error(File, node, $"{what} is an object (keys: {string.Join(", ", keys)}), got {node.Describe()}");
            return false;
        }

        foreach (var m in node.Members)
            if (!keys.Contains(m.Name)) ctx.Error(File, m, $"unknown key '{m.Name}' in {what} (keys: {string.Join(", ", keys)})");
        return true;
    }
}
