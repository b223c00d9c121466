using Engine.Core;
using Engine.UI;
using Game.Core;

namespace Game.Shop;

/// <summary>What both shop buttons do at the till: read the run's price and pay it from the coins.</summary>
static class ShopTill
{
    /// <summary>The run's price for a kind (the button's own when the run has no settings: a level or menu started on its own), never below 0, and shown.</summary>
    public static int Price(Scene scene, GoodsKind kind, int fallback, UiText? txtPrice)
    {
        int price = Math.Max(0, GameModeX.In(scene)?.Price(kind) ?? fallback);
        if (txtPrice != null) txtPrice.Text = price.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return price;
    }

    /// <summary>Pays the price and stores one more of the kind in one save, with the purchase sound; or says that the
    /// coins are too few, or that the stock is full; true when bought.</summary>
    public static bool Buy(Scene scene, GoodsKind kind, int price)
    {
        var sounds = SoundManager.In(scene);
        var progress = Progress.Of(scene);
        if (progress.Stored(kind) >= kind.MostStored)
        {
            SoundManager.PlaySfx(scene, sounds?.soundNotEnoughCoin);
            GameTrace.Begin(scene, "stock_full")?.Str("goods", kind.StoreKey).Int("stock", progress.Stored(kind)).End();
            return false;
        }
        if (!progress.Trade(price, kind.Key, 1))
        {
            SoundManager.PlaySfx(scene, sounds?.soundNotEnoughCoin);
            // A till without the shop's panels (the store's crash check) only plays the sound.
            NotEnoughCoins.In(scene)?.ShowUp();
            return false;
        }
        SoundManager.PlaySfx(scene, sounds?.soundPurchased);
        return true;
    }

    /// <summary>The trace line of a purchase, after the goods are stored.</summary>
    public static void Traced(Scene scene, GoodsKind kind, int price)
        => GameTrace.Begin(scene, "bought")?.Str("goods", kind.StoreKey).Int("price", price).Int("coins", Progress.Of(scene).SavedCoins).End();
}
