using Engine.Core;
using Game.Battle;
using Game.Cpu;

namespace Game.Net;

/// <summary>
/// Plays a slot whose person left with a CPU of NORMAL strength: on the first frame the slot is the computer's it
/// lets go of whatever the person last held and hands the slot to the battle's <see cref="CpuPlayers"/>, which
/// writes the slot's input from the arena from then on (and again each round, as every round's scene is new).
/// Every peer calls it at the same frame, so every peer plays the same CPU. A scene without CPU players (no
/// battle) gets a hero that stands still.
/// </summary>
public sealed class CpuSlotPlayer : ISlotPlayer
{
    public static readonly CpuSlotPlayer Instance = new();

    public const CpuStrength Strength = CpuStrength.Normal;

    public void Drive(Scene scene, int slot)
    {
        var cpus = CpuPlayers.In(scene);
        if (cpus == null)
        {
            scene.Input.Player(slot).ReleaseAll();
            return;
        }
        if (cpus.Plays(slot)) return;
        scene.Input.Player(slot).ReleaseAll();
        cpus.TakeOver(slot, Strength);
    }
}
