using Engine.Core;
using Engine.Drawing;
using Engine.Input;
using Engine.UI;

namespace Game.UI;

/// <summary>
/// Keyboard and gamepad for a panel: arrows / W A S D / d-pad move the focus between its buttons, Enter or pad A
/// presses the focused one, Esc / P / Start / pad B press its back button. The focused button is the one that
/// looks pressed-ready: it alone wears the bright orange face, with a frame (its "Focus" child) around it, and
/// the panel's other buttons turn to the dark face, so a default button is never mistaken for the focus. When
/// panels lie over each other, only the one opened last reads the keys.
/// </summary>
public sealed class PanelKeys : Behaviour
{
    static readonly Color FocusTint = new(1.15f, 1.15f, 1.1f);

    public UiButton? submit;
    public UiButton? back;
    /// <summary>The buttons in focus order; the focus starts on <see cref="submit"/>. Hidden or unusable ones are skipped.</summary>
    public UiButton[] buttons = Array.Empty<UiButton>();
    /// <summary>How many focus steps Up and Down move (the width of a grid of buttons); 1 for a list.</summary>
    public int columns = 1;
    /// <summary>Asked on the panel's first frame after it opens for the button to focus first (the current level on a map).</summary>
    public Func<UiButton?>? initialFocus;
    /// <summary>While set, the panel reads no keys (another behaviour is taking the next press, as a remap does).</summary>
    public bool suspended;
    long quietUntil = -1;
    /// <summary>Seconds between steps of a held direction once it has waited out the repeat delay.</summary>
    public const float RepeatEvery = 0.1f;
    int held = -1;
    float heldFor, nextRepeat;
    int focus;
    bool focusPending, unplaced;
    PanelStack? stack;

    /// <summary>Whether left and right move the focus (off where they turn a carousel's pages).</summary>
    public bool leftRightMoves = true;
    /// <summary>Whether the panel, shown again, keeps the focus where it was (the start menu after SETTINGS) instead of starting on <see cref="submit"/>.</summary>
    public bool keepsFocus;
    bool openedBefore;
    /// <summary>Whether up and down move the focus (off in a question, where the answers stand side by side).</summary>
    public bool upDownMoves = true;
    /// <summary>Whether a step past the last button comes round to the first (off in a question: no step lands on the other answer by going on).</summary>
    public bool wraps = true;
    /// <summary>Whether every device works the panel (the battle's screens): pads 2 to 4 move, press and back out
    /// as pad 1 does, and player 2's pause keys back out as Esc does.</summary>
    public bool everyDevice;
    /// <summary>Asked when left or right is pressed on the focused button (-1 or +1): true when the button took the
    /// step itself (a row that turns its value both ways); false lets the focus move as usual.</summary>
    public Func<UiButton, int, bool>? turn;
    /// <summary>Buttons whose face tells a state (the shop's tabs): focus shows on them by the frame alone.</summary>
    public UiButton[] ownFaces = Array.Empty<UiButton>();
    Sprite? lit, unlit;
    bool facesLoaded;

    /// <summary>This panel is the one in front, reading the keys this frame.</summary>
    public bool IsInFront => stack != null && stack.Top == this && stack.ChangedFrame != Time.FrameCount && IsActiveAndEnabled;

    public UiButton? Focused => focus >= 0 && focus < buttons.Length ? buttons[focus] : submit;

    protected override void OnEnabled()
    {
        // A screen built open gets its keys enabled before its buttons are given: the focus is placed (and shown)
        // on the first update instead.
        unplaced = buttons.Length == 0;
        if (!keepsFocus || !openedBefore || focus >= buttons.Length) focus = submit != null ? Math.Max(0, Array.IndexOf(buttons, submit)) : 0;
        openedBefore = true;
        if (focus < buttons.Length && !Usable(buttons[focus])) Move(1);
        stack = PanelStack.Of(Entity);
        stack.Push(this, Time.FrameCount);
        focusPending = initialFocus != null;
        ShowFocus();
    }

    protected override void OnDisabled()
    {
        stack?.Remove(this, Time.FrameCount);
        for (int i = 0; i < buttons.Length; i++) SetFrame(buttons[i], false);
    }

    /// <summary>Ends <see cref="suspended"/>; the keys of this frame still belong to whoever took them.</summary>
    public void Resume()
    {
        suspended = false;
        quietUntil = Time.FrameCount;
    }

    /// <summary>This frame's keys were taken by another behaviour (a join press): the panel reads none of them.</summary>
    public void Quiet() => quietUntil = Time.FrameCount;

    /// <summary>Puts the focus on a button of this panel (a page change, a mouse click).</summary>
    public void FocusOn(UiButton button)
    {
        int i = Array.IndexOf(buttons, button);
        if (i >= 0) { focus = i; ShowFocus(); }
    }

    protected override void OnUpdate()
    {
        if (unplaced && buttons.Length > 0)
        {
            unplaced = false;
            focus = submit != null ? Math.Max(0, Array.IndexOf(buttons, submit)) : 0;
            if (!Usable(buttons[focus])) Move(1);
            ShowFocus();
        }
        // A panel that just opened or closed this frame ignores the press that did it.
        if (focusPending)
        {
            focusPending = false;
            if (initialFocus!() is { } first) FocusOn(first);
        }
        if (!IsInFront || suspended || Time.FrameCount <= quietUntil) { held = -1; return; }
        var input = Scene.Input;
        if (focus < buttons.Length && !Usable(buttons[focus])) Move(1);
        int side = Stepped(input, 0, Key.Left, Key.A, PadButton.DpadLeft) ? -1 : Stepped(input, 1, Key.Right, Key.D, PadButton.DpadRight) ? 1 : 0;
        if (side != 0 && turn != null && Focused is { } turned && turn(turned, side)) return;
        if (side != 0 && leftRightMoves) Move(side);
        else if (upDownMoves && Stepped(input, 2, Key.Up, Key.W, PadButton.DpadUp)) Move(-columns);
        else if (upDownMoves && Stepped(input, 3, Key.Down, Key.S, PadButton.DpadDown)) Move(columns);
        else if (ButtonDown(input, Game.Player.ActionBindings.Submit)) Focused?.Click();
        // Esc always backs out, even with the pause action moved to another key.
        else if (back != null && (ButtonDown(input, Game.Player.ActionBindings.Pause) || input.GetKeyDown(Key.Escape) || PadDown(input, PadButton.East) || SecondKeysBack(input))) back.Click();
    }

    // Pad 1, or with every device any pad.
    bool PadDown(InputState input, PadButton b)
    {
        if (input.GetPadDown(b)) return true;
        if (!everyDevice) return false;
        for (int p = 2; p <= InputState.MaxPads; p++) if (input.GetPadDown(p, b)) return true;
        return false;
    }

    bool PadHeld(InputState input, PadButton b)
    {
        if (input.GetPad(b)) return true;
        if (!everyDevice) return false;
        for (int p = 2; p <= InputState.MaxPads; p++) if (input.GetPad(p, b)) return true;
        return false;
    }

    bool ButtonDown(InputState input, string name)
    {
        if (input.GetButtonDown(name)) return true;
        if (!everyDevice || !input.TryGetButtonBinding(name, out _, out var pad)) return false;
        for (int i = 0; i < pad.Count; i++)
            for (int p = 2; p <= InputState.MaxPads; p++) if (input.GetPadDown(p, pad[i])) return true;
        return false;
    }

    // Player 2's own pause keys (the keyboard's right half) back out of a panel every device works.
    bool SecondKeysBack(InputState input)
    {
        if (!everyDevice || !input.Player(2).TryGetButtonBinding(Game.Player.ActionBindings.Pause, out var keys, out _)) return false;
        for (int i = 0; i < keys.Count; i++) if (input.GetKeyDown(keys[i])) return true;
        return false;
    }

    /// <summary>Whether direction <paramref name="dir"/> steps the focus this frame: on its press, and while it is
    /// held, once after the player's repeat delay (SETTINGS) and then every <see cref="RepeatEvery"/> s.</summary>
    bool Stepped(InputState input, int dir, Key a, Key b, PadButton pad)
    {
        if (input.GetKeyDown(a) || input.GetKeyDown(b) || PadDown(input, pad))
        {
            held = dir;
            heldFor = 0f;
            nextRepeat = Game.Core.DesktopSettings.Of(Scene).MenuRepeatDelay;
            return true;
        }
        if (held != dir) return false;
        if (!input.GetKey(a) && !input.GetKey(b) && !PadHeld(input, pad)) { held = -1; return false; }
        heldFor += Time.UnscaledDeltaTime;
        if (heldFor < nextRepeat) return false;
        nextRepeat += RepeatEvery;
        return true;
    }

    static bool Usable(UiButton b) => b.Interactable && b.Entity.ActiveInHierarchy;

    void Move(int by)
    {
        int n = buttons.Length;
        if (n == 0) return;
        int step = Math.Sign(by), size = Math.Abs(by);
        // A grid step lands on the button that many places on; past the end, or on a hidden one, it walks on by one.
        int i = focus + by;
        if (size > 1 && i >= 0 && i < n && Usable(buttons[i])) { focus = i; ShowFocus(); return; }
        for (int k = 1; k <= n; k++)
        {
            i = focus + step * k;
            if (!wraps && (i < 0 || i >= n)) break;
            i = (i % n + n) % n;
            if (Usable(buttons[i])) { focus = i; break; }
        }
        ShowFocus();
    }

    void ShowFocus()
    {
        if (!facesLoaded)
        {
            facesLoaded = true;
            lit = Scene.Services.Assets?.Load<Sprite>("sprites/ui_button");
            unlit = Scene.Services.Assets?.Load<Sprite>("sprites/ui_button_dark");
        }
        for (int i = 0; i < buttons.Length; i++)
        {
            buttons[i].NormalTint = i == focus ? FocusTint : Color.White;
            SetFrame(buttons[i], i == focus);
            if (lit != null && Array.IndexOf(ownFaces, buttons[i]) < 0 && unlit != null && buttons[i].GetBehaviour<UiImage>() is { } face && (face.Sprite == lit || face.Sprite == unlit))
                face.Sprite = i == focus ? lit : unlit;
        }
    }

    static void SetFrame(UiButton b, bool on) => b.Entity.FindChild("Focus")?.SetActive(on);
}

/// <summary>The open panels of the scene, last opened on top (an advertisement over a level's panel included).</summary>
public sealed class PanelStack : Behaviour
{
    readonly List<PanelKeys> open = new();
    public long ChangedFrame { get; private set; } = -1;
    public PanelKeys? Top => open.Count > 0 ? open[^1] : null;
    PanelKeys? traced;

    // A traced run names the panel in front whenever another comes there, once the frame's opening and closing
    // is over (a scene's panels are all opened and closed while it is built); the tour checks its screens by them.
    protected override void OnUpdate()
    {
        var top = Top;
        if (top == traced) return;
        traced = top;
        if (top != null) Game.Core.GameTrace.Begin(Scene, "panel_shown")?.Str("panel", top.Entity.Name).End();
    }

    public static PanelStack Of(Entity e)
    {
        var scene = e.Scene!;
        return scene.FindFirst<PanelStack>() ?? scene.CreateEntity("Panels").AddBehaviour<PanelStack>();
    }

    public void Push(PanelKeys keys, long frame)
    {
        open.Remove(keys);
        open.Add(keys);
        ChangedFrame = frame;
    }

    public void Remove(PanelKeys keys, long frame)
    {
        if (open.Remove(keys)) ChangedFrame = frame;
    }
}
