using System.Numerics;

namespace Engine.Core;

/// <summary>
/// A thing in the scene: a transform, a name, a tag, a layer and the behaviours attached to it.
/// An entity with no scene is a template (an asset): its behaviours get no callbacks until a copy of it is
/// made in a scene with <see cref="Scene.Instantiate"/>.
/// </summary>
public sealed class Entity
{
    static int nextId;
    readonly List<Behaviour> behaviours = new();
    List<Behaviour>? movers;   // the behaviours that hear moves, in the order they were added
    int contactHearers;        // how many of its behaviours hear contacts
    bool activeSelf = true;
    bool activeInHierarchy;

    public Entity(string name = "Entity")
    {
        Id = Interlocked.Increment(ref nextId);
        Name = name;
        Transform = new Transform(this);
    }

    /// <summary>Stable identity for the life of the process.</summary>
    public int Id { get; }
    /// <summary>Counted from 1 in the order entities joined their scene (0 before): two runs of a scene that make
    /// the same entities number them alike, whatever else the process makes meanwhile.</summary>
    public int SceneNumber { get; internal set; }
    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    int layer;

    /// <summary>Layer index 0..31 (not a mask); its mask is 1 &lt;&lt; Layer.</summary>
    public int Layer
    {
        get => layer;
        set
        {
            if (value is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(value), value, $"Layer of '{Name}' must be a layer index 0..31, not a mask.");
            if (layer == value) return;
            int old = layer;
            layer = value;
            Scene?.Physics.LayerChanged(this, old);
        }
    }
    public Transform Transform { get; }
    public Scene? Scene { get; private set; }
    public bool IsDestroyed { get; private set; }
    public bool IsTemplate => Scene == null && !IsDestroyed;
    /// <summary>Survives scene changes (the run-long objects).</summary>
    public bool SurvivesSceneChange { get; private set; }
    internal bool PendingDestroy { get; set; }
    // Where the scene keeps this entity in its list (-1: not there).
    internal int SceneSlot = -1;

    public IReadOnlyList<Behaviour> Behaviours => behaviours;
    /// <summary>Has it a behaviour that hears contacts? Only such entities' colliders make contacts with colliders
    /// of entities that have none.</summary>
    internal bool HearsContacts => contactHearers > 0;
    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => activeInHierarchy;
    public Vector2 Position { get => Transform.Position; set => Transform.Position = value; }

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    public void SetActive(bool value)
    {
        if (IsDestroyed || activeSelf == value) return;
        activeSelf = value;
        RefreshActive();
    }

    /// <summary>Keeps this root entity alive across scene changes.</summary>
    public void KeepAcrossScenes()
    {
        if (Transform.Parent != null) Transform.SetParent(null);
        SurvivesSceneChange = true;
    }

    public T AddBehaviour<T>() where T : Behaviour, new() => (T)AddBehaviour(new T());

    public Behaviour AddBehaviour(Behaviour behaviour)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add a behaviour to destroyed entity '{Name}'.");
        if (behaviour.Entity != null) throw new InvalidOperationException($"{behaviour.GetType().Name} already belongs to '{behaviour.Entity.Name}'.");
        behaviour.Attach(this);
        behaviours.Add(behaviour);
        if (behaviour.HearsMoves) (movers ??= new List<Behaviour>(2)).Add(behaviour);
        if (behaviour.HearsContacts && contactHearers++ == 0) Scene?.Physics.HearingChanged(this);
        if (Scene != null)
        {
            Scene.Register(behaviour);
            behaviour.RefreshRunning();
        }
        return behaviour;
    }

    public T? GetBehaviour<T>() where T : class
    {
        for (int i = 0; i < behaviours.Count; i++)
            if (behaviours[i] is T t) return t;
        return null;
    }

    public bool TryGetBehaviour<T>(out T behaviour) where T : class
    {
        behaviour = GetBehaviour<T>()!;
        return behaviour != null;
    }

    /// <summary>First behaviour of type T on this entity or any descendant (depth first), active or not when asked.</summary>
    public T? GetBehaviourInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy && Scene != null) return null;
        var own = GetBehaviour<T>();
        if (own != null) return own;
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var found = t.GetChild(i).Entity.GetBehaviourInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Appends every behaviour of type T on this entity and its descendants to <paramref name="results"/>.</summary>
    public void GetBehavioursInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy && Scene != null) return;
        for (int i = 0; i < behaviours.Count; i++)
            if (behaviours[i] is T t) results.Add(t);
        var tr = Transform;
        for (int i = 0; i < tr.ChildCount; i++)
            tr.GetChild(i).Entity.GetBehavioursInChildren(results, includeInactive);
    }

    public T? GetBehaviourInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var b = t.Entity.GetBehaviour<T>();
            if (b != null) return b;
        }
        return null;
    }

    public Entity? FindChild(string name)
    {
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
            if (t.GetChild(i).Entity.Name == name) return t.GetChild(i).Entity;
        return null;
    }

    public override string ToString() => $"{Name}#{Id}";

    internal void AttachToScene(Scene scene) => Scene = scene;

    internal void MarkDestroyed()
    {
        IsDestroyed = true;
        activeInHierarchy = false;
    }

    internal void RemoveBehaviourEntry(Behaviour b)
    {
        if (!behaviours.Remove(b)) return;
        movers?.Remove(b);
        if (b.HearsContacts && --contactHearers == 0) Scene?.Physics.HearingChanged(this);
    }

    internal void OnParentChanged() => RefreshActive();

    internal void OnMoved()
    {
        if (Scene == null) return;
        var ms = movers;
        if (ms != null) for (int i = 0; i < ms.Count; i++) ms[i].TransformMoved();
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++) t.GetChild(i).Entity.OnMoved();
    }

    /// <summary>Recomputes active-in-hierarchy here and below and starts or stops behaviours to match.</summary>
    internal void RefreshActive()
    {
        var parent = Transform.Parent;
        bool now = activeSelf && !IsDestroyed && (parent == null || parent.Entity.activeInHierarchy);
        if (Scene == null) { activeInHierarchy = now; return; }
        bool changed = now != activeInHierarchy;
        activeInHierarchy = now;
        if (!changed) return;
        // Behaviours may deactivate us from inside a callback; stop walking when that happens.
        for (int i = 0; i < behaviours.Count && activeInHierarchy == now; i++) behaviours[i].RefreshRunning();
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++) t.GetChild(i).Entity.RefreshActive();
    }

    /// <summary>Forces the cached flag for an entity entering a scene; callbacks follow from RefreshRunning.</summary>
    internal void ResetActiveForScene()
    {
        var parent = Transform.Parent;
        activeInHierarchy = activeSelf && (parent == null || parent.Entity.activeInHierarchy);
    }
}
