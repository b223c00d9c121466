/*
 * Tests what pickups do when the player touches them or a blast hits them. Pickup builds an item
 * entity, and Collect starts a one-row level, places the item beside the player and walks him onto
 * it. The theories then read the effect from the player, the mission manager or the stored
 * progress. The remaining tests cover full stocks, blasts, and two events hitting one item before
 * the frame ends, where the first must decide the outcome.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Game.Core;
using Game.Player;
using Game.Props;
using Game.Shop;
using Game.Tests.Fixtures;

namespace Game.Tests.Props;

public class ItemTests
{
    /// <summary>
    /// Sets the box as a trigger on the item layer, so the player can walk onto the pickup instead
    /// of being stopped by it.
    /// </summary>
    static Entity Pickup(ItemType type, int addUnit = 1, float addSpeed = 0.5f, bool destroyable = true)
    {
        var e = new Entity("Pickup" + type) { Layer = Layers.Item };
        var c = e.AddBehaviour<BoxCollider>();
        c.Size = new Vector2(0.4f);
        c.IsTrigger = true;
        var item = e.AddBehaviour<Item>();
        item.itemType = type;
        item.addUnit = addUnit;
        item.addSpeed = addSpeed;
        item.canBeDestroyByBomb = destroyable;
        return e;
    }

    /// <summary>Puts the pickup in the cell right of the player and walks the player onto it.</summary>
    static TestLevel Collect(Entity pickup, Action<TestLevel>? before = null)
    {
        var level = new TestLevel("P..", extra: s =>
        {
            // The Key row counts into this manager, so it has to exist before the pickup is taken.
            s.CreateEntity("Mission").AddBehaviour<LevelMissionManager>();
        });
        level.StartPlay();
        // Runs once play has begun and before the pickup exists, so a test can set stored amounts
        // that the collection then adds to.
        before?.Invoke(level);
        level.Scene.Instantiate(pickup, TestLevel.At(1, 0));
        level.Hold(1, 0);
        // Long enough to cover the one cell to the pickup; the axis is then released so the player
        // does not push on.
        level.Seconds(0.4);
        level.Hold(0, 0);
        level.Frames(1);
        return level;
    }

    /// <summary>
    /// A row holds the kind, its addUnit, a reader that runs after the pickup is taken, and the
    /// expected value. Expected values include what the player starts with: 5 coins on top of 200
    /// give 205, and 2 bombs on top of 1 give 3. Some kinds ignore addUnit: Timer with 4, Shield
    /// with 3 and SquareBomb with 3 each store 1, whereas KickBomb with 3 stores 3.
    /// </summary>
    public static TheoryData<ItemType, int, Func<TestLevel, object>, object> Effects => new()
    {
        { ItemType.LongExplosion, 1, l => l.Player!.GetBehaviour<PlayerBombManager>()!.longExplosionStep, 3 },
        { ItemType.ThroughWall, 1, l => l.Player!.GetBehaviour<PlayerBombManager>()!.throughWall, true },
        { ItemType.Timer, 4, l => Progress.Of(l.Scene).Stored(Goods.TimerBomb), 1 },
        { ItemType.KickBomb, 3, l => Progress.Of(l.Scene).Stored(Goods.KickBomb), 3 },
        { ItemType.KickBombOverWall, 2, l => Progress.Of(l.Scene).Stored(Goods.KickBombOverWall), 2 },
        { ItemType.AddBomb, 2, l => l.Player!.GetBehaviour<PlayerBombManager>()!.bombAllowed, 3 },
        { ItemType.Shield, 3, l => Progress.Of(l.Scene).Stored(Goods.Shield), 1 },
        { ItemType.SquareBomb, 3, l => Progress.Of(l.Scene).Stored(Goods.SquareBomb), 1 },
        { ItemType.Key, 1, l => LevelMissionManager.In(l.Scene)!.keyCollected, 1 },
        { ItemType.Damage, 1, l => l.Player!.GetBehaviour<PlayerBombManager>()!.bombDamage, 2 },
        { ItemType.Leaf, 2, l => l.Player!.leafCollected, 2 },
        { ItemType.Coin, 5, l => Progress.Of(l.Scene).Store.GetInt("Coins", -1), 205 },
        { ItemType.Health, 1, l => l.Player!.currentHealth, 4 },
        { ItemType.SpeedUp, 1, l => l.Player!.multipleSpeed * l.Player.multipleSpeedStep, 1.0f },
    };

    [Theory]
    [MemberData(nameof(Effects))]
    public void Each_kind_applies_its_effect_when_the_player_walks_onto_it(ItemType type, int addUnit, Func<TestLevel, object> read, object expected)
    {
        var level = Collect(Pickup(type, addUnit));
        Assert.Equal(expected, read(level));
        // The level had a single pickup, so finding no Item means it was removed once taken.
        Assert.Null(level.Scene.FindFirst<Item>());
    }

    [Fact]
    public void Coins_are_written_at_once_and_outlive_the_level()
    {
        var level = Collect(Pickup(ItemType.Coin, 5));
        // Loading a scene discards the level's entities, so the coins read afterwards must come
        // from the store.
        level.Scene.Scenes.Load("Playing");
        level.Frames(1);
        Assert.Equal(205, Progress.Of(level.Scene).SavedCoins);
    }

    [Theory]
    [InlineData(ItemType.Coin, "Coins", int.MaxValue - 3, int.MaxValue)]          // used to wrap negative, then read as 200
    [InlineData(ItemType.KickBomb, "StoredKickBomb", GoodsKind.MaxStoredStock - 1, GoodsKind.MaxStoredStock)]
    public void A_pickup_near_the_cap_fills_it_and_stays_there(ItemType type, string key, int stored, int expected)
    {
        // Adds 10 where 3 coins or 1 kick bomb still fit, so the sum must stop at the cap instead
        // of passing it.
        var level = Collect(Pickup(type, 10), before: l => l.Store.SetInt(key, stored));
        Assert.Equal(expected, level.Store.GetInt(key));
        Assert.Single(level.Log.Entries, e => e.Message.Contains($"'{key}' reached its cap"));
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_blast_removes_only_pickups_that_allow_it(bool destroyable, bool survives)
    {
        var level = new TestLevel("...");
        level.StartPlay();
        level.Scene.Instantiate(Pickup(ItemType.Key, destroyable: destroyable), TestLevel.At(2, 0));
        // The bomb is at column 0 and its length of 2 just reaches the pickup at column 2.
        level.PlaceBomb(0, 0, length: 2);
        // Covers the fuse and the blast, so a pickup still present has withstood it.
        level.Seconds(2.7);
        Assert.Equal(survives, level.Scene.FindFirst<Item>() != null);
    }

    [Theory]
    [InlineData("touch", "touch", 205)]   // two touches before the end of the frame removes it pay once
    [InlineData("blast", "touch", 200)]   // blown away first: nothing to pick up
    [InlineData("touch", "blast", 205)]
    public void A_pickup_pays_at_most_once_in_the_frame_it_goes(string first, string second, int coins)
    {
        var level = new TestLevel("P..");
        level.StartPlay();
        var item = level.Scene.Instantiate(Pickup(ItemType.Coin, 5), TestLevel.At(2, 0)).GetBehaviour<Item>()!;
        var trace = new StringWriter();
        GameTrace.Attach(level.Scene, trace);
        // Both events happen without a frame between them, while the item is still in the scene.
        // With blast then touch the coins stay at 200; with touch first they become 205 and the
        // blast changes nothing.
        foreach (var how in new[] { first, second })
            if (how == "touch") item.Collect(level.Player!);
            else item.TakeDamage(1, Vector2.Zero, item.Position, null);
        level.Frames(1);
        GameTrace.Detach(level.Scene);

        Assert.Equal(coins, Progress.Of(level.Scene).SavedCoins);
        Assert.True(item.Entity.IsDestroyed);
        // Whichever event came first writes the one line, either collected or destroyed; the later
        // event must leave no trace.
        Assert.Single(trace.ToString().Split('\n'), l => l.Contains("\"item_collected\"") || l.Contains("\"item_destroyed\""));
    }
}
