using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Game.Core;
using Game.Grid;
using Game.UI;

namespace Game.Bombs;

/// <summary>
/// Moves a placed bomb: rolls it until something in <see cref="layerAsWall"/> is just ahead (a kick), hops it
/// over walls until it lands alone in a cell (a kick over walls), or flies it in an arc to a point (a throw).
/// The bomb keeps its countdown meanwhile.
/// </summary>
public sealed class MovingBallController : Behaviour
{
    MOVING_BALL_TYPE movingType = MOVING_BALL_TYPE.Moving;
    public Transform? bombImage;
    public float speed = 5f;
    public LayerMask layerAsWall;
    bool isWorking;
    public Vector2 ftp_ToTarget;
    public float ftp_maxHeightY = 1.5f;
    Vector2 begin;
    Vector2 direction;
    SortingOrderLayer? sortingOrderLayer;
    readonly Collider[] landing = new Collider[8];

    public bool IsWorking => isWorking;

    protected override void OnEnabled() => begin = Transform.Position;
    protected override void OnDisabled() => isWorking = false;
    protected override void OnStart() => sortingOrderLayer = GetBehaviour<SortingOrderLayer>();

    public Vector2 GetClosestPoint() => GridMath.Snap(Transform.Position);

    public void Init(Vector2 _direction, MOVING_BALL_TYPE _movingType) => Init(_direction, _movingType, Vector2.Zero);

    public void Init(Vector2 _direction, MOVING_BALL_TYPE _movingType, Vector2 target)
    {
        if (isWorking) return;
        sortingOrderLayer ??= GetBehaviour<SortingOrderLayer>();
        if (bombImage != null) bombImage.LocalPosition = Vector2.Zero;
        movingType = _movingType;
        direction = _direction;
        ftp_ToTarget = target;
        isWorking = true;
        Enabled = true;
        GameTrace.Begin("bomb_moved")?.Ent("bomb", Entity).Str("type", movingType.ToString()).Pos("dir", direction).End();
        StartRoutine(movingType switch
        {
            MOVING_BALL_TYPE.Moving => RollCo(),
            MOVING_BALL_TYPE.KickOverWall => OverWallCo(),
            _ => FlightCo(),
        });
    }

    IEnumerator RollCo()
    {
        float s = GridMath.CellSize;
        while (true)
        {
            var o = Transform.Position + direction * s * 0.6f;
            var hit = Scene.Physics.Raycast(o, direction, 0.05f, layerAsWall);
            if (hit.Hit && hit.Collider!.Entity != Entity)
            {
                Transform.Position = GetClosestPoint();
                isWorking = false;
                yield break;
            }
            Transform.Position += direction * speed * Time.DeltaTime;
            yield return null;
        }
    }

    IEnumerator FlightCo()
    {
        int oldOrder = sortingOrderLayer?.offsetOrder ?? 0;
        if (sortingOrderLayer != null) sortingOrderLayer.offsetOrder = 10;
        float d = Vector2.Distance(Transform.Position, ftp_ToTarget);
        float h = MathF.Min(d * 1.5f, ftp_maxHeightY);
        while (Transform.Position != ftp_ToTarget)
        {
            Transform.Position = GameManager.MoveTowards(Transform.Position, ftp_ToTarget, speed * Time.DeltaTime);
            float t = ftp_ToTarget.X == begin.X ? 0f : Math.Clamp((Transform.Position.X - begin.X) / (ftp_ToTarget.X - begin.X), 0f, 1f);
            if (bombImage != null) bombImage.LocalPosition = new Vector2(bombImage.LocalPosition.X, MathF.Sin(MathF.PI * t) * h);
            yield return null;
        }
        if (sortingOrderLayer != null)
        {
            sortingOrderLayer.offsetOrder = oldOrder;
            sortingOrderLayer.Apply();
        }
    }

    IEnumerator OverWallCo()
    {
        float s = GridMath.CellSize;
        ftp_ToTarget = Transform.Position + direction * s * 3f;
        yield return FlightCo();
        while (true)
        {
            int n = Scene.Physics.OverlapCircleAll(GetClosestPoint(), GridMath.ProbeRadius, landing, layerAsWall);
            if (n < 2)
            {
                yield return null;
                isWorking = false;
                yield break;
            }
            ftp_ToTarget = GetClosestPoint() + direction * s;
            yield return FlightCo();
            yield return null;
        }
    }
}
