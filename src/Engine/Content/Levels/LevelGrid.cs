using System.Numerics;

namespace Engine.Content.Levels;

/// <summary>
/// Cell coordinates of level grids: cell (0, 0) is the bottom-left cell, at world position (0, 0); columns grow
/// to the right and rows upwards, one cell every <see cref="CellSize"/> units. In a level file the last grid line
/// is row 0. <see cref="CellSize"/> is the game's one cell size: the physics grid, snapping, the blasts and the
/// draw order all derive their figures from it.
/// </summary>
public static class LevelGrid
{
    /// <summary>Distance between neighbouring cell centres, in world units (a 16-pixel sprite cell).</summary>
    public const float CellSize = 0.64f;

    /// <summary>Half a cell: from a cell centre to its edge.</summary>
    public const float HalfCell = CellSize / 2f;

    /// <summary>The largest grid a level (or a stage) may have.</summary>
    public const int MaxColumns = 256, MaxRows = 256;

    public static Vector2 CellToWorld(int column, int row) => new(column * CellSize, row * CellSize);

    /// <summary>The cell whose centre is nearest to <paramref name="position"/>.</summary>
    public static (int Column, int Row) WorldToCell(Vector2 position) =>
        ((int)MathF.Round(position.X / CellSize), (int)MathF.Round(position.Y / CellSize));
}
