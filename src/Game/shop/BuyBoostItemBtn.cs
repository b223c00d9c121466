using Engine.Core;
using Engine.UI;
using Game.Core;

namespace Game.Shop;

/// <summary>A shop button selling one booster for the permanent stock (no cap).</summary>
public sealed class BuyBoostItemBtn : Behaviour
{
    public BoosterItem boosterItem;
    int price = 10;
    public UiText? txtState;
    public UiText? txtPrice;

    int shownStock = int.MinValue;

    bool priced;

    GoodsKind Kind => Goods.Of(boosterItem);
    public int Price => price;

    protected override void OnStart() => TakePrice();

    /// <summary>Takes the run's price for this kind (a button pressed before its first frame takes it then).</summary>
    void TakePrice()
    {
        if (priced) return;
        priced = true;
        price = Math.Max(0, GameModeX.Instance?.Price(Kind) ?? price);
        if (txtPrice != null) txtPrice.Text = price.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    protected override void OnUpdate()
    {
        int stock = Kind.Stored;
        if (txtState == null || stock == shownStock) return;
        shownStock = stock;
        txtState.Text = "REMAIN: " + stock;
    }

    public void Buy()
    {
        TakePrice();
        var sounds = SoundManager.Instance;
        if (GlobalValue.SavedCoins < price)
        {
            SoundManager.PlaySfx(sounds?.soundNotEnoughCoin);
            NotEnoughCoins.Instance?.ShowUp();
            return;
        }
        SoundManager.PlaySfx(sounds?.soundPurchased);
        GlobalValue.SavedCoins -= price;
        Kind.Stored += 1;
        GameTrace.Begin("bought")?.Str("goods", Kind.StoreKey).Int("price", price).Int("coins", GlobalValue.SavedCoins).End();
        BoosterItemManager.Instance?.UpdateItemAmount();
    }
}
