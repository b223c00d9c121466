using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>
/// Screen-space UI: canvases, layout against the window size (reference height 720), draw order and pointer
/// routing. The element under the pointer on press receives the drag and the release; the topmost element in
/// draw order wins. Pointer routing runs at the start of each frame, before routines and per-frame calls.
/// <para>An element takes the pointer when it is a raycast target, visible (canvas-group alpha above 0.01) and no
/// canvas group above it turns <see cref="CanvasGroup.BlocksRaycasts"/> off. A target under a non-interactable
/// canvas group still takes the pointer (so nothing beneath it is pressed) but is not pressed itself.</para>
/// </summary>
public sealed class UiSystem
{
    public const float ReferenceHeight = 720f;
    readonly Scene scene;
    readonly List<UiCanvas> canvases = new();
    readonly List<UiElement> order = new();
    UiElement? pressed;
    long stamp;
    int lastW = -1, lastH = -1;

    internal UiSystem(Scene scene) { this.scene = scene; }

    public float Scale => Math.Max(0.01f, scene.Camera.ScreenHeight / ReferenceHeight);
    /// <summary>How much larger than its font size text is drawn (1: as set); each text grows only as far as
    /// its own rectangle allows, so the layout stays as it is.</summary>
    public float TextScale { get; set; } = 1f;
    public UiRect ScreenArea => new(0, 0, scene.Camera.ScreenWidth, scene.Camera.ScreenHeight);
    /// <summary>Changes whenever the layout must be computed again: each frame, when the screen size changes,
    /// and on <see cref="InvalidateLayout"/>.</summary>
    public long LayoutStamp
    {
        get
        {
            if (scene.Camera.ScreenWidth != lastW || scene.Camera.ScreenHeight != lastH)
            {
                lastW = scene.Camera.ScreenWidth;
                lastH = scene.Camera.ScreenHeight;
                stamp++;
            }
            return stamp;
        }
    }

    /// <summary>Makes every element compute its rectangle again (after writing anchors or offsets mid-frame).</summary>
    public void InvalidateLayout() => stamp++;
    public UiElement? Hovered { get; private set; }
    public IReadOnlyList<UiCanvas> Canvases => canvases;

    internal void Add(UiCanvas c) { canvases.Add(c); }
    internal void Remove(UiCanvas c) { canvases.Remove(c); }
    internal void Reset() { pressed = null; Hovered = null; }

    /// <summary>True when the pointer is over an element that takes pointer input (so the world should ignore it).</summary>
    public bool PointerOverUi { get; private set; }

    /// <summary>Fills <paramref name="into"/> with running elements, back to front.</summary>
    public void CollectDrawOrder(List<UiElement> into)
    {
        into.Clear();
        // Canvases by sort order (stable).
        for (int i = 1; i < canvases.Count; i++)
        {
            var c = canvases[i];
            int j = i - 1;
            while (j >= 0 && canvases[j].SortOrder > c.SortOrder) { canvases[j + 1] = canvases[j]; j--; }
            canvases[j + 1] = c;
        }
        foreach (var c in canvases) Walk(c.Entity, into);
    }

    static void Walk(Entity e, List<UiElement> into)
    {
        if (!e.ActiveInHierarchy) return;
        var bs = e.Behaviours;
        for (int i = 0; i < bs.Count; i++)
            if (bs[i] is UiElement u && u.IsActiveAndEnabled) into.Add(u);
        var t = e.Transform;
        for (int i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i).Entity, into);
    }

    internal void ProcessPointer()
    {
        stamp++;
        var input = scene.Input;
        if (canvases.Count == 0) { Hovered = null; PointerOverUi = false; pressed = null; return; }

        var p = input.PointerPosition;
        CollectDrawOrder(order);
        UiElement? top = null;
        for (int i = order.Count - 1; i >= 0; i--)
        {
            var u = order[i];
            if (!u.RaycastTarget || u.EffectiveAlpha <= 0.01f || !u.BlocksPointer) continue;
            if (u.ScreenRect.Contains(p)) { top = u; break; }
        }
        Hovered = input.PointerIsTouch && !input.PointerDown ? null : top;
        PointerOverUi = top != null;

        if (pressed != null && (!pressed.IsActiveAndEnabled || pressed.Entity.IsDestroyed))
        {
            pressed = null;
        }
        if (input.PointerPressed && top != null)
        {
            if (top.EffectiveInteractable)
            {
                pressed = top;
                top.OnPointerDown(p);
            }
        }
        else if (input.PointerDown && pressed != null)
        {
            pressed.OnPointerDrag(p);
        }
        if (input.PointerReleased && pressed != null)
        {
            var u = pressed;
            pressed = null;
            u.OnPointerUp(p, u.ScreenRect.Contains(p));
        }
    }
}
