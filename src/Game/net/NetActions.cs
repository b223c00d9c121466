using Engine.Input;
using Engine.Net;
using Game.Player;

namespace Game.Net;

/// <summary>
/// A hero's actions as they travel online: the two axes and one bit per action button, in the order of the actions'
/// table. Pause stays on each peer (it does not stop the others' match), so it has no bit.
/// </summary>
public static class NetActions
{
    static readonly string[] buttons = BitButtons();

    static string[] BitButtons()
    {
        var list = new List<string>();
        foreach (var name in ActionBindings.ButtonNames)
            if (name != ActionBindings.Pause) list.Add(name);
        if (list.Count > 32) throw new InvalidOperationException($"{list.Count} action buttons do not fit the 32 bits of an online input.");
        return list.ToArray();
    }

    /// <summary>The buttons with a bit, bit 0 first.</summary>
    public static IReadOnlyList<string> Buttons => buttons;

    /// <summary>What a slot's devices and own state say now, as the input sent for a frame.</summary>
    public static NetInput Read(PlayerInput player)
    {
        uint bits = 0;
        for (int i = 0; i < buttons.Length; i++)
            if (player.GetButton(buttons[i])) bits |= 1u << i;
        return new NetInput(NetInput.Quantize(player.GetAxis(Axis.Horizontal)), NetInput.Quantize(player.GetAxis(Axis.Vertical)), bits);
    }

    /// <summary>Writes a frame's input into a slot's own state, as every peer does before simulating the frame.</summary>
    public static void Apply(PlayerInput player, in NetInput input)
    {
        player.SetAxis(Axis.Horizontal, NetInput.Axis(input.X));
        player.SetAxis(Axis.Vertical, NetInput.Axis(input.Y));
        for (int i = 0; i < buttons.Length; i++) player.SetButton(buttons[i], (input.Buttons & (1u << i)) != 0);
    }
}
