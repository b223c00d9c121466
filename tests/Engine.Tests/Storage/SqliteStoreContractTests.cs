/*
 * Supplies KeyValueStoreContract with a SqliteStore opened in a temporary folder, and closes that
 * store before disposing the folder that holds its files.
 */
using Engine.Services;
using Engine.Storage;
using Engine.Tests.Services;

namespace Engine.Tests.Storage;

public sealed class SqliteStoreContractTests : KeyValueStoreContract, IDisposable
{
    private readonly TempFolder folder = new();
    private readonly SqliteStore store;

    public SqliteStoreContractTests()
    {
        store = SqliteStore.Open(folder.Path, new MemoryLog());
    }

    protected override IKeyValueStore Store => store;

    public void Dispose()
    {
        store.Dispose();
        folder.Dispose();
    }
}
