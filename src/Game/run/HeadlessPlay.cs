using Engine.Audio;
using Engine.Content;
using Engine.Content.Catalogue;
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
    /// <summary>Seconds of real time to run; by default the script's length and a few seconds more (<see cref="RunStart.ScriptedSeconds"/>).</summary>
    public double? Seconds;
    public int Seed = RunStart.ScriptedSeed;
    public string? TraceFile;
    /// <summary>The data folder whose store the run uses; none means a store in memory (nothing is saved).</summary>
    public string? DataDir;
    public string ContentDir = Path.Combine(AppContext.BaseDirectory, "content");
    public bool DevelopmentMode;
    /// <summary>Print the player's route: a line whenever its cell, the state, the keys or its health change.</summary>
    public bool Route;
    /// <summary>How many heroes play (2: a second hero in slot 2, driven by the script's 'p2' lines).</summary>
    public int Players = 1;
    /// <summary>A route plan (see <see cref="PlanDriver"/>) to play instead of an input script; the script that
    /// replays it is written beside the plan (level2.solution.plan gives level2.solution.input).</summary>
    public string? PlanFile;
    /// <summary>A replay file to play instead of a level and script: it says how the run starts and its input.</summary>
    public string? ReplayFile;
    /// <summary>A battle to play instead of a level (arena, players, rules).</summary>
    public Battle.BattleStart? Battle;
    /// <summary>Called once a frame before each step, for tools that measure a run (the difficulty report).</summary>
    public Action<Scene>? Watch;
}

/// <summary>
/// Plays a level with no window, at a fixed frame time, with scripted input, and writes the event trace.
/// </summary>
public static class HeadlessPlay
{
    /// <summary>Plays the run; the summary goes to <paramref name="output"/>, every problem to
    /// <paramref name="errors"/> (the output too when none is given). Returns 0, 1 for broken content or a level
    /// file that cannot be built, 2 for a bad request (no such level, a missing file, an unwritable trace).</summary>
    public static int Run(HeadlessPlayOptions o, TextWriter output, Func<string, ContentCatalogue, LayerTable, Entity?>? levelFileLoader = null, TextWriter? errors = null)
    {
        var err = errors ?? output;
        var layers = new LayerTable();
        var content = GameSession.LoadContent(o.ContentDir, layers, out var contentErrors);
        if (contentErrors.Count > 0)
        {
            foreach (var e in contentErrors) err.WriteLine(e.ToString());
            err.WriteLine($"play: the content has {contentErrors.Count} error(s); nothing was played.");
            return 1;
        }

        if (o.ReplayFile != null) return Replay(o, output, err, content, layers);

        // Everything the request names is checked before anything is made or written.
        InputScript? script = null;
        if (o.InputScript != null)
        {
            if (!OutsideFile.TryReadText(o.InputScript, OutsideFile.InputScript, out string scriptText, out string unreadable)) { err.WriteLine($"play: {unreadable}."); return 2; }
            var scriptErrors = new ContentErrorList();
            script = Player.ActionBindings.ParseScript(scriptText, o.InputScript, scriptErrors, o.Seconds ?? InputScript.MaxSeconds);
            if (scriptErrors.Count > 0)
            {
                scriptErrors.WriteFirst(err, o.InputScript);
                return 2;
            }
        }
        if (o.Battle != null && GameSession.NoSuchArena(content, o.Battle.Arena) is { } noArena) { err.WriteLine($"play: {noArena}."); return 2; }
        if (o.LevelFile != null && OutsideFile.Problem(o.LevelFile, OutsideFile.LevelFile) is { } noLevel) { err.WriteLine($"play: {noLevel}."); return 2; }
        if (o.Battle == null && o.LevelFile == null && GameSession.NoSuchLevel(content, o.World, o.Level) is { } missing) { err.WriteLine($"play: {missing}."); return 2; }
        if (o.Battle == null && o.LevelFile == null && GameSession.LevelProblems(content, o.World, o.Level) is { Count: > 0 } broken)
        {
            foreach (var e in broken) err.WriteLine(e.ToString());
            err.WriteLine($"play: the level has {broken.Count} error(s); nothing was played.");
            return 1;
        }
        using var traceWriter = o.TraceFile != null ? GameSession.OpenForWriting(o.TraceFile, "trace", err, "play") : null;
        if (o.TraceFile != null && traceWriter == null) return 2;

        PlanDriver? plan = null;
        if (o.PlanFile != null)
        {
            if (!OutsideFile.TryReadText(o.PlanFile, OutsideFile.Plan, out string planText, out string unreadable)) { err.WriteLine($"play: {unreadable}."); return 2; }
            var planErrors = new ContentErrorList();
            plan = PlanDriver.Parse(planText, o.PlanFile, err, planErrors);
            foreach (var e in planErrors) err.WriteLine(e.ToString());
            if (plan == null) return 2;
            if (plan.DrivesSecondHero && o.Players < 2) { err.WriteLine($"play: the plan '{o.PlanFile}' has steps for a second hero (p2 lines); play it with --together."); return 2; }
        }

        if (o.DataDir != null && DataFolder.Problem(o.DataDir) is { } badFolder) { err.WriteLine($"play: {badFolder}."); return 2; }
        using var log = o.DataDir != null ? new Log(o.DataDir) : new Log();
        IKeyValueStore store;
        SqliteStore? sqlite = null;
        if (o.DataDir != null)
        {
            try { sqlite = SqliteStore.Open(o.DataDir, log); }
            catch (StoreLockedException ex) { log.Error(ex.Message); throw; } // the log file says it too
            catch (OutsideFileException ex) { log.Error($"{ex.Message}; nothing was played."); return 2; }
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
            // The window starts a scripted run the same way, so the same script and seed play the same there.
            var start = new RunStart { Seed = o.Seed, World = o.Battle == null ? o.World : null, Level = o.Battle == null ? o.Level : null, Battle = o.Battle, Dev = o.DevelopmentMode, FocusPause = false, Players = o.Players };
            scene = new Scene(services, start.Seed);
            GameSession.Attach(scene, content, layers);
            if (traceWriter != null) GameSession.StartTrace(scene, traceWriter);
            if (o.LevelFile != null)
            {
                var level = levelFileLoader?.Invoke(o.LevelFile, content, layers);
                if (level == null) { err.WriteLine($"play: the level file '{o.LevelFile}' could not be built."); return 1; }
                LevelManager.PlayInstead(scene, level, Path.GetFileNameWithoutExtension(o.LevelFile));
            }
            start.Open(scene);
            var host = new HeadlessHost(scene) { Script = script };
            var route = o.Route ? new RouteReport(output) : null;
            host.BeforeStep = s => { route?.Watch(s); o.Watch?.Invoke(s); };
            double seconds = o.Seconds ?? RunStart.ScriptedSeconds(script?.Duration ?? 0);
            if (plan != null)
            {
                host.BeforeStep = s => { route?.Watch(s); o.Watch?.Invoke(s); plan.Drive(s, host.FrameTime); };
                seconds = o.Seconds ?? 600;
                host.RunUntil(() => plan.Failed || plan.Finished || GameManager.In(scene)?.State is GameState.Success or GameState.GameOver or GameState.WaitingForSave, (int)(seconds / host.FrameTime));
                host.RunFrames(1); // the last command's release
                seconds = scene.Time.RealTimeSinceStartup;
                string written = PlanDriver.ScriptFileFor(o.PlanFile!);
                File.WriteAllText(written, $"# Written by 'play --plan {Path.GetFileName(o.PlanFile)}' with seed {o.Seed}: the plan's route as timed input.\n" + plan.Script);
                output.WriteLine($"play: wrote {written}{(plan.Failed ? " (the plan stopped early)" : "")}");
            }
            else host.RunSeconds(seconds);

            var state = GameManager.In(scene)?.State.ToString() ?? "none";
            var result = GameManager.In(scene)?.Result is { } r
                ? FormattableString.Invariant($", time {r.Seconds:0.00} s, par {r.Par:0.##} s, hits {r.Hits}, stars {r.Stars} (win{(r.UnderPar ? ", under par" : "")}{(r.Unhurt ? ", unhurt" : "")})")
                : "";
            if (o.Battle != null) output.WriteLine($"play: battle {o.Battle.Arena}: {scene.Time.FrameCount} frames, {seconds:0.##} s, {BattleSummary(scene)}");
            else output.WriteLine($"play: world {o.World} level {o.Level}: {scene.Time.FrameCount} frames, {seconds:0.##} s, state {state}, coins {Progress.Of(scene).SavedCoins}, WORLD{o.World} = {Progress.Of(scene).WorldLevelHighest(o.World)}{result}");
            GameSession.EndTrace(scene);
            return 0;
        }
        catch (Exception ex)
        {
            // Whatever stops the run reaches the log file too, not only the console.
            log.Error($"play stopped because of an unexpected error: {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");
            throw;
        }
        finally
        {
            if (scene != null) GameTrace.Detach(scene);
            sqlite?.Dispose();
        }
    }

    /// <summary>Where a battle stands: rounds played, each player's trophies, the match's winner.</summary>
    public static string BattleSummary(Scene scene)
    {
        if (Battle.BattleSession.Of(scene) is not { } session) return "no match";
        var match = session.Match;
        var trophies = string.Join(", ", match.Slots.Select(s => $"P{s} {match.Trophies(s)}"));
        return $"{match.Results.Count} round(s), trophies {trophies}, " + (match.IsOver ? $"P{match.Winner} won the match" : "the match goes on");
    }

    /// <summary>Plays a recorded run again, step for step, from the progress it was recorded on (in memory).</summary>
    static int Replay(HeadlessPlayOptions o, TextWriter output, TextWriter err, ContentCatalogue content, LayerTable layers)
    {
        if (OutsideFile.Problem(o.ReplayFile!, OutsideFile.Replay) is { } unreadable) { err.WriteLine($"play: {unreadable}."); return 2; }
        var errors = new ContentErrorList();
        var (start, replay) = RunStart.Read(o.ReplayFile!, errors);
        if (start == null)
        {
            foreach (var e in errors) err.WriteLine(e.ToString());
            return 2;
        }
        if (start.World != null && GameSession.NoSuchLevel(content, start.World.Value, start.Level ?? 1) is { } missing) { err.WriteLine($"play: the replay '{o.ReplayFile}' starts in a level that does not exist: {missing}."); return 2; }
        if (ReplayIdentity.Mismatch(o.ReplayFile!, start, replay, content) is { } mismatch) { err.WriteLine($"play: {mismatch}."); return 2; }
        using var traceWriter = o.TraceFile != null ? GameSession.OpenForWriting(o.TraceFile, "trace", err, "play") : null;
        if (o.TraceFile != null && traceWriter == null) return 2;
        using var log = new Log();
        var services = new SceneServices
        {
            Log = log,
            Store = start.NewStore(),
            Assets = content,
            Audio = new AudioSystem(new SilentAudioBackend()),
            Analytics = new NullAnalytics(),
            DevelopmentMode = start.Dev,
        };
        var scene = new Scene(services, start.Seed);
        GameSession.Attach(scene, content, layers);
        try
        {
            if (traceWriter != null) GameSession.StartTrace(scene, traceWriter);
            start.Open(scene);
            while (!replay.Finished)
            {
                replay.BeforeStep(scene);
                scene.Step(RunStart.StepSeconds);
            }
            var state = GameManager.In(scene)?.State.ToString() ?? "none";
            output.WriteLine($"play: replayed {replay.Steps} steps of '{o.ReplayFile}', scene {scene.Scenes.ActiveName}, state {state}, coins {Progress.Of(scene).SavedCoins}"
                + (start.Battle != null ? ", " + BattleSummary(scene) : ""));
            GameSession.EndTrace(scene);
            return 0;
        }
        finally
        {
            GameTrace.Detach(scene);
        }
    }
}
