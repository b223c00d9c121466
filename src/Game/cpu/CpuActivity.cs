namespace Game.Cpu;

/// <summary>What a CPU player is busy with (shown in debug views and traces).</summary>
public enum CpuActivity
{
    Idle = 0,
    /// <summary>Out of a coming blast, along the fastest safe way.</summary>
    Escaping,
    /// <summary>On the way to bomb bricks.</summary>
    Breaking,
    /// <summary>On the way to a power-up.</summary>
    Collecting,
    /// <summary>On the way to bomb a rival (or to shut it in).</summary>
    Attacking,
    /// <summary>Kicking a bomb at a rival.</summary>
    Kicking,
    /// <summary>Walking at a rival to hand it its curse.</summary>
    PassingCurse,
    /// <summary>Going nowhere in particular.</summary>
    Wandering,
    /// <summary>Closing in on the nearest rival.</summary>
    Hunting,
    /// <summary>Making for the cells sudden death fills last.</summary>
    Sheltering,
    /// <summary>Laying a leaf on the water to cross to a rival.</summary>
    Crossing,
    /// <summary>Placing a bomb and throwing it over to a rival.</summary>
    Throwing,
}
