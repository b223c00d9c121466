/*
 * Couples the bar and the camera in both directions, one at a time. The drag events set isDragging
 * and the camera's manualControl together. Each update reads that flag to decide whether the bar's
 * value places the camera or the camera's x sets the bar, and shows the bar in the ScrollZoom
 * state only.
 */
using Engine.Core;
using Engine.UI;
using Game.Player;

namespace Game.UI;

/// <summary>The scroll bar of the scroll zoom: slides the camera while dragged, follows it otherwise.</summary>
public sealed class ScrollCameraUI : Behaviour
{
    public UiScrollbar? scrollbar;
    CameraFollow? cameraFollow;
    [NotData] public bool isDragging;
    bool hooked;

    protected override void OnStart()
    {
        cameraFollow = Scene.FindFirst<CameraFollow>();
        if (scrollbar != null && !hooked)
        {
            scrollbar.DragStarted += OnDragBegin;
            scrollbar.DragEnded += OnDragEnd;
            hooked = true;
        }
    }

    protected override void OnUpdate()
    {
        if (scrollbar == null || cameraFollow == null) return;
        scrollbar.Entity.SetActive(cameraFollow.state == CameraState.ScrollZoom);
        if (isDragging) cameraFollow.DoTranslatePercent(scrollbar.Value);
        else
        {
            float span = cameraFollow.limitRX - cameraFollow.limitLX;
            // With limits -5 and 15, a camera at x 0 gives 5 / 20 = 0.25; equal limits give 0
            // instead of a division by zero.
            float t = span == 0 ? 0 : (cameraFollow.Transform.Position.X - cameraFollow.limitLX) / span;
            scrollbar.Value = Math.Clamp(t, 0f, 1f);
        }
    }

    public void OnDragBegin()
    {
        isDragging = true;
        if (cameraFollow != null) cameraFollow.manualControl = true;
    }

    public void OnDragEnd()
    {
        isDragging = false;
        if (cameraFollow != null) cameraFollow.manualControl = false;
    }
}
