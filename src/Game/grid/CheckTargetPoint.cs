using Engine.Core;

namespace Game.Grid;

/// <summary>A path-search marker on one cell: −1 blocked, 0 free, 1 visited.</summary>
public sealed class CheckTargetPoint : Behaviour
{
    public int ID;
    public int status = -1;
}
