/*
 * Names the states, reactions and skills that enemy code branches on.
 */
namespace Game.Enemies;

public enum EnemyState { Moving = 0, TimerStopMoving = 1, Dead = 2, Locked = 3 }

public enum EnemyMove { OnGround = 0, Fly = 1 }

public enum DetectEnemyAct { None = 0, DoFlame = 1, ChasePlayer = 2, ChasePlayerInLine = 3 }

/// <summary>
/// Each value indexes SkillNames and skillPhases and picks a bit in runningSkills.
/// </summary>
public enum BossSkill { None = 0, SpreadBullet = 1, ThrowBomb = 2, Rocket = 3, SpawnMinion = 4, FireMissile = 5, FireBullet = 6 }
