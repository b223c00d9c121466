using Engine.Physics;

namespace Game.Grid;

/// <summary>The eight neighbour probes of one <see cref="Check8Direction"/>, from the last refresh.</summary>
public sealed class ColliderInfor
{
    public RaycastHit right;
    public RaycastHit rightDown;
    public RaycastHit down;
    public RaycastHit downLeft;
    public RaycastHit left;
    public RaycastHit leftUp;
    public RaycastHit up;
    public RaycastHit upRight;

    /// <summary>The record for a neighbour offset in cells, (1, 0) right to (1, 1) up-right; none for others.</summary>
    public RaycastHit InDirection(System.Numerics.Vector2 dir) => ((int)dir.X, (int)dir.Y) switch
    {
        (1, 0) => right,
        (1, -1) => rightDown,
        (0, -1) => down,
        (-1, -1) => downLeft,
        (-1, 0) => left,
        (-1, 1) => leftUp,
        (0, 1) => up,
        (1, 1) => upRight,
        _ => default,
    };
}
