/*
 * Checks a store layered over another: reads fall through until a key is written or deleted in the
 * layer, and the store below changes only for keys the write-through predicate accepts. Both tests
 * finish by comparing the lower store's full contents.
 */
using Engine.Storage;

namespace Engine.Tests.Storage;

/// <summary>A trial's store: reads the real one, keeps its writes to itself.</summary>
public class OverlayStoreTests
{
    [Fact]
    public void Writes_and_deletes_stay_in_the_overlay_and_reads_fall_through()
    {
        var real = new MemoryStore();
        real.SetInt("Coins", 200);
        real.SetInt("StoredShield", 2);
        real.SetFloat("Volume", 0.5f);
        var trial = new OverlayStore(real);
        var written = new List<string>();
        trial.Written += (k, _) => written.Add(k);

        Assert.Equal(200, trial.GetInt("Coins"));
        trial.SetInt("Coins", 260);
        trial.SetInts(new[] { ("StoredShield", 1), ("ExtraBomb", 1) });
        // The lower store still has Volume, so the layer has to remember the deletion for HasKey
        // to answer false.
        trial.DeleteKey("Volume");
        Assert.Equal((260, 1, 1, false), (trial.GetInt("Coins"), trial.GetInt("StoredShield"), trial.GetInt("ExtraBomb"), trial.HasKey("Volume")));
        Assert.Equal(new[] { "Coins", "StoredShield", "ExtraBomb" }, written);
        // Entries merges both stores in key order, not write order, and omits the deleted Volume.
        Assert.Equal(new[] { "Coins", "ExtraBomb", "StoredShield" }, trial.Entries().Select(e => e.Key));

        // Hides everything below as well: Coins is still 200 underneath, but the fallback 7 is
        // returned.
        trial.DeleteAll();
        Assert.False(trial.HasKey("Coins"));
        Assert.Equal(7, trial.GetInt("Coins", 7));
        trial.SetFloat("Volume", 0.25f);
        Assert.Equal(0.25f, trial.GetFloat("Volume"));

        // The real store is as it was.
        Assert.Equal(new[] { ("Coins", false, 200.0), ("StoredShield", false, 2.0), ("Volume", true, 0.5) }, real.Entries());
    }

    [Fact]
    public void Keys_marked_to_write_through_reach_the_real_store_at_once()
    {
        var real = new MemoryStore();
        var trial = new OverlayStore(real, k => k.StartsWith("Settings.", StringComparison.Ordinal));
        trial.SetFloat("Settings.MusicVolume", 0.2f);
        trial.SetInt("Coins", 999);
        Assert.Equal((0.2f, 999), (trial.GetFloat("Settings.MusicVolume"), trial.GetInt("Coins")));
        // Entries reports doubles, and 0.2f widened to double is not equal to the literal 0.2,
        // hence the cast.
        Assert.Equal(new[] { ("Settings.MusicVolume", true, (double)0.2f) }, real.Entries());
    }
}
