using Engine.Core;
using Engine.Input;
using Engine.UI;
using Game.Core;

namespace Game.Player;

/// <summary>
/// Writes on an action button which key (or, while the pad is in use, which pad button) presses it, as bound
/// now: a remapped action shows its new key at once. The text changes only when the binding or device does.
/// </summary>
public sealed class ActionKeyHint : Behaviour
{
    public PlayerAction action;
    public UiText? text;

    Key shownKey = Key.Count;
    PadButton shownPad = PadButton.Count;
    bool padShown;

    protected override void OnUpdate()
    {
        if (text == null) return;
        var input = Scene.Input;
        input.TryGetButtonBinding(ActionBindings.Button(action), out var keys, out var pads);
        var key = keys.Count > 0 ? keys[0] : Key.None;
        var pad = pads.Count > 0 ? pads[0] : PadButton.Count;
        bool usePad = input.LastDevice == InputDevice.Gamepad && pad != PadButton.Count;
        if (key == shownKey && pad == shownPad && usePad == padShown) return;
        (shownKey, shownPad, padShown) = (key, pad, usePad);
        text.Text = usePad ? PadName(pad) : key == Key.None ? "" : ActionBindings.KeyName(key);
    }

    public static string PadName(PadButton b) => b switch
    {
        PadButton.South => "A",
        PadButton.East => "B",
        PadButton.West => "X",
        PadButton.North => "Y",
        PadButton.LeftShoulder => "LB",
        PadButton.RightShoulder => "RB",
        PadButton.LeftTrigger => "LT",
        PadButton.RightTrigger => "RT",
        PadButton.Select => "Back",
        _ => b.ToString(),
    };
}
