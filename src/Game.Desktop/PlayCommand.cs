/*
 * Turns the parsed options of a play run into a call to one of two runners and passes back its
 * exit code. Run picks the online runner when a host port or join address is given, otherwise the
 * headless one. The headless runner receives LoadLevelFile as a callback, and the window launcher
 * calls the same method for its own level files.
 */
using Engine.Content;
using Engine.Core;
using Engine.Storage;
using Game.Run;

namespace Game.Desktop;

/// <summary>The headless <c>play</c> command: a level at a fixed frame time with scripted input and a trace.</summary>
public static class PlayCommand
{
    public static int Run(LaunchOptions o, TextWriter output, TextWriter? errors = null)
    {
        var err = errors ?? output;
        // This test comes first, so with a port or address set, the world, level, level file,
        // plan, replay, route, dev and two-player options are not passed on.
        if (o.HostPort != null || o.Join != null)
            return OnlinePlay.Run(new OnlinePlayOptions
            {
                HostPort = o.HostPort,
                Join = o.Join,
                Name = o.Name ?? "",
                Battle = o.Battle,
                Seed = o.Seed ?? RunStart.ScriptedSeed,
                InputScript = o.InputScript,
                Seconds = o.Seconds,
                TraceFile = o.TraceFile,
                DataDir = Engine.Services.DataFolder.Resolve(o.DataDir),
                ContentDir = AppServices.ContentFolder,
            }, output, err);
        // Missing numbers fall back here: only level 3 given means world 1, level 3.
        var play = new HeadlessPlayOptions
        {
            World = o.World ?? 1,
            Level = o.Level ?? 1,
            LevelFile = o.LevelFile,
            InputScript = o.InputScript,
            Seconds = o.Seconds,
            Seed = o.Seed ?? RunStart.ScriptedSeed,
            TraceFile = o.TraceFile,
            DataDir = o.DataDir,
            ContentDir = AppServices.ContentFolder,
            DevelopmentMode = o.Dev,
            Route = o.Route,
            Players = o.Together ? 2 : 1,
            PlanFile = o.PlanFile,
            ReplayFile = o.ReplayFile,
            Battle = o.Battle,
        };
        // Only a locked store becomes an exit code here; other exceptions reach the caller.
        try
        {
            return HeadlessPlay.Run(play, output, (path, content, layers) => LoadLevelFile(path, content, layers, err), err);
        }
        catch (StoreLockedException ex)
        {
            err.WriteLine(ex.Message);
            return ExitCodes.DataFolderInUse;
        }
    }

    /// <summary>Builds a level file with the content's templates; problems go to <paramref name="err"/>.</summary>
    internal static Entity? LoadLevelFile(string path, ContentCatalogue content, LayerTable layers, TextWriter err)
    {
        if (!Engine.Content.Catalogue.OutsideFile.TryReadText(path, Engine.Content.Catalogue.OutsideFile.LevelFile, out string text, out string unreadable))
        {
            err.WriteLine($"Gridblast: {unreadable}.");
            return null;
        }
        // Problems are printed whether or not a level came back, so callers must test the result
        // for null rather than look for output.
        var level = content.BuildLevelFile(Path.GetFileName(path), text, out var errors);
        foreach (var e in errors) err.WriteLine(e.ToString());
        foreach (var w in errors.Warnings) err.WriteLine($"{w.File}:{w.Line}:{w.Column}: warning: {w.Message}");
        return level;
    }
}
