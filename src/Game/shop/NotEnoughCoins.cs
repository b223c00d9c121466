using Engine.Core;

namespace Game.Shop;

/// <summary>The notice shown when a purchase cannot be afforded.</summary>
public sealed class NotEnoughCoins : Behaviour
{
    public static NotEnoughCoins? Instance;
    public Entity? Panel;

    protected override void OnCreated() => Instance = this;
    protected override void OnDestroyed() { if (Instance == this) Instance = null; }
    protected override void OnStart() => Panel?.SetActive(false);

    public void ShowUp() => Panel?.SetActive(true);
    public void Close() => Panel?.SetActive(false);
}
