using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Drawing;
using Engine.Input;
using Engine.Physics;
using Game.Core;
using Game.Grid;

namespace Game.Player;

/// <summary>
/// A hero: one of the scene's <see cref="Heroes"/>, played from its slot's input. It walks from cell centre to cell centre while the input is held (slipping round corners), places
/// bombs, opens doors and pushes blocks by walking into them, collects what it touches, takes damage, dies,
/// and is reborn at its last solid cell after a continue. Its bomb stock, range, speed, health, leaves and
/// boosters in hand are its own; in a level they start from the level's <see cref="DefaultPlayerParameters"/>.
/// </summary>
public sealed class PlayerController : Behaviour, ICanTakeDamage, IListener
{
    const float InputThreshold = 0.3f;
    static readonly string PlaceBombButton = ActionBindings.Button(PlayerAction.PlaceBomb);

    /// <summary>The player slot (1 to 4) whose input drives this hero; 0 takes the lowest free slot.</summary>
    [Range(0, Heroes.MaxHeroes)] public int slot;

    [Range(0, 20)] public float speed = 2f;
    public float multipleSpeed = 1f;
    public float multipleSpeedStep = 0.2f;
    [NotData] public float finalSpeed;
    public int maxHealth = 1;
    [NotData] public int currentHealth;
    public Entity? hurtFX;
    public Entity? destroyFX;
    Vector2 input;
    [NotData] public Vector2 targetPoint;
    bool isPlaying = true;
    public AudioClip? soundWalk;
    [FormerName("walk_volume")] public float walkVolume = 0.8f;
    public AudioClip? soundHurt;
    [FormerName("hurt_volume")] public float hurtVolume = 0.8f;
    public AudioClip? soundDie;
    [FormerName("die_volume")] public float dieVolume = 0.8f;
    public AudioClip? soundVictory;
    [FormerName("victory_volume")] public float victoryVolume = 0.8f;
    public AudioClip? soundPlaceBomb;
    [FormerName("placeBomb_volume")] public float placeBombVolume = 0.8f;
    AudioChannel? walkScr;
    public Animator? anim;
    Vector2 oldPos;
    [NotData] public PlayerBombManager? playerBombManager;
    [NotData] public PlayerAbility? playerAbility;
    Check8Direction check8Direction = null!;
    Vector2 facingVector;
    [NotData] public Vector2 spawnPoint;
    /// <summary>Where the hero entered the stage it plays: a hero downed while another plays on comes back here.</summary>
    [NotData] public Vector2 stageStart;
    /// <summary>Seconds a downed hero waits before it comes back, while another hero still stands.</summary>
    [Range(0, 600)] public float comeBackAfter = 10f;
    public LayerMask waterLayer;
    public LayerMask leafLayer;
    public int leafCollected;
    public Entity? leafObject;

    /// <summary>Left is right and up is down (a battle curse).</summary>
    [NotData] public bool reversedControls;
    /// <summary>Bombs placed wait for the detonate button (a battle power-up): they are timer bombs.</summary>
    [NotData] public bool remoteBombs;
    /// <summary>Walking into a bomb kicks it rolling (a battle power-up).</summary>
    [NotData] public bool kickOnWalk;

    readonly Collider[] doorHits = new Collider[8];
    GameManager gm = null!;
    // A level without labels (some test scenes) shows no health after a hit.
    FloatingTextManager? labels;
    Progress progress = null!;
    Heroes heroes = null!;
    Engine.Input.PlayerInput? slotInput;
    // The boosters in hand of a second, third or fourth hero; the first hero's are the stored ones.
    readonly int[] boostersInHand = new int[Enum.GetValues<BoosterItem>().Length + 1];

    /// <summary>The hero's slot, 1 to 4 (known once it joined its scene's heroes).</summary>
    public int Slot => slot;
    /// <summary>The input of the hero's slot.</summary>
    public Engine.Input.PlayerInput SlotInput => slotInput ??= Scene.Input.Player(slot);
    public bool IsAlive => isPlaying;
    /// <summary>The hero has taken its place in the level (its first frame has run its start).</summary>
    public bool IsPlaced { get; private set; }
    public Vector2 Input => input;
    public Vector2 FacingVector => facingVector;
    /// <summary>What the hero did in this level (the victory panel shows it per player).</summary>
    public HeroStats Stats { get; } = new();
    /// <summary>How far the hero may walk from the others (the camera's hold); none by default.</summary>
    public HeroLeash? Leash { get; set; }

    bool stageStartSet;
    int downs;

    protected override void OnCreated()
    {
        heroes = Heroes.Of(Scene);
        slot = heroes.Join(this);
    }

    protected override void OnEnabled() => GameEvents.Of(Scene).Join(this);

    protected override void OnDisabled() => GameEvents.Of(Scene).Leave(this);

    protected override void OnStart()
    {
        gm = Needs.InScene<GameManager>(this);
        labels = FloatingTextManager.In(Scene);
        progress = Progress.Of(Scene);
        playerBombManager = Needs.OnEntity<PlayerBombManager>(this);
        UpdatePower();
        Transform.Position = GetClosestPoint();
        targetPoint = Transform.Position;
        if (!stageStartSet) stageStart = Transform.Position;
        anim ??= GetBehaviour<Animator>();
        playerAbility = GetBehaviour<PlayerAbility>();
        check8Direction = GetBehaviour<Check8Direction>() ?? Entity.AddBehaviour<Check8Direction>();
        currentHealth = maxHealth;
        walkScr = Scene.Services.Audio.Channel("player_walk");
        walkScr.Clip = soundWalk;
        walkScr.Loop = true;
        walkScr.Volume = walkVolume;
        walkScr.Play();
        oldPos = Transform.Position;
        IsPlaced = true;
    }

    public void UpdatePower()
    {
        // A scene without level defaults (a test bench, a showcase) keeps the hero's own template values.
        var d = DefaultPlayerParameters.In(Scene);
        if (d == null) return;
        maxHealth = DifficultyRules.Hearts(DesktopSettings.Of(Scene).Difficulty, d.health);
        speed = d.speed;
        if (playerBombManager != null)
        {
            playerBombManager.longExplosionStep = d.bombBlowLength;
            playerBombManager.bombDamage = d.bombDamage;
            playerBombManager.bombAllowed = d.bombAllowed;
        }
    }

    public void SetStartPos(Vector2 pos)
    {
        Transform.Position = pos;
        targetPoint = pos;
        spawnPoint = pos;
        stageStart = pos;
        stageStartSet = true;
    }

    /// <summary>The hero enters a stage at <paramref name="pos"/> (a stage door carried it there).</summary>
    public void EnterStage(Vector2 pos)
    {
        Transform.Position = pos;
        spawnPoint = pos;
        stageStart = pos;
        Disappear(false);
    }

    public Vector2 GetClosestPoint() => GridMath.Snap(Transform.Position);

    protected override void OnUpdate()
    {
        if (gm.State == GameState.Playing && isPlaying)
        {
            ReadInput();
            if (input.Length() > InputThreshold)
            {
                if (kickOnWalk && Transform.Position == targetPoint) KickBombAhead();
                if (Transform.Position == targetPoint) CheckPushableObject();
                if (Transform.Position == targetPoint) CheckDoor();
                var from = targetPoint;
                CheckNextTarget();
                // The camera holds the heroes together: a cell that would take this one out of the view is not walked to.
                if (targetPoint != from && Leash != null && !Leash.Allows(this, targetPoint)) targetPoint = from;
                finalSpeed = speed + multipleSpeed * multipleSpeedStep;
                Transform.Position = GridMath.MoveTowards(Transform.Position, targetPoint, finalSpeed * Time.DeltaTime);
            }
            CheckSaveOnGround();
        }
        UpdateAnimation();
        if (walkScr != null)
        {
            walkScr.Volume = Transform.Position != oldPos ? walkVolume : 0f;
            // Footsteps are an effect like any other: the sound switch silences them too.
            walkScr.Mute = !progress.isSound;
        }
    }

    protected override void OnLateUpdate() => oldPos = Transform.Position;

    protected override void OnDestroyed()
    {
        walkScr?.Stop();
        heroes?.Leave(this);
    }

    void ReadInput()
    {
        var inp = SlotInput;
        input = new Vector2(inp.GetAxis(Axis.Horizontal), inp.GetAxis(Axis.Vertical));
        if (reversedControls) input = -input;
        if (inp.GetButtonDown(PlaceBombButton)) TryPlaceBomb();
    }

    /// <summary>Places a bomb on the hero's cell (a waiting one with <see cref="remoteBombs"/>); false when the cell
    /// holds a bomb already or the stock is used up.</summary>
    public bool TryPlaceBomb()
    {
        if (!isPlaying) return false;
        var cell = GetClosestPoint();
        if (GridMath.Probe(Scene, cell, gm.bombLayer).Hit) return false;
        bool placed = playerBombManager != null && playerBombManager.SpawnBomb(cell, remoteBombs ? BombType.Timer : BombType.Normal);
        SoundManager.PlaySfx(Scene, soundPlaceBomb, placeBombVolume);
        return placed;
    }

    /// <summary>Chooses the cell to walk to from the input and the eight neighbour probes.</summary>
    void CheckNextTarget()
    {
        float ax = MathF.Abs(input.X), ay = MathF.Abs(input.Y);
        // On an exact diagonal neither axis leads, so the earlier target stays and the player
        // keeps walking to it.
        if (ax == ay) return;
        var p = Transform.Position;
        var c = GetClosestPoint();
        float s = GridMath.CellSize;
        check8Direction.CheckCollider();
        var info = check8Direction.colliderInfor;

        bool horizontal = ax > ay;
        var d = horizontal ? new Vector2(MathF.Sign(input.X), 0) : new Vector2(0, MathF.Sign(input.Y));
        float other = horizontal ? input.Y : input.X;
        bool hasSide = other != 0f;
        // The side direction from the weaker axis: input (1, 0.5) gives d = (1, 0) and m = (0, 1).
        // It is zero without side input, hence the hasSide checks.
        var m = horizontal ? new Vector2(0, MathF.Sign(other)) : new Vector2(MathF.Sign(other), 0);
        bool aheadFree = !info.InDirection(d).Hit;
        bool onLine = horizontal ? p.Y == c.Y : p.X == c.X;

        if (!onLine)
        {
            // Between two cells across the wanted direction, the player first returns to the
            // centre line. With cell size 1, centre (3, 2) and position (3, 2.3), pressing right
            // targets (3, 2) when the way right is free.
            if (aheadFree) targetPoint = c;
            else if (hasSide)
            {
                // Blocked ahead, the side input decides: go to the centre if it still lies that
                // way, keep the old target if the side is blocked, else go on to the next side
                // cell.
                if (IsBefore(p, c, m)) targetPoint = c;
                else if (info.InDirection(m).Hit) { }
                else targetPoint = c + m * s;
            }
            return;
        }
        // On the line: reach the centre first, then step ahead if free. If blocked, slip round the
        // corner only when both the side cell and the diagonal beyond it are free: from (3, 2)
        // with input (1, 0.5) that targets (3, 3). Otherwise stop at the centre.
        if (IsBefore(p, c, d)) targetPoint = c;
        else if (aheadFree) targetPoint = c + d * s;
        else if (hasSide && !info.InDirection(d + m).Hit && !info.InDirection(m).Hit) targetPoint = c + m * s;
        else targetPoint = c;
    }

    /// <summary>
    /// True while centre c still lies ahead of p along v. The test is strict, so standing on the
    /// centre gives false and lets the next step be chosen.
    /// </summary>
    static bool IsBefore(Vector2 p, Vector2 c, Vector2 v) => Vector2.Dot(c - p, v) > 0f;

    void CheckPushableObject()
    {
        var dir = MathF.Abs(input.X) > MathF.Abs(input.Y) ? new Vector2(MathF.Sign(input.X), 0) : new Vector2(0, MathF.Sign(input.Y));
        var hit = check8Direction.CheckOneDirection(dir);
        GridMath.Find<IPushable>(hit)?.Move(dir);
    }

    // Walking into a bomb next to the hero sets it rolling away.
    void KickBombAhead()
    {
        var dir = MathF.Abs(input.X) > MathF.Abs(input.Y) ? new Vector2(MathF.Sign(input.X), 0) : new Vector2(0, MathF.Sign(input.Y));
        var hit = check8Direction.CheckOneDirection(dir);
        if (hit.Hit) GridMath.Find<Bombs.MovingBallController>(hit)?.Init(dir, MovingBallType.Moving);
    }

    void CheckDoor()
    {
        int n = Scene.Physics.OverlapCircleAll(Transform.Position, GridMath.ProbeRadius, doorHits);
        for (int i = 0; i < n; i++)
        {
            var e = doorHits[i].Entity;
            e.GetBehaviour<IDoor>()?.Action();
        }
    }

    void CheckSaveOnGround()
    {
        var cell = GetClosestPoint();
        // A cell with a leaf is skipped, so spawnPoint keeps the last cell without one and a
        // reborn player does not depend on a leaf.
        if (!GridMath.Probe(Scene, cell, leafLayer).Hit) spawnPoint = cell;
    }

    void UpdateAnimation()
    {
        // The facing counts for kicks and leaves whether or not the player has an animator.
        if (input.Length() > InputThreshold)
            facingVector = MathF.Abs(input.X) > MathF.Abs(input.Y) ? new Vector2(MathF.Sign(input.X), 0) : new Vector2(0, MathF.Sign(input.Y));
        if (anim == null) return;
        var delta = Transform.Position - oldPos;
        var v = delta == Vector2.Zero ? Vector2.Zero : Vector2.Normalize(delta);
        anim.SetInteger("Horizontal", (int)v.X);
        anim.SetInteger("Vertical", (int)v.Y);
        if (input.Length() > InputThreshold)
        {
            anim.SetInteger("x", (int)facingVector.X);
            anim.SetInteger("y", (int)facingVector.Y);
        }
    }

    protected override void OnContactEnter(Collider other)
    {
        if (!isPlaying) return;
        other.Entity.GetBehaviour<IItem>()?.Collect(this);
        var contact = other.Entity.GetBehaviour<IPlayerContact>();
        contact?.TouchedBy(this);
    }

    public void TakeDamage(int damage, Vector2 force, Vector2 hitPoint, Entity? instigator)
    {
        if (!isPlaying) return;
        if (heroes?.Rules is { } rules)
        {
            rules.HeroHit(this, instigator);
            return;
        }
        if (playerAbility != null && playerAbility.isUsingShield)
        {
            playerAbility.Blocked();
            return;
        }
        currentHealth -= damage;
        Stats.AddHit();
        gm.HeroHit();
        if (currentHealth <= 0)
        {
            SoundManager.PlaySfx(Scene, soundDie, dieVolume);
            Die();
            return;
        }
        ShowHurt(currentHealth);
    }

    /// <summary>The hurt effect, sound and pose, with what is left over the hero's head.</summary>
    public void ShowHurt(int left)
    {
        if (hurtFX != null) SpawnSystemHelper.GetNextObject(Scene, hurtFX, true, Transform.Position);
        SoundManager.PlaySfx(Scene, soundHurt, hurtVolume);
        anim?.SetTrigger("hurt");
        labels?.ShowText(left.ToString(), new Vector2(0, 1), Color.Yellow, Transform, true);
    }

    /// <summary>Knocked out for good (a battle round): the die sound and pose, and the hero is down.</summary>
    public void KnockOut()
    {
        if (!isPlaying) return;
        SoundManager.PlaySfx(Scene, soundDie, dieVolume);
        Die();
    }

    public void Die()
    {
        isPlaying = false;
        var col = GetBehaviour<Collider>();
        if (col != null) col.Enabled = false;
        if (destroyFX != null) SpawnSystemHelper.GetNextObject(Scene, destroyFX, true, Transform.Position);
        anim?.SetTrigger("die");
        var died = GameTrace.Begin(Scene, "player_died")?.Pos("at", Transform.Position);
        if (heroes.Several) died?.Int("slot", slot);
        died?.End();
        downs++;
        heroes.Downed(this, gm);
    }

    /// <summary>Another hero plays on: this one comes back after <see cref="comeBackAfter"/> seconds of play.</summary>
    internal void WaitToComeBack() => StartRoutine(ComeBackCo(downs));

    System.Collections.IEnumerator ComeBackCo(int down)
    {
        yield return Wait.ForSeconds(comeBackAfter);
        // A stage move under way finishes first; a level lost or won meanwhile keeps the hero down.
        while (gm.State == GameState.MovingToNextStage) yield return null;
        // The continue (both went down meanwhile) may have brought it back already, and it may be down again since.
        if (isPlaying || down != downs || gm.State != GameState.Playing) yield break;
        ComeBack();
    }

    /// <summary>Back at the start of the stage with one heart, the shield up for its first seconds.</summary>
    void ComeBack()
    {
        Transform.Position = stageStart;
        targetPoint = stageStart;
        spawnPoint = stageStart;
        isPlaying = true;
        currentHealth = 1;
        var col = GetBehaviour<Collider>();
        if (col != null) col.Enabled = true;
        anim?.SetTrigger("reborn");
        playerAbility?.ActiveShield();
        GameTrace.Begin(Scene, "player_back")?.Pos("at", stageStart).Int("slot", slot).End();
    }

    public void Reborn()
    {
        Transform.Position = spawnPoint;
        targetPoint = spawnPoint;
        isPlaying = true;
        currentHealth = maxHealth;
        var col = GetBehaviour<Collider>();
        if (col != null) col.Enabled = true;
        anim?.SetTrigger("reborn");
        playerAbility?.ActiveShield();
        var reborn = GameTrace.Begin(Scene, "player_reborn")?.Pos("at", spawnPoint);
        if (heroes.Several) reborn?.Int("slot", slot);
        reborn?.End();
    }

    public void Disappear(bool disappear) => anim?.SetBool("disappear", disappear);

    public void SpeedUp(float speedStep)
    {
        multipleSpeed += 1;
        multipleSpeedStep = speedStep;
    }

    // ---- what pickups and bought extras give the hero ------------------------------------------------

    public void AddBombs(int count) => playerBombManager?.AddBomb(count);
    public void AddBlastLength(int steps) => playerBombManager?.SetLongExplosionStep(steps);
    public void AddBombDamage(int damage) { if (playerBombManager != null) playerBombManager.bombDamage += damage; }
    public void BlastThroughWalls() { if (playerBombManager != null) playerBombManager.throughWall = true; }
    public void AddLeaves(int count) => leafCollected += count;
    /// <summary>Coins go to the one purse of the store; the hero counts what it picked up.</summary>
    public void AddCoins(int count)
    {
        Progress.Of(Scene).AddCoins(count);
        Stats.AddCoins(count);
    }
    public void Heal(int health) => currentHealth += health;
    /// <summary>More health for the rest of the level: the most it can have and what it has now both grow.</summary>
    public void AddMaxHealth(int health) { maxHealth += health; currentHealth += health; }
    public void AddSpeed(float more) => speed += more;

    /// <summary>Boosters in hand: the first hero's are the stored ones (kept until used, across levels); the others
    /// hold their own for the level.</summary>
    public int BoostersInHand(BoosterItem kind) => IsStoreHolder ? Progress.Of(Scene).Stored(Goods.Of(kind)) : boostersInHand[(int)kind];

    public void AddBoosters(BoosterItem kind, int count)
    {
        // The stored stock saturates at its cap (said once in the log); a hand for the level cannot overflow either.
        if (IsStoreHolder) Progress.Of(Scene).AddTo(Goods.Of(kind).Key, count);
        else boostersInHand[(int)kind] = (int)Math.Clamp((long)boostersInHand[(int)kind] + count, 0, GoodsKind.MaxStoredStock);
    }

    /// <summary>Uses one booster in hand; false when there is none.</summary>
    public bool TakeBooster(BoosterItem kind)
    {
        int n = BoostersInHand(kind);
        if (n <= 0) return false;
        if (IsStoreHolder) Progress.Of(Scene).SetStored(Goods.Of(kind), n - 1);
        else boostersInHand[(int)kind] = n - 1;
        return true;
    }

    bool IsStoreHolder => heroes == null || heroes.First == this;

    public bool SpawnTimerBomb() => SpawnSpecial(BombType.Timer);
    public bool SpawnSquareBomb() => SpawnSpecial(BombType.SquareExplosion);

    bool SpawnSpecial(BombType type)
    {
        var cell = GetClosestPoint();
        if (GridMath.Probe(Scene, cell, gm.bombLayer).Hit) return false;
        bool placed = playerBombManager != null && playerBombManager.SpawnBomb(cell, type);
        SoundManager.PlaySfx(Scene, soundPlaceBomb, placeBombVolume);
        return placed;
    }

    public bool CheckAndKickBomb(KickBombType kickType)
    {
        var hit = check8Direction.CheckOneDirection(facingVector);
        if (!hit.Hit) return false;
        var ball = GridMath.Find<Bombs.MovingBallController>(hit);
        if (ball == null || kickType == KickBombType.None) return false;
        // False too when the bomb is already on the move: nothing was kicked.
        return ball.Init(facingVector, kickType == KickBombType.KickAway ? MovingBallType.Moving : MovingBallType.KickOverWall);
    }

    /// <summary>Lays a carried leaf on the water cell in front; without a leaf in hand nothing happens.</summary>
    public void CheckAndSpawnLeafOnWater()
    {
        if (leafCollected <= 0) return;
        var hit = Scene.Physics.CircleCast(Transform.Position + facingVector * GridMath.CellSize, 0.01f, Vector2.Zero, 0f, waterLayer);
        if (!hit.Hit) return;
        leafCollected -= 1;
        SpawnSystemHelper.GetNextObject(Scene, leafObject, true, hit.Collider!.Transform.Position);
    }

    public void ISuccess()
    {
        SoundManager.PlaySfx(Scene, soundVictory, victoryVolume);
        anim?.SetTrigger("victory");
    }
}
