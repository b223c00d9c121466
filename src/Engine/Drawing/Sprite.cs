using System.Numerics;

namespace Engine.Drawing;

/// <summary>A picture: a rectangle of the sprite atlas with a pivot. Art is 25 pixels per world unit
/// (a 16-pixel cell is 0.64 units).</summary>
public sealed class Sprite
{
    public const float DefaultPixelsPerUnit = 25f;

    public Sprite(string name, int id, int x, int y, int width, int height)
    {
        Name = name; Id = id; X = x; Y = y; Width = width; Height = height;
    }

    public string Name { get; }
    /// <summary>Index in the atlas; stable for a loaded content set.</summary>
    public int Id { get; }
    public int X { get; }
    public int Y { get; }
    public int Width { get; }
    public int Height { get; }
    /// <summary>Pivot in [0, 1] of the picture, (0.5, 0.5) is the centre; y up.</summary>
    public Vector2 Pivot { get; init; } = new(0.5f, 0.5f);
    public float PixelsPerUnit { get; init; } = DefaultPixelsPerUnit;

    /// <summary>The colour-safe look of this picture (the same frame of the sprite named NAME_safe, when content
    /// has one), shown instead while <see cref="RenderWorld.SafeColours"/> is on.</summary>
    public Sprite? SafeLook { get; set; }

    public Vector2 WorldSize => new(Width / PixelsPerUnit, Height / PixelsPerUnit);

    public override string ToString() => Name;
}
