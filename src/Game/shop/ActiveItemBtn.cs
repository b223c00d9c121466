using Engine.Core;
using Engine.UI;
using Game.Core;

namespace Game.Shop;

/// <summary>A booster button of the booster bar: arms its booster on the player and spends one from the stored stock.</summary>
public sealed class ActiveItemBtn : Behaviour
{
    public BoosterItem boosterItem;
    public UiText? remainTxt;

    int shownStock = int.MinValue;

    GoodsKind Kind => Goods.Of(boosterItem);

    /// <summary>Writes the stock into the label; true while some is left.</summary>
    public bool isAvailable()
    {
        int stock = Kind.Stored;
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
        if (isAvailable()) return;
        BoosterItemManager.Instance?.RemoveItem(Entity);
        Entity.SetActive(false);
    }

    public void Click()
    {
        SoundManager.PlaySfx(SoundManager.Instance?.activeBooster);
        // A button can outlive its stock for a frame (bought elsewhere, spent by a second press): never go below 0.
        if (Kind.Stored <= 0 || !Arm()) return;
        Kind.Stored -= 1;
        GameTrace.Begin("booster_used")?.Str("booster", boosterItem.ToString()).Int("left", Kind.Stored).End();
        if (!isAvailable())
        {
            BoosterItemManager.Instance?.RemoveItem(Entity);
            Entity.SetActive(false);
        }
    }

    /// <summary>Asks the player to use the booster; false when it refuses.</summary>
    bool Arm()
    {
        var gm = GameManager.Instance;
        var player = gm?.playerController;
        if (player == null || gm!.State != GameState.Playing) return false;
        var stock = player.playerBombManager;
        switch (boosterItem)
        {
            case BoosterItem.Shield:
                var ability = player.playerAbility;
                if (ability == null || ability.isUsingShield) return false;
                ability.ActiveShield();
                return true;
            case BoosterItem.SquareBomb:
                return stock != null && stock.bombType != BOMB_TYPE.SquareExplosion && player.SpawnSquareBomb();
            case BoosterItem.TimerBomb:
                return stock != null && stock.bombType != BOMB_TYPE.Timer && player.SpawnTimerBomb();
            case BoosterItem.KickBomb:
                return player.CheckAndKickBomb(KickBombType.KickAway);
            case BoosterItem.KickBombOverWall:
                return player.CheckAndKickBomb(KickBombType.KickOverWall);
        }
        return false;
    }
}
