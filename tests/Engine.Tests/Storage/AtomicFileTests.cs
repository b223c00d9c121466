/*
 * Exercises whole-file saves in three ways: repeated kills during saving, a plain overwrite, and a
 * target folder that does not exist. The kill test leaves the work to SaveCycles and judges its
 * report, while the others inspect the folder directly.
 */
using Engine.Storage;
using Engine.Tests.Services;
using StoreCrash;

namespace Engine.Tests.Storage;

/// <summary>A file saved whole: a writer killed with SIGKILL mid-save leaves the old file or the new one.</summary>
public sealed class AtomicFileTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void KillingASaverLeavesTheLastWholeSaveNeverAMix()
    {
        SaveReport report = SaveCycles.Run(cycles: 12, folder.Path, seed: 7);

        Assert.True(report.Sound, report.ToString());
        // Requires at least as many acknowledged saves as cycles, so a run in which hardly any
        // save finished cannot pass as sound.
        Assert.True(report.Acknowledged >= 12, report.ToString());
    }

    [Fact]
    public void ASaveReplacesTheFileAndLeavesNoTemporaryFile()
    {
        string path = System.IO.Path.Combine(folder.Path, "a.json");
        AtomicFile.WriteAllText(path, "old");
        AtomicFile.WriteAllText(path, "new");

        Assert.Equal("new", File.ReadAllText(path));
        Assert.Equal(new[] { path }, Directory.GetFiles(folder.Path));
    }

    [Fact]
    public void ASaveIntoAFolderThatIsNotThereThrowsAndWritesNothing()
    {
        string path = System.IO.Path.Combine(folder.Path, "missing", "a.json");

        Assert.ThrowsAny<IOException>(() => AtomicFile.WriteAllText(path, "x"));
        // The missing folder must not be created either, and no temporary file may be left in its
        // parent.
        Assert.Empty(Directory.GetFileSystemEntries(folder.Path));
    }
}
