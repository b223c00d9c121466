using System.Numerics;
using Engine.Core;
using Game.Core;

namespace Game.Grid;

/// <summary>Puts a level entity on the grid, displaced by <see cref="offset"/>, whenever it is enabled.</summary>
public sealed class AutoSnapHelper : Behaviour
{
    public Vector2 offset;

    protected override void OnEnabled()
    {
        var p = Transform.Position;
        var snapped = GridMath.Snap(p - offset, GlobalValue.DefaultPixel);
        Transform.Position = snapped + offset;
    }
}
