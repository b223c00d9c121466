using Game.Bombs;
using Game.Grid;
using Game.Player;
using Game.Props;
using Game.Shop;
using Game.UI;

namespace Game.Core;

/// <summary>
/// The game's single-instance references. A scene change clears each as its behaviour ends; a new run (or a
/// test building a fresh scene) clears them all at once so nothing points into an old scene.
/// </summary>
public static class GameInstances
{
    public static void ClearAll()
    {
        GameManager.Instance = null;
        SoundManager.Instance = null;
        SpawnSystemHelper.instance = null;
        DefaultPlayerParameters.Instance = null;
        LevelManager.Instance = null;
        GridMapLevel.Instance = null;
        PlayerBombManager.Instance = null;
        PlayerAbility.Instance = null;
        InputController.Instance = null;
        LevelMissionManager.Instance = null;
        StageController.Instanse = null;
        MenuManager.Instance = null;
        CameraFollow.Instance = null;
        FloatingTextManager.Instance = null;
        DialougeBoxControllerManager.Instance = null;
        AdsManager.Instance = null;
        GameModeX.Instance = null;
    }
}
