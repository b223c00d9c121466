using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Game.Core;

namespace Game.Enemies;

/// <summary>
/// A cage: holds the first enemy that walks into it (it stands still and cannot be hurt) until something hits
/// the cage; a tenth of a second after the first hit the cage breaks and lets the enemy go. An empty cage just breaks.
/// </summary>
public sealed class CageLockEnemy : Behaviour, ICanTakeDamage
{
    public EnemyController? lockedEnemy;
    public Entity? destroyFX;
    public Engine.Audio.AudioClip? soundBreak;
    [FormerName("break_volume")] public float breakVolume = 0.8f;
    public Engine.Audio.AudioClip? soundLock;
    [FormerName("lock_volume")] public float lockVolume = 0.8f;
    bool broken;
    Action? unlock;

    public bool IsBroken => broken;

    protected override void OnContactEnter(Collider other)
    {
        if (lockedEnemy != null || broken) return;
        var enemy = other.Entity.GetBehaviour<EnemyController>();
        if (enemy == null || enemy.IsDead) return;
        lockedEnemy = enemy;
        enemy.SetLock(true);
        SoundManager.PlaySfx(Scene, soundLock, lockVolume);
        GameTrace.Begin(Scene, "cage_locked")?.Ent("cage", Entity).Ent("enemy", enemy.Entity).End();
    }

    public void TakeDamage(int damage, Vector2 force, Vector2 hitPoint, Entity? instigator)
    {
        if (broken) return;
        broken = true;
        SoundManager.PlaySfx(Scene, soundBreak, breakVolume);
        if (destroyFX != null) Scene.Instantiate(destroyFX, Transform.Position);
        Schedule(unlock ??= UnlockEnemy, 0.1f);
        GameTrace.Begin(Scene, "cage_broken")?.Ent("cage", Entity).Ent("enemy", lockedEnemy?.Entity).End();
    }

    public void UnlockEnemy()
    {
        if (lockedEnemy != null && !lockedEnemy.Entity.IsDestroyed) lockedEnemy.SetLock(false);
        Scene.Destroy(Entity);
    }
}
