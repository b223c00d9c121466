using Engine.Core;
using Engine.Input;
using Engine.UI;

namespace Game.UI;

/// <summary>
/// Shows the on-screen joystick and buttons while the mouse or touch is in use, and fades them out a few
/// seconds after keyboard or gamepad play takes over, so a desktop player sees a clean screen.
/// </summary>
public sealed class OnScreenControls : Behaviour
{
    public float fadeAfter = 3f;
    public float fadeSpeed = 2f;
    CanvasGroup? group;
    float sinceOther;

    protected override void OnStart()
    {
        group = GetBehaviour<CanvasGroup>() ?? Entity.AddBehaviour<CanvasGroup>();
        group.Alpha = Scene.Input.LastDevice == InputDevice.Pointer ? 1f : 0f;
    }

    protected override void OnUpdate()
    {
        if (group == null) return;
        float dt = Time.UnscaledDeltaTime;
        if (Scene.Input.LastDevice == InputDevice.Pointer)
        {
            sinceOther = 0f;
            group.Alpha = 1f;
        }
        else
        {
            sinceOther += dt;
            if (sinceOther > fadeAfter) group.Alpha = Math.Max(0f, group.Alpha - fadeSpeed * dt);
        }
        // Faded controls must not swallow clicks meant for the world or other buttons.
        group.BlocksRaycasts = group.Alpha > 0.05f;
    }
}
