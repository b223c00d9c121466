using Engine.Core;
using Engine.Hosting;
using Engine.Services;
using Game.Desktop.Rendering;
using Raylib_cs;

namespace Game.Desktop.Hosting;

/// <summary>
/// The native window and the frame loop: input once per rendered frame, a fixed 60 Hz simulation whatever
/// the display rate, then drawing. Open the window before making the scene (the audio device and the
/// renderer need it), then <see cref="Run"/>.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;
    public const string Title = "Gridblast";
    /// <summary>Frames in a row that may fail before the run is given up.</summary>
    public const int MaxFailedFramesInARow = 30;

    ILog log;
    readonly RaylibInput input = new();
    readonly FixedStepClock clock = new();
    RaylibRenderer? renderer;
    bool open;

    InputScript? script;

    /// <summary>Seconds from the start of the process to the end of the first frame shown.</summary>
    public static double FirstFrameSeconds { get; private set; }
    /// <summary>Raised after each frame has been drawn and shown.</summary>
    public event Action? FrameDrawn;

    public DesktopHost(ILog log) { this.log = log; }

    // The notice that progress cannot be saved: shown once a run, for a few seconds, from the first frame it is so.
    const double SaveNoticeSeconds = 6;
    static readonly byte[] SaveNotice = System.Text.Encoding.ASCII.GetBytes("PROGRESS CANNOT BE SAVED\0");
    volatile bool saveNoticeDue;
    bool saveNoticeGiven;
    double saveNoticeUntil;

    /// <summary>Tells the player once on screen when <paramref name="store"/> cannot save (the log says why).</summary>
    public void WatchSaving(Engine.Storage.SqliteStore store)
    {
        if (!store.IsPersistent) saveNoticeDue = true;
        store.SaveFailed += _ => saveNoticeDue = true;
    }

    unsafe void DrawSaveNotice()
    {
        double now = Raylib.GetTime();
        if (saveNoticeDue && !saveNoticeGiven)
        {
            saveNoticeGiven = true;
            saveNoticeUntil = now + SaveNoticeSeconds;
        }
        if (now >= saveNoticeUntil) return;
        const int Size = 20;
        fixed (byte* text = SaveNotice)
        {
            int width = Raylib.MeasureText((sbyte*)text, Size);
            int x = (Raylib.GetScreenWidth() - width) / 2, y = Raylib.GetScreenHeight() - Size * 3;
            Raylib.DrawRectangle(x - 12, y - 8, width + 24, Size + 16, new Color(20, 20, 28, 230));
            Raylib.DrawText((sbyte*)text, x, y, Size, new Color(255, 200, 80, 255));
        }
    }

    /// <summary>Where frame failures and screenshots are reported (the window may open before the log file does).</summary>
    public ILog Log { get => log; set => log = value; }

    /// <summary>Records the input of every step (set before <see cref="Run"/>).</summary>
    public InputRecorder? Recorder { get; set; }
    /// <summary>Plays a recorded run instead of reading the devices, one step per frame, and ends with it.</summary>
    public InputReplay? Replay { get; set; }

    /// <summary>Why no window can open here, where that can be known beforehand (raylib crashes the process when
    /// it finds no display); null when it looks possible.</summary>
    public static string? DisplayProblem()
        => OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
            ? "There is no display to open the game window on (DISPLAY is not set). On a machine without a screen, run it under xvfb-run."
            : null;

    /// <summary>Opens the window; without <paramref name="vsync"/> frames are not held back to the display.</summary>
    public void OpenWindow(bool vsync = true, (int Width, int Height)? size = null)
    {
        if (open) return;
        if (DisplayProblem() is { } problem) throw new WindowUnavailableException(problem);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(vsync ? ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint : ConfigFlags.ResizableWindow);
        Raylib.InitWindow(size?.Width ?? DefaultWidth, size?.Height ?? DefaultHeight, Title);
        if (!Raylib.IsWindowReady()) throw new WindowUnavailableException("The game window could not be opened: the graphics driver refused it.");
        open = true;
        Raylib.SetWindowMinSize(CommandLine.MinWindow.Width, CommandLine.MinWindow.Height);
        // Esc belongs to the game (pause), not to closing the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        renderer = new RaylibRenderer();
    }

    /// <summary>
    /// Draws <paramref name="screen"/> (a start screen, never stepped) until <paramref name="ready"/> ends, checking
    /// about every frame; the first of these frames is the window's first frame. Returns false when the window was
    /// closed meanwhile.
    /// </summary>
    public bool ShowUntil(Scene screen, Task ready)
    {
        if (!open || renderer == null) throw new InvalidOperationException("Open the window before showing anything in it.");
        Raylib.SetTargetFPS(0); // the wait below paces these frames
        do
        {
            screen.Camera.ScreenWidth = Math.Max(1, Raylib.GetScreenWidth());
            screen.Camera.ScreenHeight = Math.Max(1, Raylib.GetScreenHeight());
            Raylib.BeginDrawing();
            renderer.Draw(screen);
            Raylib.EndDrawing();
            if (FirstFrameSeconds == 0) FirstFrameSeconds = SinceProcessStart();
            if (Raylib.WindowShouldClose()) return false;
        } while (!Ended(ready, 15));
        return true;
    }

    /// <summary>Whether the task ended within the time, failed or not (whoever takes its result sees a failure).</summary>
    static bool Ended(Task task, int milliseconds)
    {
        try
        {
            return task.Wait(milliseconds);
        }
        catch (AggregateException)
        {
            return true;
        }
    }

    /// <summary>
    /// Runs until the window is closed or the game quits; with <paramref name="smokeFrames"/>, for that many rendered
    /// frames, ending with a line of frame times. A screenshot path saves the last frame. <paramref name="fps"/>
    /// paces rendering instead of the game's target frame rate (0: as fast as it goes). Returns the exit code.
    /// </summary>
    public int Run(Scene scene, int? smokeFrames = null, string? screenshotPath = null, InputScript? script = null,
        IReadOnlyList<(double Seconds, string File)>? shots = null, int? fps = null)
    {
        this.script = script;
        scene.Camera.ArtPixelsPerUnit = Engine.Drawing.Sprite.DefaultPixelsPerUnit; // square pixels in any window size
        int nextShot = 0;
        if (script != null && smokeFrames == null)
            smokeFrames = HeadlessHost.FramesIn(Game.Run.RunStart.ScriptedSeconds(Math.Max(script.Duration, shots is { Count: > 0 } ? shots[^1].Seconds : 0)), (float)clock.StepSeconds);
        if (Replay != null && smokeFrames == null) smokeFrames = (int)Math.Clamp(Replay.Steps, 1, int.MaxValue);
        if (!open || renderer == null) throw new InvalidOperationException("Open the window before running a scene.");
        var quit = scene.Services.App as QuitFlag;
        int targetFps = 0;
        double last = Raylib.GetTime();
        long frame = 0;
        int failedInARow = 0;
        long allocatedAtHalf = 0; // then what the second half allocated
        var frameTimes = smokeFrames != null ? new double[smokeFrames.Value] : null;
        int timed = 0;
        clock.Reset();
        // The first frame shows as soon as it is drawn: pacing starts with the second. (Raylib paces a frame from
        // the end of the one before, here the splash's last, so a paced first frame would be held back by the time
        // taken between the two.)
        bool paced = false;

        while (!Raylib.WindowShouldClose() && quit?.QuitRequested != true)
        {
            if (frame > 0 && fps != null && !paced)
            {
                paced = true;
                Raylib.SetTargetFPS(fps.Value);
            }
            if (frame > 0 && fps == null && scene.Time.TargetFrameRate != targetFps)
            {
                targetFps = scene.Time.TargetFrameRate;
                Raylib.SetTargetFPS(Math.Max(0, targetFps));
            }
            double now = Raylib.GetTime();
            // The second half of a smoke run is timed (the first holds the start-up and the level's first frames).
            if (frameTimes != null && frame > smokeFrames!.Value / 2) frameTimes[timed++] = now - last;
            double elapsed = Math.Min(now - last, 0.25);
            last = now;
            frame++;
            bool lastFrame = smokeFrames != null && frame >= smokeFrames.Value;
            // The smoke run reports what the steady frames of its second half allocate (the last one saves a file).
            if (smokeFrames != null && frame == smokeFrames.Value / 2) allocatedAtHalf = GC.GetAllocatedBytesForCurrentThread();
            if (lastFrame) allocatedAtHalf = GC.GetAllocatedBytesForCurrentThread() - allocatedAtHalf;

            bool shotFailed = false;
            try
            {
                Simulate(scene, elapsed);
                Raylib.BeginDrawing();
                try
                {
                    renderer.Draw(scene);
                    DrawSaveNotice();
                    shotFailed = lastFrame && screenshotPath != null && !Screenshot.Save(screenshotPath, log);
                    while (shots != null && nextShot < shots.Count && scene.Time.RealTimeSinceStartup + 1e-6 >= shots[nextShot].Seconds)
                        shotFailed |= !Screenshot.Save(shots[nextShot++].File, log);
                }
                finally
                {
                    Raylib.EndDrawing();
                }
                if (FirstFrameSeconds == 0) FirstFrameSeconds = SinceProcessStart();
                FrameDrawn?.Invoke();
                failedInARow = 0;
            }
            catch (Exception ex)
            {
                // One bad frame is logged and skipped; a game that fails frame after frame is stopped.
                failedInARow++;
                log.Error($"Frame {frame} failed: {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");
                if (failedInARow >= MaxFailedFramesInARow) throw new InvalidOperationException($"{failedInARow} frames in a row failed; the last one with: {ex.Message}", ex);
            }

            if (shotFailed) return ExitCodes.ScreenshotFailed;
            if (lastFrame)
            {
                long perFrame = allocatedAtHalf / Math.Max(1, frame - 1 - smokeFrames!.Value / 2);
                string run = Replay != null ? "Replay" : script != null ? "Scripted run" : "Smoke run";
                log.Info($"{run} finished after {frame} frames ({scene.Time.FrameCount} steps, {perFrame} bytes allocated per frame in the second half).");
                string summary = FrameSummary(frameTimes!, timed, renderer.Stats);
                log.Info(summary);
                log.Info(MemorySummary());
                Console.WriteLine(summary);
                return ExitCodes.Ok;
            }
        }
        return RunEnd.Early(frame, smokeFrames, quit?.QuitRequested == true, Raylib.WindowShouldClose(), log);
    }

    /// <summary>"frames: median 4.21 ms, p99 6.80 ms over 60 frames; 412 sprites, 1 draw calls; first frame 610 ms after start".</summary>
    static string FrameSummary(double[] times, int count, FrameStats stats)
    {
        var ms = new double[count];
        for (int i = 0; i < count; i++) ms[i] = times[i] * 1000.0;
        Array.Sort(ms);
        double median = count == 0 ? 0 : ms[count / 2];
        double p99 = count == 0 ? 0 : ms[Math.Min(count - 1, (int)Math.Ceiling(count * 0.99) - 1)];
        return string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"frames: median {median:0.00} ms, p99 {p99:0.00} ms over {count} frames; {stats.Sprites} sprites, {stats.DrawCalls} draw calls; first frame {FirstFrameSeconds * 1000:0} ms after start");
    }

    /// <summary>"memory: managed heap 12.3 MB after the last collection (large objects 4.1 MB), 20.5 MB committed; 9 collections (2 full); process 150.2 MB".</summary>
    static string MemorySummary()
    {
        var info = GC.GetGCMemoryInfo(GCKind.Any);
        var gens = info.GenerationInfo;
        const double MB = 1024.0 * 1024.0;
        double large = gens.Length > 3 ? (gens[3].SizeAfterBytes + (gens.Length > 4 ? gens[4].SizeAfterBytes : 0)) / MB : 0;
        using var self = System.Diagnostics.Process.GetCurrentProcess();
        return string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"memory: managed heap {info.HeapSizeBytes / MB:0.0} MB after the last collection (large objects {large:0.0} MB), {info.TotalCommittedBytes / MB:0.0} MB committed; {GC.CollectionCount(0)} collections ({GC.CollectionCount(2)} full); process {self.WorkingSet64 / MB:0.0} MB, at most {self.PeakWorkingSet64 / MB:0.0} MB");
    }

    public static double SinceProcessStart()
    {
        using var self = System.Diagnostics.Process.GetCurrentProcess();
        return (DateTime.Now - self.StartTime).TotalSeconds;
    }

    void Simulate(Scene scene, double elapsed)
    {
        if (Game.Run.OnlineBattle.Of(scene) is { } online && Game.Net.OnlineRun.Of(scene) is { } run)
        {
            // An online match reads the devices apart from the scene (whose input is the lockstep's) and steps only
            // the frames whose inputs are all here; the line is read once a frame and never waited on.
            ApplyDisplay(scene);
            scene.Camera.ScreenWidth = Math.Max(1, Raylib.GetScreenWidth());
            scene.Camera.ScreenHeight = Math.Max(1, Raylib.GetScreenHeight());
            input.Update(run.Devices, Raylib.IsWindowFocused());
            if (online.Frame(scene, elapsed))
            {
                run.Devices.EndFrame();
                scene.Services.Audio.Update();
                return;
            }
        }
        if (Replay != null)
        {
            // Frame-locked like a script; the recording sets the input, the focus and the screen size.
            Replay.BeforeStep(scene);
            scene.Step((float)clock.StepSeconds);
            scene.Services.Audio.Update();
            return;
        }
        if (script != null)
        {
            // A scripted run is frame-locked and ignores the devices, so it plays the same every time.
            scene.Camera.ScreenWidth = Math.Max(1, Raylib.GetScreenWidth());
            scene.Camera.ScreenHeight = Math.Max(1, Raylib.GetScreenHeight());
            script.Apply(scene.Input, scene.Time.RealTimeSinceStartup + clock.StepSeconds);
            Recorder?.BeforeStep();
            scene.Step((float)clock.StepSeconds);
            scene.Services.Audio.Update();
            return;
        }
        ApplyDisplay(scene);
        bool focused = Raylib.IsWindowFocused();
        scene.Window.SetFocused(focused);
        scene.Camera.ScreenWidth = Math.Max(1, Raylib.GetScreenWidth());
        scene.Camera.ScreenHeight = Math.Max(1, Raylib.GetScreenHeight());
        // Written once per rendered frame: the first step below sees a press, later steps see it held.
        input.Update(scene.Input, focused);
        // F11 or Alt+Enter switch fullscreen in every scene; the Enter of Alt+Enter is not a menu press.
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (focused && (Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && Raylib.IsKeyPressed(KeyboardKey.Enter))))
        {
            Game.Core.DesktopSettings.Of(scene).Fullscreen = !Game.Core.DesktopSettings.Of(scene).Fullscreen;
            scene.Window.RequestDisplay(Game.Core.DesktopSettings.Of(scene).Fullscreen, Game.Core.DesktopSettings.WindowSizes[Game.Core.DesktopSettings.Of(scene).WindowSizeIndex]);
            ApplyDisplay(scene);
        }
        if (alt) scene.Input.SetKey(Engine.Input.Key.Enter, false);
        int steps = clock.Advance(elapsed);
        for (int i = 0; i < steps; i++)
        {
            Recorder?.BeforeStep();
            scene.Step((float)clock.StepSeconds);
        }
        scene.Services.Audio.Update();
    }

    /// <summary>Applies the window mode the game asked for: fullscreen on the current monitor, or a window of that size.</summary>
    static void ApplyDisplay(Scene scene)
    {
        if (scene.Window.TakeDisplayRequest() is not { } mode) return;
        bool isFull = Raylib.IsWindowFullscreen();
        if (mode.Fullscreen && !isFull)
        {
            int monitor = Raylib.GetCurrentMonitor();
            Raylib.SetWindowSize(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
            Raylib.ToggleFullscreen();
        }
        else if (!mode.Fullscreen)
        {
            if (isFull) Raylib.ToggleFullscreen();
            Raylib.SetWindowSize(mode.Width, mode.Height);
        }
    }

    public void Dispose()
    {
        renderer?.Dispose();
        renderer = null;
        if (open) Raylib.CloseWindow();
        open = false;
    }
}
