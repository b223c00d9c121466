using Engine.Drawing;

namespace Game.Desktop.Demo;

/// <summary>The pictures the demo atlas holds.</summary>
public sealed record DemoSprites(Sprite Square, Sprite Circle, Sprite Panel, Sprite Floor, Sprite Block, Sprite Beam)
{
    /// <summary>Art pixels of the panel's border, for nine-slicing.</summary>
    public const int PanelBorder = 3;
}
