using Engine.Core;
using Engine.Input;
using Engine.UI;

namespace Game.UI;

/// <summary>Keyboard and gamepad for a panel: Enter / pad A presses its default button, Esc / P / Start its back button.</summary>
public sealed class PanelKeys : Behaviour
{
    public UiButton? submit;
    public UiButton? back;
    bool armed;

    // A panel that just opened ignores the press that opened it.
    protected override void OnEnabled() => armed = false;

    protected override void OnUpdate()
    {
        var input = Scene.Input;
        if (!armed) { armed = true; return; }
        if (submit != null && input.GetButtonDown("Submit")) submit.Click();
        else if (back != null && input.GetButtonDown(InputState.Pause)) back.Click();
    }
}
