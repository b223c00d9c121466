using System.Numerics;
using System.Reflection;
using Engine.Drawing;
using Engine.Input;
using Engine.Physics;
using Engine.Scenes;
using Engine.UI;

namespace Engine.Core;

/// <summary>
/// The running world: entities and their behaviours, the clock, the input snapshot, the seeded random generator,
/// the physics world, drawing and UI. <see cref="Step"/> simulates one frame; the frame order is documented on
/// <see cref="Behaviour"/>. The scene object lives for the whole run; loading a scene definition ends every
/// entity except those kept across scenes and builds the new content into it.
/// </summary>
public sealed class Scene
{
    // Which per-frame calls a behaviour type overrides. Scenes on other threads (parallel test runs) share it; a
    // copy's behaviours read it without a lock, and a type's first registration works it out.
    static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, (bool update, bool late)> overrides = new();
    // Removal leaves a hole (null) where the item was, so it costs the same however big the level is and the
    // order of the rest stays; the lists are packed again once holes make up half of them.
    readonly Slots<Entity> entities = new((e, i) => e.SceneSlot = i);
    readonly Slots<Behaviour> behaviours = new((b, i) => b.SceneSlot = i);
    // The per-frame lists keep every behaviour that overrides the call, in the order they joined, and mark the
    // running ones in a two-level bit set: a frame walks only the marks, so a level's switched-off copies (pooled
    // bombs, reserved effects) cost it next to nothing, and switching one off or on is a bit flipped, in place,
    // keeping its turn.
    readonly Slots<Behaviour> updaters = new((b, i) => b.UpdateSlot = i, static b => b.Running);
    readonly Slots<Behaviour> lateUpdaters = new((b, i) => b.LateSlot = i, static b => b.Running);
    readonly List<Behaviour> startQueue = new();
    readonly List<Behaviour> startBatch = new();
    // Behaviours of copies prepared while the level loads that have not started: the start queue keeps room for
    // them all, so the blast that switches hundreds of them on at once grows no list.
    int preparedStarts;
    readonly List<Entity> destroyQueue = new();
    readonly List<(Entity entity, double due)> delayedDestroys = new();
    int entitiesJoined;

    public Scene(SceneServices? services = null, int seed = 0)
    {
        Instances = new InstanceRegistry();
        Services = services ?? new SceneServices();
        Time = new GameTime();
        Random = new GameRandom(seed);
        Input = new InputState();
        Layers = new LayerTable();
        Routines = new RoutineRunner(this);
        Physics = new PhysicsWorld(this);
        Camera = new Camera2D();
        Rendering = new RenderWorld(this);
        Ui = new UiSystem(this);
        Scenes = new SceneManager(this);
        Window = new Hosting.HostWindow();
    }

    public SceneServices Services { get; }
    public GameTime Time { get; }
    public GameRandom Random { get; }
    public InputState Input { get; }
    public LayerTable Layers { get; }
    public RoutineRunner Routines { get; }
    public PhysicsWorld Physics { get; }
    public Camera2D Camera { get; }
    public RenderWorld Rendering { get; }
    public UiSystem Ui { get; }
    public SceneManager Scenes { get; }
    public Hosting.HostWindow Window { get; }
    /// <summary>Every entity in the scene, in creation order (packs the list first; meant for tests and tools).</summary>
    public IReadOnlyList<Entity> Entities { get { entities.Pack(); return entities.Items; } }
    /// <summary>The scene's single-instance behaviours and the run's state objects.</summary>
    public InstanceRegistry Instances { get; }
    /// <summary>The slots the next frame's update round calls, in order (tests).</summary>
    internal List<int> UpdateRound()
    {
        var slots = new List<int>();
        for (int i = updaters.NextOn(0); i < updaters.Count; i = updaters.NextOn(i + 1)) slots.Add(i);
        return slots;
    }

    /// <summary>Raised when a copy of a template or entity enters the scene (after its creation callbacks).</summary>
    public event Action<Entity, Entity>? Instantiated;
    /// <summary>Raised when an entity is removed at the end of a frame.</summary>
    public event Action<Entity>? EntityDestroyed;
    /// <summary>Raised when a callback throws; the scene logs it and goes on.</summary>
    public event Action<Behaviour, Exception>? CallbackFailed;
    /// <summary>Raised at the very end of every <see cref="Step"/>, after the frame's structural changes.</summary>
    public event Action? FrameEnded;

    // ---- frame --------------------------------------------------------------------------------------

    /// <summary>Simulates one frame of <paramref name="deltaTime"/> real seconds.</summary>
    public void Step(float deltaTime)
    {
        Time.Advance(deltaTime);
        RunStarts();
        Ui.ProcessPointer();
        Routines.Tick();

        int count = updaters.Count;
        for (int i = updaters.NextOn(0); i < count; i = updaters.NextOn(i + 1))
        {
            var b = updaters[i];
            if (b == null || !b.Running || !b.Started) continue;
            try { b.OnUpdate(); } catch (Exception ex) { ReportException(b, "OnUpdate", ex); }
        }
        count = lateUpdaters.Count;
        for (int i = lateUpdaters.NextOn(0); i < count; i = lateUpdaters.NextOn(i + 1))
        {
            var b = lateUpdaters[i];
            if (b == null || !b.Running || !b.Started) continue;
            try { b.OnLateUpdate(); } catch (Exception ex) { ReportException(b, "OnLateUpdate", ex); }
        }

        Physics.UpdateContacts();
        Rendering.Tick(Time.DeltaTime);
        EndOfFrame();
        Input.EndFrame();
        FrameEnded?.Invoke();
    }

    void RunStarts()
    {
        if (startQueue.Count == 0) return;
        startBatch.Clear();
        startBatch.AddRange(startQueue);
        startQueue.Clear();
        for (int i = 0; i < startBatch.Count; i++)
        {
            var b = startBatch[i];
            b.StartQueued = false;
            if (b.Destroyed || b.Started) continue;
            if (!b.Running) continue; // it starts when it next runs
            b.Started = true;
            try { b.OnStart(); } catch (Exception ex) { ReportException(b, "OnStart", ex); }
        }
        startBatch.Clear();
    }

    void EndOfFrame()
    {
        if (delayedDestroys.Count > 0)
        {
            for (int i = delayedDestroys.Count - 1; i >= 0; i--)
            {
                if (Time.Time + 1e-6 < delayedDestroys[i].due) continue;
                Destroy(delayedDestroys[i].entity);
                delayedDestroys.RemoveAt(i);
            }
        }
        // Destroy callbacks may queue more destroys; keep going until the queue is empty.
        for (int i = 0; i < destroyQueue.Count; i++) RemoveNow(destroyQueue[i]);
        destroyQueue.Clear();
        PackIfSparse();
        Scenes.EndOfFrame();
    }

    // ---- entities -----------------------------------------------------------------------------------

    public Entity CreateEntity(string name, Transform? parent = null)
    {
        var e = new Entity(name);
        if (parent != null) e.Transform.SetParent(parent, false);
        AddToScene(e);
        return e;
    }

    /// <summary>Makes a copy of a template (or of an entity) at a world position, optionally as a child.</summary>
    public Entity Instantiate(Entity original, Vector2 position, Transform? parent = null)
    {
        var copy = EntityCloner.Clone(original);
        if (parent != null) copy.Transform.SetParent(parent, false);
        copy.Transform.Position = position;
        AddToScene(copy);
        Instantiated?.Invoke(original, copy);
        return copy;
    }

    public Entity Instantiate(Entity original) => Instantiate(original, original.Transform.Position);

    /// <summary>Makes a copy that starts switched off: none of its callbacks (not even creation) run until it is switched on.</summary>
    public Entity InstantiateInactive(Entity original, Vector2 position)
    {
        var copy = EntityCloner.Clone(original);
        copy.SetActive(false);
        copy.Transform.Position = position;
        AddToScene(copy);
        Instantiated?.Invoke(original, copy);
        return copy;
    }

    /// <summary>Runs the creation callbacks of a switched-off entity of this scene and of its children now, so
    /// that its first activation only enables it: a copy filled into a pool while the level loads costs a blast
    /// frame that shows it no creation work. Nothing is enabled; an entity already created is left as it is.</summary>
    public void PrepareInactive(Entity root)
    {
        if (root.Scene != this || root.IsDestroyed) return;
        var bs = root.Behaviours;
        for (int i = 0; i < bs.Count && !root.IsDestroyed; i++) bs[i].RunCreation();
        for (int i = 0; i < bs.Count; i++) if (!bs[i].Started) preparedStarts++;
        if (startQueue.Capacity < preparedStarts) startQueue.Capacity = Math.Max(preparedStarts, startQueue.Capacity * 2);
        if (startBatch.Capacity < preparedStarts) startBatch.Capacity = Math.Max(preparedStarts, startBatch.Capacity * 2);
        var t = root.Transform;
        for (int i = 0; i < t.ChildCount; i++) PrepareInactive(t.GetChild(i).Entity);
    }

    /// <summary>Adds an entity built outside the scene (and its children) and runs their creation callbacks.</summary>
    public void AddToScene(Entity root)
    {
        if (root.Scene == this) return;
        if (root.Scene != null) throw new InvalidOperationException($"'{root.Name}' already belongs to another scene.");
        Attach(root);
        Activate(root);
    }

    void Attach(Entity e)
    {
        e.AttachToScene(this);
        e.SceneNumber = ++entitiesJoined;
        e.SceneSlot = entities.Add(e);
        var bs = e.Behaviours;
        for (int i = 0; i < bs.Count; i++) Register(bs[i]);
        var t = e.Transform;
        for (int i = 0; i < t.ChildCount; i++) Attach(t.GetChild(i).Entity);
    }

    void Activate(Entity e)
    {
        e.ResetActiveForScene();
        if (e.ActiveInHierarchy)
            for (int i = 0; i < e.Behaviours.Count && !e.IsDestroyed; i++) e.Behaviours[i].RefreshRunning();
        var t = e.Transform;
        for (int i = 0; i < t.ChildCount; i++) Activate(t.GetChild(i).Entity);
        Physics.MarkMoved(e);
    }

    internal void Register(Behaviour b)
    {
        b.SceneSlot = behaviours.Add(b);
        var type = b.GetType();
        if (!overrides.TryGetValue(type, out var o))
            o = overrides.GetOrAdd(type, static t => (Overrides(t, nameof(Behaviour.OnUpdate)), Overrides(t, nameof(Behaviour.OnLateUpdate))));
        if (o.update) b.UpdateSlot = updaters.Add(b);
        if (o.late) b.LateSlot = lateUpdaters.Add(b);
        if (b.Running) RunningChanged(b);
    }

    /// <summary>Marks the behaviour running or not in the per-frame lists (after <see cref="Behaviour.Running"/> changed).</summary>
    internal void RunningChanged(Behaviour b)
    {
        updaters.Mark(b.UpdateSlot, b.Running);
        lateUpdaters.Mark(b.LateSlot, b.Running);
    }

    static bool Overrides(Type t, string method)
        => t.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes)!.DeclaringType != typeof(Behaviour);

    internal void QueueStart(Behaviour b) => startQueue.Add(b);

    /// <summary>Removes the entity and its children at the end of this frame. Safe to call twice.</summary>
    public void Destroy(Entity? entity)
    {
        if (entity == null || entity.IsDestroyed || entity.PendingDestroy || entity.Scene != this) return;
        entity.PendingDestroy = true;
        destroyQueue.Add(entity);
    }

    /// <summary>Removes the entity after <paramref name="delay"/> seconds of game time.</summary>
    public void Destroy(Entity? entity, float delay)
    {
        if (entity == null || entity.IsDestroyed || entity.Scene != this) return;
        if (delay <= 0f) { Destroy(entity); return; }
        delayedDestroys.Add((entity, Time.Time + delay));
    }

    void RemoveNow(Entity e)
    {
        if (e.IsDestroyed) return;
        // Children go first so a parent's destroy callback sees a consistent world.
        var t = e.Transform;
        for (int i = t.ChildCount - 1; i >= 0; i--) RemoveNow(t.GetChild(i).Entity);
        var bs = e.Behaviours;
        for (int i = 0; i < bs.Count; i++)
        {
            var b = bs[i];
            if (b.Running)
            {
                b.Running = false;
                RunningChanged(b);
                Routines.StopAll(b);
                Routines.CancelAll(b);
                try { b.OnDisabled(); } catch (Exception ex) { ReportException(b, "OnDisabled", ex); }
            }
        }
        Physics.Remove(e);
        for (int i = 0; i < bs.Count; i++)
        {
            var b = bs[i];
            bool wasCreated = b.Created;
            b.Destroyed = true;
            if (wasCreated)
                try { b.OnDestroyed(); } catch (Exception ex) { ReportException(b, "OnDestroyed", ex); }
            if (b.InstanceKey is { } key) Instances.Release(b, key);
        }
        for (int i = 0; i < bs.Count; i++)
        {
            var b = bs[i];
            behaviours.RemoveAt(ref b.SceneSlot);
            updaters.RemoveAt(ref b.UpdateSlot);
            lateUpdaters.RemoveAt(ref b.LateSlot);
        }
        e.MarkDestroyed();
        e.Transform.SetParent(null, true);
        entities.RemoveAt(ref e.SceneSlot);
        EntityDestroyed?.Invoke(e);
    }

    void PackIfSparse()
    {
        entities.PackIfSparse();
        behaviours.PackIfSparse();
        updaters.PackIfSparse();
        lateUpdaters.PackIfSparse();
    }

    /// <summary>Ends every entity except those kept across scenes, at once (used by scene loading). Entities
    /// made by the ending ones' callbacks end too; destroys asked for on kept entities still happen.</summary>
    internal void ClearForSceneChange()
    {
        for (int pass = 0; pass < 8; pass++)
        {
            bool any = false;
            for (int i = entities.Count - 1; i >= 0; i--)
            {
                if (i >= entities.Count) continue;
                var e = entities[i];
                if (e != null && e.Transform.Parent == null && !e.SurvivesSceneChange && !e.IsDestroyed) { RemoveNow(e); any = true; }
            }
            if (!any) break;
        }
        for (int i = 0; i < destroyQueue.Count; i++) RemoveNow(destroyQueue[i]);
        destroyQueue.Clear();
        for (int i = delayedDestroys.Count - 1; i >= 0; i--)
            if (delayedDestroys[i].entity.IsDestroyed || delayedDestroys[i].entity.Scene != this) delayedDestroys.RemoveAt(i);
        startQueue.RemoveAll(b => b.Destroyed);
        PackIfSparse();
        Instances.DropEnded(this);
        Ui.Reset();
    }

    // ---- finding ------------------------------------------------------------------------------------

    /// <summary>Appends every behaviour of type T in the scene (running ones unless asked), in creation order.</summary>
    public void FindBehaviours<T>(List<T> results, bool includeInactive = false) where T : class
    {
        for (int i = 0; i < behaviours.Count; i++)
        {
            var b = behaviours[i];
            if (b == null || b.Destroyed || (!includeInactive && !b.Running)) continue;
            if (b is T t) results.Add(t);
        }
    }

    public T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        for (int i = 0; i < behaviours.Count; i++)
        {
            var b = behaviours[i];
            if (b == null || b.Destroyed || (!includeInactive && !b.Running)) continue;
            if (b is T t) return t;
        }
        return null;
    }

    /// <summary>The first active entity with the tag, or null.</summary>
    public Entity? FindWithTag(string tag)
    {
        for (int i = 0; i < entities.Count; i++)
        {
            var e = entities[i];
            if (e != null && e.ActiveInHierarchy && !e.PendingDestroy && e.CompareTag(tag)) return e;
        }
        return null;
    }

    internal void ReportException(Behaviour owner, string where, Exception ex)
    {
        Services.Log.Error($"{where} of {owner.GetType().Name} on '{owner.Entity?.Name}' failed: {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");
        CallbackFailed?.Invoke(owner, ex);
    }

    /// <summary>A list that keeps its order when items leave: a leaving item's slot becomes a hole (null), found
    /// through the index each item keeps, and the list is packed when holes reach half of it.</summary>
    sealed class Slots<T> where T : class
    {
        readonly List<T?> items = new();
        readonly Action<T, int> setSlot;
        readonly Func<T, bool>? isOn;
        int holes;
        // With isOn: a bit per slot for the items that are on, and a bit per word of those for the words not empty.
        ulong[] bits = Array.Empty<ulong>();
        ulong[] summary = Array.Empty<ulong>();

        public Slots(Action<T, int> setSlot, Func<T, bool>? isOn = null) { this.setSlot = setSlot; this.isOn = isOn; }

        /// <summary>Marks the item in <paramref name="slot"/> on or off (nothing for -1).</summary>
        public void Mark(int slot, bool on)
        {
            if (slot < 0) return;
            int w = slot >> 6;
            if (on)
            {
                if (w >= bits.Length) Grow(w);
                bits[w] |= 1UL << slot;
                summary[w >> 6] |= 1UL << w;
            }
            else if (w < bits.Length)
            {
                bits[w] &= ~(1UL << slot);
                if (bits[w] == 0) summary[w >> 6] &= ~(1UL << w);
            }
        }

        void Grow(int word)
        {
            int n = Math.Max(word + 1, bits.Length * 2);
            Array.Resize(ref bits, n);
            Array.Resize(ref summary, (n + 63) >> 6);
        }

        /// <summary>The first slot at or after <paramref name="from"/> marked on, or int.MaxValue.</summary>
        public int NextOn(int from)
        {
            int w = from >> 6;
            if (w >= bits.Length) return int.MaxValue;
            ulong m = bits[w] & (~0UL << from);
            if (m != 0) return (w << 6) | System.Numerics.BitOperations.TrailingZeroCount(m);
            int next = w + 1;
            int s = next >> 6;
            if (s >= summary.Length) return int.MaxValue;
            ulong sm = (next & 63) == 0 ? summary[s] : summary[s] & (~0UL << next);
            while (sm == 0)
            {
                if (++s >= summary.Length) return int.MaxValue;
                sm = summary[s];
            }
            w = (s << 6) | System.Numerics.BitOperations.TrailingZeroCount(sm);
            return (w << 6) | System.Numerics.BitOperations.TrailingZeroCount(bits[w]);
        }

        public int Count => items.Count;
        public T? this[int i] => items[i];
        public IReadOnlyList<T> Items => items!;

        /// <summary>Appends the item; returns its slot.</summary>
        public int Add(T item)
        {
            items.Add(item);
            return items.Count - 1;
        }

        public void RemoveAt(ref int slot)
        {
            if (slot < 0) return;
            if (isOn != null) Mark(slot, false);
            items[slot] = null;
            slot = -1;
            holes++;
        }

        public void PackIfSparse()
        {
            if (holes > 32 && holes * 2 >= items.Count) Pack();
        }

        public void Pack()
        {
            if (holes == 0) return;
            int w = 0;
            for (int i = 0; i < items.Count; i++)
            {
                var item = items[i];
                if (item == null) continue;
                setSlot(item, w);
                items[w++] = item;
            }
            items.RemoveRange(w, items.Count - w);
            holes = 0;
            if (isOn == null) return;
            Array.Clear(bits);
            Array.Clear(summary);
            for (int i = 0; i < items.Count; i++)
                if (isOn(items[i]!)) Mark(i, true);
        }
    }
}
