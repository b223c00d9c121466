using Engine.Core;
using Engine.Hosting;
using Engine.Services;

namespace Game.Run;

/// <summary>
/// The replay of a run as it is recorded: the file and the <see cref="InputRecorder"/> writing it (the host calls
/// <c>Recorder.BeforeStep()</c> before every step). When the run meets an unexpected error, a copy is kept beside
/// the log and the log says how to play it again, so a crash a player met can be reproduced headless.
/// </summary>
public sealed class RunRecording : IDisposable
{
    bool savedAfterError;
    // A replay the run named for itself (in the data folder) is dropped again when the run ended before its
    // first step: a window closed during the splash leaves no empty replay in the place of a kept one.
    bool dropIfNoStep;

    RunRecording(InputRecorder recorder, string path)
    {
        Recorder = recorder;
        Path = path;
    }

    public InputRecorder Recorder { get; }
    public string Path { get; }

    /// <summary>Starts recording the scene's input; call before the run's first scene opens.</summary>
    public static RunRecording Start(Scene scene, RunStart start, string path)
        => new(new InputRecorder(scene, new StreamWriter(path), start.Header().Append(ReplayIdentity.HeaderLine(start, scene.Services.Assets as Engine.Content.ContentCatalogue))), path);

    /// <summary>Starts recording to <paramref name="path"/>, or to a new replay in the data folder; a folder that
    /// cannot be written (read-only, full) costs the replay, not the run: one warning, and null.</summary>
    public static RunRecording? TryStart(Scene scene, RunStart start, string? path, string dataFolder, ILog log)
    {
        try
        {
            var recording = Start(scene, start, path ?? RunStart.NewReplayPath(dataFolder, DateTime.Now));
            recording.dropIfNoStep = path == null;
            return recording;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Warning($"This run is not recorded: its replay cannot be written ({ex.Message}).");
            return null;
        }
    }

    /// <summary>A copy of the replay so far in <paramref name="folder"/>, closed at the current step; null when it
    /// could not be written.</summary>
    public string? SaveCopy(string folder)
    {
        try
        {
            string copy = System.IO.Path.Combine(folder, $"crash-replay-{DateTime.Now:yyyyMMdd-HHmmss-fff}.txt");
            File.Copy(Path, copy);
            File.AppendAllText(copy, $"end {Recorder.Steps}\n");
            return copy;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return null; }
    }

    /// <summary>Saves a copy beside the log, once per run, and names it in the log.</summary>
    public void SaveAfterError(ILog log, string folder)
    {
        if (savedAfterError) return;
        savedAfterError = true;
        if (SaveCopy(folder) is { } copy)
            log.Error($"The run met an unexpected error; its replay is saved as {copy} ('Gridblast play --replay {copy}' plays it again).");
    }

    /// <summary>Keeps a copy the first time a behaviour of the scene throws.</summary>
    public void SaveOnFirstError(Scene scene, ILog log, string folder) => scene.CallbackFailed += (_, _) => SaveAfterError(log, folder);

    public void Dispose()
    {
        Recorder.Dispose();
        if (!dropIfNoStep || Recorder.Steps > 0) return;
        try { File.Delete(Path); } catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }
}
