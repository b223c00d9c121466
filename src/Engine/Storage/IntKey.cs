using Engine.Services;

namespace Engine.Storage;

/// <summary>
/// A whole-number key of the store, with its default and the range of values the game can use. Declare one per
/// key, next to the accessor that reads it:
/// <code>static readonly IntKey coins = new("Coins", 200, 0, int.MaxValue);</code>
/// A read returns the default when the key is missing, holds a float, or holds a number outside
/// [<see cref="Min"/>, <see cref="Max"/>]; the last two are said once per store in a warning. Writes store the value
/// unchanged. Reading allocates nothing.
/// </summary>
public sealed class IntKey
{
    private object? _warnedFor;

    public IntKey(string name, int defaultValue, int min, int max)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (min > max || defaultValue < min || defaultValue > max)
        {
            throw new ArgumentOutOfRangeException(nameof(defaultValue), $"key '{name}': default {defaultValue} must lie in {min}..{max}");
        }

        Name = name;
        Default = defaultValue;
        Min = min;
        Max = max;
    }

    public string Name { get; }

    public int Default { get; }

    public int Min { get; }

    public int Max { get; }

    /// <summary>The stored value when it is a whole number in range, else <see cref="Default"/>.</summary>
    /// <param name="log">Where the one warning about an unusable value goes (none: no warning).</param>
    public int Read(IKeyValueStore store, ILog? log)
    {
        if (store.TryGetInt(Name, out int value))
        {
            if (value >= Min && value <= Max)
            {
                return value;
            }

            Warn(store, log, $"holds {value}, outside {Min}..{Max}");
            return Default;
        }

        if (store.HasKey(Name))
        {
            Warn(store, log, "holds a number that is not whole");
        }

        return Default;
    }

    public void Write(IKeyValueStore store, int value) => store.SetInt(Name, value);

    private void Warn(IKeyValueStore store, ILog? log, string what)
    {
        if (log == null || ReferenceEquals(_warnedFor, store))
        {
            return;
        }

        _warnedFor = store;
        log.Warning($"Stored value '{Name}' {what}; it reads as {Default}.");
    }
}
