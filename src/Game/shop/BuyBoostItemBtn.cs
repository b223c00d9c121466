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

    public GoodsKind Kind => Goods.Of(boosterItem);
    public int Price { get { TakePrice(); return price; } }

    protected override void OnStart() => TakePrice();

    /// <summary>Takes the run's price for this kind (a button pressed before its first frame takes it then).</summary>
    void TakePrice()
    {
        if (priced) return;
        priced = true;
        price = ShopTill.Price(Scene, Kind, price, txtPrice);
    }

    protected override void OnUpdate()
    {
        int stock = Progress.Of(Scene).Stored(Kind);
        if (txtState == null || stock == shownStock) return;
        shownStock = stock;
        txtState.Text = stock >= Kind.MostStored ? "REMAIN: " + stock + " FULL" : "REMAIN: " + stock;
    }

    public void Buy()
    {
        TakePrice();
        if (!ShopTill.Buy(Scene, Kind, price)) return;
        ShopTill.Traced(Scene, Kind, price);
        // The main menu's shop and booster offer have no booster bar to update.
        BoosterItemManager.In(Scene)?.UpdateItemAmount();
    }
}
