/*
 * Builds the accessibility panel and runs its rows. Build wires each row to a method of
 * AccessibilityScreen, which changes DesktopSettings, and the screen's OnUpdate polls those
 * settings and rewrites a row's text when its value differs from the one shown. The settings are
 * therefore the only source of the row texts, and a change made elsewhere appears as well. Left
 * and Right are handled in OnUpdate too, for the two rows that hold a list of values.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.UI;
using Game.Core;

namespace Game.UI;

/// <summary>
/// SETTINGS > ACCESSIBILITY: colour-safe looks for what signals danger, screen shake, quick flashes, the text
/// size and how long a held direction waits in menus before it repeats. Every change is stored and shown at once.
/// </summary>
public static class AccessibilityUi
{
    static readonly Vector2 Top = new(0.5f, 0f);
    static readonly Vector2 Center = new(0.5f, 0.5f);

    public static AccessibilityScreen Build(UiKit kit, Entity root)
    {
        var shade = kit.Shade(root, "Accessibility");
        var box = kit.Panel(shade, "Box", Center, new Vector2(560, 560));
        kit.Text(box.Entity, "ACCESSIBILITY", 40, Top, new Vector2(500, 56), new Vector2(0, 46), UiKit.TitleColor);
        var screen = shade.AddBehaviour<AccessibilityScreen>();
        screen.panel = shade;
        // The rows start with empty labels; the screen's first OnUpdate fills them in.
        var safe = SettingsUi.Row(kit, box.Entity, "", new Vector2(0, 120), screen.ToggleSafeColours);
        var shake = SettingsUi.Row(kit, box.Entity, "", new Vector2(0, 190), screen.ToggleShake);
        var flashes = SettingsUi.Row(kit, box.Entity, "", new Vector2(0, 260), screen.ToggleFlashes);
        var text = SettingsUi.Row(kit, box.Entity, "", new Vector2(0, 330), () => screen.StepTextSize(1));
        var repeat = SettingsUi.Row(kit, box.Entity, "", new Vector2(0, 400), () => screen.StepRepeatDelay(1));
        var back = kit.Button(box.Entity, "BACK", Top, new Vector2(200, 52), new Vector2(0, 490), () => screen.Open(false), fontSize: 22);
        screen.safeTxt = SettingsUi.Label(safe);
        screen.shakeTxt = SettingsUi.Label(shake);
        screen.flashTxt = SettingsUi.Label(flashes);
        screen.textTxt = SettingsUi.Label(text);
        screen.repeatTxt = SettingsUi.Label(repeat);
        screen.textButton = text;
        screen.repeatButton = repeat;
        var keys = shade.AddBehaviour<PanelKeys>();
        keys.buttons = new[] { safe, shake, flashes, text, repeat, back };
        keys.submit = safe;
        keys.back = back;
        // Left and Right step the values of the focused row in the screen's OnUpdate, so they must
        // not move the focus as well.
        keys.leftRightMoves = false;
        screen.keys = keys;
        shade.SetActive(false);
        return screen;
    }
}

/// <summary>Keeps the accessibility rows and the stored settings in step.</summary>
public sealed class AccessibilityScreen : Behaviour
{
    public Entity? panel;
    public UiText? safeTxt, shakeTxt, flashTxt, textTxt, repeatTxt;
    /// <summary>Rows whose value Left and Right step through (Enter takes the next).</summary>
    public UiButton? textButton, repeatButton;
    public PanelKeys? keys;
    /// <summary>
    /// One last shown value per row. No row produces -1 from a toggle, which is 0 or 1, so the
    /// first update writes its text.
    /// </summary>
    readonly int[] shown = { -1, -1, -1, -1, -1 };

    public void Open(bool open)
    {
        // Only closing clicks here; opening makes no sound in this method.
        if (!open) SoundManager.Click(Scene);
        panel?.SetActive(open);
    }

    protected override void OnUpdate()
    {
        var s = DesktopSettings.Of(Scene);
        Show(safeTxt, 0, s.SafeColours ? 1 : 0, s.SafeColours ? "SAFE COLOURS: ON" : "SAFE COLOURS: OFF");
        Show(shakeTxt, 1, s.ScreenShake ? 1 : 0, s.ScreenShake ? "SCREEN SHAKE: ON" : "SCREEN SHAKE: OFF");
        Show(flashTxt, 2, s.Flashes ? 1 : 0, s.Flashes ? "FLASHES: ON" : "FLASHES: OFF");
        Show(textTxt, 3, s.TextSize, null);
        // The delay is compared in whole hundredths of a second. Rounding comes before the cast
        // because the cast alone would cut 39.99 down to 39.
        Show(repeatTxt, 4, (int)MathF.Round(s.MenuRepeatDelay * 100f), null);
        // The texts above are refreshed either way; only the key handling below needs the panel in
        // front.
        if (keys == null || !keys.IsInFront) return;
        var input = Scene.Input;
        // Left is tested first, so it wins when both directions go down in the same frame.
        int dir = input.GetKeyDown(Key.Left) || input.GetKeyDown(Key.A) || input.GetPadDown(PadButton.DpadLeft) ? -1
            : input.GetKeyDown(Key.Right) || input.GetKeyDown(Key.D) || input.GetPadDown(PadButton.DpadRight) ? 1 : 0;
        if (dir == 0) return;
        // On the other rows a direction does nothing.
        if (keys.Focused == textButton) StepTextSize(dir);
        else if (keys.Focused == repeatButton) StepRepeatDelay(dir);
    }

    void Show(UiText? text, int slot, int value, string? label)
    {
        if (text == null || shown[slot] == value) return;
        shown[slot] = value;
        // The two value rows pass a null label and have their text built here, after the change
        // check, so an unchanged frame builds no string for them. A value of 40 in slot 4 reads
        // "MENU REPEAT: 0.40 S".
        text.Text = label ?? (slot == 3 ? "TEXT SIZE: " + value + "%" : "MENU REPEAT: " + (value / 100f).ToString("0.00", System.Globalization.CultureInfo.InvariantCulture) + " S");
    }

    public void ToggleSafeColours()
    {
        SoundManager.Click(Scene);
        var s = DesktopSettings.Of(Scene);
        s.SafeColours = !s.SafeColours;
        // Colours and text size need this call after the setting is stored; the shake and flash
        // toggles only store theirs.
        DesktopSettings.ApplyLooks(Scene);
    }

    public void ToggleShake()
    {
        SoundManager.Click(Scene);
        DesktopSettings.Of(Scene).ScreenShake = !DesktopSettings.Of(Scene).ScreenShake;
    }

    public void ToggleFlashes()
    {
        SoundManager.Click(Scene);
        DesktopSettings.Of(Scene).Flashes = !DesktopSettings.Of(Scene).Flashes;
    }

    /// <summary>Takes the next (or the previous) text size, shown at once.</summary>
    public void StepTextSize(int by)
    {
        SoundManager.Click(Scene);
        var s = DesktopSettings.Of(Scene);
        s.TextSize = Next(DesktopSettings.TextSizes, s.TextSize, by);
        DesktopSettings.ApplyLooks(Scene);
    }

    /// <summary>Takes the next (or the previous) repeat delay of held directions in menus.</summary>
    public void StepRepeatDelay(int by)
    {
        SoundManager.Click(Scene);
        var s = DesktopSettings.Of(Scene);
        float[] all = DesktopSettings.MenuRepeatDelays;
        int at = 0;
        // Picks the entry nearest to the stored delay, as exact equality of floats is fragile and
        // the stored value may not be in the list. On a tie the earlier entry stays, because the
        // comparison is strict.
        for (int i = 1; i < all.Length; i++) if (MathF.Abs(all[i] - s.MenuRepeatDelay) < MathF.Abs(all[at] - s.MenuRepeatDelay)) at = i;
        // The remainder of a negative number is negative in C#, so the length is added before the
        // second remainder. With four entries, stepping -1 from index 0 gives -1, then 3, the last
        // entry; stepping 1 from index 3 gives 0. An empty list would divide by zero.
        s.MenuRepeatDelay = all[((at + by) % all.Length + all.Length) % all.Length];
    }

    static int Next(int[] all, int now, int by)
    {
        // A size missing from the list gives -1, which is raised to 0, so a step of 1 then lands
        // on the second entry.
        int at = Math.Max(0, Array.IndexOf(all, now));
        return all[((at + by) % all.Length + all.Length) % all.Length];
    }
}
