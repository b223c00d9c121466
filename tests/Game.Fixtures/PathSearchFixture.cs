/*
 * Sets up scenes in which the fast path search and the slow reference search can be compared on
 * equal terms. Add the grid before the searcher's first frame, because LatticePathSearch looks for
 * it once, in OnStart, and answers -1 without it.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Game.Grid;

namespace Game.Tests.Fixtures;

/// <summary>Puts a level grid and path searchers into a scene: each searcher carries the game's
/// <see cref="SmartFindingTargetAI"/> and the reference <see cref="LatticePathSearch"/> with the same masks.</summary>
public static class PathSearchFixture
{
    public static readonly int WallMask = Layers.Mask(Layers.Wall, Layers.Brick, Layers.Bomb);
    public static readonly int TargetMask = Layers.Mask(Layers.Player);

    public static GridMapLevel AddGrid(Scene s, int columns, int rows, Vector2 at = default)
    {
        var e = s.CreateEntity("GridMapLevel");
        // This is the centre of cell (0, 0); the reference search lays its markers from here
        // toward larger x and y.
        e.Position = at;
        var g = e.AddBehaviour<GridMapLevel>();
        g.columns = columns;
        g.rows = rows;
        g.checkTargetObject = LatticePathSearch.PointTemplate(Layers.Point);
        return g;
    }

    public static (SmartFindingTargetAI Fast, LatticePathSearch Literal) AddSearcher(Scene s, Vector2 at)
    {
        var e = new Entity("Searcher") { Layer = Layers.Enemy };
        var fast = e.AddBehaviour<SmartFindingTargetAI>();
        fast.layerAsWall = new LayerMask(WallMask);
        fast.layerOfPoint = LayerMask.Of(Layers.Point);
        fast.layerTarget = new LayerMask(TargetMask);
        var literal = e.AddBehaviour<LatticePathSearch>();
        // Copied from the fast search, so a mask changed above applies to both and their results
        // stay comparable.
        literal.layerAsWall = fast.layerAsWall;
        literal.layerOfPoint = fast.layerOfPoint;
        literal.layerTarget = fast.layerTarget;
        // The behaviours returned belong to the copy in the scene; those on the template would
        // never see a frame.
        var made = s.Instantiate(e, at);
        return (made.GetBehaviour<SmartFindingTargetAI>()!, made.GetBehaviour<LatticePathSearch>()!);
    }

    /// <summary>A player-sized box on the target layer.</summary>
    public static Entity AddTarget(Scene s, Vector2 at)
    {
        var e = new Entity("Target") { Layer = Layers.Player };
        e.AddBehaviour<BoxCollider>().Size = new Vector2(0.5f);
        return s.Instantiate(e, at);
    }
}
