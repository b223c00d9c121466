using Engine.Audio;
using Engine.Services;
using Engine.Storage;

namespace Engine.Core;

/// <summary>The outside world as a scene sees it. Hosts fill it; tests use the in-memory defaults.</summary>
public sealed class SceneServices
{
    public ILog Log { get; init; } = new MemoryLog();
    public IKeyValueStore Store { get; init; } = new MemoryStore();
    public IAnalytics Analytics { get; init; } = new NullAnalytics();
    public ILinkOpener Links { get; init; } = new RefusingLinkOpener();
    public IApp App { get; init; } = new QuitFlag();
    public AudioSystem Audio { get; init; } = new AudioSystem(new SilentAudioBackend());
    /// <summary>Loads templates and other assets by content path; null when the scene runs without content.</summary>
    public Content.IAssetCatalogue? Assets { get; init; }
    /// <summary>Development mode: keys that reload or wipe progress only work when this is on.</summary>
    public bool DevelopmentMode { get; init; }

    sealed class RefusingLinkOpener : ILinkOpener
    {
        public bool Open(string url) => false;
    }
}
