using Engine.Core;

namespace Game.Props;

/// <summary>The level's keys: how many open the exit and how many are held.</summary>
public sealed class LevelMissionManager : SceneInstance<LevelMissionManager>
{
    public int keyNeedCollect = 3;
    public int keyCollected;

    public bool isEnoughKey() => keyCollected >= keyNeedCollect;
}
