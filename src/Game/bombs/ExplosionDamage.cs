using Engine.Core;
using Engine.Physics;
using Game.Core;

namespace Game.Bombs;

/// <summary>
/// The bite of a flame picture: for <see cref="holdDamage"/> seconds after it appears, the first damageable thing
/// it touches takes 1 damage; one activation hurts at most one thing.
/// </summary>
public sealed class ExplosionDamage : Behaviour
{
    public float holdDamage = 0.5f;
    bool allowMakeDamage = true;
    Action? disarm;

    protected override void OnEnabled()
    {
        allowMakeDamage = true;
        var col = GetBehaviour<Collider>();
        if (col == null) return;
        col.Enabled = true;
        disarm ??= Disarm;
        Schedule(disarm, holdDamage);
    }

    void Disarm()
    {
        var col = GetBehaviour<Collider>();
        if (col != null) col.Enabled = false;
    }

    protected override void OnContactEnter(Collider other)
    {
        if (!allowMakeDamage) return;
        var target = other.Entity.GetBehaviour<ICanTakeDamage>();
        if (target == null) return;
        allowMakeDamage = false;
        Damage.Deal(target, 1, System.Numerics.Vector2.Zero, System.Numerics.Vector2.Zero, Entity);
    }
}
