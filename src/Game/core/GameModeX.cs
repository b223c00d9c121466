using Engine.Core;
using Engine.Input;

namespace Game.Core;

/// <summary>
/// The run-long settings: shop prices and the target frame rate. A second copy destroys itself. The prices
/// start at the goods table's defaults; a price below 0 counts as 0, so bad data can never pay out coins.
/// </summary>
public sealed class GameModeX : RunInstance<GameModeX>
{
    readonly int[] prices = DefaultPrices();
    public int setFPS = 60;

    static int[] DefaultPrices()
    {
        var p = new int[Goods.All.Length];
        foreach (var k in Goods.All) p[k.Index] = k.Price;
        return p;
    }

    public int Price(GoodsKind kind) => Math.Max(0, prices[kind.Index]);
    public void SetPrice(GoodsKind kind, int price) => prices[kind.Index] = price;

    public int PriceExtraHearth { get => Price(Goods.Hearth); set => SetPrice(Goods.Hearth, value); }
    public int PriceExtraDamage { get => Price(Goods.Damage); set => SetPrice(Goods.Damage, value); }
    public int PriceExtraBombRange { get => Price(Goods.BombRange); set => SetPrice(Goods.BombRange, value); }
    public int PriceExtraBomb { get => Price(Goods.AddBomb); set => SetPrice(Goods.AddBomb, value); }
    public int PriceExtraSpeed { get => Price(Goods.RunSpeed); set => SetPrice(Goods.RunSpeed, value); }
    public int PriceItemShield { get => Price(Goods.Shield); set => SetPrice(Goods.Shield, value); }
    public int PriceItemSquareBomb { get => Price(Goods.SquareBomb); set => SetPrice(Goods.SquareBomb, value); }
    public int PriceItemTimerBomb { get => Price(Goods.TimerBomb); set => SetPrice(Goods.TimerBomb, value); }
    public int PriceItemKickBomb { get => Price(Goods.KickBomb); set => SetPrice(Goods.KickBomb, value); }
    public int PriceItemSThrowBomb { get => Price(Goods.KickBombOverWall); set => SetPrice(Goods.KickBombOverWall, value); }

    protected override void OnStart() => Time.TargetFrameRate = setFPS;

    protected override void OnUpdate()
    {
        // Keyboard reset of all progress: development mode only, so a stray key cannot wipe a save.
        if (!Scene.Services.DevelopmentMode) return;
        if (Scene.Input.GetKey(Key.LeftControl) && Scene.Input.GetKeyDown(Key.R)) Progress.Of(Scene).EraseProgressAndRestart();
    }
}
