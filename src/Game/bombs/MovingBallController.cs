using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Engine.Physics;
using Game.Core;
using Game.Grid;
using Game.UI;

namespace Game.Bombs;

/// <summary>
/// Moves a placed bomb: rolls it until something in <see cref="layerAsWall"/> is just ahead or the level ends
/// (a kick), flies it three cells ahead and on one cell at a time until it lands alone in a cell inside the
/// level (a kick over walls), or flies it in an arc to a point (a throw). The bomb keeps its countdown meanwhile.
/// Kicks are the same for the player and for enemies: <see cref="Init(Vector2, MOVING_BALL_TYPE)"/> with the
/// direction of the kick.
/// </summary>
public sealed class MovingBallController : Behaviour
{
    MOVING_BALL_TYPE movingType = MOVING_BALL_TYPE.Moving;
    public Transform? bombImage;
    /// <summary>Shown on the ground under the bomb while it is in the air (may be absent).</summary>
    public SpriteRenderer? groundShadow;
    public float speed = 5f;
    public LayerMask layerAsWall;
    /// <summary>Heard when a kick sends the bomb off, and each time it comes down from the air.</summary>
    public Engine.Audio.AudioClip? soundKick;
    public Engine.Audio.AudioClip? soundLand;
    public float sound_volume = 0.8f;
    bool isWorking;
    public Vector2 ftp_ToTarget;
    public float ftp_maxHeightY = 1.5f;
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
    /// <paramref name="_direction"/> (its stronger axis counts). False, and nothing moves, when a movement is in
    /// progress, the bomb is blowing or not in play, or the direction is zero.</summary>
    public bool Init(Vector2 _direction, MOVING_BALL_TYPE _movingType) => Init(_direction, _movingType, Vector2.Zero);

    /// <summary>Starts a movement; <paramref name="target"/> is where a <c>FlyToPlayer</c> throw lands.</summary>
    public bool Init(Vector2 _direction, MOVING_BALL_TYPE _movingType, Vector2 target)
    {
        // A bomb that is blowing stays where its blast is.
        if (isWorking || !Entity.ActiveInHierarchy || GetBehaviour<BombController>() is { IsBlowing: true }) return false;
        if (_movingType != MOVING_BALL_TYPE.FlyToPlayer)
        {
            _direction = GridDirection(_direction);
            if (_direction == Vector2.Zero) return false;
        }
        sortingOrderLayer ??= GetBehaviour<SortingOrderLayer>();
        if (bombImage != null) bombImage.LocalPosition = Vector2.Zero;
        movingType = _movingType;
        direction = _direction;
        ftp_ToTarget = target;
        isWorking = true;
        Enabled = true;
        GameTrace.Begin("bomb_moved")?.Ent("bomb", Entity).Str("type", movingType.ToString()).Pos("dir", direction).Pos("from", Transform.Position).End();
        if (movingType != MOVING_BALL_TYPE.FlyToPlayer) SoundManager.PlaySfx(soundKick, sound_volume);
        StartRoutine(movingType switch
        {
            MOVING_BALL_TYPE.Moving => RollCo(),
            MOVING_BALL_TYPE.KickOverWall => OverWallCo(),
            _ => ThrowCo(),
        });
        return true;
    }

    /// <summary>The unit grid direction along the stronger axis of <paramref name="v"/> (zero stays zero).</summary>
    static Vector2 GridDirection(Vector2 v)
    {
        if (v == Vector2.Zero || float.IsNaN(v.X) || float.IsNaN(v.Y)) return Vector2.Zero;
        return MathF.Abs(v.X) >= MathF.Abs(v.Y) ? new Vector2(MathF.Sign(v.X), 0) : new Vector2(0, MathF.Sign(v.Y));
    }

    IEnumerator RollCo()
    {
        float s = GridMath.CellSize;
        var bounds = LevelBounds.Of(Scene);
        while (true)
        {
            // The test reaches 0.434 ahead of the centre: with obstacles that fill their cell it fires while the
            // bomb is still short of its cell's centre, and the snap puts it there.
            var o = Transform.Position + direction * s * 0.6f;
            var hit = Scene.Physics.Raycast(o, direction, 0.05f, layerAsWall);
            if (hit.Hit && hit.Collider!.Entity != Entity)
            {
                Stop(GetClosestPoint());
                yield break;
            }
            var step = direction * speed * Time.DeltaTime;
            var cell = GetClosestPoint();
            // The last cell of the level: the bomb stops on its centre rather than roll out of the level.
            if (bounds != null && !bounds.Contains(cell + direction * s) && Vector2.Dot(Transform.Position + step - cell, direction) >= 0f)
            {
                Stop(cell);
                yield break;
            }
            Transform.Position += step;
            yield return null;
        }
    }

    void Stop(Vector2 at)
    {
        Transform.Position = at;
        isWorking = false;
        GameTrace.Begin("bomb_stopped")?.Ent("bomb", Entity).Pos("at", at).End();
    }

    /// <summary>Flies the bomb from where it is to <see cref="ftp_ToTarget"/> in an arc over the straight path.</summary>
    IEnumerator FlightCo()
    {
        if (!inAir && sortingOrderLayer != null)
        {
            groundOrder = sortingOrderLayer.offsetOrder;
            sortingOrderLayer.offsetOrder = 10; // in front of the level while in the air
        }
        inAir = true;
        if (groundShadow != null) groundShadow.Visible = true;
        var from = Transform.Position;
        float d = Vector2.Distance(from, ftp_ToTarget);
        float h = MathF.Min(d * 1.5f, ftp_maxHeightY);
        while (Transform.Position != ftp_ToTarget)
        {
            Transform.Position = GameManager.MoveTowards(Transform.Position, ftp_ToTarget, speed * Time.DeltaTime);
            // The arc follows the progress along this flight, so it rises and falls the same way in every
            // direction and for every hop.
            float t = d > 0f ? Math.Clamp(Vector2.Distance(from, Transform.Position) / d, 0f, 1f) : 1f;
            float y = t < 1f ? MathF.Sin(MathF.PI * t) * h : 0f;
            if (bombImage != null) bombImage.LocalPosition = new Vector2(bombImage.LocalPosition.X, y);
            yield return null;
        }
        SoundManager.PlaySfx(soundLand, sound_volume);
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

    IEnumerator OverWallCo()
    {
        float s = GridMath.CellSize;
        var start = GetClosestPoint();
        var bounds = LevelBounds.Of(Scene);
        ftp_ToTarget = Transform.Position + direction * s * 3f;
        for (bool firstFlight = true; ; firstFlight = false)
        {
            // A landing cell must lie inside the level; when the next one does not, the bomb comes back.
            bool back = bounds != null && !bounds.Contains(ftp_ToTarget);
            if (back) ftp_ToTarget = start;
            yield return FlightCo();
            if (!firstFlight || back) yield return null;
            if (back)
            {
                Stop(start);
                yield break;
            }
            // The bomb counts itself among what the probe finds: alone means fewer than two.
            int n = Scene.Physics.OverlapCircleAll(GetClosestPoint(), GridMath.ProbeRadius, landing, layerAsWall);
            if (n < 2)
            {
                if (firstFlight) yield return null;
                Stop(Transform.Position);
                yield break;
            }
            ftp_ToTarget = GetClosestPoint() + direction * s;
        }
    }

    IEnumerator ThrowCo()
    {
        yield return FlightCo();
        // A thrown bomb stays busy where it lands: it cannot be kicked on until it has blown.
        GameTrace.Begin("bomb_landed")?.Ent("bomb", Entity).Pos("at", Transform.Position).End();
    }
}
