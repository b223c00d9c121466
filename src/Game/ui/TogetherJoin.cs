using Engine.Core;
using Engine.Input;
using Engine.UI;
using Game.Core;
using Game.Player;

namespace Game.UI;

/// <summary>
/// TOGETHER on the booster offer: a second player joins by pressing a button on a device of their own (player 2's
/// bomb key on the right half of the keyboard, or any button of a second, third or fourth pad) and drops out by
/// pressing it on the same device again; the TOGETHER button does the same with the right half of the keyboard and
/// pad 2. Joined, player 1 keeps the left half and pad 1, player 2 has the joining device, and the levels that
/// follow have two heroes until player 2 drops out.
/// </summary>
public sealed class TogetherJoin : Behaviour
{
    public UiText? status;
    public UiText? buttonLabel;

    Together together = null!;
    PlayerDevice joined = PlayerDevice.None;
    readonly List<Key> bombKeys = new();

    protected override void OnStart()
    {
        together = Together.Of(Scene);
        if (together.IsOn) joined = Scene.Input.SlotOf(PlayerDevice.Pad2) == 2 && Scene.Input.SlotOf(PlayerDevice.Keyboard2) != 2 ? PlayerDevice.Pad2 : PlayerDevice.Keyboard2;
        Show();
    }

    protected override void OnUpdate()
    {
        if (!PressedJoin(out var device)) return;
        if (together.IsOn && device == joined) DropOut();
        else if (!together.IsOn) Join(device);
    }

    /// <summary>The button: joins with the right half of the keyboard and pad 2, or drops player 2 out.</summary>
    public void Toggle()
    {
        SoundManager.Click(Scene);
        if (together.IsOn) DropOut();
        else
        {
            Join(PlayerDevice.Keyboard2);
            Scene.Input.Assign(PlayerDevice.Pad2, 2);
        }
    }

    void Join(PlayerDevice device)
    {
        var input = Scene.Input;
        input.ClearAssignments();
        input.Assign(PlayerDevice.Keyboard1, 1);
        input.Assign(PlayerDevice.Pad1, 1);
        input.Assign(device, 2);
        joined = device;
        together.Players = 2;
        Scene.Services.Log.Info($"Player 2 joins with {device}");
        Show();
    }

    void DropOut()
    {
        Scene.Input.ClearAssignments();
        together.Players = 1;
        joined = PlayerDevice.None;
        Scene.Services.Log.Info("Player 2 drops out");
        Show();
    }

    /// <summary>A join press: player 2's bomb key of the keyboard's right half, or a button of pad 2 to 4.</summary>
    bool PressedJoin(out PlayerDevice device)
    {
        var input = Scene.Input;
        if (!input.TryGetPressedDevice(out device)) return false;
        if (device >= PlayerDevice.Pad2) return true;
        if (device != PlayerDevice.Keyboard2) return false;
        if (!input.Player(2).TryGetButtonBinding(ActionBindings.PlaceBomb, out var keys, out _)) return false;
        for (int i = 0; i < keys.Count; i++) if (input.GetKeyDown(keys[i])) return true;
        return false;
    }

    void Show()
    {
        if (status != null)
            status.Text = together.IsOn
                ? $"TOGETHER: player 2 plays on {DeviceName(joined)}. Press it again to drop out."
                : $"TOGETHER: player 2, press {JoinKeyName()} or a button on a second pad to join.";
        if (buttonLabel != null) buttonLabel.Text = together.IsOn ? "ALONE" : "TOGETHER";
    }

    string JoinKeyName()
        => Scene.Input.Player(2).TryGetButtonBinding(ActionBindings.PlaceBomb, out var keys, out _) && keys.Count > 0 ? ActionBindings.KeyName(keys[0]) : "a key";

    static string DeviceName(PlayerDevice d) => d switch
    {
        PlayerDevice.Keyboard2 => "the keyboard's right half",
        PlayerDevice.Pad2 => "pad 2",
        PlayerDevice.Pad3 => "pad 3",
        PlayerDevice.Pad4 => "pad 4",
        _ => "their device",
    };
}
