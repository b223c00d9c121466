using System.Numerics;
using Engine.Core;

namespace Game.Grid;

/// <summary>
/// The rectangle of cells a level covers, for things that must not leave it (a kicked bomb): the cells of
/// everything placed under the level's root (stages included), measured once and kept on that root. A scene
/// without a level root (a hand-built one) uses the path search's rectangle of its <see cref="GridMapLevel"/>.
/// </summary>
public sealed class LevelBounds : Behaviour
{
    int minX, minY, maxX, maxY;

    /// <summary>The bounds of the level in this scene, or null when the scene has no level to measure.</summary>
    public static LevelBounds? Of(Scene scene)
    {
        var level = scene.FindWithTag("Level");
        if (level != null) return level.GetBehaviour<LevelBounds>() ?? Measure(level, null);
        var grid = GridMapLevel.In(scene);
        return grid == null ? null : grid.GetBehaviour<LevelBounds>() ?? Measure(grid.Entity, grid);
    }

    static LevelBounds Measure(Entity root, GridMapLevel? grid)
    {
        var b = root.AddBehaviour<LevelBounds>();
        float s = GridMath.CellSize;
        if (grid != null)
        {
            var origin = Cell(grid.Transform.Position, s);
            (b.minX, b.minY) = origin;
            (b.maxX, b.maxY) = (origin.x + grid.columns - 1, origin.y + grid.rows - 1);
            return b;
        }
        (b.minX, b.minY, b.maxX, b.maxY) = (int.MaxValue, int.MaxValue, int.MinValue, int.MinValue);
        b.Grow(root.Transform, s);
        if (b.minX > b.maxX) (b.minX, b.minY, b.maxX, b.maxY) = (0, 0, -1, -1); // nothing placed: no cell is inside
        return b;
    }

    void Grow(Transform t, float s)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            var (x, y) = Cell(child.Position, s);
            minX = Math.Min(minX, x); maxX = Math.Max(maxX, x);
            minY = Math.Min(minY, y); maxY = Math.Max(maxY, y);
            Grow(child, s);
        }
    }

    static (int x, int y) Cell(Vector2 p, float s) => ((int)MathF.Round(p.X / s), (int)MathF.Round(p.Y / s));

    /// <summary>Is the cell holding this point inside the level?</summary>
    public bool Contains(Vector2 point)
    {
        var (x, y) = Cell(point, GridMath.CellSize);
        return x >= minX && x <= maxX && y >= minY && y <= maxY;
    }
}
