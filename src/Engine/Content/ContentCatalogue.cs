using Engine.Audio;
using Engine.Content.Catalogue;
using Engine.Content.Levels;
using Engine.Content.Templates;
using Engine.Core;
using Engine.Drawing;

namespace Engine.Content;

/// <summary>
/// Every asset of a content folder, loaded once at start; <see cref="Load{T}"/> is then a dictionary lookup.
/// Paths: "templates/NAME" (an <see cref="Entity"/> template), "LEVEL/WORLD w/Level l" or "levels/worldW/levelL"
/// (the level's root template; ask for <see cref="LevelInfo"/> for its grid size), "sprites/NAME" (and
/// "sprites/NAME:FRAME"), "sounds/NAME", "music/NAME" (<see cref="AudioClip"/>), "animators/NAME"
/// (<see cref="AnimatorController"/>), "worlds" (<see cref="WorldsTable"/>). Templates and levels are entities
/// outside any scene; copy them in with Scene.Instantiate. Loading never throws on bad content: every problem is
/// in the error list and the rest still loads.
/// </summary>
public sealed class ContentCatalogue : IAssetCatalogue
{
    public const string WorldsPath = "worlds";
    readonly Dictionary<string, object> assets = new(StringComparer.Ordinal);
    readonly Dictionary<string, LevelInfo> levels = new(StringComparer.Ordinal);

    ContentCatalogue(ArtAssets art, WorldsTable worlds)
    {
        Art = art;
        Worlds = worlds;
    }

    public ArtAssets Art { get; }
    public AtlasImage Atlas => Art.Atlas;
    public WorldsTable Worlds { get; }
    public IReadOnlyCollection<string> Paths => assets.Keys;
    public int TemplateCount { get; private set; }
    public int LevelCount => levels.Values.Distinct().Count();
    public int AnimatorCount { get; private set; }

    /// <summary>Loads the content folder at <paramref name="contentRoot"/>. Layer names from layers.json are
    /// added to <paramref name="layers"/>, which should be the scene's table.</summary>
    public static ContentCatalogue Load(string contentRoot, BehaviourTypes types, LayerTable layers, out ContentErrorList errors)
    {
        var readErrors = new ContentErrorList();
        var source = ContentSource.FromFolder(contentRoot, readErrors);
        var catalogue = Load(source, types, layers, out errors);
        var all = new ContentErrorList();
        all.AddRange(readErrors);
        all.AddRange(errors);
        errors = all;
        return catalogue;
    }

    /// <summary>Loads content given as file texts. <paramref name="renderAudio"/> false skips rendering samples
    /// (clips are then empty) for checks that only care whether the content is valid.</summary>
    public static ContentCatalogue Load(ContentSource source, BehaviourTypes types, LayerTable layers, out ContentErrorList errors, bool renderAudio = true)
    {
        errors = new ContentErrorList();
        foreach (string conflict in types.Conflicts) errors.Add("(behaviour types)", 0, 0, conflict);

        var json = new SortedDictionary<string, JNode?>(StringComparer.Ordinal);
        foreach (var (file, text) in source.Files)
            if (file.EndsWith(".json", StringComparison.OrdinalIgnoreCase) && IsOurs(file))
                json[file] = JsonText.Parse(file, text, errors);

        if (json.GetValueOrDefault(LayersReader.File) is { } layerRoot) LayersReader.Apply(layerRoot, layers, errors);

        var art = ArtAssets.Build(source, errors, renderAudio);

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

        JNode? worldsRoot = json.GetValueOrDefault(WorldsReader.File);
        var worlds = worldsRoot != null ? WorldsReader.Read(worldsRoot, errors) : WorldsTable.Empty;
        var catalogue = new ContentCatalogue(art, worlds);

        var builder = new LevelBuilder(ctx);
        foreach (var (file, root) in json)
        {
            if (root == null || !file.StartsWith("levels/", StringComparison.Ordinal)) continue;
            string path = ContentPath.OfFile(file);
            var info = builder.Build(path, file, root, worlds.RequiredTags);
            if (info == null) continue;
            bool numbered = WorldsTable.TryParseLevelFile(path, out int world, out int level);
            if (numbered) info = info with { World = world, Level = level };
            catalogue.levels[path] = info;
            if (numbered) catalogue.levels[WorldsTable.LevelPath(info.World, info.Level)] = info;
        }

        if (worldsRoot?["worlds"] is { IsArray: true } list)
            foreach (var (w, l) in worlds.AllLevels())
                if (!catalogue.levels.ContainsKey(WorldsTable.LevelPath(w, l)))
                {
                    var at = list.Items[w - 1];
                    errors.Add(WorldsReader.File, at.Line, at.Column, $"world {w} has {worlds.LevelCount(w)} levels but {WorldsTable.LevelFile(w, l)} is missing or broken");
                }

        if (worldsRoot?["worlds"] is { IsArray: true } worldList)
            foreach (var w in worlds.Worlds)
                if (w.Music is { } music && art.Music(music["music/".Length..]) == null)
                {
                    var at = worldList.Items[w.Number - 1]["music"] ?? worldList.Items[w.Number - 1];
                    errors.Add(WorldsReader.File, at.Line, at.Column, $"world {w.Number} plays {music}, but no music of that name is loaded (music: {string.Join(", ", art.MusicNames)})");
                }

        catalogue.Fill(ctx, animators);
        catalogue.context = ctx;
        return catalogue;
    }

    BuildContext? context;

    /// <summary>
    /// Builds a level file that is not part of the content folder (a level being made, a test fixture) with this
    /// content's templates. Returns the level template, or null with the problems in <paramref name="errors"/>.
    /// </summary>
    public Entity? BuildLevelFile(string file, string text, out ContentErrorList errors)
    {
        errors = new ContentErrorList();
        if (context == null) { errors.Add(file, 0, 0, "the content was not loaded"); return null; }
        // The builder reports into the load's list; copy out what this file added.
        int before = context.Errors.Count;
        var root = JsonText.Parse(file, text, context.Errors);
        var info = root == null ? null : new LevelBuilder(context).Build("levels/" + ContentPath.Stem(file), file, root, Worlds.RequiredTags);
        for (int i = before; i < context.Errors.Count; i++) errors.Add(context.Errors[i]);
        return errors.Count == 0 ? info?.Root : null;
    }

    static bool IsOurs(string file) =>
        file is LayersReader.File or WorldsReader.File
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

        foreach (var (path, info) in levels) assets[path] = info.Root;
        foreach (string name in Art.SpriteNames)
            for (int f = 0; f < Art.FrameCount(name); f++)
                assets[f == 0 ? "sprites/" + name : $"sprites/{name}:{f}"] = Art.Sprite(name, f)!;
        foreach (string name in Art.SoundNames) assets["sounds/" + name] = Art.Sound(name)!;
        foreach (string name in Art.MusicNames) assets["music/" + name] = Art.Music(name)!;
        foreach (var (path, controller) in animators) assets[path] = controller;
        AnimatorCount = animators.Count;
        assets[WorldsPath] = Worlds;
    }

    /// <summary>The asset at <paramref name="path"/> if there is one of type T; otherwise null.</summary>
    public T? Load<T>(string path) where T : class
    {
        string? key = ContentPath.Normalize(path, out _);
        if (key == null) return null;
        if (typeof(T) == typeof(LevelInfo)) return levels.GetValueOrDefault(key) as T;
        return assets.TryGetValue(key, out var asset) ? asset as T : null;
    }

    public bool Exists(string path) => ContentPath.Normalize(path, out _) is { } key && assets.ContainsKey(key);

    public Entity? Template(string path) => Load<Entity>(path.StartsWith("templates/", StringComparison.Ordinal) ? path : "templates/" + path);
    public Entity? Level(int world, int level) => Load<Entity>(WorldsTable.LevelPath(world, level));
    public LevelInfo? LevelInfo(string path) => Load<LevelInfo>(path);
    public Sprite? Sprite(string name, int frame = 0) => Art.Sprite(name, frame);
    public SpriteAnimation? Animation(string name) => Art.Animation(name);
    public AudioClip? Sound(string name) => Art.Sound(name);
    public AudioClip? Music(string name) => Art.Music(name);
    public AnimatorController? Animator(string name) => Load<AnimatorController>(name.StartsWith("animators/", StringComparison.Ordinal) ? name : "animators/" + name);
}
