using Engine.Storage;
using Game.Core;

namespace Game.Tests.Core;

public class GlobalValueTests
{
    public GlobalValueTests() => _ = new Engine.Core.Scene(new Engine.Core.SceneServices { Store = new MemoryStore() });

    [Fact]
    public void A_fresh_store_reads_the_defaults()
    {
        Assert.Equal(200, GlobalValue.SavedCoins);
        Assert.Equal(1, GlobalValue.WorldHighest);
        Assert.Equal(1, GlobalValue.WorldLevelHighest(3));
        Assert.Equal(0, GlobalValue.StoredShield);
        Assert.False(GlobalValue.isRatedMe);
    }

    [Fact]
    public void World_levels_are_kept_per_world_under_their_keys()
    {
        GlobalValue.WorldLevelHighest(2, 5);
        Assert.Equal(5, GlobalValue.WorldLevelHighest(2));
        Assert.Equal(1, GlobalValue.WorldLevelHighest(3));
        Assert.Equal(5, GlobalValue.Store.GetInt("WORLD2"));
        GlobalValue.WorldLevelHighest(12, 3);
        Assert.Equal(3, GlobalValue.Store.GetInt("WORLD12"));
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    public void A_stored_flag_is_true_only_when_exactly_one(int stored, bool expected)
    {
        GlobalValue.Store.SetInt("isRatedMe", stored);
        Assert.Equal(expected, GlobalValue.isRatedMe);
    }

    [Fact]
    public void Every_write_reaches_the_store_at_once()
    {
        var writes = new List<string>();
        GlobalValue.Store.Written += (k, v) => writes.Add($"{k}={v}");
        GlobalValue.SavedCoins = 150;
        GlobalValue.StoredTimerBomb = 2;
        GlobalValue.ResetExtra();
        Assert.Equal(new[] { "Coins=150", "StoredTimerBomb=2", "ExtraHearth=0", "ExtraDamage=0", "ExtraBomb=0", "ExtraSpeed=0", "ExtraBombRange=0" }, writes);
    }
}
