using Engine.Core;
using Engine.Input;
using Game.Core;
using Game.Run;
using Game.UI;

namespace Game.Tests.Fixtures;

/// <summary>
/// Seeded random play on a game scene: walks a new way every third of a second, drops bombs, now and then takes
/// the continue offer and pauses (the next pause resumes; paused, it backs out of panels sooner), restarts a level that has ended, and goes back into
/// its level after five seconds in the main menu (Enter and the arrows work the panels too).
/// </summary>
public sealed class RandomBot
{
    static readonly Key[] Directions = { Key.Up, Key.Down, Key.Left, Key.Right };
    readonly Random rng;
    readonly int world, level;
    Key held = Key.None;
    long frame;
    int menuFrames;

    public RandomBot(int seed, int world, int level)
    {
        rng = new Random(seed);
        this.world = world;
        this.level = level;
    }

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
        // Pauses, and the next one resumes; paused, it backs out sooner, from whatever panel it wandered into.
        bool paused = GameManager.In(scene)?.State == GameState.Pause;
        scene.Input.SetKey(Key.Escape, rng.Next(paused ? 120 : 600) == 0);
        if (GameManager.In(scene)?.State is GameState.GameOver or GameState.Success && frame % 300 == 0)
        {
            MenuManager.In(scene)?.Restart();
            Restarts++;
        }
        if (scene.Scenes.ActiveName == GameScenes.MainMenu) menuFrames++;
        if (menuFrames > 300)
        {
            menuFrames = 0;
            Progress.Of(scene).worldPlaying = world;
            Progress.Of(scene).levelPlaying = level;
            scene.Scenes.Load(GameScenes.Playing);
        }
        frame++;
    }
}
