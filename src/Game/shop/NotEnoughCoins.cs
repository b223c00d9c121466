using Engine.Core;

namespace Game.Shop;

/// <summary>The notice shown when a purchase cannot be afforded.</summary>
public sealed class NotEnoughCoins : SceneInstance<NotEnoughCoins>
{
    public Entity? Panel;

    protected override void OnStart() => Panel?.SetActive(false);

    public void ShowUp() => Panel?.SetActive(true);
    public void Close() => Panel?.SetActive(false);
}
