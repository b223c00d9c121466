using System.Numerics;
using Engine.Core;
using Game.Core;

namespace Game.Player;

public enum CameraState { Normal = 0, ScrollZoom = 1, MaxZoom = 2 }

/// <summary>
/// Keeps the player in view inside the level's limits and cycles three zoom states. The entity's position is
/// the camera's; each frame the scene camera is set from it. The stage move takes manual control.
/// </summary>
public sealed class CameraFollow : SceneInstance<CameraFollow>
{
    public CameraState state = CameraState.Normal;
    public bool followX = true;
    public bool followY;
    public float limitLeft = -5f;
    public float limitRight = 50f;
    public float limitDown = -3f;
    public float limitUp = 5f;
    public Vector2 offset;
    [NotData] public Vector2 _min;
    [NotData] public Vector2 _max;
    public float minZoomSize = 3.6f;
    public float maxZoomSize = 12f;
    public bool useScrolling;
    public float scrollZoomSize = 5f;
    public float zoomSpeed = 2f;
    float currentOrthographicSize;
    [NotData] public float limitLX;
    [NotData] public float limitRX;
    [NotData] public bool manualControl;

    /// <summary>Half-height of the view times the screen's aspect.</summary>
    public float CameraHalfWidth => Scene.Camera.OrthographicSize * (Scene.Camera.ScreenWidth / (float)Math.Max(1, Scene.Camera.ScreenHeight));

    public float TargetSize => currentOrthographicSize;

    protected override void OnStart()
    {
        var level = Scene.FindFirst<CameraLimits>();
        if (level != null)
        {
            limitLeft = level.limitLeft;
            limitRight = level.limitRight;
            limitDown = level.limitDown;
            limitUp = level.limitUp;
            useScrolling = level.useScrolling;
            followY = level.followY;
            Transform.Position = new Vector2(Transform.Position.X, level.cameraY);
        }
        _min = new Vector2(limitLeft, limitDown);
        _max = new Vector2(limitRight, limitUp);
        limitLX = _min.X + CameraHalfWidth;
        limitRX = _max.X - CameraHalfWidth;
        currentOrthographicSize = minZoomSize;
        Scene.Camera.OrthographicSize = minZoomSize;
        Scene.Camera.Position = Transform.Position;
    }

    public void Zoom()
    {
        switch (state)
        {
            case CameraState.Normal:
                currentOrthographicSize = useScrolling ? scrollZoomSize : maxZoomSize;
                state = useScrolling ? CameraState.ScrollZoom : CameraState.MaxZoom;
                break;
            case CameraState.ScrollZoom:
                currentOrthographicSize = maxZoomSize;
                Scene.Camera.OrthographicSize = maxZoomSize;
                state = CameraState.MaxZoom;
                break;
            default:
                currentOrthographicSize = minZoomSize;
                Scene.Camera.OrthographicSize = minZoomSize;
                state = CameraState.Normal;
                break;
        }
    }

    protected override void OnLateUpdate()
    {
        var cam = Scene.Camera;
        float size = cam.OrthographicSize;
        float stepSize = zoomSpeed * Time.DeltaTime;
        cam.OrthographicSize = MathF.Abs(currentOrthographicSize - size) <= stepSize ? currentOrthographicSize : size + MathF.Sign(currentOrthographicSize - size) * stepSize;
        if (!manualControl) DoFollowPlayer();
        cam.Position = Transform.Position;
    }

    public void DoFollowPlayer()
    {
        if (!HeroesCentre(out var centre)) return;
        var p = centre + offset;
        var placed = Clamp(p);
        if (state == CameraState.MaxZoom) placed.X = (_min.X + _max.X) / 2f;
        Transform.Position = placed;
    }

    /// <summary>Where the camera looks: the one hero, or the middle of the heroes still standing (of all when none is).</summary>
    bool HeroesCentre(out Vector2 centre)
    {
        var all = (heroes ??= Heroes.Of(Scene)).All;
        centre = Vector2.Zero;
        if (all.Count == 0) return false;
        if (all.Count == 1) { centre = all[0].Transform.Position; return true; }
        int n = 0;
        for (int i = 0; i < all.Count; i++)
            if (all[i].IsAlive) { centre += all[i].Transform.Position; n++; }
        if (n == 0) for (int i = 0; i < all.Count; i++) { centre += all[i].Transform.Position; n++; }
        centre /= n;
        return true;
    }

    Heroes? heroes;

    public void DoTranslatePercent(float percent)
    {
        percent = Math.Clamp(percent, 0f, 1f);
        var p = new Vector2(limitLX + (limitRX - limitLX) * percent, Transform.Position.Y) + offset;
        Transform.Position = Clamp(p);
        Scene.Camera.Position = Transform.Position;
    }

    Vector2 Clamp(Vector2 p)
    {
        float hw = CameraHalfWidth, h = Scene.Camera.OrthographicSize;
        float x = ClampLowerFirst(p.X, _min.X + hw, _max.X - hw);
        float y = ClampLowerFirst(p.Y, _min.Y + h, _max.Y - h);
        if (!followX) x = Transform.Position.X;
        if (!followY) y = Transform.Position.Y;
        return new Vector2(x, y);
    }

    /// <summary>Lower bound tested first: when the bounds cross, values below it get it, others the upper one.</summary>
    static float ClampLowerFirst(float v, float lo, float hi) => v < lo ? lo : v > hi ? hi : v;
}
