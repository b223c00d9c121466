using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Game.Core;
using Game.Player;

namespace Game.Props;

/// <summary>A pickup: gives its effect to the hero that touches it and is removed; a blast may destroy it.</summary>
public sealed class Item : Behaviour, IItem, ICanTakeDamage
{
    public ItemType itemType = ItemType.LongExplosion;
    public int addUnit = 1;
    public bool canBeDestroyByBomb = true;
    public int longExplosionSteps = 1;
    public int timerStopEnemy = 5;
    public float addSpeed = 0.5f;
    public AudioClip? soundCollect;
    [FormerName("collect_volume")] public float collectVolume = 0.8f;

    bool gone;

    public void Collect(PlayerController player)
    {
        if (gone) return; // touched twice before the end of the frame removes it
        gone = true;
        switch (itemType)
        {
            case ItemType.LongExplosion: player.AddBlastLength(longExplosionSteps); break;
            case ItemType.ThroughWall: player.BlastThroughWalls(); break;
            case ItemType.TimerStopEnemy: Needs.InScene<GameManager>(this).TimerStopEnemy(timerStopEnemy); break;
            case ItemType.SpeedUp: player.SpeedUp(addSpeed); break;
            case ItemType.AddBomb: player.AddBombs(addUnit); break;
            case ItemType.Key: Needs.InScene<LevelMissionManager>(this).AddKey(); break;
            case ItemType.Damage: player.AddBombDamage(1); break;
            case ItemType.Leaf: player.AddLeaves(addUnit); break;
            case ItemType.Coin: player.AddCoins(addUnit); break;
            case ItemType.Health: player.Heal(1); break;
            default:
                // A booster pickup goes into the hand of the hero who touched it.
                if (Goods.ForPickup(itemType) is { Booster: { } kind } booster) player.AddBoosters(kind, booster.PickupAddsUnits ? addUnit : 1);
                break;
        }
        GameTrace.Begin(Scene, "item_collected")?.Ent("item", Entity).Str("type", itemType).Int("amount", addUnit).End();
        // The tip and the booster bar hear it, when the level has them.
        GameEvents.Of(Scene).RaisePickupCollected(itemType);
        SoundManager.PlaySfx(Scene, soundCollect, collectVolume);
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
