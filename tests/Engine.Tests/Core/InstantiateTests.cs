/*
 * Checks what a copy made by a scene takes from its source, and when the copy's behaviours get
 * their callbacks. BuildTemplate makes a small hierarchy whose Holder has fields of several kinds:
 * plain data, references inside and outside the hierarchy, collections, nested data and run-time
 * state. The callback tests use Recorder instead; source and copy share one Journal, so what the
 * copy's recorders write lands in the list the test reads.
 */
using System.Numerics;
using Engine.Core;

namespace Engine.Tests.Core;

public sealed class InstantiateTests
{
    /// <summary>
    /// Nested data the copy must duplicate together with its references: Spawn has to point at the
    /// copied child, and a Next leading back to the same Wave must lead back to the new one. A
    /// copier that followed Next without remembering what it had already copied would not end.
    /// </summary>
    [Serializable]
    public sealed class Wave
    {
        public int Count;
        public Entity? Spawn;
        public Wave? Next;
    }

    /// <summary>
    /// Mixes a reference to redirect with a private value to carry over, so neither a plain struct
    /// assignment nor a rebuild from the public fields gives the expected copy.
    /// </summary>
    [Serializable]
    public struct Slot
    {
        public Behaviour? Owner;
        public int Hidden => hidden;
        /// <summary>
        /// Private and unmarked, yet expected in the copy because it belongs to the struct's value;
        /// a field like it directly on the behaviour (hits) starts again at zero.
        /// </summary>
        int hidden;
        public Slot(int h) { Owner = null; hidden = h; }
    }

    sealed class Holder : Behaviour
    {
        public int Speed;
        public string Name = "";
        public Entity? Self;
        public Transform? Child;
        public Behaviour? Buddy;
        public Entity? Outside;
        public int[] Numbers = Array.Empty<int>();
        public List<Entity> Targets = new();
        public Wave? Plan;
        public Slot Slot;
        public Dictionary<string, int> Table = new();
        /// <summary>
        /// Private but marked [Data], so the copy is expected to have its value.
        /// </summary>
        [Data] float secret;
        /// <summary>
        /// Public but marked [NotData]: the template holds 99, the copy 0.
        /// </summary>
        [NotData] public int Scratch;
        /// <summary>
        /// Private and unmarked, so it counts as run-time state: 1 in the template after Hit, 0 in
        /// the copy.
        /// </summary>
        int hits;

        public float Secret { get => secret; set => secret = value; }
        public int Hits => hits;
        public void Hit() => hits++;
    }

    sealed class Marker : Behaviour { }

    /// <summary>
    /// The hierarchy is left out of any scene, while the caller's outside entity gives it
    /// references that lead out of it.
    /// </summary>
    static (Entity root, Holder holder, Entity child, Marker marker) BuildTemplate(Entity outside)
    {
        var root = new Entity("Bomb") { Tag = "Hazard", Layer = 9 };
        var child = new Entity("Fuse");
        child.Transform.SetParent(root.Transform, false);
        child.Transform.LocalPosition = new Vector2(0.25f, 0);
        var marker = child.AddBehaviour<Marker>();
        var holder = root.AddBehaviour<Holder>();
        holder.Speed = 7;
        holder.Name = "big";
        holder.Self = root;
        holder.Child = child.Transform;
        holder.Buddy = marker;
        holder.Outside = outside;
        holder.Numbers = new[] { 1, 2, 3 };
        // One inner and one outer target in the same list, so redirecting has to be decided for
        // each element.
        holder.Targets = new List<Entity> { child, outside };
        var wave = new Wave { Count = 3, Spawn = child };
        wave.Next = wave; // cyclic data keeps its shape
        holder.Plan = wave;
        holder.Slot = new Slot(42) { Owner = marker };
        holder.Table["fuse"] = 3;
        holder.Secret = 1.5f;
        // Scratch and the hit count are made non-zero so that a zero in the copy shows a reset,
        // not a value that was missing from the start.
        holder.Scratch = 99;
        holder.Hit();
        return (root, holder, child, marker);
    }

    [Fact]
    public void CopyTakesTemplateDataAndPointsInnerReferencesAtTheCopy()
    {
        var scene = new Scene();
        var outside = scene.CreateEntity("Player");
        var (template, original, child, marker) = BuildTemplate(outside);

        var copy = scene.Instantiate(template, new Vector2(3, 4));
        var h = copy.GetBehaviour<Holder>()!;
        var copyChild = copy.FindChild("Fuse")!;
        var copyMarker = copyChild.GetBehaviour<Marker>()!;

        Assert.NotSame(original, h);
        Assert.Equal(("Bomb", "Hazard", 9), (copy.Name, copy.Tag, copy.Layer));
        Assert.Equal(new Vector2(3, 4), copy.Position);
        // The root's 3 plus the child's local 0.25; both are exact in floating point, so plain
        // equality holds.
        Assert.Equal(new Vector2(3.25f, 4), copyChild.Position);
        Assert.Equal((7, "big", 1.5f), (h.Speed, h.Name, h.Secret));

        // Inside the hierarchy: the copies. Outside it: the same objects.
        Assert.Same(copy, h.Self);
        Assert.Same(copyChild.Transform, h.Child);
        Assert.Same(copyMarker, h.Buddy);
        Assert.Same(outside, h.Outside);
        Assert.Equal(new[] { copyChild, outside }, h.Targets);
        Assert.Same(copyMarker, h.Slot.Owner);

        // Arrays, lists and data objects are the copy's own.
        Assert.NotSame(original.Numbers, h.Numbers);
        Assert.Equal(new[] { 1, 2, 3 }, h.Numbers);
        Assert.NotSame(original.Targets, h.Targets);
        Assert.NotSame(original.Plan, h.Plan);
        Assert.Equal(3, h.Plan!.Count);
        Assert.Same(copyChild, h.Plan.Spawn);
        Assert.Same(h.Plan, h.Plan.Next);

        // A struct keeps its private part; framework objects are shared rather than emptied.
        Assert.Equal(42, h.Slot.Hidden);
        Assert.Equal(3, h.Table["fuse"]);

        // Run-time state starts fresh.
        Assert.Equal((0, 0), (h.Hits, h.Scratch));

        // The template itself stays out of the scene.
        Assert.True(template.IsTemplate);
        Assert.Null(original.Entity.Scene);
        // Redirecting must happen in the copy only: the template's own reference still leads to
        // its own child.
        Assert.Same(child, original.Child!.Entity);
    }

    [Fact]
    public void CopyOfASceneEntityKeepsDisabledPartsDisabled()
    {
        var scene = new Scene();
        var journal = new Journal();
        var source = scene.AddRecorded("Src", journal);
        var off = new Recorder { Label = "Off", Journal = journal };
        source.Entity.AddBehaviour(off);
        off.Enabled = false;
        var sleeping = scene.AddRecorded("Sleeping", journal, source.Transform);
        sleeping.Entity.SetActive(false);
        Entity? seenOriginal = null, seenCopy = null;
        scene.Instantiated += (o, c) => { seenOriginal = o; seenCopy = c; };

        // Drops what the setup wrote, so only the copy's callbacks are left to compare.
        journal.Clear();
        var copy = scene.Instantiate(source.Entity, new Vector2(1, 0), parent: null);

        Assert.Same(source.Entity, seenOriginal);
        Assert.Same(copy, seenCopy);
        // The disabled behaviour is created but not enabled; the inactive child gets nothing yet.
        Assert.Equal(new[] { "Src.Created", "Src.Enabled", "Off.Created" }, journal.Lines);
        // Index 1 is Off, which was added after the recorder from AddRecorded.
        Assert.False(copy.Behaviours[1].Enabled);
        var copiedChild = copy.FindChild("Sleeping")!;
        Assert.False(copiedChild.ActiveSelf);
        // One is the source's child and one the copy's; the count shows that scene.Entities lists
        // inactive entities too.
        Assert.Equal(2, scene.Entities.Count(e => e.Name == "Sleeping"));
    }

    [Fact]
    public void CopyCanBePlacedUnderAParent()
    {
        var scene = new Scene();
        var parent = scene.CreateEntity("Map");
        parent.Position = new Vector2(10, 0);
        var template = new Entity("Tile");
        template.AddBehaviour<Marker>();

        var copy = scene.Instantiate(template, new Vector2(11, 2), parent.Transform);

        Assert.Same(parent.Transform, copy.Transform.Parent);
        Assert.Equal(new Vector2(11, 2), copy.Position);
        // The position passed in is a world position: 11 less the parent's 10 leaves a local 1.
        Assert.Equal(new Vector2(1, 2), copy.Transform.LocalPosition);
        Assert.True(copy.GetBehaviour<Marker>()!.IsActiveAndEnabled);
        parent.SetActive(false);
        Assert.False(copy.GetBehaviour<Marker>()!.IsActiveAndEnabled);
    }

    [Fact]
    public void An_inactive_copy_runs_no_callback_until_it_is_switched_on()
    {
        var scene = new Scene();
        var journal = new Journal();
        var template = new Entity("Debris");
        template.AddBehaviour(new Recorder { Label = "D", Journal = journal });
        var made = new List<Entity>();
        scene.Instantiated += (_, copy) => made.Add(copy);

        var copy = scene.InstantiateInactive(template, new Vector2(1, 2));
        // The step would bring out callbacks that were merely put off to the next frame.
        // Instantiated is still raised for an inactive copy, as made shows.
        scene.Step(1f / 60f);
        Assert.Empty(journal.Lines);
        Assert.Equal(new[] { copy }, made);
        Assert.Equal(new Vector2(1, 2), copy.Position);
        Assert.True(template.ActiveSelf);

        copy.SetActive(true);
        Assert.Equal(new[] { "D.Created", "D.Enabled" }, journal.Lines);
    }

    [Fact]
    public void A_prepared_inactive_copy_is_created_at_once_and_only_enabled_when_switched_on()
    {
        var scene = new Scene();
        var journal = new Journal();
        var template = new Entity("Debris");
        template.AddBehaviour(new Recorder { Label = "D", Journal = journal });
        var child = new Entity("Spark");
        child.AddBehaviour(new Recorder { Label = "S", Journal = journal });
        child.Transform.SetParent(template.Transform, false);

        var copy = scene.InstantiateInactive(template, Vector2.Zero);
        scene.PrepareInactive(copy);
        scene.PrepareInactive(copy); // twice is once
        Assert.Equal(new[] { "D.Created", "S.Created" }, journal.Lines);
        scene.Step(1f / 60f);
        // Still only the two Created lines: a step gives a prepared but inactive copy no Start or
        // Update.
        Assert.Equal(2, journal.Lines.Count);
        Assert.False(copy.GetBehaviour<Recorder>()!.IsActiveAndEnabled);

        journal.Lines.Clear();
        copy.SetActive(true);
        Assert.Equal(new[] { "D.Enabled", "S.Enabled" }, journal.Lines);
        scene.Step(1f / 60f);
        // The order goes by phase, not by entity: both Start lines come before both Update lines.
        // LateUpdate lines are filtered out, and "D.Update" passes because it does not end in
        // "LateUpdate".
        Assert.Equal(new[] { "D.Enabled", "S.Enabled", "D.Start", "S.Start", "D.Update", "S.Update" }, journal.Lines.Where(l => !l.EndsWith("LateUpdate")));

        // A destroyed copy is not brought back to life by a late prepare.
        var gone = scene.InstantiateInactive(template, Vector2.Zero);
        // The step lets a removal that waits for the frame to run take effect before the late
        // prepare is tried.
        scene.Destroy(gone);
        scene.Step(1f / 60f);
        journal.Lines.Clear();
        scene.PrepareInactive(gone);
        Assert.DoesNotContain(journal.Lines, l => l.EndsWith("Created"));
    }
}
