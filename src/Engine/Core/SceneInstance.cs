namespace Engine.Core;

/// <summary>
/// A behaviour with one instance per scene, reachable as <c>T.In(scene)</c> by whoever holds that scene:
/// <code>public sealed class ScoreKeeper : SceneInstance&lt;ScoreKeeper&gt; { ... }</code>
/// It joins the scene's <see cref="InstanceRegistry"/> when it is created (first active in a scene; the
/// latest one created wins) and leaves it when its entity is destroyed, so a scene change empties it and
/// nothing of the old scene stays reachable.
/// </summary>
public abstract class SceneInstance<T> : Behaviour where T : SceneInstance<T>
{
    /// <summary>The instance of <paramref name="scene"/>, or null: for a caller that works without one.</summary>
    public static T? In(Scene scene) => scene.Instances.Get<T>();

    internal sealed override Type? InstanceKey => typeof(T);
}

/// <summary>
/// A behaviour with one instance for the whole run (it survives scene changes): the first copy created keeps
/// the place, a second copy (a scene that makes one again) destroys itself at the end of the frame.
/// <code>public sealed class MusicPlayer : RunInstance&lt;MusicPlayer&gt; { ... }</code>
/// </summary>
public abstract class RunInstance<T> : Behaviour where T : RunInstance<T>
{
    /// <summary>The run's instance as <paramref name="scene"/> holds it, or null.</summary>
    public static T? In(Scene scene) => scene.Instances.Get<T>();

    internal sealed override Type? InstanceKey => typeof(T);
    internal sealed override bool LivesForRun => true;
}

/// <summary>
/// What a scene holds by type: its single-instance behaviours (<see cref="SceneInstance{T}"/>,
/// <see cref="RunInstance{T}"/>) and the run's plain state objects (<see cref="Run{T}"/>: progress values,
/// the event trace, and the like), which live as long as the <see cref="Scene"/> object.
/// </summary>
public sealed class InstanceRegistry
{
    readonly Dictionary<Type, Behaviour> behaviours = new();
    // The run's objects by the number of their type (see RunSlot): a look-up on the hot path (the trace, the
    // events of a broken wall) is an index, not a hash of the type.
    object?[] runObjects = new object?[16];

    /// <summary>The registered behaviour of type T, or null.</summary>
    public T? Get<T>() where T : Behaviour => behaviours.TryGetValue(typeof(T), out var b) ? (T)b : null;

    /// <summary>How many single-instance behaviours are registered.</summary>
    public int Count => behaviours.Count;

    /// <summary>The registered behaviours (for checks and tools).</summary>
    public IEnumerable<Behaviour> Behaviours => behaviours.Values;

    /// <summary>The run's object of type T, made on first use.</summary>
    public T Run<T>() where T : class, new()
    {
        int i = RunSlot<T>.Index;
        if (i < runObjects.Length && runObjects[i] is { } o) return (T)o;
        var made = new T();
        Place(i, made);
        return made;
    }

    /// <summary>The run's object of type T if one was set or made, else null.</summary>
    public T? FindRun<T>() where T : class
    {
        int i = RunSlot<T>.Index;
        return i < runObjects.Length ? (T?)runObjects[i] : null;
    }

    /// <summary>Sets (or, with null, removes) the run's object of type T.</summary>
    public void SetRun<T>(T? value) where T : class
    {
        int i = RunSlot<T>.Index;
        if (value == null) { if (i < runObjects.Length) runObjects[i] = null; }
        else Place(i, value);
    }

    void Place(int i, object value)
    {
        if (i >= runObjects.Length) Array.Resize(ref runObjects, Math.Max(i + 1, runObjects.Length * 2));
        runObjects[i] = value;
    }

    /// <summary>A number for each type of run object, given the first time the type is asked for: only where an
    /// object sits in a registry's table, the same type's in every scene.</summary>
    static class RunSlot<T>
    {
        public static readonly int Index = Interlocked.Increment(ref RunSlots.Count) - 1;
    }

    /// <summary>Registers a behaviour that was just created; false when a run-long one already holds its place.</summary>
    internal bool Claim(Behaviour b, Type key)
    {
        if (b.LivesForRun)
        {
            if (behaviours.TryGetValue(key, out var held) && held != b && !held.Destroyed && !held.Entity.IsDestroyed)
                return false;
            behaviours[key] = b;
            b.Entity.KeepAcrossScenes();
            return true;
        }
        behaviours[key] = b;
        return true;
    }

    internal void Release(Behaviour b, Type key)
    {
        if (behaviours.TryGetValue(key, out var held) && held == b) behaviours.Remove(key);
    }

    /// <summary>After a scene change: only behaviours still alive in the scene may stay.</summary>
    internal void DropEnded(Scene scene)
    {
        List<Type>? gone = null;
        foreach (var (key, b) in behaviours)
            if (b.Destroyed || b.Entity.Scene != scene) (gone ??= new()).Add(key);
        if (gone != null) foreach (var key in gone) behaviours.Remove(key);
    }
}

/// <summary>How many types of run object have been numbered.</summary>
static class RunSlots
{
    public static int Count;
}
