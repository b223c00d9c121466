using Engine.Audio;
using Engine.Content.Catalogue;
using Engine.Content.Levels;
using Engine.Content.Templates;
using Engine.Core;
using Engine.Drawing;

namespace Engine.Content;

/// <summary>
/// Every asset of a content folder, loaded once at start; <see cref="Load{T}"/> is then a dictionary lookup (a level is
/// built the first time it is asked for, once, and a sound rendered the first time it is played).
/// Paths: "templates/NAME" (an <see cref="Entity"/> template), "levels/NAME" (the level's root template, also
/// under the second path <see cref="ContentRules.LevelAlias"/> gives it; ask for <see cref="LevelInfo"/> for its
/// grid size), "sprites/NAME" (and "sprites/NAME:FRAME"), "sounds/NAME", "music/NAME" (<see cref="AudioClip"/>),
/// "animators/NAME" (<see cref="AnimatorController"/>), and the game's own tables at the paths its
/// <see cref="ContentRules"/> name. Templates and levels are entities
/// outside any scene; copy them in with Scene.Instantiate. Loading never throws on bad content: every problem is
/// in the error list (a level's in <see cref="LevelProblems"/>, and in the list <see cref="BuildAllLevels"/> fills)
/// and the rest still loads.
/// </summary>
public sealed class ContentCatalogue : IAssetCatalogue
{
    readonly Dictionary<string, object> assets = new(StringComparer.Ordinal);
    /// <summary>Every level by its path ("levels/NAME") and by its second path, if the rules give one.</summary>
    readonly Dictionary<string, LevelEntry> levels = new(StringComparer.Ordinal);
    /// <summary>Held while a level is built: the build context is not made for two builds at once.</summary>
    readonly object building = new();

    /// <summary>A level file, parsed at load and built on first request.</summary>
    sealed class LevelEntry(string path, string file, JNode root)
    {
        public readonly string Path = path, File = file;
        public JNode? Root = root;
        public string Hash = "";
        public volatile LevelInfo? Info;
        public readonly ContentErrorList Problems = new();
    }

    ContentCatalogue(ArtAssets art) => Art = art;

    public ArtAssets Art { get; }
    public AtlasImage Atlas => Art.Atlas;
    ContentRules rules = ContentRules.None;
    public IReadOnlyCollection<string> Paths => assets.Keys.Concat(levels.Keys).ToList();
    public int TemplateCount { get; private set; }
    /// <summary>Level files (built or not).</summary>
    public int LevelCount => levels.Values.Distinct().Count();
    public int AnimatorCount { get; private set; }
    /// <summary>How long each step of the load took.</summary>
    public ContentLoadTimes LoadTimes { get; private set; } = new();

    /// <summary>Loads the content folder at <paramref name="contentRoot"/>. Layer names from layers.json are
    /// added to <paramref name="layers"/>, which should be the scene's table.</summary>
    public static ContentCatalogue Load(string contentRoot, BehaviourTypes types, LayerTable layers, out ContentErrorList errors, ContentRules? rules = null)
    {
        var readErrors = new ContentErrorList();
        var times = new ContentLoadTimes();
        var source = ContentSource.FromFolder(contentRoot, readErrors);
        times.End("read");
        var catalogue = Load(source, types, layers, out errors, rules);
        times.Add(catalogue.LoadTimes);
        catalogue.LoadTimes = times;
        var all = new ContentErrorList();
        all.AddRange(readErrors);
        all.AddRange(errors);
        errors = all;
        return catalogue;
    }

    /// <summary>Loads content given as file texts.</summary>
    public static ContentCatalogue Load(ContentSource source, BehaviourTypes types, LayerTable layers, out ContentErrorList errors, ContentRules? rules = null)
    {
        rules ??= ContentRules.None;
        var times = new ContentLoadTimes();
        errors = new ContentErrorList();
        foreach (string conflict in types.Conflicts) errors.Add("(behaviour types)", 0, 0, conflict);

        // The pictures and sounds need none of the JSON files, so they are read beside them ("rest of art" is what
        // is left of them once the JSON is parsed).
        var artErrors = new ContentErrorList();
        var building = Task.Run(() => ArtAssets.Build(source, artErrors));

        var json = new SortedDictionary<string, JNode?>(StringComparer.Ordinal);
        foreach (var (file, text) in source.Files)
            if (file.EndsWith(".json", StringComparison.OrdinalIgnoreCase) && IsOurs(file, rules))
                json[file] = JsonText.Parse(file, text, errors);

        if (json.GetValueOrDefault(LayersReader.File) is { } layerRoot) LayersReader.Apply(layerRoot, layers, errors);
        times.End("json");

        var art = building.GetAwaiter().GetResult();
        errors.AddRange(artErrors);
        times.End("rest of art");

        var animators = new Dictionary<string, AnimatorController>(StringComparer.Ordinal);
        foreach (var (file, root) in json)
        {
            if (root == null || !file.StartsWith("animators/", StringComparison.Ordinal)) continue;
            string path = ContentPath.OfFile(file);
            if (AnimatorControllerReader.Read(file, ContentPath.Stem(path), root, art, errors) is { } c) animators[path] = c;
        }

        var ctx = new BuildContext(art, layers, types, animators, errors);
        foreach (var (file, root) in json)
            if (file.StartsWith("templates/", StringComparison.Ordinal)) ctx.Templates.Add(ContentPath.OfFile(file), file, root);
        ctx.Templates.BuildAll();
        times.End("animators and templates");

        var catalogue = new ContentCatalogue(art) { ContentHash = HashOfFiles(source.Files) };
        var tables = new List<(ContentTable Table, JNode Root, object Asset)>();
        foreach (var table in rules.Tables)
            if (json.GetValueOrDefault(table.File) is { } tableRoot)
                tables.Add((table, tableRoot, table.Read(tableRoot, errors)));

        // Levels are built when first asked for (most runs play a few); their files are parsed and placed now.
        foreach (var (file, root) in json)
        {
            if (root == null || !root.IsObject || !file.StartsWith("levels/", StringComparison.Ordinal)) continue;
            string path = ContentPath.OfFile(file);
            var entry = new LevelEntry(path, file, root) { Hash = TextHash(source.Files.GetValueOrDefault(file) ?? "") };
            catalogue.levels[path] = entry;
            if (rules.LevelAlias?.Invoke(path) is { } alias) catalogue.levels[alias] = entry;
        }
        foreach (var (file, root) in json)
            if (root is { IsObject: false } && file.StartsWith("levels/", StringComparison.Ordinal))
                errors.Add(file, root.Line, root.Column, $"a level is a JSON object, got {root.Describe()}");
        times.End("level files");

        catalogue.Fill(ctx, animators);
        foreach (var (table, _, asset) in tables) catalogue.assets[table.Path] = asset;
        catalogue.rules = rules;
        // What a table names must be in the content (a level, a piece of music): checked once all is in place.
        foreach (var (table, root, asset) in tables) table.Check?.Invoke(asset, root, catalogue, errors);
        catalogue.context = ctx;
        catalogue.LoadTimes = times;
        return catalogue;
    }

    BuildContext? context;

    /// <summary>
    /// Builds a level file that is not part of the content folder (a level being made, a test fixture) with this
    /// content's templates. Returns the level template, or null with the problems in <paramref name="errors"/>.
    /// <paramref name="path"/> is the catalogue path it is built as ("levels/" and the file's name by default; a path
    /// in a folder free of the required tags, such as an arena's, needs none of them).
    /// </summary>
    public Entity? BuildLevelFile(string file, string text, out ContentErrorList errors, string? path = null)
    {
        errors = new ContentErrorList();
        if (context == null) { errors.Add(file, 0, 0, "the content was not loaded"); return null; }
        var root = JsonText.Parse(file, text, errors);
        var info = root == null ? null : BuildLevel(path ?? "levels/" + ContentPath.Stem(file), file, root, errors);
        return errors.Count == 0 ? info?.Root : null;
    }

    /// <summary>
    /// Builds a level file as far as it goes, problems or not (a level being edited): the level template with
    /// whatever could be placed, the parsed file, and every problem. Null only when the text is not a JSON level.
    /// </summary>
    public Entity? BuildLevelDraft(string file, string text, out JNode? json, out ContentErrorList errors)
    {
        errors = new ContentErrorList();
        json = null;
        if (context == null) { errors.Add(file, 0, 0, "the content was not loaded"); return null; }
        json = JsonText.Parse(file, text, errors);
        return json == null ? null : BuildLevel("levels/" + ContentPath.Stem(file), file, json, errors)?.Root;
    }

    LevelInfo? BuildLevel(string path, string file, JNode root, ContentErrorList problems)
    {
        lock (building)
        {
            var ctx = context!;
            var loadErrors = ctx.Errors;
            ctx.Errors = problems;
            try
            {
                return new LevelBuilder(ctx).Build(path, file, root, rules.RequiredTags?.Invoke(this, path) ?? Array.Empty<string>(), rules.RequiredTagsHint);
            }
            finally
            {
                ctx.Errors = loadErrors;
            }
        }
    }

    /// <summary>The level, built now if it was not yet; once built, asking again costs a lookup. Two threads asking
    /// at once get the same level, built once.</summary>
    LevelInfo? Built(LevelEntry entry)
    {
        if (entry.Info is { } done) return done;
        lock (building)
        {
            if (entry.Info != null || entry.Root == null) return entry.Info;
            var info = BuildLevel(entry.Path, entry.File, entry.Root, entry.Problems);
            entry.Root = null; // the parsed text is not needed again
            entry.Info = info;
            return info;
        }
    }

    /// <summary>
    /// Builds every level not built yet and adds every level's problems to <paramref name="errors"/> (what
    /// validate and the content tests check: a level is otherwise only built when it is first asked for).
    /// </summary>
    public void BuildAllLevels(ContentErrorList errors)
    {
        foreach (var entry in levels.Values.Distinct().OrderBy(e => e.File, StringComparer.Ordinal))
        {
            Built(entry);
            errors.AddRange(entry.Problems);
        }
    }

    /// <summary>What is wrong with the level at <paramref name="path"/> (built now if it was not yet); empty when it is
    /// fine or there is no such level. A level with problems is not handed out as an <see cref="Entity"/>.</summary>
    public IReadOnlyList<ContentError> LevelProblems(string path)
    {
        if (ContentPath.Normalize(path, out _) is not { } key || !levels.TryGetValue(key, out var entry)) return Array.Empty<ContentError>();
        Built(entry);
        return entry.Problems;
    }

    static bool IsOurs(string file, ContentRules rules) =>
        file is LayersReader.File
        || rules.Tables.Any(t => t.File == file)
        || file.StartsWith("templates/", StringComparison.Ordinal)
        || file.StartsWith("levels/", StringComparison.Ordinal)
        || file.StartsWith("animators/", StringComparison.Ordinal);

    void Fill(BuildContext ctx, Dictionary<string, AnimatorController> animators)
    {
        foreach (var (path, template) in ctx.Templates.All)
        {
            assets[path] = template;
            TemplateCount++;
        }

        foreach (string name in Art.SpriteNames)
            for (int f = 0; f < Art.FrameCount(name); f++)
                assets[f == 0 ? "sprites/" + name : $"sprites/{name}:{f}"] = Art.Sprite(name, f)!;
        foreach (string name in Art.AnimationNames) assets["animations/" + name] = Art.Animation(name)!;
        foreach (string name in Art.SoundNames) assets["sounds/" + name] = Art.Sound(name)!;
        foreach (string name in Art.MusicNames) assets["music/" + name] = Art.Music(name)!;
        foreach (var (path, controller) in animators) assets[path] = controller;
        AnimatorCount = animators.Count;
    }

    /// <summary>The asset at <paramref name="path"/> if there is one of type T; otherwise null.</summary>
    public T? Load<T>(string path) where T : class
    {
        string? key = ContentPath.Normalize(path, out _);
        if (key == null) return null;
        if (levels.TryGetValue(key, out var level))
        {
            if (typeof(T) != typeof(LevelInfo) && !typeof(T).IsAssignableFrom(typeof(Entity))) return null;
            var info = Built(level);
            if (typeof(T) == typeof(LevelInfo)) return info as T;
            return level.Problems.Count == 0 ? info?.Root as T : null;
        }
        return assets.TryGetValue(key, out var asset) ? asset as T : null;
    }

    public bool Exists(string path) => ContentPath.Normalize(path, out _) is { } key && (assets.ContainsKey(key) || levels.ContainsKey(key));

    public Entity? Template(string path) => Load<Entity>(path.StartsWith("templates/", StringComparison.Ordinal) ? path : "templates/" + path);

    /// <summary>The level's file and a short hash of its text (what a replay names as the level it was recorded on),
    /// or null when there is no level at <paramref name="path"/>.</summary>
    public (string File, string Hash)? LevelFile(string path)
        => levels.TryGetValue(path, out var e) ? (e.File, e.Hash) : null;

    /// <summary>The first 16 hex digits of the SHA-256 of <paramref name="text"/> as UTF-8.</summary>
    /// <summary>A hash of every content file, names and texts: two installations with the same one play the same
    /// game (online peers compare it before a match).</summary>
    public string ContentHash { get; private init; } = "";

    static string HashOfFiles(IReadOnlyDictionary<string, string> files)
    {
        // The names and texts one after another, each followed by a '\0', hashed as they come.
        var hash = new Content.TextHash();
        var names = new List<string>(files.Keys);
        names.Sort(StringComparer.Ordinal);
        foreach (var name in names) hash.Append(name).Append('\0').Append(files[name]).Append('\0');
        return hash.Hex16();
    }

    public static string TextHash(string text) => Content.TextHash.Of(text);

    public LevelInfo? LevelInfo(string path) => Load<LevelInfo>(path);
    public Sprite? Sprite(string name, int frame = 0) => Art.Sprite(name, frame);
    public SpriteAnimation? Animation(string name) => Art.Animation(name);
    public AudioClip? Sound(string name) => Art.Sound(name);
    public AudioClip? Music(string name) => Art.Music(name);
    public AnimatorController? Animator(string name) => Load<AnimatorController>(name.StartsWith("animators/", StringComparison.Ordinal) ? name : "animators/" + name);
}
