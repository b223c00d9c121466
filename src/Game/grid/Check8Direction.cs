/*
 * Tells whether cells near the entity are blocked, measuring from the cell centre nearest to it,
 * not from its exact position. Single probes return their hit directly, while CheckCollider stores
 * all eight neighbours in colliderInfor. That record is a snapshot, refreshed by CheckCollider or
 * IsCrossRoad, and goes stale as the entity moves.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;

namespace Game.Grid;

/// <summary>Probes the cells around its entity against <see cref="obstacleLayer"/>.</summary>
public sealed class Check8Direction : Behaviour
{
    public LayerMask obstacleLayer;
    [NotData] public ColliderInfor colliderInfor = new();

    public Vector2 GetClosestPoint() => GridMath.Snap(Transform.Position);

    public RaycastHit CheckPoint(Vector2 point) => GridMath.Probe(Scene, point, obstacleLayer);

    /// <summary>
    /// The direction counts in cells: an entity at (0.7, 0) snaps to (0.64, 0), so (1, 0) probes
    /// (1.28, 0).
    /// </summary>
    public RaycastHit CheckOneDirection(Vector2 dir) => CheckPoint(GetClosestPoint() + dir * GridMath.CellSize);

    public bool IsWallAHead(Vector2 movingDirection) => CheckOneDirection(movingDirection).Hit;

    public void CheckCollider()
    {
        var c = GetClosestPoint();
        float s = GridMath.CellSize;
        var i = colliderInfor;
        i.right = CheckPoint(c + new Vector2(1, 0) * s);
        i.rightDown = CheckPoint(c + new Vector2(1, -1) * s);
        i.down = CheckPoint(c + new Vector2(0, -1) * s);
        i.downLeft = CheckPoint(c + new Vector2(-1, -1) * s);
        i.left = CheckPoint(c + new Vector2(-1, 0) * s);
        i.leftUp = CheckPoint(c + new Vector2(-1, 1) * s);
        i.up = CheckPoint(c + new Vector2(0, 1) * s);
        i.upRight = CheckPoint(c + new Vector2(1, 1) * s);
    }

    /// <summary>Three or four free orthogonal neighbours.</summary>
    public bool IsCrossRoad()
    {
        CheckCollider();
        var i = colliderInfor;
        int free = (i.right.Hit ? 0 : 1) + (i.left.Hit ? 0 : 1) + (i.up.Hit ? 0 : 1) + (i.down.Hit ? 0 : 1);
        // A corridor or a bend leaves two free and fails; a T-junction leaves three and passes.
        return free > 2;
    }
}
