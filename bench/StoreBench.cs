using BenchmarkDotNet.Attributes;
using Engine.Services;
using Engine.Storage;

namespace Bench;

/// <summary>
/// Cost of the progress store: a durable write (one prepared UPSERT, WAL + synchronous=FULL, so one fsync)
/// against a read from the in-memory mirror. The folder lives under the system temp folder, so the
/// write figure depends on that disk.
/// </summary>
[MemoryDiagnoser]
public class StoreBench
{
    private string folder = string.Empty;
    private SqliteStore store = null!;
    private int next;

    [GlobalSetup]
    public void Setup()
    {
        folder = Path.Combine(Path.GetTempPath(), "gridblast-bench-" + Guid.NewGuid().ToString("N"));
        store = SqliteStore.Open(folder, new MemoryLog());
        for (int i = 0; i < 50; i++)
        {
            store.SetInt($"level.{i}.best", i);
            store.SetFloat($"level.{i}.time", i * 1.5f);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        store.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [Benchmark(Description = "SetInt (durable write)")]
    public void SetInt() => store.SetInt("level.25.best", ++next);

    [Benchmark(Description = "SetFloat (durable write)")]
    public void SetFloat() => store.SetFloat("level.25.time", ++next * 0.5f);

    [Benchmark(Description = "GetInt (mirror read)")]
    public int GetInt() => store.GetInt("level.25.best");

    [Benchmark(Description = "GetInt missing key (mirror read)")]
    public int GetIntMissing() => store.GetInt("no.such.key", -1);
}
