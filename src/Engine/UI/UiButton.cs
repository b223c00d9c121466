using System.Numerics;
using Engine.Drawing;

namespace Engine.UI;

/// <summary>
/// A pressable area. A click is a press and a release inside while <see cref="Interactable"/>. Tints the
/// <see cref="UiImage"/> on its entity for hover, press and disabled. When <see cref="VirtualButton"/> is set,
/// holding the button holds that named input button (the on-screen bomb button).
/// </summary>
public sealed class UiButton : UiElement
{
    public bool Interactable = true;
    public string? VirtualButton;
    public Color NormalTint = Color.White;
    public Color HoverTint = new(1.12f, 1.12f, 1.12f);
    public Color PressedTint = new(0.75f, 0.75f, 0.8f);
    public Color DisabledTint = new(0.5f, 0.5f, 0.5f, 0.8f);

    public event Action? Clicked;

    public bool IsPressed { get; private set; }
    public bool IsHovered => Scene.Ui.Hovered == this;

    /// <summary>The tint to draw with now.</summary>
    public Color CurrentTint => !Interactable ? DisabledTint : IsPressed ? PressedTint : IsHovered ? HoverTint : NormalTint;

    /// <summary>Clicks from code (keyboard shortcuts, tests) follow the same rule as the pointer.</summary>
    public void Click()
    {
        if (Interactable && IsActiveAndEnabled && EffectiveInteractable) Clicked?.Invoke();
    }

    public UiButton() { RaycastTarget = true; }

    protected internal override void OnPointerDown(Vector2 p)
    {
        if (!Interactable) return;
        IsPressed = true;
        if (VirtualButton != null) Scene.Input.SetVirtualButton(VirtualButton, true);
    }

    protected internal override void OnPointerUp(Vector2 p, bool inside)
    {
        bool was = IsPressed;
        IsPressed = false;
        if (VirtualButton != null) Scene.Input.SetVirtualButton(VirtualButton, false);
        if (was && inside) Click();
    }

    protected internal override void OnDisabled()
    {
        if (IsPressed && VirtualButton != null) Scene.Input.SetVirtualButton(VirtualButton, false);
        IsPressed = false;
    }
}
