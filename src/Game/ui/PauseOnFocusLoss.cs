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
    public static bool WhenFocusLost(Scene scene) => scene.Instances.FindRun<RunSetting>()?.On ?? true;

    public static void SetWhenFocusLost(Scene scene, bool on) => scene.Instances.Run<RunSetting>().On = on;

    Action<bool>? handler;
    GameManager? gm;
    MenuManager menu = null!;

    protected override void OnStart()
    {
        gm = Needs.InScene<GameManager>(this);
        menu = Needs.InScene<MenuManager>(this);
    }

    protected override void OnEnabled()
    {
        handler ??= FocusChanged;
        Scene.Window.FocusChanged += handler;
    }

    protected override void OnDisabled() => Scene.Window.FocusChanged -= handler;

    void FocusChanged(bool focused)
    {
        if (focused || !WhenFocusLost(Scene) || !DesktopSettings.Of(Scene).PauseOnFocusLoss) return;
        // Before the first frame nothing plays yet; while a tip or another panel holds the game frozen,
        // pausing would toggle it back to running.
        if (gm != null && gm.State == GameState.Playing && Scene.Time.TimeScale != 0f) menu.Pause();
    }

    PanelStack? panels;

    protected override void OnUpdate()
    {
        if (gm!.State != GameState.Playing || Time.TimeScale == 0f) return;
        if (!Scene.Input.GetButtonDown(Game.Player.ActionBindings.Pause)) return;
        // The Esc that closes a panel open over play (the booster overview) is that panel's, not a pause.
        panels ??= Scene.FindFirst<PanelStack>();
        if (panels != null && (panels.Top != null || panels.ChangedFrame == Time.FrameCount)) return;
        // In a level of the player's own, Esc goes straight back to the editor or the list (P still pauses).
        if (OwnLevel.BackScene(Scene) != null && Scene.Input.GetKeyDown(Engine.Input.Key.Escape)) { menu.HomeScene(); return; }
        menu.Pause();
    }
}
