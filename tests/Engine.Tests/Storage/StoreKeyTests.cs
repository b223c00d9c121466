/*
 * Checks how IntKey and FloatKey turn a stored value into a usable one: a value of the right kind
 * within the range is returned, and anything else gives the default. Each case fills a
 * MemoryStore, reads both keys several times and inspects a MemoryLog for the warnings.
 */
using Engine.Services;
using Engine.Storage;

namespace Engine.Tests.Storage;

/// <summary>Keys with a default and a range: what a stored value reads as, and the one warning.</summary>
public sealed class StoreKeyTests
{
    /// <summary>
    /// The arguments are name, default, lowest and highest value, with both ends allowed. The keys
    /// are shared by the cases, and several cases expect a warning, so a key must not stay silent
    /// for good after its first one.
    /// </summary>
    private static readonly IntKey Level = new("Level", 1, 1, 99);
    private static readonly FloatKey Volume = new("Volume", 0.8f, 0f, 1f);

    public static TheoryData<string, Action<IKeyValueStore>, int, float, bool> Cases => new()
    {
        { "missing", _ => { }, 1, 0.8f, false },
        { "in range", s => { s.SetInt("Level", 42); s.SetFloat("Volume", 0.25f); }, 42, 0.25f, false },
        { "at both ends", s => { s.SetInt("Level", 99); s.SetFloat("Volume", 0f); }, 99, 0f, false },
        { "below", s => { s.SetInt("Level", -5); s.SetFloat("Volume", -0.1f); }, 1, 0.8f, true },
        { "above", s => { s.SetInt("Level", int.MaxValue); s.SetFloat("Volume", float.PositiveInfinity); }, 1, 0.8f, true },
        { "not a number", s => { s.SetInt("Level", 3); s.SetFloat("Volume", float.NaN); }, 3, 0.8f, true },
        { "the other kind", s => { s.SetFloat("Level", 3f); s.SetInt("Volume", 1); }, 1, 0.8f, true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void AStoredValueReadsAsItselfOnlyWhenOfItsKindAndInRange(string what, Action<IKeyValueStore> stored, int level, float volume, bool warns)
    {
        var store = new MemoryStore();
        var log = new MemoryLog();
        stored(store);

        // Three reads of the same bad value must still give one warning per key.
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(level, Level.Read(store, log));
            Assert.Equal(volume, Volume.Read(store, log));
        }

        Assert.True(warns == (log.Entries.Count > 0), what);
        Assert.All(log.Entries, e => Assert.Equal(LogLevel.Warning, e.Level));
        // Compares the first 16 characters, which must differ between the two keys. A repeated
        // warning for one key would share its prefix and lower the distinct count. A shorter
        // message would make the slice throw.
        Assert.True(log.Entries.Select(e => e.Message[..16]).Distinct().Count() == log.Entries.Count, "one warning per key");
    }

    [Fact]
    public void AKeyWhoseDefaultLiesOutsideItsRangeIsRefusedWhereItIsDeclared()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new IntKey("Bad", 0, 1, 10));
        // NaN compares false with both bounds, so a check written only as "below low or above
        // high" would let it through.
        Assert.Throws<ArgumentOutOfRangeException>(() => new FloatKey("Bad", float.NaN, 0f, 1f));
    }
}
