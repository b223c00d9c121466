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

    /// <summary>Runs the frames that cover <paramref name="seconds"/> of real time: 2.5 s at 1/60 is 150 frames.</summary>
    public void RunSeconds(double seconds) => RunFrames(FramesIn(seconds, FrameTime));

    /// <summary>The frames of <paramref name="frameTime"/> that cover <paramref name="seconds"/>: 2.5 s at 1/60 is 150.</summary>
    public static int FramesIn(double seconds, float frameTime)
    {
        if (seconds <= 0 || frameTime <= 0) return 0;
        double exact = seconds / frameTime;
        // A float frame time is never exactly 1/60 or 1/50; within a thousandth of a frame counts as whole.
        double whole = Math.Round(exact);
        return (int)(Math.Abs(exact - whole) < 1e-3 ? whole : Math.Ceiling(exact));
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
        Scene.Services.Audio.Update();
    }
}
