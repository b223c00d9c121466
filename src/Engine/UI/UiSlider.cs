/*
 * Maps the pointer's x across the rectangle to a value between MinValue and MaxValue; press and
 * drag share one path, and the Value setter clamps and notifies only on a change.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>A horizontal slider; dragging sets <see cref="Value"/> from the pointer's x.</summary>
public sealed class UiSlider : UiElement
{
    float value;
    public float MinValue;
    public float MaxValue = 1f;
    public bool Interactable = true;

    public event Action<float>? ValueChanged;

    public float Value
    {
        get => value;
        set
        {
            float v = Math.Clamp(value, MinValue, MaxValue);
            if (v == this.value) return;
            this.value = v;
            ValueChanged?.Invoke(v);
        }
    }

    /// <summary>
    /// An empty range reads as 0, which avoids dividing by zero.
    /// </summary>
    public float Normalized => MaxValue > MinValue ? (value - MinValue) / (MaxValue - MinValue) : 0f;

    public UiSlider() { RaycastTarget = true; }
    protected internal override void OnPointerDown(Vector2 p) => Drag(p);
    protected internal override void OnPointerDrag(Vector2 p) => Drag(p);

    void Drag(Vector2 p)
    {
        if (!Interactable) return;
        var r = ScreenRect;
        float t = r.Width <= 0 ? 0 : Math.Clamp((p.X - r.X) / r.Width, 0f, 1f);
        // From 10 to 20, a pointer a quarter of the way across gives 12.5.
        Value = MinValue + t * (MaxValue - MinValue);
    }
}
