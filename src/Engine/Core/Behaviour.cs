using System.Collections;
using System.Numerics;

namespace Engine.Core;

/// <summary>
/// Base of everything that acts in a scene. The callback order is fixed:
/// <list type="number">
/// <item><see cref="OnCreated"/> — once, the first time the entity is active in a scene (also for disabled behaviours), or earlier when a pool prepares a switched-off copy (<see cref="Scene.PrepareInactive"/>).</item>
/// <item><see cref="OnEnabled"/> — each time the behaviour starts running (enabled and its entity active in the hierarchy).</item>
/// <item><see cref="OnStart"/> — once, at the start of the first frame after the behaviour first ran; a behaviour
///   created during a frame gets its first frame on the next one. Re-enabling never runs it again.</item>
/// <item>Each frame, in this order: the starts queued for it, UI pointer routing, timed routines and scheduled
///   calls, then <see cref="OnUpdate"/>, then <see cref="OnLateUpdate"/>, then contact notifications
///   (<see cref="OnContactEnter"/> / <see cref="OnContactLeave"/>). A behaviour only gets the per-frame calls and
///   contacts from its first frame on, so one created mid-frame meets its contacts on the next frame.</item>
/// <item><see cref="OnDisabled"/> — when it stops running (disabled, entity deactivated, or destroyed). Its timed
///   routines and scheduled calls end here.</item>
/// <item><see cref="OnDestroyed"/> — once, when its entity is removed at the end of a frame.</item>
/// </list>
/// <see cref="OnMoved"/> comes, while the behaviour runs, whenever its entity or one of its parents moves, turns
/// or scales (straight from the change, mid-frame).
/// Structural changes (destroy, scene change) are deferred to the end of the frame.
/// </summary>
public abstract class Behaviour
{
    bool enabled = true;
    internal bool Created;
    internal bool Running;
    internal bool Started;
    internal bool StartQueued;
    internal bool Destroyed;
    internal int ActiveRoutines;
    // Where the scene keeps this behaviour in its lists (-1: not there), so leaving costs the same in any level.
    internal int SceneSlot = -1, UpdateSlot = -1, LateSlot = -1;
    // This behaviour's running routines and pending scheduled calls (lists kept by the routine runner).
    internal Routine? FirstRoutine;
    internal RoutineRunner.ScheduledCall? FirstCall;

    public Entity Entity { get; private set; } = null!;
    public Transform Transform => Entity.Transform;
    /// <summary>The scene this behaviour acts in; only valid once it is in a scene.</summary>
    public Scene Scene => Entity.Scene ?? throw new InvalidOperationException($"{GetType().Name} on '{Entity?.Name}' is not in a scene.");
    public GameTime Time => Scene.Time;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            RefreshRunning();
        }
    }

    /// <summary>Enabled and on an entity active in the hierarchy of a scene.</summary>
    public bool IsActiveAndEnabled => Running;

    protected internal virtual void OnCreated() { }
    protected internal virtual void OnEnabled() { }
    protected internal virtual void OnStart() { }
    protected internal virtual void OnUpdate() { }
    protected internal virtual void OnLateUpdate() { }
    protected internal virtual void OnContactEnter(Physics.Collider other) { }
    protected internal virtual void OnContactLeave(Physics.Collider other) { }
    protected internal virtual void OnDisabled() { }
    protected internal virtual void OnDestroyed() { }
    protected internal virtual void OnMoved() { }

    /// <summary>The transform changed; engine parts that file things by position (colliders, sprites) hook in here.</summary>
    internal virtual void TransformMoved()
    {
        if (Running) OnMoved();
    }

    // Whether a behaviour type hears moves at all (overrides OnMoved or the engine's hook): an entity only tells
    // those, so a walker's other behaviours cost nothing when it moves. Type facts, shared by every scene.
    static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, bool> hearsMoves = new();

    internal bool HearsMoves => hearsMoves.GetOrAdd(GetType(), static t => Overrides(t, nameof(OnMoved)) || Overrides(t, nameof(TransformMoved)));

    // Whether a behaviour type hears contacts at all (overrides OnContactEnter or OnContactLeave): a pair of colliders
    // whose entities have no such behaviour is not tracked, since telling them would tell no one.
    static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, bool> hearsContacts = new();

    internal bool HearsContacts => hearsContacts.GetOrAdd(GetType(), static t =>
        Overrides(t, nameof(OnContactEnter), ContactArgs) || Overrides(t, nameof(OnContactLeave), ContactArgs));

    static readonly Type[] ContactArgs = { typeof(Physics.Collider) };

    static bool Overrides(Type t, string name) => Overrides(t, name, Type.EmptyTypes);

    static bool Overrides(Type t, string name, Type[] args) =>
        t.GetMethod(name, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic, args)?.DeclaringType != typeof(Behaviour);

    // ---- timed routines -------------------------------------------------------------------------------

    /// <summary>Starts a routine; it runs at once up to its first wait. Returns null when the behaviour is not running.</summary>
    public Routine? StartRoutine(IEnumerator body)
    {
        if (!Running) return null;
        return Scene.Routines.Start(this, body);
    }

    /// <summary>Starts a routine nobody keeps a handle to (it cannot be stopped alone or waited for): its bookkeeping
    /// is reused once it ends, so a behaviour that starts one again and again with a reused body allocates nothing.
    /// Timing and order are those of <see cref="StartRoutine"/>.</summary>
    public void RunRoutine(IEnumerator body)
    {
        if (Running) Scene.Routines.Start(this, body, recycled: true);
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine != null && routine.Owner == this) routine.Stop();
    }

    public void StopAllRoutines()
    {
        if (Entity?.Scene != null) Entity.Scene.Routines.StopAll(this);
    }

    // ---- scheduled calls ------------------------------------------------------------------------------

    /// <summary>Calls <paramref name="call"/> once after <paramref name="delay"/> seconds of game time.</summary>
    public void Schedule(Action call, float delay)
    {
        if (Running) Scene.Routines.Schedule(this, call, delay, 0f);
    }

    /// <summary>Calls <paramref name="call"/> after <paramref name="delay"/> s and then every <paramref name="interval"/> s.</summary>
    public void ScheduleRepeating(Action call, float delay, float interval)
    {
        if (Running) Scene.Routines.Schedule(this, call, delay, interval <= 0f ? float.Epsilon : interval);
    }

    public void CancelScheduled()
    {
        if (Entity?.Scene != null) Entity.Scene.Routines.CancelAll(this);
    }

    public bool IsScheduled(Action call) => Entity?.Scene != null && Entity.Scene.Routines.IsScheduled(this, call);

    // ---- helpers --------------------------------------------------------------------------------------

    public T? GetBehaviour<T>() where T : class => Entity.GetBehaviour<T>();
    public Vector2 Position { get => Entity.Transform.Position; set => Entity.Transform.Position = value; }

    internal void Attach(Entity entity) => Entity = entity;

    internal bool RawEnabled { get => enabled; set => enabled = value; }

    /// <summary>The registry key of a single-instance behaviour (<see cref="SceneInstance{T}"/>), else null.</summary>
    internal virtual Type? InstanceKey => null;
    internal virtual bool LivesForRun => false;

    /// <summary>The creation callback, once: on the first activation, or earlier for a switched-off copy a pool
    /// prepares (<see cref="Scene.PrepareInactive"/>).</summary>
    internal void RunCreation()
    {
        var e = Entity;
        if (Created || Destroyed || e.Scene == null) return;
        Created = true;
        if (InstanceKey is { } key && !e.Scene.Instances.Claim(this, key))
            e.Scene.Destroy(e); // a second copy of a run-long object
        OnCreated();
    }

    internal void RefreshRunning()
    {
        var e = Entity;
        if (e.Scene == null || Destroyed) return;
        if (!Created && e.ActiveInHierarchy) RunCreation();
        bool should = enabled && e.ActiveInHierarchy && !Destroyed;
        if (should && !Running)
        {
            Running = true;
            e.Scene.RunningChanged(this);
            if (!Started && !StartQueued) { StartQueued = true; e.Scene.QueueStart(this); }
            OnEnabled();
        }
        else if (!should && Running)
        {
            Running = false;
            e.Scene.RunningChanged(this);
            e.Scene.Routines.StopAll(this);
            e.Scene.Routines.CancelAll(this);
            OnDisabled();
        }
    }
}
