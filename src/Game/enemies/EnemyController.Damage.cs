using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Game.Bombs;
using Game.Core;

namespace Game.Enemies;

public partial class EnemyController
{
    /// <summary>
    /// A hit: the enemy stands still again for <see cref="freezeOnHitDelay"/>, loses health, flashes and shows
    /// what is left, or dies. Ignored while caged, while the game is not being played, and once dead.
    /// </summary>
    public virtual void TakeDamage(int damage, Vector2 force, Vector2 hitPoint, Entity? instigator)
    {
        var gm = Manager;
        if (enemyState == EnemyState.Locked || gm.State != GameState.Playing || enemyState == EnemyState.Dead || isDead) return;
        freezeCounting = freezeOnHitDelay;
        currentHealth -= damage;
        GameTrace.Begin(Scene, "enemy_hit")?.Ent("enemy", Entity).Int("damage", damage).Int("health", currentHealth).Ent("source", instigator).End();
        if (currentHealth <= 0)
        {
            SoundManager.PlaySfx(Scene, soundDie, dieVolume);
            if (destroyFX != null) SpawnSystemHelper.GetNextObject(Scene, destroyFX, true, Transform.Position);
            Game.Player.HeroStats.EnemyFinished(instigator);
            Die();
            return;
        }
        if (hurtFX != null) SpawnSystemHelper.GetNextObject(Scene, hurtFX, true, Transform.Position);
        anim?.SetTrigger("hurt");
        SoundManager.PlaySfx(Scene, soundHurt, hurtVolume);
        labels?.ShowText(HealthText(currentHealth), new Vector2(0, 1), Color.Yellow, Transform, true);
        CheckSecondPhase();
    }

    static readonly string?[] healthTexts = new string?[100];

    /// <summary>The health label's text; the small numbers are made once, so a hit allocates nothing.</summary>
    static string HealthText(int health)
        => health is >= 0 and < 100 ? healthTexts[health] ??= health.ToString(System.Globalization.CultureInfo.InvariantCulture) : health.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Death: drops, leaves the registry, plays "die", kills its minions, is removed a second later, spawns its
    /// split copies and sets off its death explosion. Everything it was still doing (a pause, a flame, a skill) stops.
    /// </summary>
    public virtual void Die()
    {
        if (isDead) return;
        isDead = true;
        StopAllRoutines();
        CancelScheduled();
        nextTargetPending = false;
        var pos = Transform.Position;
        if (dropItemWhenDie != null) Scene.Instantiate(dropItemWhenDie, pos);
        if (dropBombWhenDie != null) Scene.Instantiate(dropBombWhenDie, pos);
        if (enemyState != EnemyState.Locked) enemyState = EnemyState.Dead;
        allowMoving = false;
        Manager.SubtractEnemy(Entity);
        if (anim != null) anim.Enabled = true;
        anim?.SetTrigger("die");
        GameTrace.Begin(Scene, "enemy_died")?.Ent("enemy", Entity).Pos("at", pos).End();
        if (spawnedMinionList != null)
        {
            for (int i = 0; i < spawnedMinionList.Count; i++)
            {
                var m = spawnedMinionList[i];
                if (m == null || m.IsDestroyed || !m.ActiveInHierarchy) continue;
                var target = m.GetBehaviour<ICanTakeDamage>();
                if (target != null) Damage.Deal(target, int.MaxValue, Vector2.Zero, Vector2.Zero, null);
            }
        }
        Scene.Destroy(Entity, 1f);
        if (enemyAbility != null && enemyAbility.allowSpawnOtherEnemy) SpawnOnDeath();
        if (enemyAbility?.squareExplosionObj != null)
            ExplosionObj.Create(Scene, enemyAbility.squareExplosionObj, pos)?.TakeDamage(0, Vector2.Zero, Vector2.Zero, Entity);
    }

    /// <summary>Set on copies made by a dying enemy: they do not split again, so splitting always ends.</summary>
    [NotData] public bool isSpawnedCopy;

    void SpawnOnDeath()
    {
        if (isSpawnedCopy) return;
        var list = enemyAbility!.spawnEnemyList;
        if (list == null || list.Length == 0)
        {
            Scene.Services.Log.Error($"Enemy '{Entity.Name}' spawns enemies on death but its spawnEnemyList is empty.");
            return;
        }
        var cell = GetClosestPoint();
        for (int i = 0; i < enemyAbility.spawnNumber; i++)
        {
            var template = list[Scene.Random.Range(0, list.Length)];
            if (template == null) continue;
            var copy = Scene.Instantiate(template, cell);
            var enemy = copy.GetBehaviour<EnemyController>();
            if (enemy != null) enemy.isSpawnedCopy = true;
        }
    }

    /// <summary>Remembers a minion this enemy made, so that it dies with its maker.</summary>
    public void AddMinion(Entity minion) => (spawnedMinionList ??= new List<Entity>()).Add(minion);

    public int ActiveMinionCount()
    {
        if (spawnedMinionList == null) return 0;
        int n = 0;
        foreach (var m in spawnedMinionList) if (!m.IsDestroyed && m.ActiveInHierarchy) n++;
        return n;
    }

    // An enemy that never started never joined the living (and its manager may be gone with the scene).
    protected override void OnDestroyed() => manager?.SubtractEnemy(Entity);
}
