using Engine.Drawing;

namespace Engine.UI;

public enum FillMethod { None, Horizontal, Vertical, Radial }

/// <summary>A sprite (or a plain colour when it has none) stretched over its rectangle; optionally nine-sliced
/// by <see cref="SliceBorder"/> art pixels and partly filled.</summary>
public sealed class UiImage : UiElement
{
    public Sprite? Sprite;
    public Color Color = Color.White;
    public FillMethod Fill = FillMethod.None;
    /// <summary>0..1 of the image shown, by <see cref="Fill"/>.</summary>
    public float FillAmount = 1f;
    public int SliceBorder;
    public bool PreserveAspect;
}
