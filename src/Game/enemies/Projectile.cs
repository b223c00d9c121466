using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Game.Core;

namespace Game.Enemies;

/// <summary>
/// Something a boss shoots: it is aimed and given its damage and speed by <see cref="Initialize"/> before it is
/// taken from the pool, and sweeps the line it flew along each frame for what it hit (nearest first). Shots of one
/// owner pass through each other.
/// </summary>
public abstract class Projectile : Behaviour
{
    public float Speed = 3f;
    public int Damage = 1;
    public LayerMask LayerCollision;
    public Entity? Owner { get; private set; }
    public Vector2 Direction { get; private set; } = new(1, 0);
    public Vector2 InitialVelocity { get; private set; }
    float originalSpeed;
    bool newSpeed;
    Vector2 lastPosition;
    readonly RaycastHit[] sweepHits = new RaycastHit[8];

    /// <summary>
    /// Aims the projectile. A damage below 0 keeps the template's; a speed above 0 is in force until a later call
    /// without one brings back the template's speed (the template's speed is remembered only while none is in force,
    /// so reusing a pooled shot never loses it).
    /// </summary>
    public void Initialize(Entity? owner, Vector2 direction, Vector2 initialVelocity, int damage, float speed)
    {
        if (damage >= 0) Damage = damage;
        if (speed > 0f)
        {
            if (!newSpeed) originalSpeed = Speed;
            Speed = speed;
            newSpeed = true;
        }
        else if (newSpeed)
        {
            Speed = originalSpeed;
            newSpeed = false;
        }
        if (direction != Vector2.Zero) Transform.LocalRotation = UltiHelper.Vector2ToAngle(direction);
        Owner = owner;
        Direction = direction;
        InitialVelocity = initialVelocity;
        // The pool may hand out a copy still in flight and move it: its sweep starts afresh where it is now.
        lastPosition = Transform.Position;
        OnInitialized();
    }

    protected override void OnEnabled() => lastPosition = Transform.Position;
    protected override void OnStart() => lastPosition = Transform.Position;
    protected override void OnLateUpdate() => lastPosition = Transform.Position;

    /// <summary>Handles what the projectile met between its last position and this one, in order along the line.</summary>
    protected void Sweep()
    {
        var pos = Transform.Position;
        if (pos == lastPosition) return;
        int n = Scene.Physics.LinecastAll(lastPosition, pos, sweepHits, LayerCollision);
        for (int i = 0; i < n && IsActiveAndEnabled; i++)
        {
            var hit = sweepHits[i];
            var other = hit.Collider!.Entity;
            if (other == Entity) continue;
            var shot = other.GetBehaviour<Projectile>();
            if (shot != null && shot.Owner == Owner) { OnCollideOwner(); continue; }
            var target = shot == null ? other.GetBehaviour<ICanTakeDamage>() : null;
            if (target != null) OnCollideTakeDamage(hit, target);
            else OnCollideOther(hit);
        }
    }

    protected virtual void OnInitialized() { }
    protected virtual void OnNotCollideWith() { }
    protected virtual void OnCollideOwner() { }
    protected virtual void OnCollideTakeDamage(RaycastHit hit, ICanTakeDamage target) { }
    protected virtual void OnCollideOther(RaycastHit hit) { }
}
