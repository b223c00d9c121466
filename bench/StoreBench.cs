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
    private string _folder = string.Empty;
    private SqliteStore _store = null!;
    private int _next;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "gridblast-bench-" + Guid.NewGuid().ToString("N"));
        _store = SqliteStore.Open(_folder, new MemoryLog());
        for (int i = 0; i < 50; i++)
        {
            _store.SetInt($"level.{i}.best", i);
            _store.SetFloat($"level.{i}.time", i * 1.5f);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _store.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Benchmark(Description = "SetInt (durable write)")]
    public void SetInt() => _store.SetInt("level.25.best", ++_next);

    [Benchmark(Description = "SetFloat (durable write)")]
    public void SetFloat() => _store.SetFloat("level.25.time", ++_next * 0.5f);

    [Benchmark(Description = "GetInt (mirror read)")]
    public int GetInt() => _store.GetInt("level.25.best");

    [Benchmark(Description = "GetInt missing key (mirror read)")]
    public int GetIntMissing() => _store.GetInt("no.such.key", -1);
}
