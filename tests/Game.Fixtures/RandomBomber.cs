using Engine.Core;
using Engine.Input;
using Game.Core;
using Game.Player;

namespace Game.Tests.Fixtures;

/// <summary>A scripted battle rival that only walks about and drops bombs at random moments, through its slot's
/// input like any player.</summary>
public sealed class RandomBomber
{
    static readonly string BombButton = ActionBindings.Button(PlayerAction.PlaceBomb);
    readonly int slot;
    readonly GameRandom random;
    int frames;
    bool pressed;

    public RandomBomber(int slot, int seed)
    {
        this.slot = slot;
        random = new GameRandom(seed * 7919 + slot);
    }

    public void Play(ArenaSim sim)
    {
        var input = sim.Input.Player(slot);
        if (pressed) { input.SetButton(BombButton, false); pressed = false; }
        if (frames-- <= 0)
        {
            frames = random.Range(10, 40);
            int way = random.Range(0, 5);
            input.SetAxis(Axis.Horizontal, way == 0 ? 1 : way == 1 ? -1 : 0);
            input.SetAxis(Axis.Vertical, way == 2 ? 1 : way == 3 ? -1 : 0);
        }

        if (random.Value() < 0.02f) { input.SetButton(BombButton, true); pressed = true; }
    }
}
