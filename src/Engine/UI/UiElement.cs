using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>
/// A rectangle in screen space, anchored to its parent element (or the screen). Coordinates are in reference
/// pixels of a 720-pixel-high screen, x right and y down; anchors are fractions of the parent (0,0 top-left).
/// The rectangle is: parent.min + anchorMin × parent.size + offsetMin × scale, to the same for the max corner.
/// </summary>
public class UiElement : Behaviour
{
    public Vector2 AnchorMin;
    public Vector2 AnchorMax;
    public Vector2 OffsetMin;
    public Vector2 OffsetMax;
    /// <summary>Whether the pointer can land on this element (and so not on what lies beneath).</summary>
    public bool RaycastTarget;

    long rectFrame = -1;
    UiRect rect;

    /// <summary>Places a fixed-size box whose <paramref name="pivot"/> sits at <paramref name="anchor"/> + <paramref name="offset"/>.</summary>
    public void Place(Vector2 anchor, Vector2 pivot, Vector2 size, Vector2 offset = default)
    {
        AnchorMin = AnchorMax = anchor;
        OffsetMin = offset - pivot * size;
        OffsetMax = OffsetMin + size;
        Invalidate();
    }

    /// <summary>Stretches over the parent with the given margins (left, top, right, bottom).</summary>
    public void Stretch(float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        OffsetMin = new Vector2(left, top);
        OffsetMax = new Vector2(-right, -bottom);
        Invalidate();
    }

    // Children cache their rectangles too, so a change here must invalidate the whole layout.
    void Invalidate()
    {
        rectFrame = -1;
        Entity?.Scene?.Ui.InvalidateLayout();
    }

    /// <summary>The rectangle in real screen pixels this frame. It follows the screen size at once; anchors and
    /// offsets written directly show from the next frame, or at once after <see cref="UiSystem.InvalidateLayout"/>
    /// (<see cref="Place"/> and <see cref="Stretch"/> do that themselves).</summary>
    public UiRect ScreenRect
    {
        get
        {
            var ui = Scene.Ui;
            if (rectFrame == ui.LayoutStamp) return rect;
            var parent = Entity.Transform.Parent?.Entity.GetBehaviour<UiElement>();
            var p = parent != null ? parent.ScreenRect : ui.ScreenArea;
            float s = ui.Scale;
            var min = new Vector2(p.X + AnchorMin.X * p.Width + OffsetMin.X * s, p.Y + AnchorMin.Y * p.Height + OffsetMin.Y * s);
            var max = new Vector2(p.X + AnchorMax.X * p.Width + OffsetMax.X * s, p.Y + AnchorMax.Y * p.Height + OffsetMax.Y * s);
            rect = new UiRect(min.X, min.Y, Math.Max(0, max.X - min.X), Math.Max(0, max.Y - min.Y));
            rectFrame = ui.LayoutStamp;
            return rect;
        }
    }

    /// <summary>Opacity after every canvas group above (and on) this element.</summary>
    public float EffectiveAlpha
    {
        get
        {
            float a = 1f;
            for (var t = Transform; t != null; t = t.Parent)
            {
                var g = t.Entity.GetBehaviour<CanvasGroup>();
                if (g != null && g.IsActiveAndEnabled) a *= g.Alpha;
            }
            return a;
        }
    }

    /// <summary>False when a canvas group above (or on) this element turns interaction off.</summary>
    public bool EffectiveInteractable
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent)
            {
                var g = t.Entity.GetBehaviour<CanvasGroup>();
                if (g != null && g.IsActiveAndEnabled && !g.Interactable) return false;
            }
            return true;
        }
    }

    /// <summary>False when a canvas group above (or on) this element lets the pointer pass through.</summary>
    public bool BlocksPointer
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent)
            {
                var g = t.Entity.GetBehaviour<CanvasGroup>();
                if (g != null && g.IsActiveAndEnabled && !g.BlocksRaycasts) return false;
            }
            return true;
        }
    }

    protected internal virtual void OnPointerDown(Vector2 p) { }
    protected internal virtual void OnPointerDrag(Vector2 p) { }
    protected internal virtual void OnPointerUp(Vector2 p, bool inside) { }
}

public readonly record struct UiRect(float X, float Y, float Width, float Height)
{
    public bool Contains(Vector2 p) => p.X >= X && p.X < X + Width && p.Y >= Y && p.Y < Y + Height;
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);
}
