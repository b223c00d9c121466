using System.Numerics;
using Engine.Core;
using Engine.Input;

namespace Engine.Hosting;

/// <summary>
/// What a host writes into a scene's input before a step: keys, the pads' buttons and sticks, the pointer, pad
/// connections, screen size, and each player slot's own axes and named buttons (what scripts and peers write).
/// Recordings store the changes from one snapshot to the next (focus changes as they happen).
/// </summary>
internal sealed class InputSnapshot
{
    public readonly bool[] Keys = new bool[(int)Key.Count];
    public readonly bool[][] Pads = new bool[InputState.MaxPads][];
    public readonly Vector2[] Sticks = new Vector2[InputState.MaxPads];
    public readonly bool[] Connected = new bool[InputState.MaxPads];
    public Vector2 Pointer;
    public bool PointerDown, PointerTouch;
    public float Wheel;
    public int Width, Height;
    /// <summary>Each slot's own axes (horizontal, vertical) and buttons by name, slot 1 first.</summary>
    public readonly float[][] SlotAxes = new float[InputState.MaxPlayers][];
    public readonly Dictionary<string, bool>[] SlotButtons = new Dictionary<string, bool>[InputState.MaxPlayers];

    public InputSnapshot()
    {
        for (int p = 0; p < Pads.Length; p++) Pads[p] = new bool[(int)PadButton.Count];
        for (int s = 0; s < SlotAxes.Length; s++) { SlotAxes[s] = new float[2]; SlotButtons[s] = new(); }
    }

    public void Read(Scene scene)
    {
        var input = scene.Input;
        for (int k = 0; k < Keys.Length; k++) Keys[k] = input.GetKey((Key)k);
        for (int p = 0; p < Pads.Length; p++)
        {
            for (int b = 0; b < Pads[p].Length; b++) Pads[p][b] = input.GetPad(p + 1, (PadButton)b);
            Sticks[p] = input.StickOf(p + 1);
            Connected[p] = input.IsPadConnected(p + 1);
        }
        Pointer = input.PointerPosition;
        PointerDown = input.PointerDown;
        PointerTouch = input.PointerIsTouch;
        Wheel = input.ScrollWheel;
        Width = scene.Camera.ScreenWidth;
        Height = scene.Camera.ScreenHeight;
        for (int s = 0; s < SlotAxes.Length; s++)
        {
            var player = input.Player(s + 1);
            SlotAxes[s][0] = player.OwnAxis(Axis.Horizontal);
            SlotAxes[s][1] = player.OwnAxis(Axis.Vertical);
            // A button once written stays in the player's table, so after the first step this only overwrites.
            foreach (var (name, down) in player.OwnButtonTable) SlotButtons[s][name] = down;
        }
    }
}
