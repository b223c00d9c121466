using Engine.Core;
using Game.Core;
using Game.UI;

namespace Game.Props;

/// <summary>A start marker: places the player (also its spawn point) or the camera on the level's first frame.</summary>
public sealed class SetBeginPosition : Behaviour
{
    public enum TARGET { Player = 0, Camera = 1 }

    public TARGET setTarget = TARGET.Player;

    protected override void OnStart()
    {
        var p = Transform.Position;
        if (setTarget == TARGET.Player) GameManager.Instance?.playerController?.SetStartPos(p);
        else
        {
            if (CameraFollow.Instance != null) CameraFollow.Instance.Transform.Position = p;
            Scene.Camera.Position = p;
        }
    }
}
