using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Drawing;
using Game.Core;
using Game.Grid;
using Game.Player;

namespace Game.Enemies;

/// <summary>
/// An enemy: walks the grid one cell at a time, pausing as its kind says; on each arrival it may turn at a
/// crossroad, turns away from what blocks it (or kicks the bomb, or breaks the wall), reacts to the player
/// (see EnemyController.Detection.cs), and takes hits until it dies (EnemyController.Damage.cs); the step
/// itself is in EnemyController.Steps.cs.
/// Turtles, worms and bosses build on this class by overriding the first-frame set-up, the per-frame step,
/// <see cref="RandomOtherDirection"/>, <see cref="CheckNextTarget"/>, <see cref="TakeDamage"/> and <see cref="Die"/>.
/// </summary>
public partial class EnemyController : Behaviour, ICanTakeDamage, IListener, IPlayerContact
{
    // A listener of the level's events while it runs: it joins when enabled and leaves when disabled or destroyed.
    protected override void OnEnabled() => GameEvents.Of(Scene).Join(this);
    protected override void OnDisabled() => GameEvents.Of(Scene).Leave(this);

    public enum TurnOption { Randomly = 0, TryMoveForward = 1 }
    public enum ChangeDirectionType { Random = 0, Reverse = 1, ExceptCurrent = 2, ExceptReverse = 3 }

    protected static readonly Vector2 Up = new(0, 1), Down = new(0, -1), Left = new(-1, 0), Right = new(1, 0);

    protected EnemyState enemyState = EnemyState.Moving;
    public Animator? anim;
    public int maxHealth = 1;
    [NotData] public int currentHealth;
    public float speed = 2f;
    public float delayPerStepMove;
    public float delayAtCrossRoad;
    public float delayAtWallAhead;
    [FormerName("movingFoward")] public TurnOption movingForward = TurnOption.Randomly;
    bool isCrossroadTurn;
    [NotData] public bool isChasingPlayer;
    bool isHaveWayToPlayer;
    public Entity? chasingEnemyIcon;
    public float freezeOnHitDelay = 0.3f;
    float freezeCounting;
    public float changeDirAtCrossroadRate = 0.5f;
    /// <summary>A wall breaker hits the brick in its way on each step and walks in once it breaks.</summary>
    public bool destroyWallInWay;
    [NotData] public Vector2 targetPoint;
    public bool canDamagePlayer = true;
    public int dealDamage = 1;
    public Entity? dropBombWhenDie;
    public Entity? dropItemWhenDie;
    public Entity? hurtFX;
    public Entity? destroyFX;
    public AudioClip? soundHurt;
    [FormerName("hurt_volume")] public float hurtVolume = 0.8f;
    public AudioClip? soundDie;
    [FormerName("die_volume")] public float dieVolume = 0.8f;
    /// <summary>Heard as the enemy draws breath before a flame.</summary>
    public AudioClip? soundFlameWindup;
    [FormerName("flameWindup_volume")] public float flameWindupVolume = 0.8f;
    Vector2 oldPos;
    protected bool allowMoving = true;
    /// <summary>Turning and starting a new step are allowed (cleared while a flame or bullet attack runs).</summary>
    protected bool allowCheckNextPos = true;
    protected Vector2 movingDirection = new(1, 0);
    Check8Direction? check8Direction;
    protected EnemyAbility? enemyAbility;
    SmartFindingTargetAI? smartFindingTargetAI;
    List<Entity>? spawnedMinionList;
    protected bool allowCheckPlayerDistance = true;
    protected bool isDead;

    // The next-target step ("CheckNextTargetCo") is a small state machine rather than a routine, so that a walking
    // enemy allocates nothing: when its pause is over the step resumes at the start of the enemy's frame.
    bool nextTargetPending;
    double nextTargetResumeAt;
    ChangeDirectionType pendingDirType;
    bool pendingDestroyWall;

    public EnemyState State => enemyState;
    public bool IsDead => isDead;
    public bool IsHaveWayToPlayer => isHaveWayToPlayer;
    public Vector2 MovingDirection => movingDirection;
    public EnemyAbility? Ability => enemyAbility;
    /// <summary>Remaining stand-still time after appearing or after a hit.</summary>
    public float FreezeCounting => freezeCounting;

    protected override void OnStart()
    {
        labels = FloatingTextManager.In(Scene);
        enemyAbility = GetBehaviour<EnemyAbility>();
        if (enemyAbility != null)
        {
            maxHealth = enemyAbility.maxHealth;
            if (Heroes.Of(Scene).Count >= 2 && enemyAbility.healthWithTwoHeroes != 1f)
                maxHealth = (int)MathF.Ceiling(maxHealth * enemyAbility.healthWithTwoHeroes - 1e-3f);
            speed = enemyAbility.moveSpeed * DifficultyRules.EnemySpeed(DesktopSettings.Of(Scene).Difficulty);
            dealDamage = enemyAbility.contactDamagePlayer;
        }
        Transform.Position = GetClosestPoint();
        Manager.RegisterEnemy(Entity);
        targetPoint = Transform.Position;
        oldPos = Transform.Position;
        anim ??= GetBehaviour<Animator>();
        check8Direction = GetBehaviour<Check8Direction>();
        smartFindingTargetAI = GetBehaviour<SmartFindingTargetAI>();
        currentHealth = maxHealth;
        freezeCounting = freezeOnHitDelay;
        DoSkill();
        chasingEnemyIcon?.SetActive(false);
        if (enemyAbility != null && enemyAbility.werewolf) StartRoutine(WerewolfCo());
        GameTrace.Begin(Scene, "enemy_spawned")?.Ent("enemy", Entity).Pos("at", Transform.Position).Int("health", maxHealth).End();
    }

    public Vector2 GetClosestPoint() => GridMath.Snap(Transform.Position);

    GameManager? manager;
    // A level without labels (some test scenes) shows no health after a hit.
    FloatingTextManager? labels;

    /// <summary>The level's game manager, which an enemy cannot do without (resolved when it starts, or at its first hit).</summary>
    protected GameManager Manager => manager ??= Needs.InScene<GameManager>(this);

    protected sealed override void OnUpdate()
    {
        if (nextTargetPending && Time.Time + 1e-6 >= nextTargetResumeAt)
        {
            nextTargetPending = false;
            FinishNextTarget();
        }
        EnemyUpdate();
    }

    /// <summary>The per-frame step: stand still while frozen, caged or out of play; else walk, decide on arrival,
    /// show the chase icon, animate, and face the player when standing.</summary>
    protected virtual void EnemyUpdate()
    {
        if (anim != null) anim.Enabled = enemyState != EnemyState.TimerStopMoving;
        freezeCounting -= Time.DeltaTime;
        var gm = Manager;
        bool playing = gm.State == GameState.Playing;
        if (freezeCounting > 0f || enemyState == EnemyState.TimerStopMoving || enemyState == EnemyState.Locked || !playing)
        {
            if (!playing) anim?.SetBool("isMoving", false);
            return;
        }
        if (allowMoving)
        {
            float m = isChasingPlayer && isHaveWayToPlayer && enemyAbility != null ? enemyAbility.chasingMultipleSpeed : 1f;
            Transform.Position = GridMath.MoveTowards(Transform.Position, targetPoint, speed * m * Time.DeltaTime);
            if (Transform.Position == targetPoint)
            {
                Transform.Position = targetPoint = GetClosestPoint();
                OnArrival();
            }
        }
        if (chasingEnemyIcon != null && chasingEnemyIcon.ActiveSelf != isChasingPlayer) chasingEnemyIcon.SetActive(isChasingPlayer);
        UpdateAnimation();
        FaceWalkingDirection();
        if (enemyAbility != null && enemyAbility.lookAtPlayerWhenMoveSpeedZero && speed == 0f && Heroes.Of(Scene).Nearest(Transform.Position) is { } hero)
            Transform.LocalYaw = hero.Transform.Position.X > Transform.Position.X ? 0f : 180f;
    }

    protected override void OnLateUpdate() => oldPos = Transform.Position;

    /// <summary>The arrival decision: follow the path while chasing, else maybe notice the player, then turn or go on.</summary>
    protected virtual void OnArrival()
    {
        var act = enemyAbility?.detectPlayerAction ?? DetectEnemyAct.None;
        if (isChasingPlayer)
        {
            var d = NextPathStep();
            if (d != Vector2.Zero)
            {
                SetDirection(d);
                isHaveWayToPlayer = true;
                CheckNextTarget(ChangeDirectionType.ExceptCurrent, destroyWallInWay);
            }
            else
            {
                isHaveWayToPlayer = false;
                ChangeDirection();
            }
            if (act == DetectEnemyAct.ChasePlayerInLine && CheckPlayerInRange() == Vector2.Zero) SetChasing(false);
            return;
        }
        if (act != DetectEnemyAct.None && allowCheckPlayerDistance)
        {
            switch (act)
            {
                case DetectEnemyAct.ChasePlayerInLine:
                    if (CheckPlayerInRange() != Vector2.Zero && NextPathStep() != Vector2.Zero) SetChasing(true);
                    break;
                case DetectEnemyAct.ChasePlayer:
                    if (CheckPlayerInZone() && NextPathStep() != Vector2.Zero) SetChasing(true);
                    break;
                case DetectEnemyAct.DoFlame:
                    var seen = CheckPlayerInRange();
                    if (seen != Vector2.Zero) StartAttackFlame(seen);
                    break;
            }
        }
        ChangeDirection();
    }

    Vector2 NextPathStep() => smartFindingTargetAI != null ? smartFindingTargetAI.GetNextDirectionMove() : Vector2.Zero;

    void SetChasing(bool chasing)
    {
        if (isChasingPlayer == chasing) return;
        isChasingPlayer = chasing;
        GameTrace.Begin(Scene, chasing ? "enemy_chase_start" : "enemy_chase_end")?.Ent("enemy", Entity).Pos("at", Transform.Position).End();
    }

    void UpdateAnimation()
    {
        if (anim == null) return;
        if (!allowMoving)
        {
            anim.SetBool("isMoving", false);
            return;
        }
        var v = Transform.Position - oldPos;
        if (v != Vector2.Zero)
        {
            v = Vector2.Normalize(v);
            anim.SetInteger("Horizontal", (int)v.X);
            anim.SetInteger("Vertical", (int)v.Y);
        }
        anim.SetBool("isMoving", anim.GetInteger("Horizontal") != 0 || anim.GetInteger("Vertical") != 0);
    }

    /// <summary>A cage holds the enemy still; releasing it lets it walk again.</summary>
    public void SetLock(bool lockEnemy) => enemyState = lockEnemy ? EnemyState.Locked : EnemyState.Moving;

    public virtual void TouchedBy(PlayerController player)
    {
        if (!canDamagePlayer || isDead) return;
        Damage.Deal(player, dealDamage, Vector2.Zero, Vector2.Zero, Entity);
    }

    public void IOnStopMovingOn()
    {
        if (enemyState != EnemyState.Locked) enemyState = EnemyState.TimerStopMoving;
    }
    public void IOnStopMovingOff()
    {
        if (enemyState != EnemyState.Locked) enemyState = EnemyState.Moving;
    }
}
