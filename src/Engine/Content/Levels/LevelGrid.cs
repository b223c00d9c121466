using System.Numerics;

namespace Engine.Content.Levels;

/// <summary>
/// Cell coordinates of level grids: cell (0, 0) is the bottom-left cell, at world position (0, 0); columns grow
/// to the right and rows upwards, one cell every <see cref="CellSize"/> units. In a level file the last grid line
/// is row 0.
/// </summary>
public static class LevelGrid
{
    public const float CellSize = 0.64f;

    /// <summary>The largest grid a level (or a stage) may have.</summary>
    public const int MaxColumns = 128, MaxRows = 128;

    public static Vector2 CellToWorld(int column, int row) => new(column * CellSize, row * CellSize);

    /// <summary>The cell whose centre is nearest to <paramref name="position"/>.</summary>
    public static (int Column, int Row) WorldToCell(Vector2 position) =>
        ((int)MathF.Round(position.X / CellSize), (int)MathF.Round(position.Y / CellSize));
}
