/*
 * Drives SqliteStore over real files that it must refuse, adopt, read in part or fail to write. A
 * test typically prepares the database in a temporary folder, opens the store on it, acts,
 * disposes it, and then looks at the file again through a second store or a direct SQLite
 * connection. The helpers at the end run that direct SQL on short-lived connections of their own,
 * so they can change or read the file while a store is open. A full disk is imitated with triggers
 * that abort the statement. Stores opened within one test share its log, so counts of entries
 * cover the whole test.
 */
using Engine.Services;
using Engine.Storage;
using Engine.Tests.Services;
using Microsoft.Data.Sqlite;

namespace Engine.Tests.Storage;

/// <summary>Files that are not the game's, values the game cannot use, folders it cannot write, a disk full at exit.</summary>
public sealed class SqliteStoreFaultTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of this class for each test case, so no case sees the files or
    /// log entries of another.
    /// </summary>
    private readonly TempFolder folder = new();
    private readonly MemoryLog log = new();

    private string DbPath => folder.File(SqliteStore.DatabaseFileName);

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Each row pairs a label with the SQL that builds a file the store must not take as its own.
    /// Several have exactly the expected columns and differ only in a trigger, a CHECK, a
    /// collation, an application_id or a user_version, so comparing column names alone would accept
    /// them.
    /// </summary>
    public static TheoryData<string, string> ForeignLayouts => new()
    {
        { "no primary key", "CREATE TABLE kv (key TEXT, kind INTEGER, ival INTEGER, fval REAL);" },
        { "a view named kv", "CREATE TABLE other (a); CREATE VIEW kv AS SELECT a AS key, 0 AS kind, 0 AS ival, 0 AS fval FROM other;" },
        { "integer key column", "CREATE TABLE kv (key INTEGER PRIMARY KEY, kind INTEGER NOT NULL, ival INTEGER, fval REAL);" },
        { "other columns", "CREATE TABLE kv (name TEXT PRIMARY KEY, value INTEGER);" },
        { "an index named kv", "CREATE TABLE t (a); CREATE INDEX kv ON t (a);" },
        {
            "a trigger that refuses writes",
            "CREATE TABLE kv (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, ival INTEGER, fval REAL);" +
            "CREATE TRIGGER no BEFORE INSERT ON kv BEGIN SELECT RAISE(ABORT, 'no'); END;"
        },
        { "another program's database", "CREATE TABLE accounts (id INTEGER PRIMARY KEY, name TEXT); INSERT INTO accounts VALUES (1, 'x');" },
        { "a kv with a CHECK", "CREATE TABLE kv (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL CHECK (kind = 7), ival INTEGER, fval REAL);" },
        { "case-insensitive keys", "CREATE TABLE kv (key TEXT COLLATE NOCASE PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, ival INTEGER, fval REAL);" },
        { "another program's mark", "PRAGMA application_id = 1234; CREATE TABLE kv (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, ival INTEGER, fval REAL);" },
        { "a newer layout of the game's", $"PRAGMA application_id = {0x47424C54}; PRAGMA user_version = 99; CREATE TABLE kv (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, ival INTEGER, fval REAL);" },
    };

    /// <summary>
    /// Checks both halves of the outcome: the foreign file survives byte for byte under a new name,
    /// and the database that replaces it takes writes and keeps them.
    /// </summary>
    [Theory]
    [MemberData(nameof(ForeignLayouts))]
    public void AFileWithAnotherKvLayoutIsMovedAsideAndProgressStartsFresh(string what, string schema)
    {
        Sql(schema);
        byte[] before = File.ReadAllBytes(DbPath);

        using (SqliteStore store = SqliteStore.Open(folder.Path, log))
        {
            string moved = Assert.IsType<string>(store.MovedAsidePath);
            Assert.Equal(before, File.ReadAllBytes(moved));
            LogEntry warning = Assert.Single(log.Entries, e => e.Level == LogLevel.Warning);
            Assert.Contains("not the game's", warning.Message);
            Assert.Contains(moved, warning.Message);
            Assert.True(store.IsPersistent, what);

            // The write matters for a row such as the trigger one, whose table can be read but
            // refuses inserts: it succeeds only if the file was really replaced.
            store.SetInt("Coins", 7);
            Assert.False(store.LastWriteFailed, what);
        }

        using SqliteStore reopened = SqliteStore.Open(folder.Path, log);
        // Null shows that the store recognises the database it created. Otherwise progress would
        // be moved aside again at the next start.
        Assert.Null(reopened.MovedAsidePath);
        Assert.Equal(7, reopened.GetInt("Coins"));
    }

    [Fact]
    public void AStoreOfTheGameFromBeforeTheMarkIsAdoptedAndMarkedNotMovedAside()
    {
        Sql("CREATE TABLE IF NOT EXISTS kv (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, ival INTEGER, fval REAL);" +
            "INSERT INTO kv VALUES ('Coins', 0, 450, NULL);");
        // Confirms the precondition, as a file that already had a mark would not exercise the
        // adoption.
        Assert.Equal(0L, Pragma("application_id"));

        using (SqliteStore store = SqliteStore.Open(folder.Path, log))
        {
            Assert.Null(store.MovedAsidePath);
            Assert.Equal(450, store.GetInt("Coins"));
        }

        Assert.Equal(0x47424C54L, Pragma("application_id"));
        // The store marks its layout as 1, while the row with 99 in ForeignLayouts counts as newer
        // and is refused.
        Assert.Equal(1L, Pragma("user_version"));
        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Warning);
    }

    /// <summary>
    /// SetInts is atomic on disk, while memory takes both values regardless. When the second row is
    /// refused, the first is undone too, so the file keeps 100 and 0 while play goes on with 50 and
    /// 1; closing the store then writes the pair.
    /// </summary>
    [Fact]
    public void SeveralValuesSetTogetherReachTheDiskTogetherOrNotAtAll()
    {
        using (SqliteStore store = SqliteStore.Open(folder.Path, log))
        {
            // Both rows must be on disk first: the trigger below fires on UPDATE only, so a first
            // insert would pass it.
            store.SetInts([("Coins", 100), ("StoredShield", 0)]);
            // Stays null unless SaveFailed is raised, so the check on its text also proves that
            // the event fired.
            string? failed = null;
            store.SaveFailed += why => failed = why;

            // The disk takes the coins but refuses the goods: the coins must not be spent alone.
            Sql("CREATE TRIGGER refuse_goods BEFORE UPDATE ON kv WHEN new.key = 'StoredShield' BEGIN SELECT RAISE(ABORT, 'disk is full'); END;");
            store.SetInts([("Coins", 50), ("StoredShield", 1)]);

            Assert.True(store.LastWriteFailed);
            Assert.Equal(50, store.GetInt("Coins")); // play goes on with both
            Assert.Contains("disk is full", failed);
            // OnDisk reads through a separate connection and therefore sees only what was
            // committed, not the store's memory.
            Assert.Equal(100L, OnDisk("Coins"));
            Assert.Equal(0L, OnDisk("StoredShield"));
            Assert.Single(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("'Coins'"));
            // Dropped while the store is still open, so that the retry made on disposal can
            // succeed.
            Sql("DROP TRIGGER refuse_goods;");
        }

        // No write followed the dropped trigger, so these values can only have come from the
        // disposal of the store.
        Assert.Equal(50L, OnDisk("Coins"));
        Assert.Equal(1L, OnDisk("StoredShield"));
    }

    /// <summary>
    /// SQLite's column types are only affinities: an INTEGER or REAL column keeps text it cannot
    /// convert, and an INTEGER column keeps 2.5 as it is. That is how these rows can exist. The
    /// number that is merely too large is clamped, while the others count as missing and give the
    /// caller's default.
    /// </summary>
    [Fact]
    public void StoredNumbersTheGameCannotUseReadAsMissingWithAWarningEach()
    {
        // The first session creates the table that the rows below go into, plus one sound row that
        // must not suffer from its bad neighbours.
        using (SqliteStore store = SqliteStore.Open(folder.Path, log))
        {
            store.SetInt("ok", 3);
        }

        Sql("INSERT INTO kv VALUES ('WORLD1', 0, 4294967301, NULL);" +   // 2^32 + 5 used to wrap to 5
            "INSERT INTO kv VALUES ('Coins', 0, 'lots', NULL);" +        // text used to read as 0
            "INSERT INTO kv VALUES ('half', 0, 2.5, NULL);" +
            "INSERT INTO kv VALUES ('volume', 1, NULL, 'loud');" +
            $"INSERT INTO kv VALUES ('{new string('k', 5000)}', 0, 'x', NULL);");

        using SqliteStore reopened = SqliteStore.Open(folder.Path, log);
        Assert.Equal(3, reopened.GetInt("ok"));
        // The default of -1 tells a clamped value from a missing one.
        Assert.Equal(int.MaxValue, reopened.GetInt("WORLD1", -1)); // held at the end of the range, not wrapped
        Assert.Equal(200, reopened.GetInt("Coins", 200));
        Assert.False(reopened.HasKey("half"));
        Assert.Equal(0.5f, reopened.GetFloat("volume", 0.5f));
        var warnings = log.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message).ToList();
        // One for each planted row, including the one with the 5000-character key, which is not
        // looked up here, so that warning does not depend on a read.
        Assert.Equal(5, warnings.Count);
        Assert.Contains(warnings, m => m.Contains("'WORLD1'") && m.Contains("4294967301"));
        Assert.Contains(warnings, m => m.Contains("'Coins'") && m.Contains("'lots'"));
        Assert.All(warnings, m => Assert.True(m.Length < 400, "a long key is quoted as a short prefix"));
    }

    /// <summary>Root writes through file permissions, so the read-only folder is also simulated by a lock that
    /// fails the way it does there; without root the folder is really made read-only.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AReadOnlyFolderStillReadsItsProgressPlaysAndSaysOnceItCannotSave(bool reallyReadOnly)
    {
        using (SqliteStore store = SqliteStore.Open(folder.Path, log))
        {
            store.SetInt("Coins", 450);
            store.SetInt("WORLD1", 3);
        }

        // Compared with the file at the very end, to show that neither the failed saves nor the
        // closing of the store touched it.
        byte[] before = File.ReadAllBytes(DbPath);
        // On Windows both cases end here, because File.SetUnixFileMode, which the finally block
        // calls in either case, is not supported there. Elsewhere only the real case is skipped,
        // and only for a privileged process.
        if (OperatingSystem.IsWindows() || (reallyReadOnly && Environment.IsPrivilegedProcess))
        {
            return; // permissions do not stop this user; the simulated case covers it
        }

        // Passed to Open as the way to take the lock. The simulated case throws at that point,
        // while the real one uses StoreLock.Acquire and leaves the failure to the folder's
        // permissions.
        Func<string, FileStream> takeLock = reallyReadOnly
            ? StoreLock.Acquire
            : folder => throw new UnauthorizedAccessException($"Access to the path '{folder}' is denied.");
        if (reallyReadOnly)
        {
            // Read and execute still allow the folder to be listed and its files opened, but no
            // file can be created, renamed or deleted in it.
            File.SetUnixFileMode(folder.Path, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        }

        try
        {
            using SqliteStore store = SqliteStore.Open(folder.Path, log, static () => DateTime.Now, takeLock);
            Assert.True(store.IsReadOnly);
            Assert.False(store.IsPersistent);
            Assert.Equal(450, store.GetInt("Coins"));
            Assert.Equal(3, store.GetInt("WORLD1"));

            store.SetInt("Coins", 500);
            // The second write checks that the complaint is not repeated: Single below fails if it
            // adds another entry above Info.
            store.SetInt("Coins", 550);
            Assert.Equal(550, store.GetInt("Coins"));
            LogEntry said = Assert.Single(log.Entries, e => e.Level != LogLevel.Info);
            Assert.Contains("cannot be written", said.Message);
            Assert.Contains("was read", said.Message);
            // Disposed by hand so that its closing message can be checked here. The using
            // declaration disposes it once more, so Dispose has to tolerate a second call.
            store.Dispose();
            Assert.Contains("lost: 'Coins'", log.Entries[^1].Message);
        }
        finally
        {
            // Runs even when an assertion fails, since files in a folder without write permission
            // cannot be deleted afterwards.
            File.SetUnixFileMode(folder.Path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }

        Assert.Equal(before, File.ReadAllBytes(DbPath));
    }

    /// <summary>
    /// A sound database that merely cannot be written must not be mistaken for a damaged or foreign
    /// one: it stays where it is, its values are read, and the store reports itself as not
    /// persistent.
    /// </summary>
    [Fact]
    public void AFileThatCannotBeOpenedForWritingIsStillRead()
    {
        using (SqliteStore store = SqliteStore.Open(folder.Path, log))
        {
            store.SetInt("Coins", 450);
        }

        // SQLite needs its write-ahead file beside the database; a folder in its place refuses it, as a full disk
        // refuses the files it would create.
        Directory.CreateDirectory(DbPath + "-wal");

        using (SqliteStore store = SqliteStore.Open(folder.Path, log))
        {
            Assert.False(store.IsPersistent);
            Assert.Null(store.MovedAsidePath);
            Assert.Equal(450, store.GetInt("Coins"));
            // Covers both sessions: the first logs nothing, and the second reports the trouble
            // once, as an Error.
            LogEntry said = Assert.Single(log.Entries);
            Assert.Equal(LogLevel.Error, said.Level);
            Assert.Contains("for writing", said.Message);
            Assert.Contains("was read", said.Message);
        }

        Directory.Delete(DbPath + "-wal");
        using SqliteStore reopened = SqliteStore.Open(folder.Path, log);
        Assert.Equal(450, reopened.GetInt("Coins"));
    }

    /// <summary>
    /// Exercises the retry on disposal. The triggers are lifted without another Set call, so only
    /// closing the store can bring 250 and 2 to the file.
    /// </summary>
    [Fact]
    public void WritesThatFailedAreRetriedAtCloseAndTheWriteAheadFileIsCutBack()
    {
        using (SqliteStore store = SqliteStore.Open(folder.Path, log))
        {
            store.SetInt("Coins", 100);
            RefuseWrites(true);
            store.SetInt("Coins", 250);        // the disk is full: only memory has it
            store.SetInt("WORLD1", 2);
            Assert.True(store.LastWriteFailed);
            RefuseWrites(false);                // room again before exit, but no further write comes
        }

        // The write-ahead file may be gone or left empty; both count as 0, meaning no content is
        // waiting outside the database.
        Assert.Equal(0, new FileInfo(DbPath + "-wal").Exists ? new FileInfo(DbPath + "-wal").Length : 0);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Info && e.Message.Contains("saved at exit"));
        using SqliteStore reopened = SqliteStore.Open(folder.Path, log);
        Assert.Equal(250, reopened.GetInt("Coins"));
        Assert.Equal(2, reopened.GetInt("WORLD1"));
    }

    /// <summary>
    /// Here the refusal lasts through disposal, so the three pending changes are lost and one entry
    /// names them together. The deletion is listed although isRatedMe was never stored, and the
    /// file keeps 100, the last value it accepted.
    /// </summary>
    [Fact]
    public void WhatCannotBeSavedAtCloseIsNamedInTheLog()
    {
        using (SqliteStore store = SqliteStore.Open(folder.Path, log))
        {
            store.SetInt("Coins", 100);
            RefuseWrites(true);
            store.SetInt("Coins", 250);
            store.SetInt("StoredShield", 4);
            store.DeleteKey("isRatedMe");
        }

        LogEntry lost = Assert.Single(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("at exit"));
        Assert.True(lost.Message.Contains("'Coins', 'StoredShield', 'isRatedMe'"), lost.Message);
        Assert.Contains("disk is full", lost.Message);
        // Must come before reopening: a kv whose trigger refuses inserts counts as a foreign
        // layout and would be moved aside, as a row of ForeignLayouts shows.
        RefuseWrites(false);
        using SqliteStore reopened = SqliteStore.Open(folder.Path, log);
        Assert.Equal(100, reopened.GetInt("Coins"));
    }

    // Triggers make the file refuse every change the way a full disk does, from outside the store's connection.
    private void RefuseWrites(bool refuse) => Sql(refuse
        ? "CREATE TRIGGER refuse_insert BEFORE INSERT ON kv BEGIN SELECT RAISE(ABORT, 'disk is full'); END;" +
          "CREATE TRIGGER refuse_update BEFORE UPDATE ON kv BEGIN SELECT RAISE(ABORT, 'disk is full'); END;" +
          "CREATE TRIGGER refuse_delete BEFORE DELETE ON kv BEGIN SELECT RAISE(ABORT, 'disk is full'); END;"
        : "DROP TRIGGER refuse_insert; DROP TRIGGER refuse_update; DROP TRIGGER refuse_delete;");

    private long Pragma(string name) => Scalar($"PRAGMA {name};");

    private long OnDisk(string key) => Scalar($"SELECT ival FROM kv WHERE key = '{key}';");

    /// <summary>
    /// SQLite integers arrive boxed as long. A missing row gives null and a NULL column gives
    /// DBNull; the cast throws on both, so an absent key fails the test instead of reading as 0.
    /// </summary>
    private long Scalar(string sql)
    {
        // Without pooling, disposal really closes the connection, so no handle lingers on a file
        // that a store may be about to move.
        using var side = new SqliteConnection($"Data Source={DbPath};Pooling=False");
        side.Open();
        using SqliteCommand command = side.CreateCommand();
        command.CommandText = sql;
        return (long)command.ExecuteScalar()!;
    }

    /// <summary>
    /// ExecuteNonQuery runs the statements of the text one after another, so a schema and its rows
    /// can go in one call.
    /// </summary>
    private void Sql(string sql)
    {
        using var side = new SqliteConnection($"Data Source={DbPath};Pooling=False");
        side.Open();
        using SqliteCommand command = side.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
