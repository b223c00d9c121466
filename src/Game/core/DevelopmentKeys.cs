using Engine.Core;
using Engine.Input;

namespace Game.Core;

/// <summary>
/// The keys of development mode (--dev) in a level: R reloads it, Ctrl+R wipes the progress and restarts,
/// Ctrl+U unlocks every level. They reload or wipe progress, so outside development mode they do nothing.
/// </summary>
public sealed class DevelopmentKeys : Behaviour
{
    protected override void OnUpdate()
    {
        if (!Scene.Services.DevelopmentMode) return;
        var input = Scene.Input;
        bool ctrl = input.GetKey(Key.LeftControl);
        if (input.GetKeyDown(Key.R) && !ctrl) Scene.Scenes.Load(Scene.Scenes.ActiveBuildIndex);
        if (ctrl && input.GetKeyDown(Key.R)) Progress.Of(Scene).EraseProgressAndRestart();
        if (ctrl && input.GetKeyDown(Key.U))
        {
            Progress.Of(Scene).Store.DeleteAll();
            Progress.Of(Scene).WorldLevelHighest(999, 999);
            Scene.Scenes.Load(0);
        }
    }
}
