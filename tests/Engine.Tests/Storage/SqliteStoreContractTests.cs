/*
 * Runs the inherited contract against a SQLite store in a temporary folder, closing the store
 * before disposing of the folder that holds its database.
 */
using Engine.Services;
using Engine.Storage;
using Engine.Tests.Services;

namespace Engine.Tests.Storage;

public sealed class SqliteStoreContractTests : KeyValueStoreContract, IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly SqliteStore _store;

    public SqliteStoreContractTests()
    {
        _store = SqliteStore.Open(_folder.Path, new MemoryLog());
    }

    protected override IKeyValueStore Store => _store;

    public void Dispose()
    {
        _store.Dispose();
        _folder.Dispose();
    }
}
