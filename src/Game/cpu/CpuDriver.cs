using Engine.Core;
using Engine.Input;
using Game.Battle;

namespace Game.Cpu;

/// <summary>
/// The CPU players of a battle: the scene adds one per CPU slot at the start of a round and calls
/// <see cref="Step"/> once a frame, after it has brought the <see cref="Board"/> up to date and before the heroes
/// read their input. Each CPU writes only its own slot's input.
/// </summary>
public sealed class CpuDriver
{
    readonly List<CpuBrain> brains = new(CpuBoard.MaxSlots);

    public CpuDriver(CpuBoard board) => Board = board;

    public CpuBoard Board { get; }
    public IReadOnlyList<CpuBrain> Brains => brains;

    /// <summary>A CPU of <paramref name="strength"/> plays <paramref name="slot"/>; its chance draws are seeded
    /// from <paramref name="random"/> (the round's generator), so the same seed plays the same round.</summary>
    public CpuBrain Add(int slot, CpuStrength strength, GameRandom random)
    {
        foreach (var b in brains)
            if (b.Slot == slot) throw new ArgumentException($"slot {slot} already has a CPU player", nameof(slot));
        var brain = new CpuBrain(slot, CpuSettings.For(strength), random.Range(0, int.MaxValue));
        brains.Add(brain);
        return brain;
    }

    public CpuBrain? Of(int slot)
    {
        foreach (var b in brains) if (b.Slot == slot) return b;
        return null;
    }

    /// <summary>Every CPU reads the board and writes its slot's input for this frame.</summary>
    public void Step(InputState input)
    {
        for (int i = 0; i < brains.Count; i++) brains[i].Think(Board, input.Player(brains[i].Slot));
    }
}
