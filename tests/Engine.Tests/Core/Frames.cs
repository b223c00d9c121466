using Engine.Core;

namespace Engine.Tests.Core;

/// <summary>Fixed-step helpers: every test steps at 1/60 s unless it says otherwise.</summary>
public static class Frames
{
    public const float Dt = 1f / 60f;

    public static void Run(this Scene scene, int frames, float dt = Dt)
    {
        for (int i = 0; i < frames; i++) scene.Step(dt);
    }

    /// <summary>A root entity with a recorder labelled <paramref name="label"/> writing to <paramref name="journal"/>.</summary>
    public static Recorder AddRecorded(this Scene scene, string label, Journal journal, Transform? parent = null)
    {
        // Built outside the scene so the recorder hears its own creation.
        var e = new Entity(label);
        var r = e.AddBehaviour<Recorder>();
        r.Label = label;
        r.Journal = journal;
        if (parent != null) e.Transform.SetParent(parent, false);
        scene.AddToScene(e);
        return r;
    }
}
