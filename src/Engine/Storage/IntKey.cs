namespace Engine.Storage;

/// <summary>
/// A whole-number key of the store, with its default and the range of values the game can use. Declare one per
/// key, next to the accessor that reads it:
/// <code>static readonly IntKey coins = new("Coins", 200, 0, int.MaxValue);</code>
/// A key holding a float reads as the default (see <see cref="RangedKey{T}"/>).
/// </summary>
public sealed class IntKey(string name, int defaultValue, int min, int max) : RangedKey<int>(name, defaultValue, min, max)
{
    public override void Write(IKeyValueStore store, int value) => store.SetInt(Name, value);

    protected override bool TryGet(IKeyValueStore store, out int value) => store.TryGetInt(Name, out value);

    protected override string OtherKind => "holds a number that is not whole";
}
