using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Engine.UI;

namespace Game.Core;

/// <summary>A label that stays over its owner; it rises and fades over <see cref="lifeTime"/>, then hides.</summary>
public sealed class FloatingText : Behaviour
{
    public UiText? floatingText;
    public float lifeTime = 1f;
    public float riseSpeed = 0.5f;
    public Vector2 size = new(120, 40);
    /// <summary>Reference pixels kept clear at the top of the screen (the in-play bar).</summary>
    public float TopMargin = HudLayout.TopBarClearance;

    Vector2 currentPos;
    bool followTarget;
    Vector2 localOffset;
    Transform? target;
    float age;
    Color baseColor = Color.Yellow;

    public void SetText(string text, Color color)
    {
        floatingText ??= GetBehaviour<UiText>();
        if (floatingText == null) return;
        baseColor = color;
        floatingText.Color = color;
        floatingText.Text = text;
    }

    public void SetText(string text, Color color, Vector2 localOffset, Transform? target, bool followTarget)
    {
        this.target = target;
        this.localOffset = localOffset;
        this.followTarget = followTarget;
        currentPos = this.target?.Position ?? Vector2.Zero;
        age = 0f;
        SetText(text, color);
        Place();
    }

    protected override void OnEnabled() => age = 0f;

    protected override void OnLateUpdate()
    {
        age += Time.DeltaTime;
        if (followTarget && target != null && !target.Entity.IsDestroyed) currentPos = target.Position;
        Place();
        if (floatingText != null) floatingText.Color = baseColor.WithAlpha(Math.Clamp(1.5f - 1.5f * age / lifeTime, 0f, 1f));
        if (age >= lifeTime) Entity.SetActive(false);
    }

    void Place()
    {
        if (floatingText == null) return;
        var world = currentPos + localOffset + new Vector2(0, riseSpeed * age);
        var screen = Scene.Camera.WorldToScreen(world) / Scene.Ui.Scale;
        // Keep the label readable: on screen, and below the top bar for things in the top row.
        float width = Scene.Camera.ScreenWidth / Scene.Ui.Scale;
        screen = new Vector2(Math.Clamp(screen.X, size.X / 2, Math.Max(size.X / 2, width - size.X / 2)), Math.Max(screen.Y, TopMargin));
        floatingText.Place(Vector2.Zero, new Vector2(0.5f, 0.5f), size, screen);
    }
}
