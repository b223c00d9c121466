using Engine.Core;

namespace Engine.Scenes;

/// <summary>
/// The scene list and scene changes. A change happens at the end of the frame that asked for it: every entity
/// except those kept across scenes ends (disabled, then destroyed), then the new scene is built.
/// </summary>
public sealed class SceneManager
{
    /// <summary>Frames an asynchronous load spends before it is ready to activate.</summary>
    public const int AsyncLoadFrames = 3;
    readonly Scene scene;
    readonly List<SceneDefinition> list = new();
    SceneDefinition? pending;
    SceneLoadOperation? loading;

    internal SceneManager(Scene scene) { this.scene = scene; }

    public IReadOnlyList<SceneDefinition> All => list;
    public string ActiveName { get; private set; } = "";
    public int ActiveBuildIndex { get; private set; } = -1;

    /// <summary>Raised after a scene was built, with its name.</summary>
    public event Action<string>? Loaded;

    public void Register(SceneDefinition definition)
    {
        if (Find(definition.Name) != null) throw new InvalidOperationException($"Scene '{definition.Name}' is registered twice.");
        list.Add(definition);
    }

    public SceneDefinition? Find(string name)
    {
        foreach (var d in list) if (d.Name == name) return d;
        return null;
    }

    public int IndexOf(string name)
    {
        for (int i = 0; i < list.Count; i++) if (list[i].Name == name) return i;
        return -1;
    }

    /// <summary>Switches scene at the end of this frame. Unknown names are logged and ignored.</summary>
    public bool Load(string name)
    {
        var d = Find(name);
        if (d == null) { scene.Services.Log.Error($"Scene '{name}' is not in the scene list."); return false; }
        pending = d;
        return true;
    }

    public bool Load(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= list.Count) { scene.Services.Log.Error($"No scene at build index {buildIndex}."); return false; }
        pending = list[buildIndex];
        return true;
    }

    public SceneLoadOperation? LoadAsync(string name)
    {
        var d = Find(name);
        if (d == null) { scene.Services.Log.Error($"Scene '{name}' is not in the scene list."); return null; }
        loading = new SceneLoadOperation(d);
        return loading;
    }

    public SceneLoadOperation? LoadAsync(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= list.Count) { scene.Services.Log.Error($"No scene at build index {buildIndex}."); return null; }
        return LoadAsync(list[buildIndex].Name);
    }

    /// <summary>Builds a scene at once, outside a frame (hosts use this for the first scene).</summary>
    public void LoadNow(string name)
    {
        var d = Find(name) ?? throw new InvalidOperationException($"Scene '{name}' is not in the scene list.");
        Switch(d);
    }

    internal void EndOfFrame()
    {
        if (loading != null && pending == null)
        {
            var op = loading;
            if (op.FramesLoading < AsyncLoadFrames)
            {
                op.FramesLoading++;
                op.Progress = 0.9f * op.FramesLoading / AsyncLoadFrames;
            }
            else if (op.AllowSceneActivation)
            {
                loading = null;
                Switch(op.Target);
                op.Progress = 1f;
                op.IsDone = true;
            }
        }
        if (pending != null)
        {
            var d = pending;
            pending = null;
            loading = null;
            Switch(d);
        }
    }

    void Switch(SceneDefinition d)
    {
        scene.ClearForSceneChange();
        ActiveName = d.Name;
        ActiveBuildIndex = list.IndexOf(d);
        d.Build(scene);
        Loaded?.Invoke(d.Name);
    }
}
