using Engine.Audio;
using Engine.Core;
using Engine.Storage;
using Game.Desktop.Audio;
using Game.Desktop.Hosting;
using Engine.Hosting;
using Game.UI;

namespace Game.Desktop;

/// <summary>Wires one run of the game: services, window, sound, scene, loop; and turns failures into exit codes.</summary>
public static class Launcher
{
    static Scene DemoRun(AppServices app, IAudioBackend backend, LaunchOptions options)
    {
        var scene = new Scene(app.CreateSceneServices(new AudioSystem(backend), options.Dev), seed: Environment.TickCount);
        DesktopScenes.Register(scene);
        scene.Scenes.LoadNow(DesktopScenes.First);
        return scene;
    }

    /// <summary>The game: content, the scene list, and the first scene (the boot, or straight into a level). The run
    /// is recorded, or plays a recording (<paramref name="replay"/>), and may write a trace.</summary>
    static Scene? GameRun(AppServices app, IAudioBackend backend, LaunchOptions options, Engine.Services.ILog log,
        (RunStart Start, InputReplay Replay)? replay, RunFiles files)
    {
        var layers = new LayerTable();
        var content = GameSession.LoadContent(AppServices.ContentFolder, layers, out var errors);
        if (errors.Count > 0)
        {
            foreach (var e in errors) log.Error(e.ToString());
            log.Error($"The game's content has {errors.Count} problem(s); run 'Gridblast validate' for the list.");
            return null;
        }
        if (options.World != null && content.Level(options.World.Value, options.Level ?? 1) == null)
        {
            log.Error($"There is no level {options.Level ?? 1} in world {options.World} (the worlds have {string.Join(", ", content.Worlds.Worlds.Select(w => w.TotalLevel))} levels).");
            return null;
        }
        var start = replay?.Start ?? new RunStart
        {
            Seed = options.Seed ?? Environment.TickCount,
            World = options.World,
            Level = options.World != null ? options.Level ?? 1 : null,
            Dev = options.Dev,
            FocusPause = !options.NoFocusPause && options.InputScript == null,
            Store = app.Store.Entries(),
        };
        // A replay plays on a copy of the progress it was recorded on, never on the player's own.
        var services = app.CreateSceneServices(new AudioSystem(backend), start.Dev, content, replay != null ? start.NewStore() : null);
        var scene = new Scene(services, seed: start.Seed);
        GameSession.Attach(scene, content, layers);
        if (files.Trace != null) GameSession.StartTrace(scene, files.Trace);
        if (replay == null) files.Recording = RunRecording.Start(scene, start, options.RecordFile ?? RunStart.NewReplayPath(app.DataFolder, DateTime.Now));
        start.Open(scene);
        return scene;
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

    public static int RunGame(LaunchOptions options)
    {
        AppServices app;
        try
        {
            app = AppServices.Open(options.DataDir);
        }
        catch (StoreLockedException ex)
        {
            Console.Error.WriteLine(ex.Message);
            return ExitCodes.DataFolderInUse;
        }
        catch (IOException ex)
        {
            Console.Error.WriteLine($"Gridblast cannot start: {ex.Message}");
            return ExitCodes.Failed;
        }

        using (app)
        {
            var log = app.Log;
            AppDomain.CurrentDomain.UnhandledException += (_, e) =>
                log.Error($"Gridblast stopped because of an unexpected error: {e.ExceptionObject}");
            try
            {
                using var host = new DesktopHost(log);
                host.OpenWindow();
                var backend = RaylibAudioBackend.Create(log);
                var files = new RunFiles();
                try
                {
                    InputScript? script = null;
                    if (options.InputScript != null && !File.Exists(options.InputScript))
                    {
                        Console.Error.WriteLine($"Gridblast: input script '{options.InputScript}' was not found.");
                        return ExitCodes.Usage;
                    }
                    if (options.InputScript != null)
                    {
                        var scriptErrors = new Engine.Content.ContentErrorList();
                        script = InputScript.Parse(File.ReadAllText(options.InputScript), options.InputScript, scriptErrors);
                        foreach (var e in scriptErrors) Console.Error.WriteLine(e.ToString());
                        if (scriptErrors.Count > 0) return ExitCodes.Usage;
                    }
                    (RunStart, InputReplay)? replay = null;
                    if (options.ReplayFile != null)
                    {
                        if (!File.Exists(options.ReplayFile))
                        {
                            Console.Error.WriteLine($"Gridblast: replay file '{options.ReplayFile}' was not found.");
                            return ExitCodes.Usage;
                        }
                        var replayErrors = new Engine.Content.ContentErrorList();
                        var (start, recorded) = RunStart.Read(options.ReplayFile, replayErrors);
                        foreach (var e in replayErrors) Console.Error.WriteLine(e.ToString());
                        if (start == null) return ExitCodes.Usage;
                        replay = (start, recorded);
                    }
                    if (options.TraceFile != null) files.Trace = new StreamWriter(options.TraceFile);
                    var scene = options.Demo ? DemoRun(app, backend, options) : GameRun(app, backend, options, log, replay, files);
                    if (scene == null) return ExitCodes.Failed;
                    host.Recorder = files.Recording?.Recorder;
                    host.Replay = replay?.Item2;
                    files.Recording?.SaveOnFirstError(scene, log, app.DataFolder);
                    int code = host.Run(scene, options.SmokeFrames, options.ScreenshotPath, script, options.Shots);
                    if (files.Trace != null) GameSession.EndTrace(scene);
                    return code;
                }
                catch (Exception ex) when (ex is not WindowUnavailableException)
                {
                    files.Recording?.SaveAfterError(log, app.DataFolder);
                    throw;
                }
                finally
                {
                    files.Dispose();
                    backend.Dispose();
                }
            }
            catch (WindowUnavailableException ex)
            {
                log.Error($"Gridblast cannot start: {ex.Message}");
                return ExitCodes.Failed;
            }
            catch (Exception ex)
            {
                log.Error($"Gridblast stopped because of an unexpected error: {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");
                if (log.FilePath != null) Console.Error.WriteLine($"Details are in {log.FilePath}");
                return ExitCodes.Failed;
            }
        }
    }
}
