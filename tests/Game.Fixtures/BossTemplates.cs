/*
 * Builds, in code, the entities that boss and special enemy tests run against, so no content files
 * are loaded here. A BossKit makes its projectile and minion templates once, in its constructor,
 * and Boss then wires those same instances into each boss it creates. Two bosses of one kit
 * therefore share templates, and changing one template affects both. SpecialTemplates keeps no
 * state: each call returns a new entity, and its enemies get their defaults before the caller's
 * callback can change them.
 */
using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Engine.Physics;
using Game.Core;
using Game.Enemies;
using Game.UI;

namespace Game.Tests.Fixtures;

/// <summary>Boss skill templates built in code, shaped like the game content's.</summary>
public sealed class BossKit
{
    public Entity Bullet { get; }
    public Entity Ring { get; }
    public Entity Rocket { get; }
    public Entity Minion { get; }
    public Entity Missile { get; }

    public BossKit(int ringBullets = 10)
    {
        // The bullet must exist before the ring, which takes it as its projectile; Boss hands out
        // the same instance again as the plain bullet.
        Bullet = MakeBullet();
        Ring = new Entity("Ring");
        Ring.SetActive(false);
        var ring = Ring.AddBehaviour<SpreadBullet>();
        ring.numberBullet = ringBullets;
        ring.projectile = Bullet;
        ring.bulletSpeed = 5f;

        Rocket = new Entity("Rocket") { Layer = Layers.Projectile };
        var rc = Rocket.AddBehaviour<CircleCollider>();
        rc.Radius = 0.2f;
        rc.IsTrigger = true;
        var r = Rocket.AddBehaviour<Rocket>();
        // Only the player layer is targeted here, while the bullet's mask also takes in walls and
        // bricks.
        r.layerTarget = new LayerMask(Layers.Mask(Layers.Player));
        r.destroyOnContact = true;

        Minion = EnemyTemplates.Enemy(freeze: 0.2f, name: "Minion");
        Minion.AddBehaviour<SortingOrderLayer>();

        Missile = new Entity("Missile");
        Missile.AddBehaviour<Game.Bombs.MissileBullet>();
    }

    public static Entity MakeBullet()
    {
        var e = new Entity("Bullet") { Layer = Layers.Projectile };
        var c = e.AddBehaviour<CircleCollider>();
        c.Radius = 0.1f;
        c.IsTrigger = true;
        var p = e.AddBehaviour<SimpleProjectile>();
        p.LayerCollision = new LayerMask(Layers.Mask(Layers.Player, Layers.Wall, Layers.Brick));
        p.Speed = 3f;
        p.timeToLive = 2f;
        return e;
    }

    /// <summary>A boss of one or more skills that stands still (speed 0) and reaches 3 units.</summary>
    public Entity Boss(BossSkill skill, Action<EnemyAbility, EnemyController>? configure = null, params BossSkill[] more)
        => EnemyTemplates.Enemy((a, c) =>
        {
            a.maxHealth = 10;
            a.moveSpeed = 0f;
            a.bossSkill = skill;
            // With no extra skills given this is an empty array, not null; to pass some, the
            // configure argument has to be filled first, with null if unused.
            a.extraBossSkills = more;
            a.ssbBullet = Ring;
            a.bullet = Bullet;
            a.rocket = Rocket;
            a.minion = Minion;
            a.missileObj = Missile;
            // Runs last, so a test can override any value set above, including the shared
            // templates for this boss alone.
            configure?.Invoke(a, c);
        }, name: "Boss");
}

/// <summary>Turtles, worms, portals and cages built in code.</summary>
public static class SpecialTemplates
{
    /// <summary>An enemy of kind <typeparamref name="T"/>, otherwise like <see cref="EnemyTemplates.Enemy"/>.</summary>
    public static Entity Kind<T>(Action<EnemyAbility, T>? configure = null, string name = "Kind") where T : EnemyController, new()
    {
        var e = new Entity(name) { Layer = Layers.Enemy, Tag = "Enemy" };
        var col = e.AddBehaviour<BoxCollider>();
        col.Size = new Vector2(0.5f);
        col.IsTrigger = true;
        e.AddBehaviour<SpriteRenderer>();
        e.AddBehaviour<Animator>();
        e.AddBehaviour<Game.Grid.Check8Direction>().obstacleLayer = new LayerMask(EnemyTemplates.EnemyBlockers);
        var ability = e.AddBehaviour<EnemyAbility>();
        // Two cells, turned into world units by the cell size.
        ability.moveSpeed = 2f * Templates.Cell;
        ability.layerTarget = new LayerMask(Layers.Mask(Layers.Player));
        var enemy = e.AddBehaviour<T>();
        enemy.freezeOnHitDelay = 0f;
        enemy.changeDirAtCrossroadRate = 0f;
        // Both behaviours are attached and hold their defaults by now, so whatever the callback
        // sets wins.
        configure?.Invoke(ability, enemy);
        return e;
    }

    public static Entity Portal(Entity[] enemies, int number = 5, float rate = 2f)
    {
        var e = new Entity("Portal");
        var p = e.AddBehaviour<PortalSpawnEnemy>();
        p.enemyList = enemies;
        p.numberSpawn = number;
        p.rate = rate;
        // The mask names enemies and players, but not walls or bricks.
        p.layerBlockSpawnTemp = new LayerMask(Layers.Mask(Layers.Enemy, Layers.Player));
        return e;
    }

    public static Entity Cage()
    {
        var e = new Entity("Cage") { Layer = Layers.Trap };
        var c = e.AddBehaviour<BoxCollider>();
        // Smaller than the 0.5 box that Kind gives its enemies.
        c.Size = new Vector2(0.3f);
        c.IsTrigger = true;
        e.AddBehaviour<CageLockEnemy>();
        return e;
    }
}
