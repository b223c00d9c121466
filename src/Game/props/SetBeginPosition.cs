using Engine.Core;
using Game.Core;
using Game.Player;

namespace Game.Props;

/// <summary>A start marker: places the hero of its slot (also its spawn point) or the camera on the level's first frame.</summary>
public sealed class SetBeginPosition : Behaviour
{
    public enum StartTarget { Player = 0, Camera = 1 }

    public StartTarget setTarget = StartTarget.Player;
    /// <summary>The slot of the hero this marker places.</summary>
    [Range(1, Heroes.MaxHeroes)] public int slot = 1;

    protected override void OnStart()
    {
        var p = Transform.Position;
        if (setTarget == StartTarget.Player) Heroes.Of(Scene).BySlot(slot)?.SetStartPos(p); // a marker for a slot nobody plays is left alone
        else
        {
            // A level without a following camera (a test bench) still places the scene's view.
            if (CameraFollow.In(Scene) is { } cam) cam.Transform.Position = p;
            Scene.Camera.Position = p;
        }
    }
}
