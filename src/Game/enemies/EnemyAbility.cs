using Engine.Core;
using Engine.Physics;
using Game.Core;

namespace Game.Enemies;

/// <summary>
/// What an enemy kind is: its health, speed, contact damage, how it reacts to the player, what it does with bombs
/// in its way, what it leaves when it dies, and its boss skill. Set per template; the code only reads it.
/// </summary>
public sealed class EnemyAbility : Behaviour, IFlying
{
    public int maxHealth = 1;
    /// <summary>What <see cref="maxHealth"/> is multiplied by when two or more heroes play the level (rounded up);
    /// the boss templates set it, so a pair meets a tougher guardian.</summary>
    [Range(1, 10)] public float healthWithTwoHeroes = 1f;
    public float moveSpeed = 1f;
    public bool lookAtPlayerWhenMoveSpeedZero;
    public int contactDamagePlayer = 1;
    public int bombDamage = 3;
    public int bombExplosionStep = 3;
    public EnemyMove enemyMoveType = EnemyMove.OnGround;
    public bool werewolf;
    [FormerName("ww_rate")] public int wwRate = 5;
    [FormerName("ww_recover")] public int wwRecover = 1;
    public KickBombType kickBombType = KickBombType.None;
    public DetectEnemyAct detectPlayerAction = DetectEnemyAct.None;
    public LayerMask layerTarget;
    public float detectRadius = 3f;
    public int detectDistance = 10;
    public float chasingMultipleSpeed = 2f;
    public float flameDelayAttack = 1f;
    public Entity? explosionObj;
    public bool allowSpawnOtherEnemy;
    public Entity[] spawnEnemyList = Array.Empty<Entity>();
    public int spawnNumber = 2;
    public Entity? squareExplosionObj;
    public BossSkill bossSkill = BossSkill.None;
    /// <summary>More skills of a boss besides <see cref="bossSkill"/>, each with its own routine; one goes off at a time.</summary>
    public BossSkill[] extraBossSkills = Array.Empty<BossSkill>();
    [FormerName("skill_damage")] public int skillDamage = 3;
    [FormerName("skill_delayMin")] public float skillDelayMin = 5f;
    [FormerName("skill_delayMax")] public float skillDelayMax = 10f;
    [FormerName("skill_offsetTime")] public float skillOffsetTime = 0.2f;
    [FormerName("ssb_bullet")] public Entity? ssbBullet;
    public Entity? throwBomb;
    public Entity? rocket;
    public Entity? bullet;
    public int bulletDamage = 1;
    public float bulletSpeed = 3f;
    public Entity? minion;
    public int maxMinionOnScene = 6;
    [FormerName("missile_number")] public int missileNumber = 2;
    [FormerName("missile_obj")] public Entity? missileObj;
    /// <summary>A boss's second phase: what changes when its health runs low (none when null).</summary>
    public BossSecondPhase? secondPhase;

    /// <summary>A flyer passes over the damage zones on the ground.</summary>
    public bool IsFlying => enemyMoveType == EnemyMove.Fly;
}
