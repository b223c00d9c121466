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
        if ((heroes ??= Heroes.Of(Scene)).Several) KeepHeroesInView(ref centre);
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
    HeroLeash? leash;

    /// <summary>How close to the view's side edges a hero may come (the outer 1.6 belong to the buttons and the bar).</summary>
    public float heroMargin = 2.24f;
    /// <summary>How close to the view's top and bottom a hero may come, when the camera follows y.</summary>
    public float heroMarginY = 1f;
    /// <summary>The furthest the view zooms out to keep several heroes in it (a cell still reads at this size).</summary>
    public float togetherMaxZoomSize = 6.4f;

    /// <summary>The widest view the level allows several heroes: the limits' width (and height, when following y),
    /// never beyond <see cref="togetherMaxZoomSize"/> nor below the zoom the player chose.</summary>
    public float WidestSize
    {
        get
        {
            float aspect = Scene.Camera.ScreenWidth / (float)Math.Max(1, Scene.Camera.ScreenHeight);
            float size = (_max.X - _min.X) / 2f / aspect;
            if (followY) size = MathF.Min(size, (_max.Y - _min.Y) / 2f);
            return Math.Clamp(size, ChosenSize, MathF.Max(ChosenSize, togetherMaxZoomSize));
        }
    }

    float ChosenSize => state switch { CameraState.ScrollZoom => scrollZoomSize, CameraState.MaxZoom => maxZoomSize, _ => minZoomSize };

    /// <summary>
    /// Several heroes: the view zooms out (up to <see cref="WidestSize"/>) until the standing ones fit with their
    /// margin, and back in as they come together; it looks at the middle of them. Heroes further apart than the
    /// widest view holds are held at its edge: none may step further from another (<see cref="HeroLeash"/>).
    /// </summary>
    void KeepHeroesInView(ref Vector2 centre)
    {
        var all = heroes!.All;
        if (leash == null) leash = new HeroLeash(heroes);
        float aspect = Scene.Camera.ScreenWidth / (float)Math.Max(1, Scene.Camera.ScreenHeight);
        float widest = WidestSize;
        leash.MaxGapX = MathF.Max(0f, 2f * (widest * aspect - heroMargin));
        leash.MaxGapY = followY ? MathF.Max(0f, 2f * (widest - heroMarginY)) : float.PositiveInfinity;
        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
        for (int i = 0; i < all.Count; i++)
        {
            all[i].Leash = leash;
            if (!all[i].IsAlive) continue;
            var p = all[i].Transform.Position;
            minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
            minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y);
        }
        if (minX > maxX) return; // nobody stands: the middle of them all, at the chosen zoom
        float need = ((maxX - minX) / 2f + heroMargin) / aspect;
        if (followY) need = MathF.Max(need, (maxY - minY) / 2f + heroMarginY);
        currentOrthographicSize = Math.Clamp(need, ChosenSize, widest);
        centre = new Vector2((minX + maxX) / 2f, (minY + maxY) / 2f);
    }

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
