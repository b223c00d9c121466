using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Engine.Physics;
using Game.Core;
using Game.Grid;

namespace Game.Bombs;

/// <summary>
/// Moves a placed bomb: rolls it until something in <see cref="layerAsWall"/> is just ahead or the level ends
/// (a kick), flies it three cells ahead and on one cell at a time until it lands alone in a cell inside the
/// level (a kick over walls), or flies it in an arc to a point (a throw). The bomb keeps its countdown meanwhile.
/// Kicks are the same for the player and for enemies: <see cref="Init(Vector2, MovingBallType)"/> with the
/// direction of the kick.
/// </summary>
public sealed class MovingBallController : Behaviour
{
    MovingBallType movingType = MovingBallType.Moving;
    public Transform? bombImage;
    /// <summary>Shown on the ground under the bomb while it is in the air (may be absent).</summary>
    public SpriteRenderer? groundShadow;
    public float speed = 5f;
    public LayerMask layerAsWall;
    /// <summary>Heard when a kick sends the bomb off, and each time it comes down from the air.</summary>
    public Engine.Audio.AudioClip? soundKick;
    public Engine.Audio.AudioClip? soundLand;
    [FormerName("sound_volume")] public float soundVolume = 0.8f;
    bool isWorking;
    [FormerName("ftp_ToTarget")] public Vector2 ftpToTarget;
    [FormerName("ftp_maxHeightY")] public float ftpMaxHeightY = 1.5f;
    Vector2 direction;
    SortingOrderLayer? sortingOrderLayer;
    int groundOrder;
    bool inAir;
    readonly Collider[] landing = new Collider[8];

    /// <summary>A kick or throw is in progress (a thrown bomb stays so until it blows).</summary>
    public bool IsWorking => isWorking;

    protected override void OnDisabled()
    {
        isWorking = false;
        // A bomb that blows in the air goes back to the pool on the ground, drawn in its usual order.
        Land();
    }

    protected override void OnStart() => sortingOrderLayer = GetBehaviour<SortingOrderLayer>();

    public Vector2 GetClosestPoint() => GridMath.Snap(Transform.Position);

    /// <summary>Kicks the bomb: rolls it (<c>Moving</c>) or sends it over walls (<c>KickOverWall</c>) along
    /// <paramref name="direction"/> (its stronger axis counts). False, and nothing moves, when a movement is in
    /// progress, the bomb is blowing or not in play, or the direction is zero.</summary>
    public bool Init(Vector2 direction, MovingBallType movingType) => Init(direction, movingType, Vector2.Zero);

    /// <summary>Starts a movement; <paramref name="target"/> is where a <c>FlyToPlayer</c> throw lands.</summary>
    public bool Init(Vector2 direction, MovingBallType movingType, Vector2 target)
    {
        // A bomb that is blowing stays where its blast is.
        if (isWorking || !Entity.ActiveInHierarchy || GetBehaviour<BombController>() is { IsBlowing: true }) return false;
        if (movingType != MovingBallType.FlyToPlayer)
        {
            direction = GridDirection(direction);
            if (direction == Vector2.Zero) return false;
        }
        sortingOrderLayer ??= GetBehaviour<SortingOrderLayer>();
        if (bombImage != null) bombImage.LocalPosition = Vector2.Zero;
        this.movingType = movingType;
        this.direction = direction;
        ftpToTarget = target;
        isWorking = true;
        Enabled = true;
        GameTrace.Begin(base.Scene, "bomb_moved")?.Ent("bomb", base.Entity).Str("type", this.movingType).Pos("dir", this.direction).Pos("from", Transform.Position).End();
        if (this.movingType != MovingBallType.FlyToPlayer) SoundManager.PlaySfx(Scene, soundKick, soundVolume);
        RunRoutine((moveSteps ??= new MoveSteps(this)).Restart(this.movingType));
        return true;
    }

    /// <summary>The unit grid direction along the stronger axis of <paramref name="v"/> (zero stays zero).</summary>
    static Vector2 GridDirection(Vector2 v)
    {
        if (v == Vector2.Zero || float.IsNaN(v.X) || float.IsNaN(v.Y)) return Vector2.Zero;
        return MathF.Abs(v.X) >= MathF.Abs(v.Y) ? new Vector2(MathF.Sign(v.X), 0) : new Vector2(0, MathF.Sign(v.Y));
    }

    void Stop(Vector2 at)
    {
        Transform.Position = at;
        isWorking = false;
        GameTrace.Begin(Scene, "bomb_stopped")?.Ent("bomb", Entity).Pos("at", at).End();
    }

    // The flight from where the bomb is to ftpToTarget, in an arc over the straight path.
    Vector2 flightFrom;
    float flightLength, flightHeight;

    void BeginFlight()
    {
        if (!inAir && sortingOrderLayer != null)
        {
            groundOrder = sortingOrderLayer.offsetOrder;
            sortingOrderLayer.offsetOrder = 10; // in front of the level while in the air
        }
        inAir = true;
        if (groundShadow != null) groundShadow.Visible = true;
        flightFrom = Transform.Position;
        flightLength = Vector2.Distance(flightFrom, ftpToTarget);
        flightHeight = MathF.Min(flightLength * 1.5f, ftpMaxHeightY);
    }

    /// <summary>One frame of the flight; false once the bomb is over its target (nothing moved).</summary>
    bool FlightStep()
    {
        if (Transform.Position == ftpToTarget) return false;
        Transform.Position = GridMath.MoveTowards(Transform.Position, ftpToTarget, speed * Time.DeltaTime);
        // The arc follows the progress along this flight, so it rises and falls the same way in every
        // direction and for every hop.
        float d = flightLength;
        float t = d > 0f ? Math.Clamp(Vector2.Distance(flightFrom, Transform.Position) / d, 0f, 1f) : 1f;
        float y = t < 1f ? MathF.Sin(MathF.PI * t) * flightHeight : 0f;
        if (bombImage != null) bombImage.LocalPosition = new Vector2(bombImage.LocalPosition.X, y);
        return true;
    }

    /// <summary>The end of a flight: heard, then on the ground.</summary>
    void TouchDown()
    {
        SoundManager.PlaySfx(Scene, soundLand, soundVolume);
        Land();
    }

    void Land()
    {
        if (bombImage != null) bombImage.LocalPosition = new Vector2(bombImage.LocalPosition.X, 0f);
        if (!inAir) return;
        inAir = false;
        if (groundShadow != null) groundShadow.Visible = false;
        if (sortingOrderLayer != null)
        {
            // A bomb that has come to rest gets no more moves to pick its order up from.
            sortingOrderLayer.offsetOrder = groundOrder;
            sortingOrderLayer.Apply();
        }
    }

    /// <summary>The height of the bomb's picture above the ground (0 unless it flies).</summary>
    public float Height => bombImage?.LocalPosition.Y ?? 0f;

    MoveSteps? moveSteps;

    /// <summary>
    /// A movement, over a body the bomb keeps (a pooled bomb kicked or thrown again and again allocates nothing):
    /// <para>Roll: each frame, stop on the cell's centre once something of <see cref="layerAsWall"/> is just ahead
    /// or the level ends, else roll on at <see cref="speed"/>.</para>
    /// <para>Over walls: fly three cells; a landing cell must lie inside the level, else the bomb flies back to its
    /// start; then hop a cell at a time until it lands alone (the bomb counts itself, so alone means fewer than two
    /// in the probe), a frame after landing.</para>
    /// <para>Throw: the flight; the bomb stays busy where it lands, so it cannot be kicked on until it has blown.</para>
    /// </summary>
    sealed class MoveSteps : RoutineSteps
    {
        readonly MovingBallController ball;
        MovingBallType type;
        bool firstFlight, back;
        Vector2 start;
        LevelBounds? bounds;

        public MoveSteps(MovingBallController ball) { this.ball = ball; }

        public RoutineSteps Restart(MovingBallType type)
        {
            this.type = type;
            return Restart();
        }

        public override bool MoveNext() => type switch
        {
            MovingBallType.Moving => Roll(),
            MovingBallType.KickOverWall => OverWall(),
            _ => Throw(),
        };

        bool Roll()
        {
            var b = ball;
            var t = b.Transform;
            float s = GridMath.CellSize;
            if (Step == 0)
            {
                bounds = LevelBounds.Of(b.Scene);
                Step = 1;
            }
            // The test reaches 0.434 ahead of the centre: with obstacles that fill their cell it fires while the
            // bomb is still short of its cell's centre, and the snap puts it there.
            var o = t.Position + b.direction * s * 0.6f;
            var hit = b.Scene.Physics.Raycast(o, b.direction, 0.05f, b.layerAsWall);
            if (hit.Hit && hit.Collider!.Entity != b.Entity)
            {
                b.Stop(b.GetClosestPoint());
                return false;
            }
            var move = b.direction * b.speed * b.Time.DeltaTime;
            var cell = b.GetClosestPoint();
            // The last cell of the level: the bomb stops on its centre rather than roll out of the level.
            if (bounds != null && !bounds.Contains(cell + b.direction * s) && Vector2.Dot(t.Position + move - cell, b.direction) >= 0f)
            {
                b.Stop(cell);
                return false;
            }
            t.Position += move;
            return true;
        }

        bool OverWall()
        {
            var b = ball;
            float s = GridMath.CellSize;
            while (true)
            {
                switch (Step)
                {
                    case 0:
                        start = b.GetClosestPoint();
                        bounds = LevelBounds.Of(b.Scene);
                        b.ftpToTarget = b.Transform.Position + b.direction * s * 3f;
                        firstFlight = true;
                        Step = 1;
                        break;
                    case 1: // a hop begins
                        back = bounds != null && !bounds.Contains(b.ftpToTarget);
                        if (back) b.ftpToTarget = start;
                        b.BeginFlight();
                        Step = 2;
                        break;
                    case 2: // in the air
                        if (b.FlightStep()) return true;
                        b.TouchDown();
                        Step = 3;
                        if (!firstFlight || back) return true;
                        break;
                    case 3: // landed
                        if (back)
                        {
                            b.Stop(start);
                            return false;
                        }
                        int n = b.Scene.Physics.OverlapCircleAll(b.GetClosestPoint(), GridMath.ProbeRadius, b.landing, b.layerAsWall);
                        if (n < 2)
                        {
                            Step = 4;
                            if (firstFlight) return true;
                            break;
                        }
                        b.ftpToTarget = b.GetClosestPoint() + b.direction * s;
                        firstFlight = false;
                        Step = 1;
                        break;
                    case 4: // alone on its cell
                        b.Stop(b.Transform.Position);
                        return false;
                    default:
                        return false;
                }
            }
        }

        bool Throw()
        {
            var b = ball;
            if (Step == 0)
            {
                Step = 1;
                b.BeginFlight();
            }
            if (b.FlightStep()) return true;
            b.TouchDown();
            GameTrace.Begin(b.Scene, "bomb_landed")?.Ent("bomb", b.Entity).Pos("at", b.Transform.Position).End();
            return false;
        }
    }
}
