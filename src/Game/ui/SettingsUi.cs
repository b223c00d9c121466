/*
 * Builds a panel of buttons and sliders once, hides it, and hands its widgets to a SettingsScreen
 * that does the work while the panel is shown. Clicks, drags and left/right presses write to
 * DesktopSettings and, where needed, to the audio or the window. Labels are not written by those
 * actions: OnUpdate compares the stored settings with what was last shown and rewrites those that
 * differ. The name is the exception, refreshed on opening and after typing. Row, Slider and
 * SettingsScreen also serve the pause panel, which fills only some of the screen's fields.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.UI;
using Game.Core;

namespace Game.UI;

/// <summary>
/// The settings panel of the main menu: volumes, the sound switch, fullscreen and window size, pause on focus
/// loss, advertisements, the controls, and the progress buttons (each asks first). Every change is stored at once.
/// </summary>
public static class SettingsUi
{
    /// <summary>
    /// Offsets in the box count from its top centre with y growing downward: two columns at x -235
    /// and 235, rows 66 apart from y 120.
    /// </summary>
    static readonly Vector2 Top = new(0.5f, 0f);
    static readonly Vector2 Center = new(0.5f, 0.5f);

    public static Entity Build(UiKit kit, Entity root, MainMenuHomeScene home)
    {
        var shade = kit.Shade(root, "Settings");
        var box = kit.Panel(shade, "Box", Center, new Vector2(1000, 620));
        kit.Text(box.Entity, "SETTINGS", 44, Top, new Vector2(500, 60), new Vector2(0, 48), UiKit.TitleColor);
        var screen = shade.AddBehaviour<SettingsScreen>();

        screen.master = Slider(kit, box.Entity, "MASTER", new Vector2(-235, 120));
        screen.music = Slider(kit, box.Entity, "MUSIC", new Vector2(-235, 186));
        screen.effects = Slider(kit, box.Entity, "EFFECTS", new Vector2(-235, 252));
        var sound = Row(kit, box.Entity, "Sound: On", new Vector2(-235, 318), home.TurnSound);
        // SettingsScreen has no slot for this row, so its label goes to home, whose TurnSound
        // handles the click.
        home.soundTxt = Label(sound);
        // Rows built with an empty caption get their text from SettingsScreen: the name in
        // OnEnabled, the others at its first update.
        var difficulty = Row(kit, box.Entity, "", new Vector2(-235, 384), () => screen.StepDifficulty(1));
        screen.difficultyTxt = Label(difficulty);
        screen.difficultyButton = difficulty;
        // The name others see in an online lobby, typed here.
        var name = kit.Button(box.Entity, "", Top, new Vector2(430, 52), new Vector2(235, 450), screen.AskName, primary: false, fontSize: 22);
        screen.nameTxt = Label(name);

        var fullscreen = Row(kit, box.Entity, "", new Vector2(235, 120), screen.ToggleFullscreen);
        var window = Row(kit, box.Entity, "", new Vector2(235, 186), screen.NextWindowSize);
        var focus = Row(kit, box.Entity, "", new Vector2(235, 252), screen.TogglePauseOnFocusLoss);
        var ads = Row(kit, box.Entity, "", new Vector2(235, 318), screen.ToggleAdvertisements);
        screen.fullscreenTxt = Label(fullscreen);
        screen.windowTxt = Label(window);
        screen.windowButton = window;
        screen.focusTxt = Label(focus);
        screen.adsTxt = Label(ads);
        var controls = Row(kit, box.Entity, "CONTROLS", new Vector2(235, 384), screen.OpenControls);
        screen.controlsButton = controls;
        var access = kit.Button(box.Entity, "ACCESSIBILITY", Top, new Vector2(430, 52), new Vector2(-235, 450), screen.OpenAccessibility, primary: false, fontSize: 22);
        kit.Text(box.Entity, "F11 or Alt+Enter also switch fullscreen", 16, Top, new Vector2(900, 26), new Vector2(0, 512), UiKit.TextColor.WithAlpha(0.7f));

        var reset = kit.Button(box.Entity, "RESET PROGRESS", Top, new Vector2(250, 52), new Vector2(-345, 548), () => home.AskReset(true), primary: false, fontSize: 20);
        var unlock = kit.Button(box.Entity, "UNLOCK ALL", Top, new Vector2(200, 52), new Vector2(-110, 548), () => home.AskUnlock(true), primary: false, fontSize: 20);
        var rate = kit.Button(box.Entity, "RATE US", Top, new Vector2(160, 52), new Vector2(80, 548), home.OpenRate, primary: false, fontSize: 20);
        var back = kit.Button(box.Entity, "BACK", Top, new Vector2(200, 52), new Vector2(310, 548), () => { SoundManager.Click(home.Scene); home.OpenSettings(false); }, fontSize: 22);

        var keys = shade.AddBehaviour<PanelKeys>();
        keys.buttons = new[] { screen.master.Button, screen.music.Button, screen.effects.Button, sound, difficulty, access, fullscreen, window, focus, ads, controls, name, reset, unlock, rate, back };
        keys.submit = screen.master.Button;
        keys.back = back;
        // Left and right change the focused row's value in SettingsScreen.OnUpdate, so they must
        // not move the focus as well.
        keys.leftRightMoves = false;
        keys.ownFaces = new[] { screen.master.Button, screen.music.Button, screen.effects.Button }; // their bars are orange
        screen.keys = keys;
        var controlsScreen = ControlsUi.Build(kit, root);
        // Must be set before the panel is next shown, because OnEnabled enables the CONTROLS
        // button only when there is something to open.
        screen.openControls = controlsScreen.Open;
        screen.accessibility = AccessibilityUi.Build(kit, root);
        screen.namePrompt = LinePrompt.Build(kit, root, "AskName");
        // Hidden only after the fields are filled, so the next activation runs OnEnabled with the
        // rows in place and wires them.
        shade.SetActive(false);
        return shade;
    }

    internal static UiText Label(UiButton b) => b.Entity.GetBehaviourInChildren<UiText>(includeInactive: true)!;

    internal static UiButton Row(UiKit kit, Entity box, string label, Vector2 at, Action onClick)
        => kit.Button(box, label, Top, new Vector2(430, 52), at, onClick, primary: false, fontSize: 22);

    internal static SliderRow Slider(UiKit kit, Entity box, string name, Vector2 at)
    {
        var b = kit.Button(box, "", Top, new Vector2(430, 52), at, () => { }, primary: false);
        // Fetched before the track is added, while the button holds only what the kit gave it.
        var label = Label(b);
        label.Align = TextAlign.Left;
        label.FontSize = 20;
        label.OffsetMin = new Vector2(20, 0);
        var track = kit.Child(b.Entity, "Track").AddBehaviour<UiImage>();
        track.Place(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(180, 14), new Vector2(-22, 0));
        track.Color = Engine.Drawing.Color.FromBytes(0x24, 0x2c, 0x4c);
        var fill = kit.Child(track.Entity, "Fill").AddBehaviour<UiImage>();
        fill.Stretch();
        fill.Color = UiKit.ButtonColor;
        fill.Fill = FillMethod.Horizontal;
        var slider = track.Entity.AddBehaviour<UiSlider>();
        // The bar is redrawn by this event alone, so a value set without raising it would leave
        // the old fill on screen.
        slider.ValueChanged += v => fill.FillAmount = v;
        return new SliderRow(name, b, slider, label);
    }
}

/// <summary>A volume row: its button takes the focus, left and right change the value by a tenth, the mouse drags the bar.</summary>
public sealed record SliderRow(string Name, UiButton Button, UiSlider Slider, UiText Label);

/// <summary>Keeps the settings panel's rows and the stored settings in step, and applies each change at once.</summary>
public sealed class SettingsScreen : Behaviour
{
    /// <summary>
    /// Build methods fill these; a row the panel lacks stays null and is skipped. A null master
    /// also tells OnEnabled that the panel is not built yet, so every panel using this screen needs
    /// one.
    /// </summary>
    public SliderRow? master, music, effects;
    public UiText? fullscreenTxt, windowTxt, focusTxt, adsTxt, difficultyTxt;
    /// <summary>The difficulty row: Enter and Right take the next, Left the one before.</summary>
    public UiButton? difficultyButton;
    public UiButton? controlsButton;
    /// <summary>The window-size row: Enter and Right take the next size, Left the one before, each at once.</summary>
    public UiButton? windowButton;
    public PanelKeys? keys;
    public UiText? nameTxt;
    public LinePrompt? namePrompt;
    /// <summary>What a pad steps through when typing a name.</summary>
    public const string NameChars = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789 _-.";
    /// <summary>Opens the controls panel (set by the host's remapping screen when there is one).</summary>
    public Action? openControls;
    /// <summary>The accessibility panel that ACCESSIBILITY opens.</summary>
    public AccessibilityScreen? accessibility;

    /// <summary>
    /// OnEnabled runs at each opening; without this flag each one would add another set of handlers
    /// to the sliders.
    /// </summary>
    bool wired;
    /// <summary>
    /// Last value written to each label: slots 0 to 2 hold volume percents, 3 to 5 the on/off rows,
    /// 6 the window size index, 7 the difficulty. The -1 matches none of these, so the first update
    /// writes every label. A new row needs a slot of its own.
    /// </summary>
    readonly int[] shown = { -1, -1, -1, -1, -1, -1, -1, -1 };

    protected override void OnEnabled()
    {
        // The panel is built live and hidden at once: its rows exist only from the second time it opens.
        if (master == null) return;
        if (!wired)
        {
            wired = true;
            Wire(master, v => { DesktopSettings.Of(Scene).MasterVolume = v; Scene.Services.Audio.MasterVolume = v; });
            Wire(music, v => { DesktopSettings.Of(Scene).MusicVolume = v; SoundManager.SetMusicVolume(Scene, v); });
            Wire(effects, v => { DesktopSettings.Of(Scene).EffectsVolume = v; SoundManager.SetSoundVolume(Scene, v); });
        }
        // This passes through the handler Wire added, so opening the panel also applies the
        // volume, rounded: a stored 0.33 is applied as 0.35.
        if (master != null) master.Slider.Value = DesktopSettings.Of(Scene).MasterVolume;
        if (music != null) music.Slider.Value = DesktopSettings.Of(Scene).MusicVolume;
        if (effects != null) effects.Slider.Value = DesktopSettings.Of(Scene).EffectsVolume;
        if (controlsButton != null) controlsButton.Interactable = openControls != null;
        ShowName();
    }

    void ShowName()
    {
        if (nameTxt == null) return;
        string name = Game.Net.OnlineSettings.Name(Scene.Services.Store);
        nameTxt.Text = "NAME   " + (name.Length > 0 ? name : "- none -");
    }

    /// <summary>Asks for the online name: what is typed is kept as it may travel (other characters dropped).</summary>
    public void AskName()
    {
        SoundManager.Click(Scene);
        // The callback rereads the store through ShowName, so the label shows the name as kept,
        // not as typed.
        namePrompt?.Open("YOUR NAME ONLINE", Game.Net.OnlineSettings.Name(Scene.Services.Store),
            $"letters, digits, space and _ - . at most {Engine.Net.NetWire.MaxName}; shown to the others in an online lobby",
            typed => { Game.Net.OnlineSettings.SetName(Scene.Services.Store, typed); ShowName(); }, keys, NameChars, Engine.Net.NetWire.MaxName);
    }

    static void Wire(SliderRow? row, Action<float> apply)
    {
        if (row == null) return;
        row.Slider.Value = -1f; // so the first real value is a change and draws the bar
        // Added after the -1 above, so that marker never reaches the settings. Values snap to
        // steps of 0.05: a drag to 0.43 gives 8.6, rounded to 9, and applies 0.45.
        row.Slider.ValueChanged += v => apply(MathF.Round(v * 20f) / 20f);
    }

    protected override void OnUpdate()
    {
        // Polling the stored values lets a change made outside this panel show here too; the slots
        // keep unchanged labels from being rebuilt each frame.
        Show(master, 0, DesktopSettings.Of(Scene).MasterVolume);
        Show(music, 1, DesktopSettings.Of(Scene).MusicVolume);
        Show(effects, 2, DesktopSettings.Of(Scene).EffectsVolume);
        Flag(fullscreenTxt, 3, DesktopSettings.Of(Scene).Fullscreen, "FULLSCREEN: ON", "FULLSCREEN: OFF");
        Flag(focusTxt, 4, DesktopSettings.Of(Scene).PauseOnFocusLoss, "PAUSE WHEN AWAY: ON", "PAUSE WHEN AWAY: OFF");
        Flag(adsTxt, 5, DesktopSettings.Of(Scene).Advertisements, "ADVERTISEMENTS: ON", "ADVERTISEMENTS: OFF");
        var level = DesktopSettings.Of(Scene).Difficulty;
        if (difficultyTxt != null && shown[7] != (int)level)
        {
            shown[7] = (int)level;
            difficultyTxt.Text = "DIFFICULTY: " + DifficultyRules.Name(level);
        }
        int size = DesktopSettings.Of(Scene).WindowSizeIndex;
        if (windowTxt != null && shown[6] != size)
        {
            shown[6] = size;
            // The index is used unchecked, so it must lie within WindowSizes; StepWindowSize wraps
            // it to keep it there.
            var (w, h) = DesktopSettings.WindowSizes[size];
            windowTxt.Text = "WINDOW: " + w + " x " + h;
        }
        // Only input stops here: the labels above are refreshed even when this panel is not in
        // front.
        if (keys == null || !keys.IsInFront) return;
        var input = Scene.Input;
        // If both directions go down in the same frame, left wins.
        int dir = input.GetKeyDown(Key.Left) || input.GetKeyDown(Key.A) || input.GetPadDown(PadButton.DpadLeft) ? -1
            : input.GetKeyDown(Key.Right) || input.GetKeyDown(Key.D) || input.GetPadDown(PadButton.DpadRight) ? 1 : 0;
        if (dir == 0) return;
        // The null tests matter in a panel without these rows, such as the pause panel: if nothing
        // were focused, null would equal null and step a setting that is not on screen.
        if (windowButton != null && keys.Focused == windowButton) { StepWindowSize(dir); return; }
        if (difficultyButton != null && keys.Focused == difficultyButton) { StepDifficulty(dir); return; }
        foreach (var row in new[] { master, music, effects })
            if (row != null && keys.Focused == row.Button)
            {
                // Setting the slider is enough: its ValueChanged handler stores and applies the
                // volume. From 0.95 a step right is clamped to 1.
                row.Slider.Value = Math.Clamp(row.Slider.Value + dir * 0.1f, 0f, 1f);
                SoundManager.Click(Scene);
            }
    }

    void Show(SliderRow? row, int slot, float value)
    {
        int percent = (int)MathF.Round(value * 100f);
        if (row == null || shown[slot] == percent) return;
        // Recorded before the slider is touched below, because that assignment can raise
        // ValueChanged and store the value again; an already rounded value rounds to itself, so it
        // settles.
        shown[slot] = percent;
        row.Label.Text = row.Name + "  " + percent + "%";
        // Moves the bar to the stored value, such as from a dragged 0.43 to 0.45; the tolerance
        // ignores float noise.
        if (MathF.Abs(row.Slider.Value - value) > 0.001f) row.Slider.Value = value;
    }

    void Flag(UiText? text, int slot, bool on, string onText, string offText)
    {
        int v = on ? 1 : 0;
        if (text == null || shown[slot] == v) return;
        shown[slot] = v;
        text.Text = on ? onText : offText;
    }

    public void ToggleFullscreen()
    {
        SoundManager.Click(Scene);
        DesktopSettings.Of(Scene).Fullscreen = !DesktopSettings.Of(Scene).Fullscreen;
        // The window takes mode and size together, so the stored size goes along with a change of
        // mode.
        Scene.Window.RequestDisplay(DesktopSettings.Of(Scene).Fullscreen, DesktopSettings.WindowSizes[DesktopSettings.Of(Scene).WindowSizeIndex]);
    }

    public void NextWindowSize() => StepWindowSize(1);

    /// <summary>Takes the next (or the previous) window size, stores it and resizes the window at once.</summary>
    public void StepWindowSize(int by)
    {
        SoundManager.Click(Scene);
        int n = DesktopSettings.WindowSizes.Length;
        // C#'s % keeps the sign, hence the second wrap: with 4 sizes, index 0 and by -1 give -1,
        // then 3; index 3 and by 1 give 0.
        DesktopSettings.Of(Scene).WindowSizeIndex = ((DesktopSettings.Of(Scene).WindowSizeIndex + by) % n + n) % n;
        Scene.Window.RequestDisplay(DesktopSettings.Of(Scene).Fullscreen, DesktopSettings.WindowSizes[DesktopSettings.Of(Scene).WindowSizeIndex]);
    }

    /// <summary>Takes the next (or the previous) difficulty, stored at once; it counts from the next level started.</summary>
    public void StepDifficulty(int by)
    {
        SoundManager.Click(Scene);
        var settings = DesktopSettings.Of(Scene);
        // Adding 3 keeps the sum from going negative for a step of -1: 0 becomes 2, and 2 stepped
        // by 1 becomes 6 % 3 = 0. Both 3s are the number of difficulties, which must be numbered
        // from 0, and change with it.
        settings.Difficulty = (Difficulty)(((int)settings.Difficulty + by + 3) % 3);
    }

    public void TogglePauseOnFocusLoss()
    {
        SoundManager.Click(Scene);
        DesktopSettings.Of(Scene).PauseOnFocusLoss = !DesktopSettings.Of(Scene).PauseOnFocusLoss;
    }

    public void ToggleAdvertisements()
    {
        SoundManager.Click(Scene);
        DesktopSettings.Of(Scene).Advertisements = !DesktopSettings.Of(Scene).Advertisements;
    }

    public void OpenAccessibility()
    {
        SoundManager.Click(Scene);
        // Stays null in the pause panel, where nothing sets it; the call then does nothing.
        accessibility?.Open(true);
    }

    public void OpenControls()
    {
        SoundManager.Click(Scene);
        openControls?.Invoke();
    }
}
