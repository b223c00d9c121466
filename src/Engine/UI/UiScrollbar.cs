/*
 * Turns a pointer press and drag into a scroll position held within 0..1. OnPointerDown records
 * where the handle was gripped and runs a first drag step; OnPointerDrag maps pointer x to Value,
 * whose setter raises ValueChanged on a change. HandleRect maps the other way, from Value to
 * pixels.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>A horizontal scroll bar: a handle of <see cref="Size"/> (0..1 of the track) at <see cref="Value"/>
/// (0 left, 1 right). Reports the start and end of each drag.</summary>
public sealed class UiScrollbar : UiElement
{
    float value;
    float grab;
    public float Size = 0.2f;
    public bool Interactable = true;

    public event Action<float>? ValueChanged;
    public event Action? DragStarted;
    public event Action? DragEnded;

    public bool IsDragging { get; private set; }

    public float Value
    {
        get => value;
        set
        {
            float v = Math.Clamp(value, 0f, 1f);
            if (v == this.value) return;
            this.value = v;
            ValueChanged?.Invoke(v);
        }
    }

    /// <summary>The handle's rectangle in screen pixels.</summary>
    public UiRect HandleRect
    {
        get
        {
            var r = ScreenRect;
            float w = r.Width * Math.Clamp(Size, 0.05f, 1f);
            return new UiRect(r.X + (r.Width - w) * value, r.Y, w, r.Height);
        }
    }

    public UiScrollbar() { RaycastTarget = true; }

    protected internal override void OnPointerDown(Vector2 p)
    {
        if (!Interactable) return;
        var h = HandleRect;
        // Gripping the handle keeps that point under the pointer, so it doesn't jump; pressing the
        // bare track centres the handle there, as far as the ends allow.
        grab = h.Contains(p) ? p.X - h.X : h.Width * 0.5f;
        IsDragging = true;
        DragStarted?.Invoke();
        OnPointerDrag(p);
    }

    protected internal override void OnPointerDrag(Vector2 p)
    {
        if (!IsDragging) return;
        var r = ScreenRect;
        float w = HandleRect.Width;
        float free = r.Width - w;
        // On a 200-pixel track with Size 0.2, 160 pixels are free, so a handle edge 80 pixels in
        // gives 0.5.
        Value = free <= 0 ? 0 : (p.X - grab - r.X) / free;
    }

    protected internal override void OnPointerUp(Vector2 p, bool inside)
    {
        if (!IsDragging) return;
        IsDragging = false;
        DragEnded?.Invoke();
    }
}
