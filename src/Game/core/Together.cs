using Engine.Core;

namespace Game.Core;

/// <summary>
/// How many play the campaign side by side: one, or two when a second player joined on the booster offer (or
/// the command line asked for it). It belongs to the run, so the next level, a restart and the way back to the
/// map keep the pair together until the second player drops out.
/// </summary>
public sealed class Together
{
    /// <summary>The most players the campaign takes at once.</summary>
    public const int MaxPlayers = 2;

    int players = 1;

    /// <summary>The value of the scene's run.</summary>
    public static Together Of(Scene scene) => scene.Instances.Run<Together>();

    /// <summary>1, or 2 with a second player.</summary>
    public int Players
    {
        get => players;
        set => players = Math.Clamp(value, 1, MaxPlayers);
    }

    /// <summary>A second player plays along.</summary>
    public bool IsOn => players > 1;
}
