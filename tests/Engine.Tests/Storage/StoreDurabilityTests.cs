using Engine.Tests.Services;
using StoreCrash;

namespace Engine.Tests.Storage;

/// <summary>
/// A child process writing the store is killed with SIGKILL a few times; after each kill the file passes the
/// integrity check and holds the last acknowledged value. tests/Scripts/durability.sh runs the same for 100 cycles.
/// </summary>
public sealed class StoreDurabilityTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void KillingAWriterMidStreamNeverLosesAnAcknowledgedWriteNorDamagesTheFile()
    {
        CrashReport report = CrashCycles.Run(cycles: 4, folder.Path, seed: 15);

        Assert.True(report.Sound, report.ToString());
        Assert.True(report.Acknowledged >= 4, report.ToString());
    }
}
