using Engine.Core;

namespace Engine.Hosting;

/// <summary>Runs a scene at a fixed frame time with scripted input: no window, no GPU, no sound card.</summary>
public sealed class HeadlessHost
{
    public HeadlessHost(Scene scene, float frameTime = 1f / 60f)
    {
        Scene = scene;
        FrameTime = frameTime;
    }

    public Scene Scene { get; }
    public float FrameTime { get; }
    public InputScript? Script { get; set; }
    /// <summary>Called before each step, after the script's input was applied (tests script input here).</summary>
    public Action<Scene>? BeforeStep { get; set; }

    public void RunFrames(int frames)
    {
        for (int i = 0; i < frames; i++) StepOnce();
    }

    /// <summary>Runs until <paramref name="seconds"/> of real time have passed.</summary>
    public void RunSeconds(double seconds)
    {
        int frames = (int)Math.Ceiling(seconds / FrameTime - 1e-9);
        RunFrames(frames);
    }

    /// <summary>Steps until the condition holds or the frame limit is reached; returns whether it held.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            StepOnce();
        }
        return condition();
    }

    public void StepOnce()
    {
        Script?.Apply(Scene.Input, Scene.Time.RealTimeSinceStartup + FrameTime);
        BeforeStep?.Invoke(Scene);
        Scene.Step(FrameTime);
    }
}
