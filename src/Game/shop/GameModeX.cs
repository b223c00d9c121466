using Engine.Core;
using Engine.Input;
using Game.Core;

namespace Game.Shop;

/// <summary>The run-long settings: shop prices and the target frame rate. A second copy destroys itself.</summary>
public sealed class GameModeX : RunInstance<GameModeX>
{
    public int priceExtraHearth = 15;
    public int priceExtraDamage = 15;
    public int priceExtraBombRange = 20;
    public int priceExtraBomb = 15;
    public int priceExtraSpeed = 20;
    public int priceItemShield = 50;
    public int priceItemSquareBomb = 10;
    public int priceItemTimerBomb = 10;
    public int priceItemKickBomb = 15;
    public int priceItemSThrowBomb = 15;
    public int setFPS = 60;


    protected override void OnStart() => Time.TargetFrameRate = setFPS;

    protected override void OnUpdate()
    {
        // Keyboard reset of all progress: development mode only, so a stray key cannot wipe a save.
        if (!Scene.Services.DevelopmentMode) return;
        if (Scene.Input.GetKey(Key.LeftControl) && Scene.Input.GetKeyDown(Key.R)) GlobalValue.EraseProgressAndRestart(Scene);
    }
}
