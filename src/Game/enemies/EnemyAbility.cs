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
    public ENEMY_MOVE enemyMoveType = ENEMY_MOVE.OnGround;
    public bool werewolf;
    public int ww_rate = 5;
    public int ww_recover = 1;
    public KickBombType kickBombType = KickBombType.None;
    public DETECT_ENEMY_ACT detectPlayerAction = DETECT_ENEMY_ACT.None;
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
    public BOSS_SKILL bossSkill = BOSS_SKILL.None;
    /// <summary>More skills of a boss besides <see cref="bossSkill"/>, each with its own routine; one goes off at a time.</summary>
    public BOSS_SKILL[] extraBossSkills = Array.Empty<BOSS_SKILL>();
    public int skill_damage = 3;
    public float skill_delayMin = 5f;
    public float skill_delayMax = 10f;
    public float skill_offsetTime = 0.2f;
    public Entity? ssb_bullet;
    public Entity? throwBomb;
    public Entity? rocket;
    public Entity? bullet;
    public int bulletDamage = 1;
    public float bulletSpeed = 3f;
    public Entity? minion;
    public int maxMinionOnScene = 6;
    public int missile_number = 2;
    public Entity? missile_obj;

    /// <summary>A flyer passes over the damage zones on the ground.</summary>
    public bool IsFlying => enemyMoveType == ENEMY_MOVE.Fly;
}
