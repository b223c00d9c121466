using Engine.Audio;
using Engine.Content;
using Engine.Core;
using Engine.Hosting;
using Engine.Services;
using Engine.Storage;
using Game.Core;
using Game.Run;
using Game.Tests.Fixtures;
using Game.UI;

namespace Game.Tests.UI;

/// <summary>The game with its real content on a headless scene, started at the boot scene or in a level.</summary>
public sealed class RealGame
{
    /// <summary>
    /// Content is loaded on first use and then shared by the instances in this process. If loading
    /// fails, Lazy keeps the exception and throws it again for later instances.
    /// </summary>
    static readonly Lazy<(ContentCatalogue Content, LayerTable Layers)> Loaded = new(() =>
    {
        var layers = new LayerTable();
        var content = GameSession.LoadContent(Path.Combine(FindRepo(), "content"), layers, out var errors);
        Assert.True(errors.Count == 0, errors.ToString());
        return (content, layers);
    });

    /// <summary>The real content, loaded once for every test that plays the game.</summary>
    public static (ContentCatalogue Content, LayerTable Layers) Content => Loaded.Value;

    public Scene Scene { get; }
    public HeadlessHost Host { get; }
    public MemoryStore Store { get; }
    public MemoryLog Log { get; }
    public RecordingLinks Links { get; } = new();
    public List<string> Sounds { get; } = new();

    public RealGame(Action<Scene>? beforeStart = null, MemoryStore? store = null)
    {
        Store = store ?? new MemoryStore();
        Log = new MemoryLog();
        var (content, layers) = Loaded.Value;
        Scene = new Scene(new SceneServices { Store = Store, Log = Log, Links = Links, Assets = content, Audio = new AudioSystem(new SilentAudioBackend()) }, seed: 5);
        GameSession.Attach(Scene, content, layers);
        Scene.Services.Audio.Played += (clip, _) => Sounds.Add(clip.Name);
        beforeStart?.Invoke(Scene);
        Host = new HeadlessHost(Scene);
    }

    /// <summary>Boots to the main menu.</summary>
    public RealGame Boot()
    {
        GameScenes.Start(Scene);
        Host.RunUntil(() => Scene.Scenes.ActiveName == GameScenes.MainMenu && MainMenuHomeScene.In(Scene) != null, 600);
        Host.RunFrames(2);
        return this;
    }

    /// <summary>Boots straight into a level.</summary>
    public RealGame In(int world, int level)
    {
        GameScenes.StartIn(Scene, world, level);
        Host.RunUntil(() => GameManager.In(Scene) != null, 600);
        Host.RunFrames(2);
        return this;
    }

    /// <summary>Starts straight in a match's first round, stepped to the round's first frame of play.</summary>
    public RealGame Battle(Game.Battle.BattleStart start)
    {
        GameScenes.StartBattle(Scene, start);
        Host.RunUntil(() => GameManager.In(Scene)?.State == GameState.Playing, 600);
        Host.RunFrames(1);
        return this;
    }

    public void Frames(int n) => Host.RunFrames(n);
    public void Seconds(double s) => Host.RunSeconds(s);

    public void Tap(Engine.Input.Key key)
    {
        // The key is down for one frame and up for the next, so a second Tap of the same key
        // counts as a new press.
        Scene.Input.SetKey(key, true);
        Host.RunFrames(1);
        Scene.Input.SetKey(key, false);
        Host.RunFrames(1);
    }

    public static string FindRepo() => RepoFolder.Root;
}

/// <summary>A link opener that records what it was asked to open and refuses what the real one refuses.</summary>
public sealed class RecordingLinks : ILinkOpener
{
    public List<string> Opened { get; } = new();

    public bool Open(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var u) || (u.Scheme != "http" && u.Scheme != "https")) return false;
        Opened.Add(url);
        return true;
    }
}
