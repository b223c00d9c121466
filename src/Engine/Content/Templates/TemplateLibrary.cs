using Engine.Content.Catalogue;
using Engine.Core;

namespace Engine.Content.Templates;

/// <summary>
/// Every template of a content set. Each file gets its root entity at once (a shell), so entity fields can point
/// at any template, in any order, even in circles. A template embedded as a child, or pointed at by a
/// behaviour-typed field, must be complete first: it is built on demand, and a template that ends up needing
/// itself that way is reported as a cycle. Templates embed one another at most <see cref="MaxDepth"/> deep: a longer
/// chain is reported (building it would nest the build, the copy and the finished entity that deep).
/// </summary>
internal sealed class TemplateLibrary
{
    /// <summary>How deep templates may embed one another (a template in a template in a template...).</summary>
    public const int MaxDepth = 64;

    readonly BuildContext ctx;
    readonly Dictionary<string, Entry> entries = new(StringComparer.Ordinal);
    readonly List<string> building = new();
    bool tooDeepReported; // a long chain is said once, at its first template past the limit

    public TemplateLibrary(BuildContext ctx) { this.ctx = ctx; }

    sealed class Entry
    {
        public required string File;
        public required JNode? Root;
        public required Entity Shell;
        public bool Done;
        public bool InProgress;

        /// <summary>1 for a template that embeds none, else one more than the deepest it embeds.</summary>
        public int Depth = 1;

        /// <summary>It embeds templates too deep (said once): what embeds it is left without it, silently.</summary>
        public bool TooDeep;
    }

    public IEnumerable<KeyValuePair<string, Entity>> All => entries.Select(e => KeyValuePair.Create(e.Key, e.Value.Shell));

    /// <summary>Registers a template file; <paramref name="root"/> is null when the file did not parse.</summary>
    public void Add(string path, string file, JNode? root)
    {
        string name = root?["name"] is { IsString: true } n && n.Text.Length > 0 ? n.Text : ContentPath.Stem(path);
        entries[path] = new Entry { File = file, Root = root, Shell = new Entity(name) };
    }

    public bool Exists(string path) => entries.ContainsKey(path);

    public Entity? Shell(string path) => entries.TryGetValue(path, out var e) ? e.Shell : null;

    public void BuildAll()
    {
        foreach (var path in entries.Keys.OrderBy(k => k, StringComparer.Ordinal).ToList()) Build(path);
    }

    /// <summary>The finished template at <paramref name="path"/>, building it now if needed; null (reported)
    /// when it would need itself.</summary>
    public Entity? Require(string path, string fromFile, JNode at)
    {
        if (!entries.TryGetValue(path, out var e)) return null;
        if (e.InProgress)
        {
            int start = building.IndexOf(path);
            var loop = building.Skip(start).Append(path);
            ctx.Errors.Add(fromFile, at.Line, at.Column, $"template cycle: {string.Join(" -> ", loop)}");
            return null;
        }

        Entry? embedding = building.Count > 0 ? entries[building[^1]] : null;
        if (!e.Done && building.Count >= MaxDepth)
        {
            TooDeep(fromFile, at, path, embedding);
            return null;
        }

        Build(path);
        if (embedding == null) return e.Shell;
        if (e.TooDeep)
        {
            embedding.TooDeep = true;
            return null;
        }

        if (e.Depth + 1 > MaxDepth)
        {
            TooDeep(fromFile, at, path, embedding);
            return null;
        }

        embedding.Depth = Math.Max(embedding.Depth, e.Depth + 1);
        return e.Shell;
    }

    void TooDeep(string fromFile, JNode at, string path, Entry? embedding)
    {
        if (embedding != null) embedding.TooDeep = true;
        if (tooDeepReported) return;
        tooDeepReported = true;
        string chain = building.Count <= 4 ? string.Join(" -> ", building) : $"{building[0]} -> {building[1]} -> ... -> {building[^1]}";
        ctx.Errors.Add(fromFile, at.Line, at.Column,
            $"templates embed one another more than {MaxDepth} deep ({chain} -> {path} -> ...); a template may embed others at most {MaxDepth} deep");
    }

    public void ReportMissing(string path, string fromFile, JNode at, string what) =>
        ctx.Errors.Add(fromFile, at.Line, at.Column,
            $"{what}: missing template '{path}' (no file {path}.json{Suggest(path)})");

    string Suggest(string path)
    {
        var close = NameSuggestions.Closest(path, entries.Keys);
        return close.Count == 0 ? "" : $"; did you mean {string.Join(", ", close)}?";
    }

    void Build(string path)
    {
        var e = entries[path];
        if (e.Done || e.InProgress) return;
        e.InProgress = true;
        building.Add(path);
        try
        {
            if (e.Root != null)
            {
                if (!e.Root.IsObject) ctx.Error(e.File, e.Root, $"a template is a JSON object, got {e.Root.Describe()}");
                else ctx.Entities.BuildTemplate(e.Shell, e.Root, e.File);
            }
        }
        finally
        {
            building.RemoveAt(building.Count - 1);
            e.InProgress = false;
            e.Done = true;
        }
    }
}
