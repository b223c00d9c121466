/*
 * Holds the shared tests for key-value stores: values keep their kind, keys are exact, and each
 * change raises its event. The class is abstract, so xUnit runs these facts through derived
 * classes, each supplying its store through the Store property.
 */
using Engine.Storage;

namespace Engine.Tests.Storage;

/// <summary>Rules every <see cref="IKeyValueStore"/> must follow; run once per implementation.</summary>
public abstract class KeyValueStoreContract
{
    /// <summary>
    /// Must return the same instance throughout a test, because some tests read the property again
    /// for each call and expect earlier writes to be there.
    /// </summary>
    protected abstract IKeyValueStore Store { get; }

    [Fact]
    public void IntsAndFloatsAreKeptApartByKind()
    {
        IKeyValueStore store = Store;
        store.SetInt("lives", 3);
        store.SetFloat("volume", 0.75f);

        Assert.Equal(3, store.GetInt("lives"));
        // Asking for the wrong kind acts as if the key were absent: the fallback comes back, not 3
        // converted to a float.
        Assert.Equal(-1f, store.GetFloat("lives", -1f));
        Assert.Equal(0.75f, store.GetFloat("volume"));
        Assert.Equal(-1, store.GetInt("volume", -1));
        Assert.Equal(42, store.GetInt("missing", 42));
        Assert.Equal(1.5f, store.GetFloat("missing", 1.5f));
        Assert.False(store.HasKey("missing"));

        // Re-setting with the other kind replaces the value and its kind.
        store.SetFloat("lives", 2.5f);
        Assert.Equal(7, store.GetInt("lives", 7));
        Assert.Equal(2.5f, store.GetFloat("lives"));
        Assert.True(store.HasKey("lives"));
    }

    [Fact]
    public void SeveralIntsSetTogetherAreAllStoredAndEachReported()
    {
        IKeyValueStore store = Store;
        // Stored as a float first, so the batch below must also replace the kind, not just add new
        // keys.
        store.SetFloat("StoredShield", 1.5f);
        var seen = new List<string>();
        store.Written += (key, value) => seen.Add($"{key}={value}");

        store.SetInts([("Coins", 150), ("StoredShield", 3)]);

        Assert.Equal(150, store.GetInt("Coins"));
        Assert.Equal(3, store.GetInt("StoredShield"));
        Assert.Equal(new[] { "Coins=150", "StoredShield=3" }, seen);
    }

    [Fact]
    public void BigWholeNumbersAreReportedAndListedExactly()
    {
        IKeyValueStore store = Store;
        var seen = new List<double>();
        store.Written += (_, value) => seen.Add(value);

        // 16,777,217 is 2^24 + 1, the first positive whole number a float cannot hold. Passing it
        // through a float on the way to the event or the listing would give 16,777,216.
        store.SetInt("Coins", 16_777_217);
        store.SetInts([("Big", int.MaxValue)]);

        Assert.Equal(new[] { 16_777_217d, int.MaxValue }, seen);
        Assert.Equal(16_777_217d, store.Entries().Single(e => e.Key == "Coins").Value);
    }

    [Fact]
    public void KeysAreCaseSensitive()
    {
        Store.SetInt("Level", 1);
        Store.SetInt("level", 2);

        Assert.Equal(1, Store.GetInt("Level"));
        Assert.Equal(2, Store.GetInt("level"));
    }

    [Fact]
    public void DeleteKeyRemovesOnlyThatKeyAndDeleteAllRemovesEverything()
    {
        IKeyValueStore store = Store;
        store.SetInt("a", 1);
        store.SetInt("b", 2);
        store.SetFloat("c", 3f);

        store.DeleteKey("a");
        // Deleting an unknown key must pass quietly.
        store.DeleteKey("never-set");
        Assert.False(store.HasKey("a"));
        Assert.Equal(0, store.GetInt("a"));
        Assert.Equal(2, store.GetInt("b"));

        store.DeleteAll();
        Assert.False(store.HasKey("b"));
        Assert.False(store.HasKey("c"));

        // Clearing leaves the store usable: a key removed by DeleteAll can be set again.
        store.SetInt("b", 5);
        Assert.Equal(5, store.GetInt("b"));
    }

    [Fact]
    public void EventsReportEachChangeInOrder()
    {
        IKeyValueStore store = Store;
        var seen = new List<string>();
        store.Written += (key, value) => seen.Add($"written {key}={value}");
        store.Deleted += key => seen.Add($"deleted {key}");
        store.Cleared += () => seen.Add("cleared");

        store.SetInt("score", 1200);
        store.SetFloat("time", 0.5f);
        store.DeleteKey("score");
        // "time" is still stored here, yet clearing raises a single Cleared and no Deleted for it.
        store.DeleteAll();

        Assert.Equal(new[] { "written score=1200", "written time=0.5", "deleted score", "cleared" }, seen);
    }

    [Fact]
    public void NullKeysAreRejected()
    {
        // The null check applies to reads and lookups as well as writes; a null key is not treated
        // as missing.
        Assert.Throws<ArgumentNullException>(() => Store.SetInt(null!, 1));
        Assert.Throws<ArgumentNullException>(() => Store.GetInt(null!));
        Assert.Throws<ArgumentNullException>(() => Store.HasKey(null!));
    }
}
