using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Game.Core;
using Game.Player;

namespace Game.Props;

/// <summary>A pickup: gives its effect to the hero that touches it and is removed; a blast may destroy it.</summary>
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
        switch (itemType)
        {
            case ITEM_TYPE.LongExplosion: player.AddBlastLength(longExplosionSteps); break;
            case ITEM_TYPE.ThroughWall: player.BlastThroughWalls(); break;
            case ITEM_TYPE.TimerStopEnemy: Needs.InScene<GameManager>(this).TimerStopEnemy(timerStopEnemy); break;
            case ITEM_TYPE.SpeedUp: player.ABILITY_SpeedUp(addSpeed); break;
            case ITEM_TYPE.AddBomb: player.AddBombs(addUnit); break;
            case ITEM_TYPE.Key: Needs.InScene<LevelMissionManager>(this).AddKey(); break;
            case ITEM_TYPE.Damage: player.AddBombDamage(1); break;
            case ITEM_TYPE.Leaf: player.AddLeaves(addUnit); break;
            case ITEM_TYPE.Coin: player.AddCoins(addUnit); break;
            case ITEM_TYPE.Health: player.Heal(1); break;
            default:
                // A booster pickup goes into the hand of the hero who touched it.
                if (Goods.ForPickup(itemType) is { Booster: { } kind } booster) player.AddBoosters(kind, booster.PickupAddsUnits ? addUnit : 1);
                break;
        }
        GameTrace.Begin(Scene, "item_collected")?.Ent("item", Entity).Str("type", itemType).Int("amount", addUnit).End();
        // The tip and the booster bar hear it, when the level has them.
        GameEvents.Of(Scene).RaisePickupCollected(itemType);
        SoundManager.PlaySfx(Scene, soundCollect, collect_volume);
        Scene.Destroy(Entity);
    }

    public void TakeDamage(int damage, Vector2 force, Vector2 hitPoint, Entity? instigator)
    {
        if (!canBeDestroyByBomb || gone) return;
        gone = true;
        GameTrace.Begin(Scene, "item_destroyed")?.Ent("item", Entity).Str("type", itemType).End();
        Scene.Destroy(Entity);
    }
}
