using Engine.Services;

namespace Engine.Storage;

/// <summary>
/// A whole-number key of the store, with its default and the range of values the game can use. Declare one per
/// key, next to the accessor that reads it:
/// <code>static readonly IntKey coins = new("Coins", 200, 0, int.MaxValue);</code>
/// A key holding a float reads as the default (see <see cref="RangedKey{T}"/>).
/// </summary>
public sealed class IntKey(string name, int defaultValue, int min, int max) : RangedKey<int>(name, defaultValue, min, max)
{
    private object? saturatedFor;

    public override void Write(IKeyValueStore store, int value) => store.SetInt(Name, value);

    /// <summary>
    /// What the key holds after adding <paramref name="change"/> to what it reads now, saturated at the ends of its
    /// range (a balance near the top stays at the top instead of wrapping). Reaching an end from inside is said once
    /// per store in the log. Nothing is written: pass the result to <see cref="Write"/> or, with other values,
    /// to <see cref="IKeyValueStore.SetInts"/>.
    /// </summary>
    public int After(IKeyValueStore store, ILog? log, int change, out bool saturated)
    {
        int now = Read(store, log);
        long wanted = (long)now + change;
        int result = (int)Math.Clamp(wanted, Min, Max);
        saturated = result != wanted;
        if (saturated && log != null && !ReferenceEquals(saturatedFor, store))
        {
            saturatedFor = store;
            string end = wanted > Max ? $"its cap {Max}" : $"its least {Min}";
            log.Info($"Stored value '{Name}' reached {end}; it stays there.");
        }

        return result;
    }

    /// <summary>Adds <paramref name="change"/> (saturating, see <see cref="After"/>) and stores the result.</summary>
    public int Add(IKeyValueStore store, ILog? log, int change)
    {
        int result = After(store, log, change, out _);
        Write(store, result);
        return result;
    }

    protected override bool TryGet(IKeyValueStore store, out int value) => store.TryGetInt(Name, out value);

    protected override string OtherKind => "holds a number that is not whole";
}
