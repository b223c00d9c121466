/*
 * Checks the saved values that Progress reads and writes through the store of its scene: defaults,
 * key names, clamping and the timing of writes. xUnit makes a new instance of the class for each
 * test case, so each one starts on an empty MemoryStore. Tests reach the values through
 * Progress.Of(scene), which follows whatever scene the field holds at that moment. Tests that look
 * at warnings call SceneWithLog first, which swaps that scene for one with a log, and Read turns a
 * raw store key back into the property that reads it.
 */
using Engine.Storage;
using Game.Core;
using Game.Shop;

namespace Game.Tests.Core;

public class GlobalValueTests
{
    Engine.Core.Scene scene = new(new Engine.Core.SceneServices { Store = new MemoryStore() });

    [Fact]
    public void A_fresh_store_reads_the_defaults()
    {
        Assert.Equal(200, Progress.Of(scene).SavedCoins);
        Assert.Equal(1, Progress.Of(scene).WorldHighest);
        Assert.Equal(1, Progress.Of(scene).WorldLevelHighest(3));
        Assert.Equal(0, Progress.Of(scene).Stored(Goods.Shield));
        Assert.False(Progress.Of(scene).IsRatedMe);
    }

    [Fact]
    public void World_levels_are_kept_per_world_under_their_keys()
    {
        Progress.Of(scene).WorldLevelHighest(2, 5);
        Assert.Equal(5, Progress.Of(scene).WorldLevelHighest(2));
        Assert.Equal(1, Progress.Of(scene).WorldLevelHighest(3));
        // The key is WORLD followed by the plain world number, so 2 gives WORLD2 and 12 gives
        // WORLD12; a changed format would lose sight of values saved under these keys.
        Assert.Equal(5, Progress.Of(scene).Store.GetInt("WORLD2"));
        Progress.Of(scene).WorldLevelHighest(12, 3);
        Assert.Equal(3, Progress.Of(scene).Store.GetInt("WORLD12"));
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    public void A_stored_flag_is_true_only_when_exactly_one(int stored, bool expected)
    {
        // Written straight to the store because the flag itself could not put a 2 there; 2 must
        // read as false, so the test is for one, not for non-zero.
        Progress.Of(scene).Store.SetInt("isRatedMe", stored);
        Assert.Equal(expected, Progress.Of(scene).IsRatedMe);
    }

    [Fact]
    public void Every_write_reaches_the_store_at_once()
    {
        var writes = new List<string>();
        // Listening starts before the first write, so the list proves both the order and that no
        // write waits for a later flush. ResetExtra writes its five zeros even though this store
        // never held those keys.
        Progress.Of(scene).Store.Written += (k, v) => writes.Add($"{k}={v}");
        Progress.Of(scene).SavedCoins = 150;
        Progress.Of(scene).SetStored(Goods.TimerBomb, 2);
        Progress.Of(scene).ResetExtra();
        Assert.Equal(new[] { "Coins=150", "StoredTimerBomb=2", "ExtraHearth=0", "ExtraDamage=0", "ExtraBomb=0", "ExtraSpeed=0", "ExtraBombRange=0" }, writes);
    }

    [Theory]
    [InlineData("Coins", -5, 0)]
    [InlineData("ExtraBomb", -1000000, 0)]
    [InlineData("ExtraBomb", 1000000, GoodsKind.MaxStoredSteps)]
    [InlineData("WorldHighest", 0, 1)]
    [InlineData("WORLD1", -3, 1)]
    [InlineData("StoredShield", -1, 0)]
    [InlineData("StoredShield", 100000, GoodsKind.MaxStoredStock)] // a stock stored too high is still a full stock
    public void A_stored_value_outside_its_range_is_clamped_to_it_with_one_warning(string key, int stored, int expected)
    {
        // This has to come before SetInt, since it replaces the scene and with it the store.
        var log = SceneWithLog();
        Progress.Of(scene).Store.SetInt(key, stored);
        // Three reads must leave a single warning, so a bad value read again and again does not
        // flood the log. For Coins stored as -5, each read gives 0.
        for (int i = 0; i < 3; i++) Assert.Equal(expected, Read(key));
        var warning = Assert.Single(log.Entries);
        Assert.Contains($"'{key}'", warning.Message);
        Assert.Contains(stored.ToString(System.Globalization.CultureInfo.InvariantCulture), warning.Message);
    }

    [Fact]
    public void A_float_under_a_whole_number_key_reads_as_the_default_and_values_in_range_read_as_stored()
    {
        var log = SceneWithLog();
        Progress.Of(scene).Store.SetFloat("Coins", 12.5f);
        // A float is not rounded or clamped: 12.5 gives the default 200, not 12.
        Assert.Equal(200, Progress.Of(scene).SavedCoins);
        Assert.Contains("'Coins'", Assert.Single(log.Entries).Message);
        // Zero is in range and must read back as 0 rather than as the default 200.
        Progress.Of(scene).SavedCoins = 0;
        Progress.Of(scene).SetStored(Goods.AddBomb, 99);
        Progress.Of(scene).WorldLevelHighest(999, 999);
        Assert.Equal((0, 99, 999), (Progress.Of(scene).SavedCoins, Progress.Of(scene).Stored(Goods.AddBomb), Progress.Of(scene).WorldLevelHighest(999)));
    }

    Engine.Services.MemoryLog SceneWithLog()
    {
        var log = new Engine.Services.MemoryLog();
        scene = new Engine.Core.Scene(new Engine.Core.SceneServices { Store = new MemoryStore(), Log = log });
        return log;
    }

    /// <summary>
    /// A key without a case throws, so a new data row fails loudly until its property is added
    /// here.
    /// </summary>
    int Read(string key) => key switch
    {
        "Coins" => Progress.Of(scene).SavedCoins,
        "ExtraBomb" => Progress.Of(scene).Stored(Goods.AddBomb),
        "WorldHighest" => Progress.Of(scene).WorldHighest,
        "WORLD1" => Progress.Of(scene).WorldLevelHighest(1),
        "StoredShield" => Progress.Of(scene).Stored(Goods.Shield),
        _ => throw new ArgumentException(key),
    };
}
