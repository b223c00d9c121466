using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Game.Core;
using Game.Grid;

namespace Game.Props;

/// <summary>A block the player pushes by walking into it: it slides one cell when that cell is free.</summary>
public sealed class PushableObject : Behaviour
{
    public float speed = 2f;
    public LayerMask obstacleLayer;
    bool moving;

    public bool IsMoving => moving;

    public void Move(Vector2 direction)
    {
        if (moving) return;
        var target = GridMath.Snap(Transform.Position) + direction * GridMath.CellSize;
        if (GridMath.Probe(Scene, target, obstacleLayer).Hit) return;
        StartRoutine(SlideCo(target));
    }

    IEnumerator SlideCo(Vector2 target)
    {
        moving = true;
        while (Transform.Position != target)
        {
            Transform.Position = GameManager.MoveTowards(Transform.Position, target, speed * Time.DeltaTime);
            yield return null;
        }
        moving = false;
    }
}
