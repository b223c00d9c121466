using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Physics;
using Game.Core;

namespace Game.Enemies;

/// <summary>
/// A bullet: flies straight, hurts the first damageable thing it meets and is gone; it also goes at the first
/// other thing it meets, when something hits it (a blast), or after <see cref="timeToLive"/> seconds.
/// </summary>
public sealed class SimpleProjectile : Projectile, ICanTakeDamage
{
    public Entity? DestroyEffect;
    public float timeToLive = 2f;
    float timeLiveCounter;
    public AudioClip? soundHitEnemy;
    public float soundHitEnemyVolume = 0.5f;
    public AudioClip? soundHitNothing;
    public float soundHitNothingVolume = 0.5f;
    bool isDestroy;

    protected override void OnEnabled()
    {
        base.OnEnabled();
        Restart();
    }

    /// <summary>A copy taken from the pool while still in flight starts a new life too.</summary>
    protected override void OnInitialized() => Restart();

    void Restart()
    {
        timeLiveCounter = timeToLive;
        isDestroy = false;
    }

    protected override void OnUpdate()
    {
        timeLiveCounter -= Time.DeltaTime;
        if (timeLiveCounter <= 0f)
        {
            DestroyProjectile();
            return;
        }
        Transform.Position += (Direction + new Vector2(InitialVelocity.X, 0)) * Speed * Time.DeltaTime;
        Sweep();
    }

    protected override void OnCollideTakeDamage(RaycastHit hit, ICanTakeDamage target)
    {
        if (isDestroy) return;
        Game.Core.Damage.Deal(target, Damage, Vector2.Zero, hit.Point, Owner);
        SoundManager.PlaySfx(Scene, soundHitEnemy, soundHitEnemyVolume);
        DestroyProjectile();
    }

    protected override void OnCollideOther(RaycastHit hit)
    {
        if (isDestroy) return;
        SoundManager.PlaySfx(Scene, soundHitNothing, soundHitNothingVolume);
        DestroyProjectile();
    }

    public void TakeDamage(int damage, Vector2 force, Vector2 hitPoint, Entity? instigator)
    {
        if (isDestroy || !IsActiveAndEnabled) return;
        SoundManager.PlaySfx(Scene, soundHitNothing, soundHitNothingVolume);
        DestroyProjectile();
    }

    void DestroyProjectile()
    {
        if (isDestroy) return;
        isDestroy = true;
        if (DestroyEffect != null) SpawnSystemHelper.GetNextObject(Scene, DestroyEffect, true, Transform.Position);
        Entity.SetActive(false);
    }
}
