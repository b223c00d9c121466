using System.Numerics;
using Engine.Core;
using Engine.Physics;

namespace Game.Core;

/// <summary>
/// A damage zone: whatever damageable thing of <see cref="layerTarget"/> enters its trigger takes
/// <see cref="damage"/>; flying enemies pass over it. With <see cref="destroyOnContact"/> it is used up by its
/// first hit. Travelling flames and rockets are damage zones too.
/// </summary>
public class DealDamageToTarget : Behaviour
{
    public LayerMask layerTarget;
    public int damage = 1;
    public bool destroyOnContact;
    public Entity? destroyFX;

    protected override void OnContactEnter(Collider other)
    {
        if (!layerTarget.Contains(other.Entity.Layer)) return;
        var flyer = other.Entity.GetBehaviour<IFlying>();
        if (flyer != null && flyer.IsFlying) return;
        var target = other.Entity.GetBehaviour<ICanTakeDamage>();
        if (target == null) return;
        Damage.Deal(target, damage, Vector2.Zero, Vector2.Zero, Entity);
        if (!destroyOnContact) return;
        if (destroyFX != null) SpawnSystemHelper.GetNextObject(Scene, destroyFX, true, Transform.Position);
        Entity.SetActive(false);
    }
}
