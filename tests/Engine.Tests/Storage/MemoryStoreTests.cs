/*
 * Runs the inherited contract against one in-memory store per test instance.
 */
using Engine.Storage;

namespace Engine.Tests.Storage;

public sealed class MemoryStoreTests : KeyValueStoreContract
{
    protected override IKeyValueStore Store { get; } = new MemoryStore();
}
