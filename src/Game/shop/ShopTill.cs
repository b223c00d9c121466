using Engine.Core;
using Engine.UI;
using Game.Core;

namespace Game.Shop;

/// <summary>What both shop buttons do at the till: read the run's price and pay it from the coins.</summary>
static class ShopTill
{
    /// <summary>The run's price for a kind (the button's own when the run has no settings: a level or menu started on its own), never below 0, and shown.</summary>
    public static int Price(Behaviour button, GoodsKind kind, int fallback, UiText? txtPrice)
    {
        int price = Math.Max(0, GameModeX.In(button.Scene)?.Price(kind) ?? fallback);
        if (txtPrice != null) txtPrice.Text = price.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return price;
    }

    /// <summary>Pays the price with the purchase sound, or says that the coins are too few; true when paid.</summary>
    public static bool Pay(Behaviour button, int price)
    {
        var scene = button.Scene;
        var sounds = SoundManager.In(scene);
        if (GlobalValue.SavedCoins < price)
        {
            SoundManager.PlaySfx(scene, sounds?.soundNotEnoughCoin);
            Needs.InScene<NotEnoughCoins>(button).ShowUp();
            return false;
        }
        SoundManager.PlaySfx(scene, sounds?.soundPurchased);
        GlobalValue.SavedCoins -= price;
        return true;
    }

    /// <summary>The trace line of a purchase, after the goods are stored.</summary>
    public static void Traced(GoodsKind kind, int price)
        => GameTrace.Begin("bought")?.Str("goods", kind.StoreKey).Int("price", price).Int("coins", GlobalValue.SavedCoins).End();
}
