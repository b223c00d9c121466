using System.Numerics;

namespace Engine.UI;

/// <summary>An on-screen stick: dragging inside writes the named axes (x right, y up), releasing zeroes them.</summary>
public sealed class UiJoystick : UiElement
{
    public string HorizontalAxis = Input.InputState.Horizontal;
    public string VerticalAxis = Input.InputState.Vertical;
    /// <summary>Pointer travel for a full deflection, as a fraction of the rectangle's half-width.</summary>
    public float Range = 0.8f;

    public Vector2 Knob { get; private set; }
    public bool IsHeld { get; private set; }

    public UiJoystick() { RaycastTarget = true; }
    protected internal override void OnPointerDown(Vector2 p) { IsHeld = true; OnPointerDrag(p); }

    protected internal override void OnPointerDrag(Vector2 p)
    {
        if (!IsHeld) return;
        var r = ScreenRect;
        float radius = Math.Max(1f, r.Width * 0.5f * Range);
        var d = (p - r.Center) / radius;
        if (d.LengthSquared() > 1f) d = Vector2.Normalize(d);
        Knob = d;
        Scene.Input.SetVirtualAxis(HorizontalAxis, d.X);
        Scene.Input.SetVirtualAxis(VerticalAxis, -d.Y);
    }

    protected internal override void OnPointerUp(Vector2 p, bool inside) => Release();
    protected internal override void OnDisabled() => Release();

    void Release()
    {
        if (!IsHeld) return;
        IsHeld = false;
        Knob = Vector2.Zero;
        Scene.Input.SetVirtualAxis(HorizontalAxis, 0f);
        Scene.Input.SetVirtualAxis(VerticalAxis, 0f);
    }
}
