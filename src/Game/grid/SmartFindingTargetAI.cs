using System.Numerics;
using Engine.Core;
using Engine.Physics;

namespace Game.Grid;

/// <summary>
/// Finds the first step of a shortest grid path from its entity to a target (the player), over the level's
/// <see cref="GridMapLevel"/> rectangle: cells with anything on <see cref="layerAsWall"/> within 0.1 of the
/// centre are never entered, a target is found in a cell when something on <see cref="layerTarget"/> lies
/// within 0.3 of its centre, and the searcher's own cell is never re-entered. The level's
/// <see cref="GridPathSearch"/> does the work; a searcher keeps nothing but its masks, and a
/// level without a grid has no paths.
/// </summary>
public sealed class SmartFindingTargetAI : Behaviour
{
    public LayerMask layerAsWall;
    /// <summary>Kept for the templates that set it; the search reads cells directly and uses no point entities.</summary>
    public LayerMask layerOfPoint;
    public LayerMask layerTarget;

    /// <summary>Up, down, left or right: the first step of a shortest path to the target (ties in that order), or
    /// zero when there is none.</summary>
    public Vector2 GetNextDirectionMove()
    {
        var search = Search();
        return search == null ? Vector2.Zero : search.NextDirection(Transform.Position, layerAsWall, layerTarget);
    }

    /// <summary>The length in cells of a shortest path from <paramref name="begin"/> whose first step goes
    /// <paramref name="direction"/> × <paramref name="step"/> (1 = the target is in that first cell), or −1.</summary>
    public int TryFindPath(Vector2 begin, Vector2 direction, float step)
    {
        var search = Search();
        return search == null ? GridPathSearch.None : search.PathLength(begin, direction, step, layerAsWall, layerTarget);
    }

    /// <summary>The search of this scene's level grid, or null when the level has none.</summary>
    GridPathSearch? Search() => Scene.Instances.Get<GridMapLevel>()?.PathSearch;
}
