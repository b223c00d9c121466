using Engine.Audio;
using Engine.Content;
using Engine.Core;
using Engine.Hosting;
using Engine.Services;
using Engine.Storage;
using Game.Core;

namespace Game.Run;

/// <summary>What a headless run plays and where it writes.</summary>
public sealed class HeadlessPlayOptions
{
    public int World = 1;
    public int Level = 1;
    /// <summary>A level file to play instead of the world's level (inside or outside the content folder).</summary>
    public string? LevelFile;
    public string? InputScript;
    /// <summary>Seconds of real time to run; by default the script's length plus five seconds.</summary>
    public double? Seconds;
    public int Seed = 1;
    public string? TraceFile;
    /// <summary>The data folder whose store the run uses; none means a store in memory (nothing is saved).</summary>
    public string? DataDir;
    public string ContentDir = Path.Combine(AppContext.BaseDirectory, "content");
    public bool DevelopmentMode;
}

/// <summary>
/// Plays a level with no window, at a fixed frame time, with scripted input, and writes the event trace.
/// </summary>
public static class HeadlessPlay
{
    public static int Run(HeadlessPlayOptions o, TextWriter output, Func<string, ContentCatalogue, LayerTable, Entity?>? levelFileLoader = null)
    {
        var layers = new LayerTable();
        var content = GameSession.LoadContent(o.ContentDir, layers, out var errors);
        if (errors.Count > 0)
        {
            foreach (var e in errors) output.WriteLine(e.ToString());
            output.WriteLine($"play: the content has {errors.Count} error(s); nothing was played.");
            return 1;
        }

        InputScript? script = null;
        if (o.InputScript != null)
        {
            if (!File.Exists(o.InputScript)) { output.WriteLine($"play: input script '{o.InputScript}' was not found."); return 2; }
            var scriptErrors = new ContentErrorList();
            script = InputScript.Parse(File.ReadAllText(o.InputScript), o.InputScript, scriptErrors, Player.ActionBindings.ButtonNames);
            if (scriptErrors.Count > 0)
            {
                foreach (var e in scriptErrors) output.WriteLine(e.ToString());
                return 2;
            }
        }

        using var log = o.DataDir != null ? new Log(o.DataDir) : new Log();
        IKeyValueStore store;
        SqliteStore? sqlite = null;
        if (o.DataDir != null)
        {
            Directory.CreateDirectory(o.DataDir);
            sqlite = SqliteStore.Open(o.DataDir, log);
            store = sqlite;
        }
        else store = new MemoryStore();

        Scene? scene = null;
        try
        {
            var services = new SceneServices
            {
                Log = log,
                Store = store,
                Assets = content,
                Audio = new AudioSystem(new SilentAudioBackend()),
                Analytics = o.DataDir != null ? new JsonLinesAnalytics(Path.Combine(o.DataDir, "analytics.jsonl"), log) : new NullAnalytics(),
                DevelopmentMode = o.DevelopmentMode,
            };
            scene = new Scene(services, o.Seed);
            GameSession.Attach(scene, content, layers);
            using var traceWriter = o.TraceFile != null ? new StreamWriter(o.TraceFile) { AutoFlush = false } : null;
            if (traceWriter != null) GameSession.StartTrace(scene, traceWriter);

            GlobalValue.worldPlaying = o.World;
            GlobalValue.levelPlaying = o.Level;
            if (o.LevelFile != null)
            {
                var level = levelFileLoader?.Invoke(o.LevelFile, content, layers);
                if (level == null) { output.WriteLine($"play: the level file '{o.LevelFile}' could not be built."); return 1; }
                LevelManager.Override = level;
            }
            else if (content.Level(o.World, o.Level) == null)
            {
                output.WriteLine($"play: there is no level {o.Level} in world {o.World}.");
                return 2;
            }

            scene.Scenes.LoadNow(GameScenes.Playing);
            var host = new HeadlessHost(scene) { Script = script };
            double seconds = o.Seconds ?? (script?.Duration ?? 0) + 5;
            host.RunSeconds(seconds);

            var state = GameManager.Instance?.State.ToString() ?? "none";
            output.WriteLine($"play: world {o.World} level {o.Level}: {scene.Time.FrameCount} frames, {seconds:0.##} s, state {state}, coins {GlobalValue.SavedCoins}, WORLD{o.World} = {GlobalValue.WorldLevelHighest(o.World)}");
            GameTrace.Begin("run_end")?.Str("state", state).Int("frames", scene.Time.FrameCount).End();
            GameTrace.Detach(scene);
            return 0;
        }
        finally
        {
            if (scene != null) GameTrace.Detach(scene);
            sqlite?.Dispose();
        }
    }
}
