using Engine.Core;
using Engine.UI;
using Game.Core;
using Game.Player;

namespace Game.Shop;

/// <summary>A booster button of the booster bar: arms its booster on the player and spends one from the stored stock.</summary>
public sealed class ActiveItemBtn : Behaviour
{
    public BoosterItem boosterItem;
    public UiText? remainTxt;

    int shownStock = int.MinValue;

    GoodsKind Kind => Goods.Of(boosterItem);

    BoosterItemManager? bar;
    InputController? actions;
    // The bar a button belongs to is made after its buttons, so both are asked for when first needed.
    BoosterItemManager Bar => bar ??= Needs.InScene<BoosterItemManager>(this);
    InputController Actions => actions ??= Needs.InScene<InputController>(this);

    /// <summary>Writes the stock into the label; true while some is left.</summary>
    public bool IsAvailable()
    {
        int stock = Progress.Of(Scene).Stored(Kind);
        if (remainTxt != null && stock != shownStock)
        {
            shownStock = stock;
            remainTxt.Text = stock.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        return stock > 0;
    }

    // A stock can also run out through a booster key: the bar then takes the button away as after a press.
    protected override void OnUpdate()
    {
        if (IsAvailable()) return;
        Bar.RemoveItem(Entity);
        Entity.SetActive(false);
    }

    /// <summary>Uses one booster through the player's action buttons; a refused press keeps the stock.</summary>
    public void Click()
    {
        // A button can outlive its stock for a frame (bought elsewhere, spent by its key): never go below 0.
        if (Progress.Of(Scene).Stored(Kind) <= 0)
        {
            SoundManager.PlaySfx(Scene, SoundManager.In(Scene)?.activeBooster);
            return;
        }
        if (!Actions.UseBooster(boosterItem) || IsAvailable()) return;
        Bar.RemoveItem(Entity);
        Entity.SetActive(false);
    }
}
