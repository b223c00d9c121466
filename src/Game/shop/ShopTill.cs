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

    /// <summary>Pays the price and stores one more of the kind in one save, with the purchase sound; or says that the
    /// coins are too few, or that the stock is full; true when bought.</summary>
    public static bool Buy(GoodsKind kind, int price)
    {
        var sounds = SoundManager.Instance;
        if (kind.Stored >= kind.MostStored)
        {
            SoundManager.PlaySfx(sounds?.soundNotEnoughCoin);
            GameTrace.Begin("stock_full")?.Str("goods", kind.StoreKey).Int("stock", kind.Stored).End();
            return false;
        }
        if (!GlobalValue.Trade(price, kind.Key, 1))
        {
            SoundManager.PlaySfx(sounds?.soundNotEnoughCoin);
            NotEnoughCoins.Instance?.ShowUp();
            return false;
        }
        SoundManager.PlaySfx(sounds?.soundPurchased);
        return true;
    }

    /// <summary>The trace line of a purchase, after the goods are stored.</summary>
    public static void Traced(GoodsKind kind, int price)
        => GameTrace.Begin("bought")?.Str("goods", kind.StoreKey).Int("price", price).Int("coins", GlobalValue.SavedCoins).End();
}
