using Engine.Audio;
using Engine.Core;
using Engine.Services;
using Engine.Storage;

namespace Game.Desktop;

/// <summary>
/// The outside-world services of one run: the data folder, the log file in it, the progress store, the
/// analytics file and the link opener. Made once at start-up and disposed at exit.
/// </summary>
public sealed class AppServices : IDisposable
{
    public const string AnalyticsFileName = "analytics.jsonl";

    /// <summary>The game's content, copied next to the program at build time (found from the program, not the
    /// working directory, so <c>dotnet run --project</c> works from anywhere).</summary>
    public static string ContentFolder => Path.Combine(AppContext.BaseDirectory, "content");

    AppServices(string dataFolder, Log log, SqliteStore store, JsonLinesAnalytics analytics)
    {
        DataFolder = dataFolder;
        Log = log;
        Store = store;
        Analytics = analytics;
        Links = new SystemLinkOpener(log);
    }

    public string DataFolder { get; }
    public Log Log { get; }
    public SqliteStore Store { get; }
    public JsonLinesAnalytics Analytics { get; }
    public SystemLinkOpener Links { get; }
    public QuitFlag App { get; } = new();

    /// <summary>Finds (and creates) the data folder, opens the log and the store. Once the log is open, whatever
    /// stops the start is written to it (the file as well as the console) before it is thrown.</summary>
    /// <exception cref="IOException">The data folder cannot be created (there is no log file then).</exception>
    /// <exception cref="StoreLockedException">Another copy of the game uses the folder.</exception>
    public static AppServices Open(string? dataDirOverride) => Open(Claim(dataDirOverride));

    /// <summary>Finds (and creates) the data folder and takes its lock, the first thing a start does: a second copy
    /// of the game stops here, with the reason in the folder's log file and on the console.</summary>
    /// <exception cref="IOException">The data folder cannot be created (there is no log file then).</exception>
    /// <exception cref="StoreLockedException">Another copy of the game uses the folder.</exception>
    public static DataFolderLock Claim(string? dataDirOverride)
    {
        string folder = Engine.Services.DataFolder.Resolve(dataDirOverride);
        try
        {
            return DataFolderLock.Take(folder);
        }
        catch (StoreLockedException ex)
        {
            using var log = new Log(folder);
            log.Error(ex.Message);
            throw;
        }
    }

    /// <summary>Opens the log and the store in the claimed data folder; the store keeps the lock. Whatever stops
    /// the start is written to the log (the file as well as the console) before it is thrown.</summary>
    public static AppServices Open(DataFolderLock claimed)
    {
        string folder = claimed.Folder;
        var log = new Log(folder);
        try
        {
            var store = SqliteStore.Open(claimed, log);
            var analytics = new JsonLinesAnalytics(Path.Combine(folder, AnalyticsFileName), log);
            log.Info($"Data folder: {folder}");
            return new AppServices(folder, log, store, analytics);
        }
        catch (Exception ex)
        {
            claimed.Dispose();
            log.Error(ex switch
            {
                StoreLockedException => ex.Message,
                Engine.Content.Catalogue.OutsideFileException => $"Gridblast cannot start: {ex.Message}.",
                _ => $"Gridblast cannot start: {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}",
            });
            log.Dispose();
            throw;
        }
    }

    /// <summary>What a scene gets to see of this run.</summary>
    public SceneServices CreateSceneServices(AudioSystem audio, bool developmentMode = false, Engine.Content.IAssetCatalogue? assets = null, IKeyValueStore? store = null) => new()
    {
        Assets = assets,
        Log = Log,
        Store = store ?? Store,
        Analytics = Analytics,
        Links = Links,
        App = App,
        Audio = audio,
        DevelopmentMode = developmentMode,
    };

    public void Dispose()
    {
        Analytics.Dispose();
        Store.Dispose();
        Log.Dispose();
    }
}
