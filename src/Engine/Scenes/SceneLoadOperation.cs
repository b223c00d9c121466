namespace Engine.Scenes;

/// <summary>
/// An asynchronous scene load. <see cref="Progress"/> rises from 0 to 0.9 while the scene loads; it stays at 0.9
/// until <see cref="AllowSceneActivation"/> is true, then the scene switches at the end of that frame and the
/// progress becomes 1.
/// </summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(SceneDefinition target) { Target = target; }

    public SceneDefinition Target { get; }
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }
    public bool AllowSceneActivation { get; set; } = true;
    internal int FramesLoading;
}
