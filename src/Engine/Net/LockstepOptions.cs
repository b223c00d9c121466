using Engine.Services;

namespace Engine.Net;

/// <summary>What a peer of an online match brings: its player's name, what it was built from, its clock and log.</summary>
public sealed class LockstepOptions
{
    public string Name = "";
    /// <summary>A hash of the content the peer plays with; a joiner with another is refused.</summary>
    public ulong ContentHash;
    /// <summary>A hash of the game's build; a joiner with another is refused.</summary>
    public ulong BuildHash;
    /// <summary>Seconds from some fixed start, for notices, time-outs and rate limits (never for the simulation).</summary>
    public Func<double> Clock = () => System.Diagnostics.Stopwatch.GetTimestamp() / (double)System.Diagnostics.Stopwatch.Frequency;
    /// <summary>Where the match says what happened to its lines (a log of its own, so the game's trace stays the same on every peer).</summary>
    public ILog Log = new MemoryLog();

    // ---- the host's own -------------------------------------------------------------------------------

    /// <summary>Who plays each slot; the host plays the first human slot, joiners take the others in order.</summary>
    public SlotPlay[] Slots = { SlotPlay.Human, SlotPlay.Human, SlotPlay.Off, SlotPlay.Off };
    public int Seed;
    /// <summary>The game's start line for the match (arena and rules), sent to every joiner.</summary>
    public string Setup = "";
    /// <summary>An input delay in frames to use instead of the one from the measured round trip.</summary>
    public int? FixedDelay;
    /// <summary>How long the host measures round trips once every slot is taken, before the match starts.</summary>
    public double SettleSeconds = 0.6;
    /// <summary>Start by itself once every human slot is taken (a menu starts the match with <see cref="LockstepSession.BeginMatch"/> instead).</summary>
    public bool StartWhenFull = true;
}
