/*
 * Opens one data folder twice and checks that the second attempt's exception message also reaches
 * the log file in that folder.
 */
using Engine.Services;
using Engine.Storage;
using Game.Desktop;

namespace Game.Tests.Desktop;

/// <summary>A start that fails leaves its reason in the log file, not only on the console.</summary>
public sealed class StartupLogTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "gridblast-start-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A missing or still locked folder raises an IOException, which must not fail a test that
        // has passed.
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void A_data_folder_in_use_by_another_copy_is_written_to_the_log_file()
    {
        using var first = AppServices.Open(folder);

        var refused = Assert.Throws<StoreLockedException>(() => AppServices.Open(folder));

        // Closed first, so the log is read after its owner let go.
        first.Dispose();
        string logged = File.ReadAllText(Path.Combine(folder, Log.FileName));
        Assert.Contains("[ERROR] " + refused.Message, logged);
    }
}
