using System.Numerics;
using Engine.Core;

namespace Engine.Physics;

/// <summary>
/// An axis-aligned shape the physics world can find. It is registered while the behaviour runs; disabling it
/// (or its entity) takes it out of every query and ends its contacts. Triggers are found by queries too.
/// </summary>
public abstract class Collider : Behaviour
{
    static int nextKey;
    [Data, Range(-20, 20)] Vector2 offset;
    [Data] bool isTrigger;

    internal readonly int Key = Interlocked.Increment(ref nextKey);
    internal bool Registered;
    internal bool Dirty;
    internal bool Moved;
    internal int Stamp;
    internal Aabb Bounds;     // its bounds as of the last grid flush
    internal int CellX0, CellY0, CellX1, CellY1;   // the grid cells it is filed in
    internal int FirstContact, ContactCount;       // its trigger contacts, a chain kept by the contact tracker
    internal bool Hears;      // filed among its cells' hearers: its entity has a behaviour that hears contacts
    internal int LayerBit;    // its entity's layer as a mask, as of filing

    public Vector2 Offset { get => offset; set { offset = value; Changed(); } }
    public bool IsTrigger { get => isTrigger; set { if (isTrigger == value) return; isTrigger = value; Changed(); } }

    /// <summary>Centre of the shape in world space.</summary>
    public Vector2 Center => Transform.TransformPoint(offset);

    /// <summary>World-space bounds of the shape as it is now.</summary>
    public abstract Aabb ComputeBounds();

    /// <summary>Does the shape contain the world point?</summary>
    public abstract bool ContainsPoint(Vector2 p);

    /// <summary>Closest point of the shape to <paramref name="p"/> (p itself when inside).</summary>
    public abstract Vector2 ClosestPoint(Vector2 p);

    protected internal override void OnEnabled() => Scene.Physics.Add(this);
    protected internal override void OnDisabled() => Scene.Physics.Remove(this);

    internal override void TransformMoved()
    {
        if (Registered) Entity.Scene?.Physics.MarkMoved(this);
        base.TransformMoved();
    }

    protected void Changed()
    {
        if (Registered) Entity.Scene?.Physics.MarkMoved(this);
    }
}

/// <summary>An axis-aligned box in world space.</summary>
public readonly record struct Aabb(Vector2 Min, Vector2 Max)
{
    public Vector2 Center => (Min + Max) * 0.5f;
    public Vector2 Size => Max - Min;
    public bool Overlaps(in Aabb o) => Min.X < o.Max.X && o.Min.X < Max.X && Min.Y < o.Max.Y && o.Min.Y < Max.Y;
    public static Aabb FromCenter(Vector2 c, Vector2 size) => new(c - size * 0.5f, c + size * 0.5f);
}
