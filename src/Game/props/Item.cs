using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Game.Core;
using Game.Player;
using Game.Shop;

namespace Game.Props;

/// <summary>A pickup: applies its effect to the player that touches it and is removed; a blast may destroy it.</summary>
public sealed class Item : Behaviour, IItem, ICanTakeDamage
{
    public ITEM_TYPE itemType = ITEM_TYPE.LongExplosion;
    public int addUnit = 1;
    public bool canBeDestroyByBomb = true;
    public int longExplosionSteps = 1;
    public int timerStopEnemy = 5;
    public float addSpeed = 0.5f;
    public AudioClip? soundCollect;
    public float collect_volume = 0.8f;

    bool gone;

    public void Collect(PlayerController player)
    {
        if (gone) return; // touched twice before the end of the frame removes it
        gone = true;
        var stock = player.GetBehaviour<PlayerBombManager>();
        switch (itemType)
        {
            case ITEM_TYPE.LongExplosion: stock?.SetLongExplosionStep(longExplosionSteps); break;
            case ITEM_TYPE.ThroughWall: if (stock != null) stock.throughWall = true; break;
            case ITEM_TYPE.TimerStopEnemy: GameManager.Instance?.TimerStopEnemy(timerStopEnemy); break;
            case ITEM_TYPE.SpeedUp: player.ABILITY_SpeedUp(addSpeed); break;
            case ITEM_TYPE.AddBomb: stock?.AddBomb(addUnit); break;
            case ITEM_TYPE.Key: if (LevelMissionManager.Instance != null) LevelMissionManager.Instance.keyCollected += 1; break;
            case ITEM_TYPE.Damage: if (stock != null) stock.bombDamage += 1; break;
            case ITEM_TYPE.Leaf: player.leafCollected += addUnit; break;
            case ITEM_TYPE.Coin: GlobalValue.AddCoins(addUnit); break;
            case ITEM_TYPE.Health: player.currentHealth += 1; break;
            default:
                // The booster pickups add to the stored stocks of the goods table.
                if (Goods.ForPickup(itemType) is { } booster) GlobalValue.AddTo(booster.Key, booster.PickupAddsUnits ? addUnit : 1);
                break;
        }
        GameTrace.Begin("item_collected")?.Ent("item", Entity).Str("type", itemType).Int("amount", addUnit).End();
        HelperManager.Instance?.ShowTutorial(itemType);
        SoundManager.PlaySfx(soundCollect, collect_volume);
        BoosterItemManager.Instance?.UpdateItemAmount();
        Scene.Destroy(Entity);
    }

    public void TakeDamage(int damage, Vector2 force, Vector2 hitPoint, Entity? instigator)
    {
        if (!canBeDestroyByBomb || gone) return;
        gone = true;
        GameTrace.Begin("item_destroyed")?.Ent("item", Entity).Str("type", itemType).End();
        Scene.Destroy(Entity);
    }
}
