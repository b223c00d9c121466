namespace Game.Core;

/// <summary>
/// The player's settings of the desktop game, kept in the progress store under keys of their own (apart from
/// progress, so a reset of progress keeps them). Volumes are 0..1; a bad stored value reads as the nearest good one.
/// </summary>
public static class DesktopSettings
{
    public const string MasterVolumeKey = "Settings.MasterVolume";
    public const string MusicVolumeKey = "Settings.MusicVolume";
    public const string EffectsVolumeKey = "Settings.EffectsVolume";
    public const string FullscreenKey = "Settings.Fullscreen";
    public const string WindowWidthKey = "Settings.WindowWidth";
    public const string WindowHeightKey = "Settings.WindowHeight";
    public const string PauseOnFocusLossKey = "Settings.PauseOnFocusLoss";
    public const string AdvertisementsKey = "Settings.Advertisements";

    static readonly string[] IntKeys = { FullscreenKey, WindowWidthKey, WindowHeightKey, PauseOnFocusLossKey, AdvertisementsKey };
    static readonly string[] FloatKeys = { MasterVolumeKey, MusicVolumeKey, EffectsVolumeKey };

    /// <summary>Takes the stored settings aside; the returned action writes them back (around an erase of progress).</summary>
    public static Action Snapshot()
    {
        var store = GlobalValue.Store;
        var ints = new List<(string, int)>();
        var floats = new List<(string, float)>();
        foreach (var k in IntKeys.Concat(Game.Player.ControlSettings.StoreKeys())) if (store.HasKey(k)) ints.Add((k, store.GetInt(k)));
        foreach (var k in FloatKeys) if (store.HasKey(k)) floats.Add((k, store.GetFloat(k)));
        return () =>
        {
            foreach (var (k, v) in ints) store.SetInt(k, v);
            foreach (var (k, v) in floats) store.SetFloat(k, v);
        };
    }

    /// <summary>The window sizes offered (the game is laid out for 16:9).</summary>
    public static readonly (int Width, int Height)[] WindowSizes = { (960, 540), (1280, 720), (1600, 900), (1920, 1080) };

    static float Volume(string key, float fallback)
    {
        float v = GlobalValue.Store.GetFloat(key, fallback);
        return float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : fallback;
    }

    public static float MasterVolume { get => Volume(MasterVolumeKey, 1f); set => GlobalValue.Store.SetFloat(MasterVolumeKey, Math.Clamp(value, 0f, 1f)); }
    public static float MusicVolume { get => Volume(MusicVolumeKey, 0.5f); set => GlobalValue.Store.SetFloat(MusicVolumeKey, Math.Clamp(value, 0f, 1f)); }
    public static float EffectsVolume { get => Volume(EffectsVolumeKey, 1f); set => GlobalValue.Store.SetFloat(EffectsVolumeKey, Math.Clamp(value, 0f, 1f)); }
    public static bool Fullscreen { get => GlobalValue.Store.GetInt(FullscreenKey, 0) == 1; set => GlobalValue.Store.SetInt(FullscreenKey, value ? 1 : 0); }
    public static bool PauseOnFocusLoss { get => GlobalValue.Store.GetInt(PauseOnFocusLossKey, 1) == 1; set => GlobalValue.Store.SetInt(PauseOnFocusLossKey, value ? 1 : 0); }
    /// <summary>Whether the house advertisements show; when off, full-screen ones never show and videos pay at once.</summary>
    public static bool Advertisements { get => GlobalValue.Store.GetInt(AdvertisementsKey, 1) == 1; set => GlobalValue.Store.SetInt(AdvertisementsKey, value ? 1 : 0); }

    /// <summary>The index in <see cref="WindowSizes"/> of the stored window size (1280 x 720 when none or not offered).</summary>
    public static int WindowSizeIndex
    {
        get
        {
            int w = GlobalValue.Store.GetInt(WindowWidthKey, 1280), h = GlobalValue.Store.GetInt(WindowHeightKey, 720);
            for (int i = 0; i < WindowSizes.Length; i++) if (WindowSizes[i] == (w, h)) return i;
            return 1;
        }
        set
        {
            var (w, h) = WindowSizes[Math.Clamp(value, 0, WindowSizes.Length - 1)];
            GlobalValue.Store.SetInt(WindowWidthKey, w);
            GlobalValue.Store.SetInt(WindowHeightKey, h);
        }
    }

    /// <summary>Applies the stored settings to a new run: the master volume and, when it is not the default, the window mode.</summary>
    public static void ApplyAtStart(Engine.Core.Scene scene)
    {
        scene.Services.Audio.MasterVolume = MasterVolume;
        if (Fullscreen || WindowSizeIndex != 1) scene.Window.RequestDisplay(Fullscreen, WindowSizes[WindowSizeIndex]);
    }
}
