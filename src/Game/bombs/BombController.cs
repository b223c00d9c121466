using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Drawing;
using Engine.Physics;
using Game.Core;
using Game.Grid;

namespace Game.Bombs;

/// <summary>
/// A pooled bomb: counts down (flashing red and white in its last second), then blasts along the four grid
/// lines one cell per <see cref="rate"/> seconds (or the 3×3 cells around it for a square bomb), leaving a
/// flame in each cell it reaches and stopping at obstacles; after the last step it damages everything on its
/// lines. A bomb that is itself hit blows 0.1 s later, which is how blasts chain.
/// </summary>
public sealed class BombController : Behaviour, ICanTakeDamage
{
    static readonly Wait Flash = Wait.ForSeconds(0.1f);
    static readonly Wait OneSecond = Wait.ForSeconds(1f);
    static readonly Vector2[] LineOrder = { new(0, 1), new(0, -1), new(-1, 0), new(1, 0) };      // up, down, left, right
    static readonly Vector2[] DamageOrder = { new(1, 0), new(-1, 0), new(0, 1), new(0, -1) };    // right, left, up, down
    /// <summary>Where each damage line sits in <see cref="LineOrder"/> (its stop flag and position).</summary>
    static readonly int[] DamageLine = { 3, 2, 0, 1 };
    /// <summary>The square blast's damage box: 2.7 cells across, so it reaches into the eight neighbouring cells.</summary>
    static readonly Vector2 SquareBlastBox = new(2.7f * GridMath.CellSize);
    static readonly Vector2[] SquareOrder = { new(0, 1), new(1, 1), new(1, 0), new(1, -1), new(0, -1), new(-1, -1), new(-1, 0), new(-1, 1) };

    public BombType bombType = BombType.Normal;
    public Entity? blowFX;
    [Range(0, 60)] public float timer = 2.5f;
    public float rate = 0.01f;
    public int damage = 1;
    [Range(0, 128)] public int maxDistance = 1;
    public bool throughWall;
    public Entity? laserBombLineRenderer;
    public bool playEarthQuakeOnBlow = true;
    public float _eqTime = 0.1f;
    public float _eqSpeed = 60f;
    public float _eqSize = 1f;
    Check8Direction? check8Direction;
    MovingBallController? movingBallController;
    public AudioClip? soundBlowup;
    [FormerName("blowup_volume")] public float blowupVolume = 0.8f;
    public SpriteRenderer? bombSpriteRenderer;

    readonly RaycastHit[] lineHits = new RaycastHit[32];
    readonly Collider[] boxHits = new Collider[32];
    readonly bool[] stop = new bool[4];
    readonly Entity?[] lastFlame = new Entity?[4];
    readonly Vector2[] stopPos = new Vector2[4];
    Wait? rateWait;
    float rateWaitFor = -1f;

    /// <summary>True from the blast's start until the bomb goes back to the pool.</summary>
    public bool IsBlowing { get; private set; }

    /// <summary>Who placed the bomb (a hero's entity), or null for a bomb an enemy or the level dropped.</summary>
    public Entity? Owner { get; private set; }

    public void Init(int bombDamage, int maxDistance, bool thoughWall, Entity? owner = null)
    {
        damage = bombDamage;
        this.maxDistance = maxDistance;
        throughWall = thoughWall;
        Owner = owner;
    }

    protected override void OnEnabled()
    {
        IsBlowing = false;
        var col = GetBehaviour<Collider>();
        if (col != null) col.Enabled = true;
        if (bombType != BombType.Timer) RunRoutine((countdown ??= new CountdownSteps(this)).Restart());
    }

    protected override void OnStart()
    {
        check8Direction = GetBehaviour<Check8Direction>();
        movingBallController = GetBehaviour<MovingBallController>();
    }

    public void FlyBombToTarget(Vector2 target)
    {
        movingBallController ??= GetBehaviour<MovingBallController>();
        movingBallController?.Init(Vector2.Zero, MovingBallType.FlyToPlayer, target);
    }

    public void TakeDamage(int damage, Vector2 force, Vector2 hitPoint, Entity? instigator)
    {
        if (!IsActiveAndEnabled) return;
        StopAllRoutines();
        Blow(0.1f);
    }

    // The countdown and the blast run over bodies the bomb keeps, so a pooled bomb placed, thrown and blown again
    // and again allocates nothing. A bomb hit while blowing starts its blast over.
    CountdownSteps? countdown;
    BlowSteps? blow;

    // Made with the bomb (its copy is made when the level loads), so hundreds of bombs blowing together start
    // their blasts without allocating.
    public BombController() { blow = new BlowSteps(this); }

    void Blow(float delay) => RunRoutine((blow ??= new BlowSteps(this)).Restart(delay));

    /// <summary>The fuse: <see cref="timer"/> − 1 s, then a second of red and white flashes (or a plain second),
    /// then, once the level is in play, the blast.</summary>
    sealed class CountdownSteps : RoutineSteps
    {
        readonly BombController bomb;
        // A bomb in a scene without a game manager (a bare test scene) blows when its time is up, paused or not.
        readonly GameManager? gm;
        int flashes;

        public CountdownSteps(BombController bomb) { this.bomb = bomb; gm = GameManager.In(bomb.Scene); }

        public override bool MoveNext()
        {
            var sprite = bomb.bombSpriteRenderer;
            switch (Step)
            {
                case 0:
                    Step = 1;
                    return WaitSeconds(bomb.timer - 1f);
                case 1:
                    if (sprite == null)
                    {
                        Step = 4;
                        return Yield(OneSecond);
                    }
                    flashes = 0;
                    // With flashes off the fuse's last second holds a steady red instead of blinking.
                    if (!DesktopSettings.Of(bomb.Scene).Flashes)
                    {
                        sprite.Color = Color.Red;
                        Step = 4;
                        return Yield(OneSecond);
                    }
                    goto case 2;
                case 2:
                    sprite!.Color = Color.Red;
                    Step = 3;
                    return Yield(Flash);
                case 3:
                    sprite!.Color = Color.White;
                    Step = ++flashes < 5 ? 2 : 4;
                    return Yield(Flash);
                case 4:
                    if (gm != null && gm.State != GameState.Playing) return Yield(null);
                    if (sprite != null) sprite.Color = Color.White; // a pooled bomb comes back white
                    Step = 5;
                    bomb.Blow(0f);
                    return false;
                default:
                    return false;
            }
        }
    }

    /// <summary>The blast after <c>delay</c> seconds: the square at once, or the lines one cell per
    /// <see cref="rate"/> (a Laser's all at once) and then their damage; then the bomb goes back to the pool.</summary>
    sealed class BlowSteps : RoutineSteps
    {
        readonly BombController bomb;
        float delay;
        int cell;
        Vector2 origin;

        public BlowSteps(BombController bomb) { this.bomb = bomb; }

        public RoutineSteps Restart(float delay)
        {
            this.delay = delay;
            return Restart();
        }

        public override bool MoveNext()
        {
            switch (Step)
            {
                case 0:
                    Step = 1;
                    if (delay > 0f) return WaitSeconds(delay);
                    goto case 1;
                case 1:
                    origin = bomb.StartBlast();
                    if (bomb.bombType == BombType.SquareExplosion)
                    {
                        bomb.SquareBlast();
                        break;
                    }
                    bomb.StartLines(origin);
                    cell = 1;
                    goto case 2;
                case 2:
                    if (cell > bomb.maxDistance)
                    {
                        bomb.LineDamage();
                        break;
                    }
                    Step = 3;
                    if (bomb.bombType != BombType.Laser) return Yield(bomb.RateWait());
                    goto case 3;
                case 3:
                    bomb.LineStep(origin, cell++);
                    goto case 2;
                default:
                    return false;
            }
            Step = 4;
            bomb.EndBlast();
            return false;
        }
    }

    Vector2 StartBlast()
    {
        IsBlowing = true;
        Entity.GetBehaviourInChildren<Animator>()?.SetTrigger("blow"); // the picture may sit on a child
        SoundManager.PlaySfx(Scene, soundBlowup, blowupVolume);
        var col = GetBehaviour<Collider>();
        if (col != null) col.Enabled = false;
        var originalPos = Transform.Position;
        check8Direction ??= GetBehaviour<Check8Direction>();
        // Only the square blast reads the eight neighbour probes; a line blast probes its own cells as it goes.
        if (bombType == BombType.SquareExplosion) check8Direction?.CheckCollider();
        GameTrace.Begin(Scene, "bomb_blown")?.Ent("bomb", Entity).Str("type", bombType).Pos("at", originalPos).Int("length", maxDistance).End();
        return originalPos;
    }

    void EndBlast()
    {
        if (playEarthQuakeOnBlow && DesktopSettings.Of(Scene).ScreenShake) Scene.Camera.Shake(_eqTime, _eqSpeed, _eqSize);
        IsBlowing = false;
        Entity.SetActive(false);
    }

    void StartLines(Vector2 originalPos)
    {
        Flame(originalPos, PartCentre);
        for (int d = 0; d < 4; d++) { stop[d] = false; stopPos[d] = Vector2.Zero; lastFlame[d] = null; }
    }

    /// <summary>The blast reaches <paramref name="i"/> cells out along each line that has not stopped.</summary>
    void LineStep(Vector2 originalPos, int i)
    {
        float s = GridMath.CellSize;
        int mask = check8Direction != null ? check8Direction.obstacleLayer : 0;
        for (int d = 0; d < 4; d++)
        {
            if (stop[d]) continue;
            var p = originalPos + LineOrder[d] * s * i;
            var hit = GridMath.Probe(Scene, p, mask);
            if (hit.Hit)
            {
                if (hit.Collider!.Entity.GetBehaviour<ICanTakeDamage>() != null)
                {
                    LineFlame(d, hit.Collider.Transform.Position);
                    if (!throughWall) { stop[d] = true; stopPos[d] = hit.Point; }
                }
                else { stop[d] = true; stopPos[d] = hit.Point; }
            }
            else if (bombType != BombType.Laser)
                LineFlame(d, p);
        }
    }

    /// <summary>Damage once, after the last step, to whatever is on the lines now.</summary>
    void LineDamage()
    {
        float s = GridMath.CellSize;
        var pos = Transform.Position;
        for (int k = 0; k < 4; k++)
        {
            var dir = DamageOrder[k];
            int d = DamageLine[k];
            var end = stop[d] ? stopPos[d] : pos + dir * (maxDistance * s);
            int n = Scene.Physics.LinecastAll(pos, end, lineHits);
            for (int h = 0; h < n; h++)
            {
                var target = lineHits[h].Collider!.Entity.GetBehaviour<ICanTakeDamage>();
                if (target != null) Damage.Deal(target, damage, Vector2.Zero, Vector2.Zero, Entity);
            }
        }

        if (bombType == BombType.Laser)
        {
            float reach = maxDistance * s;
            var left = stop[2] ? stopPos[2] : pos + new Vector2(-reach, 0);
            var right = stop[3] ? stopPos[3] : pos + new Vector2(reach, 0);
            var up = stop[0] ? stopPos[0] : pos + new Vector2(0, reach);
            var down = stop[1] ? stopPos[1] : pos + new Vector2(0, -reach);
            var beam = SpawnSystemHelper.GetNextObject(Scene, laserBombLineRenderer, true, pos);
            beam?.GetBehaviour<LaserBombLineRenderer>()?.Init(left + new Vector2(GridMath.HalfCell, 0), right - new Vector2(GridMath.HalfCell, 0));
            beam = SpawnSystemHelper.GetNextObject(Scene, laserBombLineRenderer, true, pos);
            beam?.GetBehaviour<LaserBombLineRenderer>()?.Init(up - new Vector2(0, GridMath.HalfCell), down + new Vector2(0, GridMath.HalfCell));
        }
    }

    // Flame pieces: the animator's "part" picks the picture (0 centre, 1 across, 2 up-down, 3-6 the ends up,
    // down, left, right). The newest cell of a line shows its end; the cell behind it becomes part of the arm.
    const int PartCentre = 0;

    Entity? Flame(Vector2 at, int part)
    {
        var flame = SpawnSystemHelper.GetNextObject(Scene, blowFX, true, at);
        flame?.GetBehaviour<Animator>()?.SetInteger("part", part);
        return flame;
    }

    void LineFlame(int d, Vector2 at)
    {
        var previous = lastFlame[d];
        if (previous != null && previous.ActiveInHierarchy) previous.GetBehaviour<Animator>()?.SetInteger("part", d < 2 ? 2 : 1);
        lastFlame[d] = Flame(at, 3 + d);
    }

    void SquareBlast()
    {
        float s = GridMath.CellSize;
        var pos = Transform.Position;
        SpawnSystemHelper.GetNextObject(Scene, blowFX, true, pos);
        var info = check8Direction?.colliderInfor;
        // The box is read before the neighbours are hit: what their breaking releases (a pickup from a brick)
        // was not in the blast and must not be destroyed by it.
        int n = Scene.Physics.OverlapBoxAll(pos, SquareBlastBox, boxHits);
        for (int k = 0; k < SquareOrder.Length; k++)
        {
            var off = SquareOrder[k];
            var hit = info == null ? default : info.InDirection(off);
            if (hit.Hit)
            {
                var target = hit.Collider!.Entity.GetBehaviour<ICanTakeDamage>();
                if (target != null)
                {
                    SpawnSystemHelper.GetNextObject(Scene, blowFX, true, hit.Collider.Transform.Position);
                    Damage.Deal(target, damage, Vector2.Zero, Vector2.Zero, Entity);
                }
            }
            else SpawnSystemHelper.GetNextObject(Scene, blowFX, true, pos + off * s);
        }
        for (int h = 0; h < n; h++)
        {
            var target = boxHits[h].Entity.GetBehaviour<ICanTakeDamage>();
            if (target != null) Damage.Deal(target, damage, Vector2.Zero, Vector2.Zero, Entity);
        }
    }

    Wait RateWait()
    {
        if (rateWait == null || rateWaitFor != rate) { rateWait = Wait.ForSeconds(rate); rateWaitFor = rate; }
        return rateWait;
    }
}
