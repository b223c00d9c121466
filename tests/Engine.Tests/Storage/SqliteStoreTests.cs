/*
 * Covers the ordinary life of a SqliteStore across sessions. A using block stands for one run of
 * the program: what its store wrote before disposal is what the next store must read from the same
 * folder. The remaining tests follow the folder's lock, which a store holds from Open to Dispose
 * and which can also be taken first as a DataFolderLock and handed over, and the refusal of writes
 * after disposal.
 */
using Engine.Services;
using Engine.Storage;
using Engine.Tests.Services;

namespace Engine.Tests.Storage;

/// <summary>Durability across sessions, awkward keys and the single-instance lock.</summary>
public sealed class SqliteStoreTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly MemoryLog log = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void ReopeningSeesEveryWriteOfThePreviousSession()
    {
        using (SqliteStore first = Open())
        {
            first.SetInt("best.level", 4);
            first.SetInt("best.level", 7);          // overwrite
            first.SetInt("coins", int.MinValue);
            first.SetFloat("music", 0.3f);
            first.SetFloat("kind.changes", 1.25f);
            first.SetInt("kind.changes", 9);         // float -> int
            first.SetInt("gone", 1);
            first.DeleteKey("gone");
        }

        using (SqliteStore second = Open())
        {
            Assert.True(second.IsPersistent);
            Assert.Equal(7, second.GetInt("best.level"));
            Assert.Equal(int.MinValue, second.GetInt("coins"));
            Assert.Equal(0.3f, second.GetFloat("music"));
            Assert.Equal(9, second.GetInt("kind.changes"));
            // The key was last written as an int, which replaced the float 1.25, so a float read
            // finds the wrong kind and returns its default.
            Assert.Equal(-1f, second.GetFloat("kind.changes", -1f));
            Assert.False(second.HasKey("gone"));

            // The clearing has to reach the file as well, and the store must still accept writes
            // after it.
            second.DeleteAll();
            second.SetInt("after.clear", 1);
        }

        using SqliteStore third = Open();
        Assert.False(third.HasKey("best.level"));
        Assert.False(third.HasKey("music"));
        Assert.Equal(1, third.GetInt("after.clear"));
        // Covers the three sessions: ordinary use logs nothing, not even at Info level.
        Assert.Empty(log.Entries);
    }

    /// <summary>
    /// NaN is the hardest case, because SQLite turns a bound NaN into NULL. The rest cover the
    /// infinities, the extremes of the range and fractions that have no exact binary form.
    /// </summary>
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    [InlineData(float.MaxValue)]
    [InlineData(float.Epsilon)]
    [InlineData(1f / 3f)]
    [InlineData(-123456.78f)]
    public void FloatsSurviveReopenBitForBit(float value)
    {
        using (SqliteStore first = Open())
        {
            first.SetFloat("f", value);
        }

        using SqliteStore second = Open();
        // Compares the 32 bits as integers, so a difference in the last bit fails and no rule of
        // float equality plays a part.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(second.GetFloat("f")));
    }

    /// <summary>
    /// Quotes, statement ends, parameter markers, wildcards, the empty string, non-ASCII text and
    /// an embedded NUL must come back as ordinary keys. The values differ, starting at 100, so a
    /// mix-up between keys shows, and -1 marks a lost one.
    /// </summary>
    [Fact]
    public void KeysThatLookLikeSqlAreStoredAsPlainText()
    {
        string[] keys =
        {
            "it's",
            "say \"hi\"",
            "x; DROP TABLE kv; --",
            "' OR 1=1 --",
            "a'); DELETE FROM kv; --",
            "$key",
            "?1",
            "%_*",
            "",
            "niveau \u00e9t\u00e9 \u30ec\u30d9\u30eb \U0001F4A3",
            "line\nbreak\0nul",
        };

        using (SqliteStore first = Open())
        {
            for (int i = 0; i < keys.Length; i++)
            {
                first.SetInt(keys[i], i + 100);
            }
        }

        using SqliteStore second = Open();
        for (int i = 0; i < keys.Length; i++)
        {
            Assert.Equal(i + 100, second.GetInt(keys[i], -1));
        }

        // One stored key begins with x followed by a semicolon; a lookup must match the whole key
        // and not that beginning.
        Assert.False(second.HasKey("x"));
        second.SetInt("still.works", 1);
        Assert.False(second.LastWriteFailed);
    }

    [Fact]
    public void SecondOpenOfTheSameFolderIsRefusedUntilTheFirstIsDisposed()
    {
        SqliteStore first = Open();
        first.SetInt("owner", 1);

        // The lock excludes a second store even within the same process.
        StoreLockedException refused = Assert.Throws<StoreLockedException>(() => Open());
        Assert.Equal($"Another copy of Gridblast is already using the data folder {folder.Path}.", refused.Message);
        Assert.Equal(folder.Path, refused.Folder);

        first.Dispose();
        using SqliteStore second = Open();
        Assert.Equal(1, second.GetInt("owner"));
        Assert.True(File.Exists(folder.File(SqliteStore.LockFileName)));
    }

    /// <summary>
    /// Ownership of the lock passes to the store. Disposing the DataFolderLock afterwards releases
    /// nothing, and the folder becomes free only when the store is disposed.
    /// </summary>
    [Fact]
    public void ALockTakenBeforeTheStoreKeepsOthersOutAndTheStoreOpenedWithItKeepsIt()
    {
        DataFolderLock taken = DataFolderLock.Take(folder.Path);
        Assert.Throws<StoreLockedException>(() => DataFolderLock.Take(folder.Path));

        SqliteStore store = SqliteStore.Open(taken, log);
        taken.Dispose(); // the store has it now
        Assert.Throws<StoreLockedException>(() => Open());
        store.SetInt("owner", 1);

        store.Dispose();
        using DataFolderLock again = DataFolderLock.Take(folder.Path);
        using SqliteStore next = SqliteStore.Open(again, log);
        Assert.Equal(1, next.GetInt("owner"));
    }

    /// <summary>
    /// A late write throws instead of being kept in memory, where it would be lost unnoticed.
    /// </summary>
    [Fact]
    public void WritesAfterDisposeAreABug()
    {
        SqliteStore store = Open();
        store.Dispose();

        Assert.Throws<ObjectDisposedException>(() => store.SetInt("late", 1));
    }

    private SqliteStore Open() => SqliteStore.Open(folder.Path, log);
}
