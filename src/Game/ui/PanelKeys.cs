using Engine.Core;
using Engine.Drawing;
using Engine.Input;
using Engine.UI;

namespace Game.UI;

/// <summary>
/// Keyboard and gamepad for a panel: arrows / W A S D / d-pad move the focus between its buttons, Enter or pad A
/// presses the focused one, Esc / P / Start press its back button. The focused button is drawn brighter.
/// </summary>
public sealed class PanelKeys : Behaviour
{
    static readonly Color FocusTint = new(1.45f, 1.4f, 1.25f);

    public UiButton? submit;
    public UiButton? back;
    /// <summary>The buttons in focus order; the focus starts on <see cref="submit"/>.</summary>
    public UiButton[] buttons = Array.Empty<UiButton>();
    int focus;
    bool armed;

    public UiButton? Focused => focus >= 0 && focus < buttons.Length ? buttons[focus] : submit;

    // A panel that just opened ignores the press that opened it.
    protected override void OnEnabled()
    {
        armed = false;
        focus = submit != null ? Math.Max(0, Array.IndexOf(buttons, submit)) : 0;
        ShowFocus();
    }

    protected override void OnUpdate()
    {
        var input = Scene.Input;
        if (!armed) { armed = true; return; }
        if (Pressed(input, Key.Up, Key.W, PadButton.DpadUp) || Pressed(input, Key.Left, Key.A, PadButton.DpadLeft)) Move(-1);
        else if (Pressed(input, Key.Down, Key.S, PadButton.DpadDown) || Pressed(input, Key.Right, Key.D, PadButton.DpadRight)) Move(1);
        else if (input.GetButtonDown("Submit")) Focused?.Click();
        else if (back != null && input.GetButtonDown(InputState.Pause)) back.Click();
    }

    static bool Pressed(InputState input, Key a, Key b, PadButton pad) => input.GetKeyDown(a) || input.GetKeyDown(b) || input.GetPadDown(pad);

    void Move(int by)
    {
        int n = buttons.Length;
        for (int step = 1; step <= n; step++)
        {
            int i = ((focus + by * step) % n + n) % n;
            if (buttons[i].Interactable) { focus = i; break; }
        }
        ShowFocus();
    }

    void ShowFocus()
    {
        for (int i = 0; i < buttons.Length; i++) buttons[i].NormalTint = i == focus ? FocusTint : Color.White;
    }
}
