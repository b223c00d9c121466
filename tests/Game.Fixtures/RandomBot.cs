using Engine.Core;
using Engine.Input;
using Game.Core;
using Game.UI;

namespace Game.Tests.Fixtures;

/// <summary>
/// Seeded random play on a game scene: walks a new way every third of a second, drops bombs, now and then takes
/// the continue offer and pauses (the next pause resumes), and restarts a level that has ended.
/// </summary>
public sealed class RandomBot
{
    static readonly Key[] Directions = { Key.Up, Key.Down, Key.Left, Key.Right };
    readonly Random rng;
    Key held = Key.None;
    long frame;

    public RandomBot(int seed) { rng = new Random(seed); }

    public int Restarts { get; private set; }

    /// <summary>Sets this frame's input; call before each step.</summary>
    public void BeforeStep(Scene scene)
    {
        if (frame % 20 == 0)
        {
            if (held != Key.None) scene.Input.SetKey(held, false);
            held = Directions[rng.Next(4)];
            scene.Input.SetKey(held, rng.Next(5) > 0);
        }
        scene.Input.SetKey(Key.Space, rng.Next(40) == 0);
        scene.Input.SetKey(Key.Enter, rng.Next(90) == 0);   // takes the continue offer now and then
        scene.Input.SetKey(Key.Escape, rng.Next(600) == 0); // pauses, and the next one resumes
        if (GameManager.Instance?.State is GameState.GameOver or GameState.Success && frame % 300 == 0)
        {
            MenuManager.Instance?.Restart();
            Restarts++;
        }
        frame++;
    }
}
