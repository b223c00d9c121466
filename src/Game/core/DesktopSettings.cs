using Engine.Core;
using Engine.Storage;

namespace Game.Core;

/// <summary>
/// The player's settings of the desktop game, kept in the progress store under keys of their own (apart from
/// progress, so a reset of progress keeps them). Each key is declared once with its default and range: a stored
/// value of the wrong kind or outside it reads as the default (with one warning), as progress does. They belong to
/// the run's scene like its progress: <c>DesktopSettings.Of(Scene)</c>.
/// </summary>
public sealed class DesktopSettings
{
    readonly Progress progress;

    DesktopSettings(Progress progress) { this.progress = progress; }

    /// <summary>The settings of the run <paramref name="scene"/> belongs to.</summary>
    public static DesktopSettings Of(Scene scene)
    {
        var s = scene.Instances.FindRun<DesktopSettings>();
        if (s != null) return s;
        s = new DesktopSettings(Progress.Of(scene));
        scene.Instances.SetRun(s);
        return s;
    }

    static readonly FloatKey masterVolume = new("Settings.MasterVolume", 1f, 0f, 1f);
    static readonly FloatKey musicVolume = new("Settings.MusicVolume", 0.5f, 0f, 1f);
    static readonly FloatKey effectsVolume = new("Settings.EffectsVolume", 1f, 0f, 1f);
    static readonly IntKey fullscreen = new("Settings.Fullscreen", 0, 0, 1);
    static readonly IntKey windowWidth = new("Settings.WindowWidth", 1280, 1, 16384);
    static readonly IntKey windowHeight = new("Settings.WindowHeight", 720, 1, 16384);
    static readonly IntKey pauseOnFocusLoss = new("Settings.PauseOnFocusLoss", 1, 0, 1);
    static readonly IntKey advertisements = new("Settings.Advertisements", 1, 0, 1);
    static readonly IntKey safeColours = new("Settings.SafeColours", 0, 0, 1);
    static readonly IntKey screenShake = new("Settings.ScreenShake", 1, 0, 1);
    static readonly IntKey flashes = new("Settings.Flashes", 1, 0, 1);
    static readonly IntKey textSize = new("Settings.TextSize", 100, 100, 150);
    static readonly FloatKey menuRepeatDelay = new("Settings.MenuRepeatDelay", 0.4f, 0.15f, 1.5f);
    static readonly IntKey difficulty = new("Settings.Difficulty", (int)Core.Difficulty.Normal, (int)Core.Difficulty.Easy, (int)Core.Difficulty.Hard);

    public static string MasterVolumeKey => masterVolume.Name;
    public static string MusicVolumeKey => musicVolume.Name;
    public static string EffectsVolumeKey => effectsVolume.Name;
    public static string AdvertisementsKey => advertisements.Name;

    static readonly IntKey[] IntKeys = { fullscreen, windowWidth, windowHeight, pauseOnFocusLoss, advertisements, difficulty, safeColours, screenShake, flashes, textSize };
    static readonly FloatKey[] FloatKeys = { masterVolume, musicVolume, effectsVolume, menuRepeatDelay };

    /// <summary>Takes the stored settings aside, and the integer values under <paramref name="alsoKeep"/> (the
    /// player's keys and buttons); the returned action writes them back (around an erase of progress).</summary>
    public Action Snapshot(IEnumerable<string> alsoKeep)
    {
        var store = progress.Store;
        var ints = new List<(string, int)>();
        var floats = new List<(string, float)>();
        foreach (var k in IntKeys.Select(k => k.Name).Concat(alsoKeep)) if (store.HasKey(k)) ints.Add((k, store.GetInt(k)));
        foreach (var k in FloatKeys) if (store.HasKey(k.Name)) floats.Add((k.Name, store.GetFloat(k.Name)));
        return () =>
        {
            foreach (var (k, v) in ints) store.SetInt(k, v);
            foreach (var (k, v) in floats) store.SetFloat(k, v);
        };
    }

    /// <summary>The text sizes offered, in percent of the usual size.</summary>
    public static readonly int[] TextSizes = { 100, 125, 150 };
    /// <summary>The waits offered before a held direction repeats in menus, in seconds.</summary>
    public static readonly float[] MenuRepeatDelays = { 0.25f, 0.4f, 0.6f, 1f };

    /// <summary>The window sizes offered (the game is laid out for 16:9).</summary>
    public static readonly (int Width, int Height)[] WindowSizes = { (960, 540), (1280, 720), (1600, 900), (1920, 1080) };

    bool Flag(IntKey key) => progress.Read(key) == 1;
    void Write(FloatKey key, float value) => key.Write(progress.Store, Math.Clamp(value, key.Min, key.Max));
    void Write(IntKey key, bool value) => key.Write(progress.Store, value ? 1 : 0);

    public float MasterVolume { get => progress.Read(masterVolume); set => Write(masterVolume, value); }
    public float MusicVolume { get => progress.Read(musicVolume); set => Write(musicVolume, value); }
    public float EffectsVolume { get => progress.Read(effectsVolume); set => Write(effectsVolume, value); }
    public bool Fullscreen { get => Flag(fullscreen); set => Write(fullscreen, value); }
    public bool PauseOnFocusLoss { get => Flag(pauseOnFocusLoss); set => Write(pauseOnFocusLoss, value); }
    /// <summary>Whether the house advertisements show; when off, full-screen ones never show and videos pay at once.</summary>
    public bool Advertisements { get => Flag(advertisements); set => Write(advertisements, value); }

    /// <summary>Whether blasts, raised spikes, live bolts and wind-ups show their colour-safe looks (at once).</summary>
    public bool SafeColours { get => Flag(safeColours); set => Write(safeColours, value); }
    /// <summary>Whether anything may shake the camera.</summary>
    public bool ScreenShake { get => Flag(screenShake); set => Write(screenShake, value); }
    /// <summary>Whether things may flash quickly (a fuse's last second, a bolt's warning flicker); off, they hold steady.</summary>
    public bool Flashes { get => Flag(flashes); set => Write(flashes, value); }
    /// <summary>The size of menu and HUD text in percent (100, 125 or 150); a text grows only as far as its box allows.</summary>
    public int TextSize { get => progress.Read(textSize); set => textSize.Write(progress.Store, Math.Clamp(value, textSize.Min, textSize.Max)); }
    /// <summary>How long a held direction waits in menus before it moves the focus again, in seconds.</summary>
    public float MenuRepeatDelay { get => progress.Read(menuRepeatDelay); set => Write(menuRepeatDelay, value); }

    /// <summary>Shows the stored looks at once: the colour-safe pictures and the text size.</summary>
    public static void ApplyLooks(Scene scene)
    {
        var s = Of(scene);
        scene.Rendering.SafeColours = s.SafeColours;
        scene.Ui.TextScale = s.TextSize / 100f;
    }

    /// <summary>How hard levels play (read when a level starts).</summary>
    public Difficulty Difficulty { get => (Difficulty)progress.Read(difficulty); set => difficulty.Write(progress.Store, (int)value); }

    /// <summary>The index in <see cref="WindowSizes"/> of the stored window size (1280 x 720 when none or not offered).</summary>
    public int WindowSizeIndex
    {
        get
        {
            int w = progress.Read(windowWidth), h = progress.Read(windowHeight);
            for (int i = 0; i < WindowSizes.Length; i++) if (WindowSizes[i] == (w, h)) return i;
            return 1;
        }
        set
        {
            var (w, h) = WindowSizes[Math.Clamp(value, 0, WindowSizes.Length - 1)];
            windowWidth.Write(progress.Store, w);
            windowHeight.Write(progress.Store, h);
        }
    }

    /// <summary>Applies the stored settings to a new run: the master volume and, when it is not the default, the window mode.</summary>
    public static void ApplyAtStart(Scene scene)
    {
        var s = Of(scene);
        scene.Services.Audio.MasterVolume = s.MasterVolume;
        ApplyLooks(scene);
        if (s.Fullscreen || s.WindowSizeIndex != 1) scene.Window.RequestDisplay(s.Fullscreen, WindowSizes[s.WindowSizeIndex]);
    }
}
