using Engine.Core;

namespace Game.Props;

/// <summary>The level's keys: how many open the exit and how many are held; the exit hears each new key.</summary>
public sealed class LevelMissionManager : SceneInstance<LevelMissionManager>
{
    public int keyNeedCollect = 3;
    public int keyCollected;

    /// <summary>Raised when a key is added, with the number now held.</summary>
    public event Action<int>? KeyCollected;

    public bool IsEnoughKey() => keyCollected >= keyNeedCollect;

    public void AddKey()
    {
        keyCollected += 1;
        KeyCollected?.Invoke(keyCollected);
    }
}
