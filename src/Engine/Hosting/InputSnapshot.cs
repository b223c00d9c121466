using System.Numerics;
using Engine.Core;
using Engine.Input;

namespace Engine.Hosting;

/// <summary>
/// What a host writes into a scene's input before a step: keys, pad buttons, stick, pointer, gamepad connection
/// and screen size. Recordings store the changes from one snapshot to the next (focus changes as they happen).
/// </summary>
internal sealed class InputSnapshot
{
    public readonly bool[] Keys = new bool[(int)Key.Count];
    public readonly bool[] Pad = new bool[(int)PadButton.Count];
    public Vector2 Stick;
    public Vector2 Pointer;
    public bool PointerDown, PointerTouch;
    public float Wheel;
    public bool Gamepad;
    public int Width, Height;

    public void Read(Scene scene)
    {
        var input = scene.Input;
        for (int k = 0; k < Keys.Length; k++) Keys[k] = input.GetKey((Key)k);
        for (int b = 0; b < Pad.Length; b++) Pad[b] = input.GetPad((PadButton)b);
        Stick = input.Stick;
        Pointer = input.PointerPosition;
        PointerDown = input.PointerDown;
        PointerTouch = input.PointerIsTouch;
        Wheel = input.ScrollWheel;
        Gamepad = input.GamepadConnected;
        Width = scene.Camera.ScreenWidth;
        Height = scene.Camera.ScreenHeight;
    }
}
