using Engine.Audio;
using Engine.Content;
using Engine.Content.Catalogue;
using Engine.Core;
using Engine.Hosting;
using Engine.Storage;
using Game.Desktop.Audio;
using Game.Desktop.Hosting;
using Game.Run;
using Game.UI;

namespace Game.Desktop;

/// <summary>Wires one run of the game: services, window, sound, scene, loop; and turns failures into exit codes.</summary>
public static class Launcher
{
    /// <summary>What the command line names, read and checked before anything is opened or created.</summary>
    internal sealed class Request
    {
        public InputScript? Script;
        public (RunStart Start, InputReplay Replay)? Replay;
        /// <summary>The content, read on another thread while the window opens (the slowest start-up step).</summary>
        public Task<(ContentCatalogue Content, LayerTable Layers, ContentErrorList Errors)>? Loading;
    }

    static Task<(ContentCatalogue Content, LayerTable Layers, ContentErrorList Errors)> StartLoadingContent(StartupTimeline? timeline)
        => Task.Run(() =>
        {
            var layers = new LayerTable();
            var content = GameSession.LoadContent(AppServices.ContentFolder, layers, out var errors);
            timeline?.Mark("content", content.LoadTimes.ToString());
            // Reading and parsing left a heap of garbage: collected now, its memory is used again by what the
            // start-up makes next (the scene) instead of the process growing by both.
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
            return (content, layers, errors);
        });

    /// <summary>
    /// Reads the files the command line names (input script, replay, the content) and checks the paths it writes
    /// (trace, screenshots) and the level it starts in, saying what is wrong in one line on <paramref name="err"/>.
    /// Returns the exit code to stop with, or null to go on. Nothing is created here.
    /// </summary>
    internal static int? Check(LaunchOptions options, TextWriter err, out Request request, StartupTimeline? timeline = null)
    {
        request = new Request();
        if (options.InputScript != null)
        {
            if (!OutsideFile.TryReadText(options.InputScript, OutsideFile.InputScript, out string scriptText, out string unreadable)) { err.WriteLine($"Gridblast: {unreadable}."); return ExitCodes.Usage; }
            var scriptErrors = new ContentErrorList();
            request.Script = Game.Player.ActionBindings.ParseScript(scriptText, options.InputScript, scriptErrors);
            scriptErrors.WriteFirst(err, options.InputScript);
            if (scriptErrors.Count > 0) return ExitCodes.Usage;
        }
        if (options.ReplayFile != null)
        {
            if (OutsideFile.Problem(options.ReplayFile, OutsideFile.Replay) is { } unreadable) { err.WriteLine($"Gridblast: {unreadable}."); return ExitCodes.Usage; }
            var replayErrors = new ContentErrorList();
            var (start, recorded) = RunStart.Read(options.ReplayFile, replayErrors);
            foreach (var e in replayErrors) err.WriteLine(e.ToString());
            if (start == null) return ExitCodes.Usage;
            request.Replay = (start, recorded);
        }
        if (options.LevelFile != null && OutsideFile.Problem(options.LevelFile, OutsideFile.LevelFile) is { } noLevel) { err.WriteLine($"Gridblast: {noLevel}."); return ExitCodes.Usage; }
        if (options.RecordFile != null && options.LevelFile != null)
        {
            err.WriteLine("Gridblast: --record cannot record a --level-file run: a replay plays a level of the game's content, which a level file is not.");
            return ExitCodes.Usage;
        }
        if (options.TraceFile != null && !CanWrite(options.TraceFile, "trace", err)) return ExitCodes.Usage;
        if (options.RecordFile != null && !CanWrite(options.RecordFile, "replay", err)) return ExitCodes.Usage;
        if (options.ScreenshotPath != null && !CanWrite(options.ScreenshotPath, "screenshot", err)) return ExitCodes.ScreenshotFailed;
        foreach (var (_, file) in options.Shots)
            if (!CanWrite(file, "screenshot", err)) return ExitCodes.ScreenshotFailed;
        if (options.Demo) return null;

        request.Loading = StartLoadingContent(timeline);
        // Broken content is reported in the log once the game starts; a level that does not exist is a bad request,
        // so a run that starts in a level waits for the content here.
        int? world = request.Replay?.Start.World ?? options.World;
        int level = request.Replay?.Start.Level ?? options.Level ?? 1;
        if ((request.Replay?.Start.Battle ?? options.Battle) is { } battle)
        {
            var (arenas, _, arenaErrors) = request.Loading.GetAwaiter().GetResult();
            if (arenaErrors.Count == 0 && GameSession.NoSuchArena(arenas, battle.Arena) is { } noArena)
            {
                err.WriteLine($"Gridblast: {noArena}.");
                return ExitCodes.Usage;
            }
            if (request.Replay == null) return null;
        }
        if (world == null && request.Replay == null) return null;
        var (content, _, errors) = request.Loading.GetAwaiter().GetResult();
        if (errors.Count > 0) return null;
        if (world != null && GameSession.NoSuchLevel(content, world.Value, level) is { } missing)
        {
            err.WriteLine(request.Replay != null ? $"Gridblast: the replay '{options.ReplayFile}' starts in a level that does not exist: {missing}." : $"Gridblast: {missing}.");
            return ExitCodes.Usage;
        }
        if (request.Replay is var (replayStart, replayInput) && ReplayIdentity.Mismatch(options.ReplayFile!, replayStart, replayInput, content) is { } mismatch)
        {
            err.WriteLine($"Gridblast: {mismatch}.");
            return ExitCodes.Usage;
        }
        return null;
    }

    /// <summary>Whether a file can be written at the path (its folder is made if need be); says why not in one line.</summary>
    static bool CanWrite(string path, string what, TextWriter err)
    {
        try
        {
            string full = Path.GetFullPath(path);
            bool existed = File.Exists(full);
            string? folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            using (new FileStream(full, FileMode.OpenOrCreate, FileAccess.Write)) { }
            if (!existed) File.Delete(full);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            err.WriteLine($"Gridblast: cannot write the {what} '{path}': {ex.Message}");
            return false;
        }
    }

    static Scene DemoRun(AppServices app, IAudioBackend backend, LaunchOptions options)
    {
        var scene = new Scene(app.CreateSceneServices(new AudioSystem(backend), options.Dev), seed: Environment.TickCount);
        DesktopScenes.Register(scene);
        scene.Scenes.LoadNow(DesktopScenes.First);
        return scene;
    }

    /// <summary>The game: the scene list and the first scene (the boot, or straight into a level). The run is
    /// recorded, or plays a recording, and may write a trace.</summary>
    static Scene? GameRun(AppServices app, IAudioBackend backend, LaunchOptions options, Engine.Services.ILog log, Request request, RunFiles files)
    {
        var (content, layers, errors) = request.Loading!.GetAwaiter().GetResult();
        if (errors.Count > 0)
        {
            foreach (var e in errors) log.Error(e.ToString());
            log.Error($"The game's content has {errors.Count} problem(s); run 'Gridblast validate' for the list.");
            return null;
        }
        var replay = request.Replay;
        if ((replay?.Start.World ?? options.World) is { } world
            && GameSession.LevelProblems(content, world, replay?.Start.Level ?? options.Level ?? 1) is { Count: > 0 } broken)
        {
            foreach (var e in broken) log.Error(e.ToString());
            log.Error($"The level has {broken.Count} problem(s); run 'Gridblast validate' for the list.");
            return null;
        }
        var start = replay?.Start ?? StartOf(options, app.Store);
        // A replay plays on a copy of the progress it was recorded on, never on the player's own.
        var services = app.CreateSceneServices(new AudioSystem(backend), start.Dev, content, replay != null ? start.NewStore() : null);
        var scene = new Scene(services, seed: start.Seed);
        GameSession.Attach(scene, content, layers);
        if (files.Trace != null) GameSession.StartTrace(scene, files.Trace);
        // The player's own levels live in the data folder's levels/ (MAKE on the main menu).
        scene.Instances.SetRun(new Game.Editor.PlayerLevels(app.DataFolder));
        scene.Instances.SetRun(new OnlineFiles(app.DataFolder, options.TraceFile));
        if (options.EditFile != null)
        {
            var session = EditSession(options.EditFile, log);
            if (session == null) return null;
            UI.PauseOnFocusLoss.SetWhenFocusLost(scene, start.FocusPause);
            scene.Camera.ArtPixelsPerUnit = Engine.Drawing.Sprite.DefaultPixelsPerUnit;
            // Not recorded: a replay could not open the file as it was then.
            GameScenes.StartInEditor(scene, session);
            return scene;
        }
        if (options.LevelFile != null)
        {
            // A level being made: built from its file with the game's templates and played as world 1's first
            // level. Not recorded: a replay could not build the file as it was then.
            var level = PlayCommand.LoadLevelFile(options.LevelFile, content, layers, Console.Error);
            if (level == null)
            {
                log.Error($"The level file '{options.LevelFile}' could not be built; the problems are printed above.");
                return null;
            }
            Game.Core.LevelManager.PlayInstead(scene, level, Path.GetFileNameWithoutExtension(options.LevelFile));
            start.Open(scene);
            return scene;
        }
        if (options.HostPort != null || options.Join != null) return OnlineRun(scene, options, request, start, services.Store, log) ? scene : null;
        if (replay == null) files.Recording = RunRecording.TryStart(scene, start, options.RecordFile, app.DataFolder, log);
        start.Open(scene);
        return scene;
    }

    /// <summary>The window's <c>--host PORT</c> / <c>--join ADDRESS:PORT</c>: the line opened, then the lobby. The name
    /// is <c>--name</c>, else the one chosen in SETTINGS.</summary>
    static bool OnlineRun(Scene scene, LaunchOptions options, Request request, RunStart start, Engine.Storage.IKeyValueStore store, Engine.Services.ILog log)
    {
        string name = options.Name ?? Game.Net.OnlineSettings.Name(store);
        if (OnlineOpen.Start(scene, options.HostPort, options.Join, name, start.Seed, options.Battle, request.Script) is { } problem)
        {
            log.Error($"The online line could not be opened: {problem}.");
            return false;
        }
        GameScenes.StartOnlineLobby(scene);
        return true;
    }

    /// <summary>The editor's session on a level file of the command line: the file read as a level (refused with its
    /// problems in the log when it cannot be), or a new level named after it when it does not exist.</summary>
    static Game.Editor.EditorSession? EditSession(string path, Engine.Services.ILog log)
    {
        string full = Path.GetFullPath(path);
        string name = Path.GetFileNameWithoutExtension(full);
        if (!File.Exists(full))
        {
            var fresh = Game.Editor.EditorSession.ForNew(name);
            return new Game.Editor.EditorSession(fresh.Editor, name, full, "");
        }
        var errors = new ContentErrorList();
        string? text = Engine.Content.Catalogue.OutsideFile.ReadText(full, Game.Editor.PlayerLevels.MaxImportBytes, out string problem);
        var doc = text == null ? null : Game.Editor.LevelDocumentReader.Read(Path.GetFileName(full), text, errors);
        if (doc == null)
        {
            if (text == null) log.Error($"{Path.GetFileName(full)}: {problem}");
            foreach (var e in errors) log.Error(e.ToString());
            log.Error($"The level file '{path}' cannot be opened in the editor.");
            return null;
        }
        return Game.Editor.EditorSession.ForOpened(doc, name, full);
    }

    /// <summary>
    /// How a window run that plays no replay starts, on the progress <paramref name="store"/> holds: in the level the
    /// command line names (a level file plays as world 1's first level), or at the boot. A scripted run starts as
    /// headless <c>play</c> starts the same script, seed included, so the two trace the same run.
    /// </summary>
    internal static RunStart StartOf(LaunchOptions options, Engine.Storage.IKeyValueStore store)
    {
        bool inLevel = options.World != null || options.LevelFile != null;
        return new RunStart
        {
            // A player's run deals its bricks afresh each time.
            Seed = options.Seed ?? (options.InputScript != null ? RunStart.ScriptedSeed : Environment.TickCount),
            World = inLevel ? options.World ?? 1 : null,
            Level = inLevel ? options.Level ?? 1 : null,
            Battle = options.Battle,
            Dev = options.Dev,
            FocusPause = !options.NoFocusPause && options.InputScript == null,
            Players = options.Together ? 2 : 1,
            OwnDevices = options.Together && options.InputScript == null,
            Store = store.Entries(),
        };
    }

    static string Unexpected(Exception ex) => $"Gridblast stopped because of an unexpected error: {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}";

    /// <summary>A window run's scene with its sound and its files, built before the main loop takes it; what failed
    /// while building it is kept for the main thread to report.</summary>
    sealed class PreparedRun : IDisposable
    {
        public required IAudioBackend Backend;
        public readonly RunFiles Files = new();
        public Scene? Scene;
        public Exception? Failure;

        public void Dispose()
        {
            Files.Dispose();
            Backend.Dispose();
        }
    }

    /// <summary>Builds the run's scene (the demo's or the game's) on the opened <paramref name="app"/> and the loaded
    /// content; on any thread, before the window's main loop starts.</summary>
    static PreparedRun Prepare(AppServices app, LaunchOptions options, Request request, StartupTimeline timeline)
    {
        var run = new PreparedRun { Backend = RaylibAudioBackend.Create(app.Log) };
        timeline.Mark("sound device");
        try
        {
            if (options.TraceFile != null) run.Files.Trace = new StreamWriter(options.TraceFile);
            run.Scene = options.Demo ? DemoRun(app, run.Backend, options) : GameRun(app, run.Backend, options, app.Log, request, run.Files);
            if (run.Scene != null) timeline.Mark("scene");
        }
        catch (Exception ex)
        {
            run.Failure = ex;
        }
        return run;
    }

    /// <summary>The files a window run writes besides the store: its trace and its replay.</summary>
    sealed class RunFiles : IDisposable
    {
        public StreamWriter? Trace;
        public RunRecording? Recording;

        public void Dispose()
        {
            Recording?.Dispose();
            Trace?.Dispose();
        }
    }

    /// <summary>Logs how long after the process started the main menu first showed (its first drawn frame).</summary>
    static void ReportColdStart(DesktopHost host, Scene scene, Engine.Services.ILog log)
    {
        bool done = false;
        host.FrameDrawn += () =>
        {
            if (done || scene.Scenes.ActiveName != GameScenes.MainMenu) return;
            done = true;
            var since = DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime;
            log.Info($"Main menu ready {since.TotalMilliseconds:F0} ms after the program started.");
        };
    }

    public static int RunGame(LaunchOptions options) => RunGame(options, beforeWindow: null);

    /// <param name="beforeWindow">Called just before the window opens (tests stop there).</param>
    internal static int RunGame(LaunchOptions options, Action? beforeWindow)
    {
        var timeline = new StartupTimeline();
        timeline.Mark("main");
        if (Check(options, Console.Error, out var request, timeline) is { } refused) return refused;
        timeline.Mark("checked");
        // Without a display there is no game to run: say so before a data folder is made for it.
        if (DesktopHost.DisplayProblem() is { } noDisplay)
        {
            Console.Error.WriteLine($"Gridblast cannot start: {noDisplay}");
            return ExitCodes.Failed;
        }

        // A second copy stops here, before its window shows: the data folder's lock is taken first (the store keeps
        // it); the log and the store then open while the window does, and the window shows the splash while they
        // and the content get ready.
        DataFolderLock claimed;
        try
        {
            claimed = AppServices.Claim(options.DataDir);
        }
        catch (StoreLockedException)
        {
            return ExitCodes.DataFolderInUse; // already in the log and on the console
        }
        catch (Engine.Services.DataFolderException ex)
        {
            Console.Error.WriteLine($"Gridblast cannot start: {ex.Message}."); // no data folder, so no log file
            return ExitCodes.Usage;
        }
        catch (IOException ex)
        {
            Console.Error.WriteLine($"Gridblast cannot start: {ex.Message}"); // no data folder, so no log file
            return ExitCodes.Failed;
        }
        var opening = Task.Run(() =>
        {
            var services = AppServices.Open(claimed);
            timeline.Mark("store");
            return services;
        });
        // The splash is built beside the window opening; the game's scene is built on a worker as soon as the store
        // and the content are ready, while the window opens and shows the splash. Nothing of it is stepped before the
        // main loop runs it, so a run traces the same whichever thread built it.
        var startScreen = Task.Run(SplashUi.StartScreen);
        var preparing = options.Demo ? null : Task.Run(() =>
        {
            var services = opening.GetAwaiter().GetResult();
            request.Loading?.GetAwaiter().GetResult();
            return Prepare(services, options, request, timeline);
        });
        using var host = new DesktopHost(new Engine.Services.MemoryLog());
        WindowUnavailableException? noWindow = null;
        Exception? startFailure = null;
        bool closed = false;
        try
        {
            beforeWindow?.Invoke();
            timeline.Mark("window asked");
            host.OpenWindow(vsync: options.Fps != 0, options.WindowSize);
            timeline.Mark("window");
            closed = !host.ShowUntil(startScreen.GetAwaiter().GetResult(), (Task?)preparing ?? Task.WhenAll(opening, request.Loading ?? Task.CompletedTask));
        }
        catch (WindowUnavailableException ex)
        {
            noWindow = ex;
        }
        catch (Exception ex)
        {
            startFailure = ex; // logged once the log is open
        }

        AppServices app;
        try
        {
            app = opening.GetAwaiter().GetResult();
        }
        catch (StoreLockedException)
        {
            return ExitCodes.DataFolderInUse; // a folder that cannot be written, held by another copy; already logged
        }
        catch (OutsideFileException)
        {
            return ExitCodes.Usage; // a progress file that is no plain file; already logged
        }
        catch (Exception)
        {
            return ExitCodes.Failed; // already in the log and on the console
        }

        using (app)
        {
            var log = app.Log;
            host.Log = log;
            AppDomain.CurrentDomain.UnhandledException += (_, e) =>
                log.Error($"Gridblast stopped because of an unexpected error: {e.ExceptionObject}");
            // A run that stops here lets go of the scene built for it (its sound, its trace and replay files).
            PreparedRun? prepared = null;
            try
            {
                prepared = preparing?.GetAwaiter().GetResult();
            }
            catch (Exception ex)
            {
                startFailure ??= ex;
            }
            if (noWindow != null || startFailure != null || closed) prepared?.Dispose();
            if (noWindow != null)
            {
                log.Error($"Gridblast cannot start: {noWindow.Message}");
                return ExitCodes.Failed;
            }
            if (startFailure != null)
            {
                log.Error(Unexpected(startFailure));
                return ExitCodes.Failed;
            }
            if (closed) return ExitCodes.Ok;
            try
            {
                prepared ??= Prepare(app, options, request, timeline);
                var backend = prepared.Backend;
                var files = prepared.Files;
                try
                {
                    if (prepared.Failure != null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(prepared.Failure);
                    var scene = prepared.Scene;
                    if (scene == null) return ExitCodes.Failed;
                    host.FrameDrawn += FirstFrame;
                    void FirstFrame()
                    {
                        host.FrameDrawn -= FirstFrame;
                        timeline.Mark("game's first frame");
                        timeline.Mark("first frame", at: DesktopHost.FirstFrameSeconds * 1000);
                        log.Info(timeline.ToString());
                        // Start-up is over: what it made and dropped (the content's texts, the parsing, the atlas's
                        // pixels now on the GPU) is collected once, here, and its memory handed back to the system.
                        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
                        // Sound effects are not made ahead: each is made the first time it plays, goes into the
                        // device and its samples are let go, so the run holds only the device's copies of the effects
                        // it has played (one takes about a millisecond to make on average).
                    }
                    host.WatchSaving(app.Store);
                    host.Recorder = files.Recording?.Recorder;
                    host.Replay = request.Replay?.Replay;
                    files.Recording?.SaveOnFirstError(scene, log, app.DataFolder);
                    ReportColdStart(host, scene, log);
                    int code = host.Run(scene, options.SmokeFrames, options.ScreenshotPath, request.Script, options.Shots, options.Fps);
                    if (files.Trace != null) GameSession.EndTrace(scene);
                    return code;
                }
                catch (Exception)
                {
                    files.Recording?.SaveAfterError(log, app.DataFolder);
                    throw;
                }
                finally
                {
                    prepared.Dispose();
                }
            }
            catch (Exception ex)
            {
                log.Error(Unexpected(ex));
                if (log.FilePath != null) Console.Error.WriteLine($"Details are in {log.FilePath}");
                return ExitCodes.Failed;
            }
        }
    }
}
