using Engine.UI;
using Game.Core;

namespace Game.Shop;

/// <summary>What both shop buttons do at the till: read the run's price and pay it from the coins.</summary>
static class ShopTill
{
    /// <summary>The run's price for a kind (the button's own when the run has none), never below 0, and shown.</summary>
    public static int Price(GoodsKind kind, int fallback, UiText? txtPrice)
    {
        int price = Math.Max(0, GameModeX.Instance?.Price(kind) ?? fallback);
        if (txtPrice != null) txtPrice.Text = price.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return price;
    }

    /// <summary>Pays the price with the purchase sound, or says that the coins are too few; true when paid.</summary>
    public static bool Pay(int price)
    {
        var sounds = SoundManager.Instance;
        if (GlobalValue.SavedCoins < price)
        {
            SoundManager.PlaySfx(sounds?.soundNotEnoughCoin);
            NotEnoughCoins.Instance?.ShowUp();
            return false;
        }
        SoundManager.PlaySfx(sounds?.soundPurchased);
        GlobalValue.SavedCoins -= price;
        return true;
    }

    /// <summary>The trace line of a purchase, after the goods are stored.</summary>
    public static void Traced(GoodsKind kind, int price)
        => GameTrace.Begin("bought")?.Str("goods", kind.StoreKey).Int("price", price).Int("coins", GlobalValue.SavedCoins).End();
}
