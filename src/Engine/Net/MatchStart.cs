namespace Engine.Net;

/// <summary>Who plays a slot of an online match.</summary>
public enum SlotPlay : byte
{
    Off = 0,
    /// <summary>A person on one of the peers (the host's own, or a joiner's).</summary>
    Human = 1,
    /// <summary>A CPU player, simulated the same on every peer; it sends nothing.</summary>
    Cpu = 2,
}

/// <summary>
/// What the host says at the start: every peer builds the same match from it. The start line is the game's own
/// (which arena, which rules); the engine only carries it.
/// </summary>
public sealed record MatchStart(int Seed, int Delay, SlotPlay[] Slots, string[] Names, string Setup)
{
    public const int MaxSlots = 4;
    /// <summary>The largest input delay in frames the host may choose.</summary>
    public const int MaxDelay = 15;

    /// <summary>The input delay for a round trip: a local input is simulated this many frames after it was read,
    /// long enough for it to reach the far peer in time (1 + half the round trip in 60 Hz frames, at most 15).</summary>
    public static int DelayFor(int roundTripMs) => Math.Clamp(1 + (int)Math.Ceiling(Math.Max(0, roundTripMs) / 2.0 / (1000.0 / 60.0)), 1, MaxDelay);
}
