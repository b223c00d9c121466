using Engine.Audio;
using Engine.Core;
using Engine.Storage;
using Game.Desktop.Audio;
using Game.Desktop.Hosting;
using Engine.Hosting;
using Game.Run;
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

    /// <summary>The game: content, the scene list, and the first scene (the boot, or straight into a level).</summary>
    /// <summary>Reads the content (the game's slowest start-up step) on another thread while the window opens.</summary>
    static Task<(Engine.Content.ContentCatalogue Content, LayerTable Layers, Engine.Content.ContentErrorList Errors)> StartLoadingContent()
        => Task.Run(() =>
        {
            var layers = new LayerTable();
            var content = GameSession.LoadContent(AppServices.ContentFolder, layers, out var errors);
            return (content, layers, errors);
        });

    static Scene? GameRun(AppServices app, IAudioBackend backend, LaunchOptions options, Engine.Services.ILog log,
        Task<(Engine.Content.ContentCatalogue Content, LayerTable Layers, Engine.Content.ContentErrorList Errors)> loading)
    {
        var (content, layers, errors) = loading.GetAwaiter().GetResult();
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
        var services = app.CreateSceneServices(new AudioSystem(backend), options.Dev, content);
        var scene = new Scene(services, seed: options.Seed ?? Environment.TickCount);
        GameSession.Attach(scene, content, layers);
        PauseOnFocusLoss.WhenFocusLost = !options.NoFocusPause && options.InputScript == null;
        if (options.World != null) GameScenes.StartIn(scene, options.World.Value, options.Level ?? 1);
        else GameScenes.Start(scene);
        return scene;
    }

    /// <summary>Logs how long after the process started the main menu first showed (its first drawn frame).</summary>
    static void ReportColdStart(DesktopHost host, Scene scene, Engine.Services.ILog log)
    {
        bool done = false;
        host.FrameDrawn += () =>
        {
            if (done || scene.Scenes.ActiveName != Game.Run.GameScenes.MainMenu) return;
            done = true;
            var since = DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime;
            log.Info($"Main menu ready {since.TotalMilliseconds:F0} ms after the program started.");
        };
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
                var loading = options.Demo ? null : StartLoadingContent();
                using var host = new DesktopHost(log);
                host.OpenWindow();
                var backend = RaylibAudioBackend.Create(log);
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
                        script = InputScript.Parse(File.ReadAllText(options.InputScript), options.InputScript, scriptErrors, Game.Player.ActionBindings.ButtonNames);
                        foreach (var e in scriptErrors) Console.Error.WriteLine(e.ToString());
                        if (scriptErrors.Count > 0) return ExitCodes.Usage;
                    }
                    var scene = options.Demo ? DemoRun(app, backend, options) : GameRun(app, backend, options, log, loading!);
                    if (scene == null) return ExitCodes.Failed;
                    ReportColdStart(host, scene, log);
                    return host.Run(scene, options.SmokeFrames, options.ScreenshotPath, script, options.Shots);
                }
                finally
                {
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
