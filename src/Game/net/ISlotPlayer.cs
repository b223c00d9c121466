using Engine.Core;

namespace Game.Net;

/// <summary>
/// Plays a slot whose person left (or a CPU slot of the set-up) the same way on every peer: before each frame it
/// writes the slot's actions into the slot's own input from what the scene holds, never from anything local.
/// </summary>
public interface ISlotPlayer
{
    void Drive(Scene scene, int slot);
}

/// <summary>A hero that stands still: what plays a left slot in a scene with no CPU players.</summary>
public sealed class IdleSlotPlayer : ISlotPlayer
{
    public static readonly IdleSlotPlayer Instance = new();

    public void Drive(Scene scene, int slot) => scene.Input.Player(slot).ReleaseAll();
}
