using System.Numerics;

namespace Engine.Core;

/// <summary>
/// Position, rotation and scale of an entity, relative to its parent. Rotation is in degrees:
/// <see cref="LocalRotation"/> turns about the screen axis (counter-clockwise), <see cref="LocalYaw"/> about the
/// vertical axis (0 faces right, 180 faces left; drawn as a horizontal flip).
/// Moving a transform tells the physics world which colliders to re-register.
/// </summary>
public sealed class Transform
{
    // A child that leaves from the middle leaves a hole (null), so a brick leaving a level of thousands costs
    // the same as one leaving a small one; the list is packed the next time someone reads it.
    readonly List<Transform?> children = new();
    int holes;
    int childSlot = -1;
    Vector2 localPosition;
    float localRotation;
    Vector2 localScale = Vector2.One;

    internal Transform(Entity entity) { Entity = entity; }

    public Entity Entity { get; }
    public Transform? Parent { get; private set; }
    public IReadOnlyList<Transform> Children { get { Pack(); return children!; } }
    public int ChildCount { get { Pack(); return children.Count; } }
    public Transform GetChild(int index) { Pack(); return children[index]!; }

    float localYaw;

    /// <summary>Turn about the vertical axis in degrees; 180 mirrors the entity (and its collider offsets).</summary>
    public float LocalYaw
    {
        get => localYaw;
        set { if (localYaw != value) { localYaw = value; Moved(); } }
    }

    public Vector2 LocalPosition
    {
        get => localPosition;
        set { if (localPosition != value) { localPosition = value; Moved(); } }
    }

    public float LocalRotation
    {
        get => localRotation;
        set { if (localRotation != value) { localRotation = value; Moved(); } }
    }

    public Vector2 LocalScale
    {
        get => localScale;
        set { if (localScale != value) { localScale = value; Moved(); } }
    }

    /// <summary>World position.</summary>
    public Vector2 Position
    {
        get => Parent == null ? localPosition : Parent.TransformPoint(localPosition);
        set => LocalPosition = Parent == null ? value : Parent.InverseTransformPoint(value);
    }

    public float Rotation
    {
        get => Parent == null ? localRotation : Parent.Rotation + localRotation;
        set => LocalRotation = Parent == null ? value : value - Parent.Rotation;
    }

    /// <summary>Product of the scales up the hierarchy.</summary>
    public Vector2 LossyScale => Parent == null ? localScale : Parent.LossyScale * localScale;

    /// <summary>True when the horizontal flips along the hierarchy (yaw 180) make this face left.</summary>
    public bool FacesLeft
    {
        get
        {
            bool left = false;
            for (var t = this; t != null; t = t.Parent)
                if (MathF.Abs(NormalizeDegrees(t.LocalYaw)) > 90f) left = !left;
            return left;
        }
    }

    public Vector2 TransformPoint(Vector2 local)
    {
        var p = local * localScale;
        if (localRotation != 0f) p = Rotate(p, localRotation);
        if (MathF.Abs(NormalizeDegrees(LocalYaw)) > 90f) p.X = -p.X;
        return Position + p;
    }

    public Vector2 InverseTransformPoint(Vector2 world)
    {
        var p = world - Position;
        if (MathF.Abs(NormalizeDegrees(LocalYaw)) > 90f) p.X = -p.X;
        if (localRotation != 0f) p = Rotate(p, -localRotation);
        return new Vector2(localScale.X == 0 ? 0 : p.X / localScale.X, localScale.Y == 0 ? 0 : p.Y / localScale.Y);
    }

    /// <summary>Re-parents keeping the world position (or the local one when <paramref name="keepWorld"/> is false).</summary>
    public void SetParent(Transform? parent, bool keepWorld = true)
    {
        if (parent == Parent) return;
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"'{Entity.Name}' cannot become a child of its own descendant.");
        var world = Position;
        Parent?.RemoveChild(this);
        Parent = parent;
        if (parent != null)
        {
            childSlot = parent.children.Count;
            parent.children.Add(this);
        }
        if (keepWorld) Position = world;
        // A new parent changes scale and rotation too, even when the position stays.
        Moved();
        Entity.OnParentChanged();
    }

    public bool IsChildOf(Transform other)
    {
        for (var p = this; p != null; p = p.Parent) if (p == other) return true;
        return false;
    }

    void Moved() => Entity.OnMoved();

    void RemoveChild(Transform child)
    {
        int slot = child.childSlot;
        child.childSlot = -1;
        if (slot == children.Count - 1)
        {
            children.RemoveAt(slot);
            // Trailing holes go at once.
            while (holes > 0 && children.Count > 0 && children[^1] == null) { children.RemoveAt(children.Count - 1); holes--; }
        }
        else
        {
            children[slot] = null;
            holes++;
        }
    }

    void Pack()
    {
        if (holes == 0) return;
        int w = 0;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (c == null) continue;
            c.childSlot = w;
            children[w++] = c;
        }
        children.RemoveRange(w, children.Count - w);
        holes = 0;
    }

    internal static Vector2 Rotate(Vector2 v, float degrees)
    {
        float r = degrees * (MathF.PI / 180f);
        float c = MathF.Cos(r), s = MathF.Sin(r);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }

    static float NormalizeDegrees(float d)
    {
        d %= 360f;
        if (d > 180f) d -= 360f; else if (d < -180f) d += 360f;
        return d;
    }
}
