using System.Numerics;
using Engine.Core;
using Engine.Drawing;

namespace Game.Grid;

/// <summary>The rectangle of cells the path search covers, growing right and up from this entity.</summary>
public sealed class GridMapLevel : SceneInstance<GridMapLevel>
{
    public bool drawGridMap;
    [Range(1, 256)] public int columns = 15;
    [Range(1, 256)] public int rows = 7;
    public float step = GridMath.CellSize;
    public Color color = Color.White;
    public Entity? checkTargetObject;
    GridPathSearch? pathSearch;

    /// <summary>The level's path search, shared by all its searchers; made on first use.</summary>
    public GridPathSearch PathSearch => pathSearch ??= new GridPathSearch(this);

    public Vector2 CellCenter(int column, int row) => Transform.Position + new Vector2(step * column, step * row);
}
