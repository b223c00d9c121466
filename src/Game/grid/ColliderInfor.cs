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
}
