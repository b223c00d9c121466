/*
 * Chooses the cell an enemy walks to next and hands it over through targetPoint, which EnemyUpdate
 * moves towards. ChangeDirection may turn the enemy first, then CheckNextTarget halts it and picks
 * a pause. FinishNextTarget does the rest, at once or from OnUpdate when the pause has run out, so
 * the arguments and the resume time wait in fields shared with the rest of the class. It lets the
 * enemy walk again on each way out except death.
 */
using System.Numerics;
using Game.Bombs;
using Game.Core;
using Game.Grid;

namespace Game.Enemies;

/// <summary>The enemy's next step: a crossroad turn, a pause by its delays, then a new cell, a kick, a blow at a
/// brick or a turn away from what blocks it.</summary>
public partial class EnemyController
{
    void ChangeDirection()
    {
        float r = Scene.Random.Value();
        if (r < changeDirAtCrossroadRate && check8Direction != null && check8Direction.IsCrossRoad())
        {
            isCrossroadTurn = true;
            RandomOtherDirection(ChangeDirectionType.ExceptReverse);
            // Random removes no direction, so an enemy that finds its way blocked after the pause
            // may also turn back.
            CheckNextTarget(ChangeDirectionType.Random, destroyWallInWay);
        }
        else CheckNextTarget(ChangeDirectionType.ExceptCurrent, destroyWallInWay);
    }

    /// <summary>Picks a free neighbour cell's direction by <paramref name="type"/>; with none free the direction stays.</summary>
    public virtual void RandomOtherDirection(ChangeDirectionType type)
    {
        if (!allowCheckNextPos || check8Direction == null) return;
        check8Direction.CheckCollider();
        var info = check8Direction.colliderInfor;
        Span<Vector2> list = stackalloc Vector2[4];
        int n = 0;
        if (!info.up.Hit) list[n++] = Up;
        if (!info.down.Hit) list[n++] = Down;
        if (!info.left.Hit) list[n++] = Left;
        if (!info.right.Hit) list[n++] = Right;
        if (n == 0) return;
        switch (type)
        {
            case ChangeDirectionType.Reverse:
                SetDirection(-movingDirection);
                return;
            case ChangeDirectionType.ExceptReverse:
                n = Remove(list, n, -movingDirection);
                break;
            case ChangeDirectionType.ExceptCurrent:
                n = Remove(list, n, movingDirection);
                // Heading right with up, down and left free, TryMoveForward drops left and leaves
                // up or down; with only left free the count is 1, so turning back stays possible.
                if (n >= 2 && movingForward == TurnOption.TryMoveForward) n = Remove(list, n, -movingDirection);
                break;
        }
        // Empty when the one free way was the excluded one; the enemy then keeps its heading.
        if (n == 0) return;
        SetDirection(list[Scene.Random.Range(0, n)]);
    }

    /// <summary>
    /// Closes the gap and returns the new count; entries past it are stale. A direction not in the
    /// list leaves the count unchanged.
    /// </summary>
    static int Remove(Span<Vector2> list, int n, Vector2 v)
    {
        for (int i = 0; i < n; i++)
        {
            if (list[i] != v) continue;
            for (int j = i; j < n - 1; j++) list[j] = list[j + 1];
            return n - 1;
        }
        return n;
    }

    protected void SetDirection(Vector2 d)
    {
        if (d == movingDirection) return;
        movingDirection = d;
        GameTrace.Begin(Scene, "enemy_direction")?.Ent("enemy", Entity).Pos("at", Transform.Position).Pos("dir", d).End();
    }

    /// <summary>Starts the next step: a pause by the kind's delays, then a new target cell, a kick, a broken wall or a turn.</summary>
    public virtual void CheckNextTarget(ChangeDirectionType dirType, bool destroyWall)
    {
        if (!allowCheckNextPos) return;
        // Without this halt EnemyUpdate would see the enemy on its target each frame of the pause
        // and decide its arrival again.
        allowMoving = false;
        float wait = 0f;
        // A wall ahead outranks the crossroad pause, and the crossroad flag is then left set.
        if (check8Direction != null && check8Direction.IsWallAHead(movingDirection)) wait = delayAtWallAhead;
        else if (isCrossroadTurn)
        {
            wait = delayAtCrossRoad;
            isCrossroadTurn = false;
        }
        else wait = delayPerStepMove;
        pendingDirType = dirType;
        pendingDestroyWall = destroyWall;
        if (wait > 0f)
        {
            nextTargetPending = true;
            nextTargetResumeAt = Time.Time + wait;
            return;
        }
        FinishNextTarget();
    }

    void FinishNextTarget()
    {
        // The enemy can die during the pause.
        if (isDead) return;
        var dirType = pendingDirType;
        // Neighbours may have changed during the pause, so they are read again before the way
        // ahead is judged.
        check8Direction?.CheckCollider();
        var d = movingDirection;
        var c = GetClosestPoint();
        var p = Transform.Position;
        bool horizontal = MathF.Abs(d.X) > MathF.Abs(d.Y), vertical = MathF.Abs(d.Y) > MathF.Abs(d.X);
        if (!horizontal && !vertical) { allowMoving = true; return; }
        // Off the centre line of its row or column, the enemy keeps its old target.
        if (horizontal ? c.Y != p.Y : c.X != p.X) { allowMoving = true; return; }
        // Heading right at x 2.8 with the centre at 3, it walks to 3 first; from 3 on it looks at
        // the next cell.
        bool centreAhead = horizontal ? (d.X > 0 ? p.X < c.X : c.X < p.X) : (d.Y > 0 ? p.Y < c.Y : c.Y < p.Y);
        if (centreAhead)
        {
            targetPoint = c;
            allowMoving = true;
            return;
        }
        // Without a Check8Direction the default has no hit, so the way counts as free.
        var ahead = check8Direction != null ? check8Direction.colliderInfor.InDirection(d) : default;
        if (ahead.Hit)
        {
            var kick = enemyAbility?.kickBombType ?? KickBombType.None;
            var bomb = ahead.Collider!.Entity.GetBehaviour<BombController>();
            var wall = ahead.Collider.Entity.GetBehaviour<IBreakableWall>();
            if (bomb != null && kick != KickBombType.None)
            {
                var ball = ahead.Collider.Entity.GetBehaviour<MovingBallController>();
                // The kick pose, for both kinds of kick, when the bomb really goes (not while it still rolls).
                if (ball != null && ball.Init(d, kick == KickBombType.KickOverWall ? MovingBallType.KickOverWall : MovingBallType.Moving))
                    anim?.SetTrigger("attack");
                GameTrace.Begin(Scene, "enemy_kick")?.Ent("enemy", Entity).Ent("bomb", bomb.Entity).Str("kind", kick).End();
                // No new target is set, so a walking enemy on its cell arrives again next frame
                // and decides afresh.
                allowMoving = true;
                return;
            }
            if (pendingDestroyWall && wall != null)
            {
                Damage.Deal(wall, 1, Vector2.Zero, Vector2.Zero, Entity);
                // Only a wall that broke lets the enemy in; one with lives left still stands in the way.
                if (!wall.IsBroken)
                {
                    RandomOtherDirection(dirType);
                    allowMoving = true;
                    return;
                }
            }
            else
            {
                RandomOtherDirection(dirType);
                allowMoving = true;
                return;
            }
        }
        // Measured from the cell centre, not the position, so an overshoot is not carried into the
        // next cell.
        targetPoint = c + d * GridMath.CellSize;
        allowMoving = true;
    }
}
