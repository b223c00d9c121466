using Engine.Content;
using Engine.Content.Levels;
using Engine.Content.Templates;
using Engine.Core;
using Engine.Services;
using Game.Core;

namespace Game.Run;

/// <summary>
/// Starts a run of the game on a scene: loads the content, wires the progress store and the event trace,
/// registers the scene list. The desktop window and the headless <c>play</c> command both start here.
/// </summary>
public static class GameSession
{
    public static BehaviourTypes Behaviours() => BehaviourTypes.From(typeof(Behaviour).Assembly, typeof(GameManager).Assembly);

    /// <summary>Loads all content; errors are returned, never thrown.</summary>
    public static ContentCatalogue LoadContent(string contentRoot, LayerTable layers, out ContentErrorList errors)
        => ContentCatalogue.Load(contentRoot, Behaviours(), layers, out errors, GameContent.Rules);

    /// <summary>Prepares the scene for play: progress store, atlas, layers and the game's scene list.</summary>
    public static void Attach(Scene scene, ContentCatalogue content, LayerTable contentLayers)
    {
        scene.Rendering.Atlas = content.Atlas;
        for (int i = 0; i < 32; i++)
            if (contentLayers.NameOf(i) is { } name && scene.Layers.NameOf(i) == null) scene.Layers.Define(name, i);
        Player.ControlSettings.WarnRefused(scene.Services.Store, scene.Services.Log);
        Player.ControlSettings.Apply(scene.Services.Store, scene.Input);
        GameScenes.Register(scene);
        DesktopSettings.ApplyAtStart(scene);
    }

    /// <summary>Why a world and level cannot be played, naming those that exist; null when it can.</summary>
    public static string? NoSuchLevel(ContentCatalogue content, int world, int level)
    {
        var worlds = content.Worlds;
        if (content.Exists(WorldsTable.LevelPath(world, level)) && worlds.HasLevel(world, level)) return null;
        var exist = string.Join(", ", worlds.Worlds.Select((w, i) => $"world {i + 1} has levels 1-{w.TotalLevel}"));
        return $"there is no level {level} in world {world} ({(exist.Length > 0 ? exist : "the content has no worlds")})";
    }

    /// <summary>Why an arena cannot be played, naming those that exist; null when it can.</summary>
    public static string? NoSuchArena(ContentCatalogue content, string arena)
    {
        if (content.Exists(Battle.BattleStart.ArenaFolder + arena)) return null;
        var names = content.Paths.Where(p => p.StartsWith(Battle.BattleStart.ArenaFolder, StringComparison.Ordinal))
            .Select(p => p[Battle.BattleStart.ArenaFolder.Length..]).Distinct().Order(StringComparer.Ordinal);
        return $"there is no arena '{arena}' (the arenas: {string.Join(", ", names)})";
    }

    /// <summary>What is wrong with a level (built now if it was not yet): a run refuses to start in a broken level.</summary>
    public static IReadOnlyList<ContentError> LevelProblems(ContentCatalogue content, int world, int level)
        => content.LevelProblems(WorldsTable.LevelPath(world, level));

    /// <summary>Opens a file the run writes (a trace, a replay) for writing, or says in one line why it cannot.</summary>
    public static StreamWriter? OpenForWriting(string path, string what, TextWriter errors, string prefix)
    {
        try
        {
            return new StreamWriter(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            errors.WriteLine($"{prefix}: cannot write the {what} '{path}': {ex.Message}");
            return null;
        }
    }

    /// <summary>Ends the trace with the run's last line (the state it ended in and its frames) and closes it.</summary>
    public static void EndTrace(Scene scene)
    {
        var state = GameManager.In(scene)?.State.ToString() ?? "none";
        GameTrace.Begin(scene, "run_end")?.Str("state", state).Int("frames", scene.Time.FrameCount).End();
        GameTrace.Detach(scene);
    }

    /// <summary>Writes every game event, entity created or destroyed, store write and warning or error line to the trace.</summary>
    public static GameTrace StartTrace(Scene scene, TextWriter output)
    {
        var trace = GameTrace.Attach(scene, output);
        scene.Instantiated += (template, copy) => GameTrace.Begin(scene, "created")?.Str("template", template.Name).Ent("entity", copy).Pos("at", copy.Position).End();
        scene.EntityDestroyed += e => GameTrace.Begin(scene, "destroyed")?.Ent("entity", e).End();
        scene.Services.Store.Written += (key, value) => GameTrace.Begin(scene, "store_write")?.Str("key", key).Num("value", value).End();
        scene.Services.Store.Cleared += () => GameTrace.Begin(scene, "store_cleared")?.End();
        scene.Services.Log.Logged += (level, message) =>
        {
            if (level != LogLevel.Info) GameTrace.Begin(scene, "log")?.Str("level", level).Str("message", message).End();
        };
        scene.Services.Analytics.Recorded += (name, param, value) => GameTrace.Begin(scene, "analytics_sent")?.Str("name", name).Str(param, value).End();
        scene.Scenes.Loaded += name => GameTrace.Begin(scene, "scene_loaded")?.Str("scene", name).End();
        scene.Services.Audio.Played += (clip, channel) => GameTrace.Begin(scene, "sound")?.Str("clip", clip.Name).Str("channel", channel).End();
        return trace;
    }
}
