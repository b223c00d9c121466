/*
 * Polls the stored stocks every frame and mirrors five of them into picture and label pairs, while
 * a sixth picture follows the first hero's throughWall flag.
 */
using Engine.Core;
using Engine.UI;
using Game.Core;
using Game.Player;

namespace Game.Shop;

/// <summary>Shows the stored booster stocks (each picture only while its stock is above 0) and whether bombs pass walls.</summary>
public sealed class PlayerAbilityUI : Behaviour
{
    public Entity? shield, skillBombSquare, skillBombTimer, skillKickBomb, skillKickBombOverWall, skillThroughWall;
    public UiText? txtShield, txtBombSquare, txtBombTimer, txtKickBomb, txtKickBombOverWall;

    /// <summary>
    /// The stock last written to each label, indexed by the slot given to Show. Starting at -1
    /// makes a first stock of 0 count as a change, so it is written too.
    /// </summary>
    readonly int[] shown = { -1, -1, -1, -1, -1 };

    protected override void OnUpdate()
    {
        Show(0, Goods.Shield, shield, txtShield);
        Show(1, Goods.SquareBomb, skillBombSquare, txtBombSquare);
        Show(2, Goods.TimerBomb, skillBombTimer, txtBombTimer);
        Show(3, Goods.KickBomb, skillKickBomb, txtKickBomb);
        Show(4, Goods.KickBombOverWall, skillKickBombOverWall, txtKickBombOverWall);
        // Comparing with true turns a missing hero or bomb manager into false, which hides the
        // picture.
        skillThroughWall?.SetActive(Heroes.Of(Scene).First?.playerBombManager?.throughWall == true);
    }

    void Show(int slot, GoodsKind kind, Entity? picture, UiText? label)
    {
        int stock = Progress.Of(Scene).Stored(kind);
        picture?.SetActive(stock > 0);
        if (label == null || shown[slot] == stock) return;
        shown[slot] = stock;
        label.Text = stock.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
