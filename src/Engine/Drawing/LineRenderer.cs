using System.Numerics;
using Engine.Core;

namespace Engine.Drawing;

/// <summary>Draws a straight band between two points (laser beams, lightning), textured by a sprite if given.</summary>
public sealed class LineRenderer : Behaviour
{
    public Vector2 Start;
    public Vector2 End;
    /// <summary>When true the points are relative to the entity.</summary>
    public bool UseLocalSpace = true;
    public float Width = 0.1f;
    public Color Color = Color.White;
    public Sprite? Sprite;
    public int SortingOrder;
    public bool Visible = true;
    /// <summary>Scrolls the texture along the line.</summary>
    public Vector2 TextureOffset;

    public Vector2 WorldStart => UseLocalSpace ? Transform.TransformPoint(Start) : Start;
    public Vector2 WorldEnd => UseLocalSpace ? Transform.TransformPoint(End) : End;

    public void SetPositions(Vector2 start, Vector2 end) { Start = start; End = end; }

    protected internal override void OnEnabled() => Scene.Rendering.Add(this);
    protected internal override void OnDisabled() => Scene.Rendering.Remove(this);
}
