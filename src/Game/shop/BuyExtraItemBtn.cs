using Engine.Core;
using Engine.UI;
using Game.Core;
using Game.Player;

namespace Game.Shop;

/// <summary>A shop button selling one step of an extra for the next level (or the running one), up to a cap.</summary>
public sealed class BuyExtraItemBtn : Behaviour
{
    public ExtraItem extraItem;
    public int maxValue = Goods.ExtraCap;
    public int price = 10;
    public UiText? txtState;
    public UiText? txtPrice;

    int shownLevel = int.MinValue;

    bool priced;

    public GoodsKind Kind => Goods.Of(extraItem);

    /// <summary>The stored level of this extra is at its cap.</summary>
    public bool IsFull => Progress.Of(Scene).Stored(Kind) >= maxValue;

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
        int level = Progress.Of(Scene).Stored(Kind);
        if (txtState == null || level == shownLevel) return;
        shownLevel = level;
        txtState.Text = "Extra: " + level + "/" + maxValue;
    }

    public void Buy()
    {
        if (IsFull) return;
        TakePrice();
        if (!ShopTill.Buy(Scene, Kind, price)) return;
        SoundManager.PlaySfx(Scene, SoundManager.In(Scene)?.soundUpgrade);
        ApplyToRunningLevel(Kind.Effect);
        ShopTill.Traced(Scene, Kind, price);
    }

    /// <summary>During a level the bought step counts at once, for every hero in it (outside a level there is none).</summary>
    void ApplyToRunningLevel(ExtraEffect effect)
    {
        var heroes = Heroes.Of(Scene).All;
        for (int i = 0; i < heroes.Count; i++)
        {
            var hero = heroes[i];
            if (effect.Health != 0) hero.Heal(effect.Health);
            if (effect.Speed != 0) hero.AddSpeed(effect.Speed);
            if (effect.Damage != 0) hero.AddBombDamage(effect.Damage);
            if (effect.Range != 0) hero.AddBlastLength(effect.Range);
            if (effect.Bombs != 0) hero.AddBombs(effect.Bombs);
        }
    }
}
