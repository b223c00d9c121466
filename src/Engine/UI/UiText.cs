using Engine.Drawing;

namespace Engine.UI;

public enum TextAlign { Left, Center, Right }

/// <summary>A line (or lines) of text inside its rectangle, vertically centred.</summary>
public sealed class UiText : UiElement
{
    public string Text = "";
    /// <summary>Height of a line in reference pixels.</summary>
    public float FontSize = 24f;
    public Color Color = Color.White;
    public TextAlign Align = TextAlign.Center;
    /// <summary>Draws a dark copy one pixel down-right for legibility over art.</summary>
    public bool Shadow = true;
}
