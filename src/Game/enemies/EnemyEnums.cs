/*
 * Names the states and choices that steer enemies; explicit numbers keep each value fixed if
 * members are reordered.
 */
namespace Game.Enemies;

public enum ENEMY_STATE { Moving = 0, TimerStopMoving = 1, Dead = 2, Locked = 3 }

public enum ENEMY_MOVE { OnGround = 0, Fly = 1 }

public enum DETECT_ENEMY_ACT { None = 0, DoFlame = 1, ChasePlayer = 2, ChasePlayerInLine = 3 }

public enum BOSS_SKILL { None = 0, SpreadBullet = 1, ThrowBomb = 2, Rocket = 3, SpawnMinion = 4, FireMissile = 5, FireBullet = 6 }
