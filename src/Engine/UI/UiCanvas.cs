namespace Engine.UI;

/// <summary>A root of screen-space UI; canvases draw in order of <see cref="SortOrder"/>, after the world.</summary>
public sealed class UiCanvas : UiElement
{
    public int SortOrder;

    public UiCanvas() { AnchorMax = System.Numerics.Vector2.One; }
    protected internal override void OnEnabled() => Scene.Ui.Add(this);
    protected internal override void OnDisabled() => Scene.Ui.Remove(this);
}
