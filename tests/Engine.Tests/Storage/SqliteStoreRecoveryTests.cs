/*
 * Checks what SqliteStore rescues when its file is unreadable, refuses writes or is not a plain
 * file. Damaged content is written straight into a temporary folder; opening the store must then
 * move it aside under a timestamped name, start an empty database and log where the old file went.
 * One test calls SqliteStoreFile.TryMoveAside directly to pin down the naming, and another uses
 * triggers to make writes fail while a store is open. Where the exact name matters, a fixed time
 * replaces the clock.
 */
using System.Text;
using System.Text.RegularExpressions;
using Engine.Services;
using Engine.Storage;
using Engine.Tests.Services;
using Microsoft.Data.Sqlite;

namespace Engine.Tests.Storage;

/// <summary>Unreadable files, failing writes and folders that cannot hold a database.</summary>
public sealed class SqliteStoreRecoveryTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly MemoryLog log = new();

    private string DbPath => folder.File(SqliteStore.DatabaseFileName);

    public void Dispose() => folder.Dispose();

    [Fact]
    public void GarbageFileIsMovedAsideIntactAndTheStoreStartsFresh()
    {
        // 27 characters repeated 200 times give 5400 bytes, well past SQLite's 100-byte header, so
        // the file is rejected for its content and not for being short.
        byte[] garbage = Encoding.ASCII.GetBytes(string.Concat(Enumerable.Repeat("definitely not a database. ", 200)));
        File.WriteAllBytes(DbPath, garbage);

        using (SqliteStore store = SqliteStore.Open(folder.Path, log))
        {
            string moved = Assert.IsType<string>(store.MovedAsidePath);
            // The real clock is used here, so only the shape of the name can be checked: eight
            // digits, a hyphen, six digits and no counter after them.
            Assert.Matches(new Regex(@"progress\.db\.corrupt-\d{8}-\d{6}$"), moved);
            Assert.Equal(garbage, File.ReadAllBytes(moved));

            LogEntry warning = Assert.Single(log.Entries, e => e.Level == LogLevel.Warning);
            Assert.Contains(DbPath, warning.Message);
            Assert.Contains(moved, warning.Message);
            // 26 is SQLITE_NOTADB, SQLite's result code for a file that is not a database.
            Assert.Contains("error 26", warning.Message);

            Assert.True(store.IsPersistent);
            Assert.False(store.HasKey("anything"));
            Assert.Equal(5, store.GetInt("anything", 5));
            store.SetInt("fresh", 1);
            Assert.False(store.LastWriteFailed);
        }

        using SqliteStore reopened = SqliteStore.Open(folder.Path, log);
        Assert.Null(reopened.MovedAsidePath);
        Assert.Equal(1, reopened.GetInt("fresh"));
    }

    /// <summary>
    /// With a valid first page the file still looks like a database, so the damage shows only if
    /// opening reads beyond the header.
    /// </summary>
    [Fact]
    public void FileWithDamagedPagesIsMovedAside()
    {
        using (SqliteStore store = SqliteStore.Open(folder.Path, log))
        {
            for (int i = 0; i < 300; i++)
            {
                // Many distinct keys are needed to spread the table and its index over several
                // pages.
                store.SetInt($"level.{i}.best", i);
            }
        }

        // Keep the header (page 1) valid and scribble over the table and index pages.
        byte[] bytes = File.ReadAllBytes(DbPath);
        // 4096 is SQLite's default page size. The fill below starts at offset 4096, the first byte
        // of page 2, and runs to the end of the file.
        Assert.True(bytes.Length > 3 * 4096, "fixture must span several pages");
        Array.Fill(bytes, (byte)0xA5, 4096, bytes.Length - 4096);
        File.WriteAllBytes(DbPath, bytes);

        using SqliteStore reopened = SqliteStore.Open(folder.Path, log);
        string moved = Assert.IsType<string>(reopened.MovedAsidePath);
        Assert.Equal(bytes, File.ReadAllBytes(moved));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains(moved));
        Assert.False(reopened.HasKey("level.0.best"));
        reopened.SetInt("fresh", 1);
        Assert.False(reopened.LastWriteFailed);
    }

    /// <summary>
    /// The clock returns the same second in both rounds, so the second move finds its name taken
    /// and must append -1.
    /// </summary>
    [Fact]
    public void ASecondCorruptionInTheSameSecondNeverOverwritesTheFirst()
    {
        var stamp = new DateTime(2025, 1, 2, 3, 4, 5);
        string[] expected = { DbPath + ".corrupt-20250102-030405", DbPath + ".corrupt-20250102-030405-1" };

        for (int round = 0; round < 2; round++)
        {
            // Overwrites the fresh database left by the previous round, whose store was closed
            // when the loop body ended.
            File.WriteAllText(DbPath, $"garbage round {round}, padded so it is not mistaken for an empty file".PadRight(512, '#'));
            using SqliteStore store = SqliteStore.Open(folder.Path, log, () => stamp);
            Assert.Equal(expected[round], store.MovedAsidePath);
        }

        Assert.StartsWith("garbage round 0", File.ReadAllText(expected[0]));
        Assert.StartsWith("garbage round 1", File.ReadAllText(expected[1]));
    }

    /// <summary>
    /// The -wal and -shm files must follow the database under the same new name; left behind, they
    /// would sit beside the fresh database as if they were its own. Plain text is enough as content
    /// here.
    /// </summary>
    [Fact]
    public void MovingAsideTakesTheJournalFilesAlongAndPicksAFreeName()
    {
        var stamp = new DateTime(2025, 1, 2, 3, 4, 5);
        string taken = DbPath + ".corrupt-20250102-030405";
        File.WriteAllText(taken + "-wal", "an earlier wal");   // only a companion holds the name
        File.WriteAllText(DbPath, "db");
        File.WriteAllText(DbPath + "-wal", "wal");
        File.WriteAllText(DbPath + "-shm", "shm");

        // The name ending in 030405 is itself free, but its -wal is not, so the whole set goes to
        // the name ending in -1. Checking the database name alone would let the earlier wal be
        // overwritten.
        Assert.True(SqliteStoreFile.TryMoveAside(DbPath, stamp, out string movedTo, out _));

        Assert.Equal(taken + "-1", movedTo);
        Assert.Equal("db", File.ReadAllText(movedTo));
        Assert.Equal("wal", File.ReadAllText(movedTo + "-wal"));
        Assert.Equal("shm", File.ReadAllText(movedTo + "-shm"));
        Assert.Equal("an earlier wal", File.ReadAllText(taken + "-wal"));
        Assert.False(File.Exists(DbPath) || File.Exists(DbPath + "-wal") || File.Exists(DbPath + "-shm"));
    }

    /// <summary>
    /// Changes refused by the disk stay in memory and remain pending. After the triggers are gone,
    /// the file must end up with a = 2, b = 3.5 and no old, although only c is set again.
    /// </summary>
    [Fact]
    public void FailedWritesKeepTheValueInPlayAndAreSavedOnceTheDiskRecovers()
    {
        using (SqliteStore store = SqliteStore.Open(folder.Path, log))
        {
            store.SetInt("a", 1);
            store.SetInt("old", 1);
            var written = new List<string>();
            // Subscribed after the first two writes, so the list starts with the changes under
            // test.
            store.Written += (key, _) => written.Add(key);

            // Make the file refuse every change, the way a full disk would.
            Sql("CREATE TRIGGER refuse_insert BEFORE INSERT ON kv BEGIN SELECT RAISE(ABORT, 'disk is full'); END;" +
                "CREATE TRIGGER refuse_delete BEFORE DELETE ON kv BEGIN SELECT RAISE(ABORT, 'disk is full'); END;");

            // The key already exists, yet the insert trigger refuses the change, because the store
            // writes through a form of INSERT.
            store.SetInt("a", 2);
            store.SetFloat("b", 3.5f);
            store.DeleteKey("old");

            Assert.True(store.LastWriteFailed);
            Assert.Equal(2, store.GetInt("a"));
            Assert.Equal(3.5f, store.GetFloat("b"));
            Assert.False(store.HasKey("old"));
            // Written is not raised for a change that reached only memory.
            Assert.Empty(written);
            // Three changes failed, but only the first is reported, so a full disk does not flood
            // the log.
            LogEntry error = Assert.Single(log.Entries, e => e.Level == LogLevel.Warning);
            Assert.Contains("'a'", error.Message);
            Assert.Contains(DbPath, error.Message);

            Sql("DROP TRIGGER refuse_insert; DROP TRIGGER refuse_delete;");
            store.SetInt("c", 4);

            Assert.False(store.LastWriteFailed);
            // Only the new write is announced; the older changes are not reported through Written
            // when they catch up.
            Assert.Equal(new[] { "c" }, written);
            Assert.Contains(log.Entries, e => e.Level == LogLevel.Info && e.Message.Contains("writable again"));
        }

        using SqliteStore reopened = SqliteStore.Open(folder.Path, log);
        Assert.Equal(2, reopened.GetInt("a"));
        Assert.Equal(3.5f, reopened.GetFloat("b"));
        Assert.Equal(4, reopened.GetInt("c"));
        Assert.False(reopened.HasKey("old"));
    }

    /// <summary>
    /// Something that is not a plain file is refused with an exception and not moved aside. Opening
    /// a pipe for reading can block until a writer appears, so that half runs in a task with a time
    /// limit.
    /// </summary>
    [Fact]
    public void AFolderOrANamedPipeInPlaceOfTheDatabaseIsRefusedAtOnceNamingIt()
    {
        Directory.CreateDirectory(DbPath); // a folder squatting on the file name

        var refused = Assert.Throws<Engine.Content.Catalogue.OutsideFileException>(() => SqliteStore.Open(folder.Path, log));
        Assert.Contains($"'{DbPath}' is a folder", refused.Message);
        Assert.True(Directory.Exists(DbPath));

        if (OperatingSystem.IsWindows()) return;
        Directory.Delete(DbPath);
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", new[] { DbPath })) mkfifo.WaitForExit();
        var open = Task.Run(() => SqliteStore.Open(folder.Path, log));
        // The continuation absorbs the task's exception, which Wait on the task itself would
        // rethrow, so done tells only whether opening ended in time.
        bool done = ((Task)open).ContinueWith(_ => { }).Wait(TimeSpan.FromSeconds(20));
        // Opening the write end releases a reader that is still blocked, and the short wait keeps
        // this attempt from hanging in its turn.
        if (!done) Task.Run(() => { using var w = new FileStream(DbPath, FileMode.Open, FileAccess.Write); }).Wait(500);
        Assert.True(done, "opening waited on the pipe");
        // The task wraps what Open threw in an AggregateException. If Open had succeeded, this
        // would be null and IsType would fail.
        var pipe = Assert.IsType<Engine.Content.Catalogue.OutsideFileException>(open.Exception?.InnerException);
        Assert.Contains("not a plain file", pipe.Message);
    }

    /// <summary>
    /// Uses its own unpooled connection, so triggers can come and go while the store is open and no
    /// handle outlives the call.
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
