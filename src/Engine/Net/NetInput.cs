namespace Engine.Net;

/// <summary>
/// One player slot's input for one frame as it travels between peers: the two movement axes in steps of 1/127
/// and up to 32 named buttons as bits (which bit is which button, the game says). Every peer, the one whose
/// player pressed included, simulates the frame from this value, never from the device itself.
/// </summary>
public readonly record struct NetInput(sbyte X, sbyte Y, uint Buttons)
{
    public const int Size = 6;

    public static readonly NetInput None = default;

    public static sbyte Quantize(float axis) => (sbyte)Math.Clamp((int)MathF.Round(axis * 127f), -127, 127);

    public static float Axis(sbyte value) => value / 127f;
}
