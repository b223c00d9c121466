using System.Numerics;
using Engine.Audio;
using Engine.Core;

namespace Game.Enemies;

/// <summary>
/// How a boss changes when its health falls to <see cref="atHealthFraction"/> of its full health: the skills it
/// adds, a quicker pace, things that rise in its arena, and the line its name card shows. Set on the boss's
/// template (the skills and the pace) and on the level that places it (the arena's cells).
/// </summary>
[Serializable]
public sealed class BossSecondPhase
{
    /// <summary>The change comes once, at the first hit that leaves at most this part of the boss's health.</summary>
    [Range(0.05, 0.95)] public float atHealthFraction = 0.5f;
    /// <summary>Skills that start at the change, each with its own routine like the boss's first ones.</summary>
    public BossSkill[] addSkills = Array.Empty<BossSkill>();
    /// <summary>What the pauses between skills are multiplied by from the change on (below 1: more often).</summary>
    [Range(0.2, 1)] public float skillDelayScale = 1f;
    /// <summary>What the boss's walking speed is multiplied by from the change on.</summary>
    [Range(1, 3)] public float moveSpeedScale = 1f;
    /// <summary>What rises in the arena at the change, each on the cells of its list that are free.</summary>
    public ArenaChange[] arenaChange = Array.Empty<ArenaChange>();
    /// <summary>The line the name card shows at the change ("THE THORNS GROW WILD").</summary>
    public string text = "";
    /// <summary>How long the boss stands and roars at the change, while the card is up.</summary>
    [Range(0, 3)] public float roarSeconds = 1f;
    public AudioClip? sound;
    public float volume = 0.8f;
}

/// <summary>One kind of thing the arena grows at a boss's change, and the cells (column, row) it may go on.</summary>
[Serializable]
public sealed class ArenaChange
{
    public Entity? template;
    public Vector2[] cells = Array.Empty<Vector2>();
}
