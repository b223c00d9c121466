/*
 * Keeps one speech box over a world target in each late update and switches its entity off when
 * the scheduled time is up. Init must run at each showing: it sets the text and target, restarts
 * the timer and places the box at once.
 */
using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Engine.UI;

namespace Game.UI;

/// <summary>A speech box that follows its target on screen and hides after <see cref="timeLive"/> seconds.</summary>
[FormerName("DialougeBoxControllerUI")]
public sealed class DialogueBoxControllerUI : Behaviour
{
    public UiText? text;
    public float timeLive = 3f;
    public Vector2 followTargetOffet = new(0, 1.1f);
    public UiElement? Container;
    public Vector2 size = new(320, 70);
    Transform? target;
    Action? disable;

    public void Init(string message, Transform? target, Color color)
    {
        if (text != null) text.Text = message;
        this.target = target;
        // The pending hide is cancelled before a new one is scheduled, so a box shown again stays
        // for its full time.
        disable ??= DisableCo;
        CancelScheduled();
        Schedule(disable, timeLive);
        Follow();
    }

    void DisableCo() => Entity.SetActive(false);

    protected override void OnLateUpdate() => Follow();

    void Follow()
    {
        if (Container == null || target == null || target.Entity.IsDestroyed) return;
        var screen = Scene.Camera.WorldToScreen(target.Position + followTargetOffet) / Scene.Ui.Scale;
        Container.Place(Vector2.Zero, new Vector2(0.5f, 1f), size, screen);
    }
}
