using Engine.Core;
using Game.Core;
using Game.Player;

namespace Game.UI;

/// <summary>The settings' progress buttons: erase all progress, or open every world and level. Both reload the scene.</summary>
public sealed class ResetData : Behaviour
{
    SoundManager? soundManager;

    protected override void OnStart() => soundManager = Scene.FindFirst<SoundManager>();

    /// <summary>Erases the progress; the player's settings, keys and buttons stay as they were.</summary>
    public void Reset()
    {
        var restoreSettings = DesktopSettings.Of(Scene).Snapshot(ControlSettings.StoreKeys());
        Progress.Of(Scene).Store.DeleteAll();
        restoreSettings();
        GameTrace.Begin(Scene, "progress_reset")?.End();
        Reload();
    }

    public void UnlockAll()
    {
        Progress.Of(Scene).WorldHighest = 9999;
        Progress.Of(Scene).WorldLevelHighest(999, 999);
        Reload();
    }

    void Reload()
    {
        Scene.Scenes.LoadAsync(Scene.Scenes.ActiveBuildIndex);
        SoundManager.PlaySfx(Scene, soundManager?.soundClick);
    }
}
