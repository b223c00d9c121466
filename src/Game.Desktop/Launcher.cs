using Engine.Audio;
using Engine.Core;
using Engine.Storage;
using Game.Desktop.Audio;
using Game.Desktop.Hosting;

namespace Game.Desktop;

/// <summary>Wires one run of the game: services, window, sound, scene, loop; and turns failures into exit codes.</summary>
public static class Launcher
{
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
                try
                {
                    var scene = new Scene(app.CreateSceneServices(new AudioSystem(backend)), seed: Environment.TickCount);
                    DesktopScenes.Register(scene);
                    scene.Scenes.LoadNow(DesktopScenes.First);
                    return host.Run(scene, options.SmokeFrames, options.ScreenshotPath);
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
