/*
 * Exercises IntKey and FloatKey, which join a key name to a default and a range, against a
 * MemoryStore and a MemoryLog. Read gives back the stored value, the nearest bound or the default,
 * and Add stores a sum held within the range. Two tables supply the stored state and the expected
 * results, and the log is then inspected to see that nothing is reported twice.
 */
using Engine.Services;
using Engine.Storage;

namespace Engine.Tests.Storage;

/// <summary>Keys with a default and a range: what a stored value reads as, and the one warning.</summary>
public sealed class StoreKeyTests
{
    /// <summary>
    /// The arguments are name, default, least and most. These static keys serve many cases while
    /// each case makes its own store and log, so a warning given in one case must not silence the
    /// next.
    /// </summary>
    private static readonly IntKey Level = new("Level", 1, 1, 99);
    private static readonly FloatKey Volume = new("Volume", 0.8f, 0f, 1f);

    /// <summary>
    /// The columns are a label, the step that fills the store, the expected Level and Volume, and
    /// whether a warning is due. An infinity can be clamped to a bound, but NaN has no nearest one
    /// and gives the default.
    /// </summary>
    public static TheoryData<string, Action<IKeyValueStore>, int, float, bool> Cases => new()
    {
        { "missing", _ => { }, 1, 0.8f, false },
        { "in range", s => { s.SetInt("Level", 42); s.SetFloat("Volume", 0.25f); }, 42, 0.25f, false },
        { "at both ends", s => { s.SetInt("Level", 99); s.SetFloat("Volume", 0f); }, 99, 0f, false },
        { "below: the least", s => { s.SetInt("Level", -5); s.SetFloat("Volume", -0.1f); }, 1, 0f, true },
        { "above: the most", s => { s.SetInt("Level", int.MaxValue); s.SetFloat("Volume", float.PositiveInfinity); }, 99, 1f, true },
        { "not a number", s => { s.SetInt("Level", 3); s.SetFloat("Volume", float.NaN); }, 3, 0.8f, true },
        { "the other kind", s => { s.SetFloat("Level", 3f); s.SetInt("Volume", 1); }, 1, 0.8f, true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void AStoredValueReadsAsItselfInRangeClampedOutsideAndAsTheDefaultWhenUnusable(string what, Action<IKeyValueStore> stored, int level, float volume, bool warns)
    {
        var store = new MemoryStore();
        var log = new MemoryLog();
        stored(store);

        // Repeated reads must give the same result without logging again.
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(level, Level.Read(store, log));
            Assert.Equal(volume, Volume.Read(store, log));
        }

        Assert.True(warns == (log.Entries.Count > 0), what);
        Assert.All(log.Entries, e => Assert.Equal(LogLevel.Warning, e.Level));
        // Entries that share their first 16 characters count as repeats about one key.
        Assert.True(log.Entries.Select(e => e.Message[..16]).Distinct().Count() == log.Entries.Count, "one warning per key");
    }

    public static TheoryData<int, int, int, bool> Sums => new()
    {
        { 40, 5, 45, false },
        { 95, 10, 99, true },             // a stock or balance stops at its cap
        { 99, int.MaxValue, 99, true },   // no wrap past the int limit
        { 3, -10, 1, true },              // nor below the least
    };

    [Theory]
    [MemberData(nameof(Sums))]
    public void AddingSaturatesAtTheEndsOfTheRangeAndSaysSoOnce(int stored, int change, int expected, bool saturates)
    {
        var store = new MemoryStore();
        var log = new MemoryLog();
        store.SetInt("Level", stored);

        Assert.Equal(expected, Level.Add(store, log, change));
        Assert.Equal(expected, store.GetInt("Level"));
        // Runs into the bound a second time where the first call did: 95 + 10 stops at 99, then 99
        // + 10 stops there again, with one entry in total. In the first row, 45 + 5 is still in
        // range and logs nothing.
        Level.Add(store, log, change);

        Assert.Equal(saturates ? 1 : 0, log.Entries.Count(e => e.Message.Contains("reached")));
        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void ACoinBalanceAtTheIntLimitStaysThereInsteadOfWrapping()
    {
        var coins = new IntKey("Coins", 200, 0, int.MaxValue);
        var store = new MemoryStore();
        store.SetInt("Coins", int.MaxValue - 5);

        // The plain int sum would wrap to a negative number. The log may be null, both here and in
        // Read.
        Assert.Equal(int.MaxValue, coins.Add(store, null, 10));
        Assert.Equal(int.MaxValue, coins.Read(store, null));
    }

    [Fact]
    public void AKeyWhoseDefaultLiesOutsideItsRangeIsRefusedWhereItIsDeclared()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new IntKey("Bad", 0, 1, 10));
        // NaN compares false with both bounds, so a test for too small or too large would not
        // catch it.
        Assert.Throws<ArgumentOutOfRangeException>(() => new FloatKey("Bad", float.NaN, 0f, 1f));
    }
}
