using Engine.Core;

namespace Game.Props;

/// <summary>The level's keys: how many open the exit and how many are held.</summary>
public sealed class LevelMissionManager : Behaviour
{
    public static LevelMissionManager? Instance;

    public int keyNeedCollect = 3;
    public int keyCollected;

    protected override void OnCreated() => Instance = this;
    protected override void OnDestroyed() { if (Instance == this) Instance = null; }

    public bool isEnoughKey() => keyCollected >= keyNeedCollect;
}
