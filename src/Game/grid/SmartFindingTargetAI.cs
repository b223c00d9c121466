using System.Numerics;
using Engine.Core;
using Engine.Physics;

namespace Game.Grid;

/// <summary>
/// The chaser's grid path search: the first step of a shortest path to the player. Placeholder until the real
/// search lands: it finds no path, so chasers wander.
/// </summary>
public sealed class SmartFindingTargetAI : Behaviour
{
    public LayerMask layerAsWall;
    public LayerMask layerOfPoint;
    public LayerMask layerTarget;

    public Vector2 GetNextDirectionMove() => Vector2.Zero;

    public int TryFindPath(Vector2 begin, Vector2 direction, float step) => -1;
}
