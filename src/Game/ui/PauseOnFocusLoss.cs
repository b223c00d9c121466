using Engine.Core;
using Engine.Input;
using Game.Core;

namespace Game.UI;

/// <summary>
/// Pauses play as the pause button would when the window loses focus, and lets Esc, P or the pad's Start
/// press the pause button during play.
/// </summary>
public sealed class PauseOnFocusLoss : Behaviour
{
    sealed class RunSetting { public bool On = true; }

    /// <summary>On by default; the host's command line can turn it off for the run.</summary>
    public static bool WhenFocusLost
    {
        get => Engine.Core.Scene.Current?.Instances.Run<RunSetting>().On ?? true;
        set => (Engine.Core.Scene.Current ?? throw new InvalidOperationException("No scene is running on this thread.")).Instances.Run<RunSetting>().On = value;
    }

    Action<bool>? handler;

    protected override void OnEnabled()
    {
        handler ??= FocusChanged;
        Scene.Window.FocusChanged += handler;
    }

    protected override void OnDisabled() => Scene.Window.FocusChanged -= handler;

    void FocusChanged(bool focused)
    {
        if (focused || !WhenFocusLost || !DesktopSettings.PauseOnFocusLoss) return;
        var gm = GameManager.Instance;
        // While a tip or another panel holds the game frozen, pausing would toggle it back to running.
        if (gm != null && gm.State == GameState.Playing && Scene.Time.TimeScale != 0f) MenuManager.Instance?.Pause();
    }

    PanelStack? panels;

    protected override void OnUpdate()
    {
        var gm = GameManager.Instance;
        if (gm == null || gm.State != GameState.Playing || Time.TimeScale == 0f) return;
        if (!Scene.Input.GetButtonDown(Game.Player.ActionBindings.Pause)) return;
        // The Esc that closes a panel open over play (the booster overview) is that panel's, not a pause.
        panels ??= Scene.FindFirst<PanelStack>();
        if (panels != null && (panels.Top != null || panels.ChangedFrame == Time.FrameCount)) return;
        MenuManager.Instance?.Pause();
    }
}
