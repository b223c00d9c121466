using System.Globalization;
using System.Numerics;
using Engine.Services;

namespace Engine.Storage;

/// <summary>
/// A number key of the store with its default and the range of values the game can use: what <see cref="IntKey"/>
/// and <see cref="FloatKey"/> share. A read returns the default when the key is missing, holds the other kind of
/// number, or holds a value outside [<see cref="Min"/>, <see cref="Max"/>] (NaN included); the last two are said once
/// per store in a warning. Writes store the value unchanged. Reading allocates nothing.
/// </summary>
public abstract class RangedKey<T> where T : struct, INumber<T>
{
    private object? warnedFor;

    protected RangedKey(string name, T defaultValue, T min, T max)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!(min <= max) || !(defaultValue >= min && defaultValue <= max))
        {
            throw new ArgumentOutOfRangeException(nameof(defaultValue), $"key '{name}': default {defaultValue} must lie in {min}..{max}");
        }

        Name = name;
        Default = defaultValue;
        Min = min;
        Max = max;
    }

    public string Name { get; }

    public T Default { get; }

    public T Min { get; }

    public T Max { get; }

    /// <summary>The stored value when it is a number of this kind in range, the nearer end of the range when it is
    /// outside, else <see cref="Default"/>.</summary>
    /// <param name="log">Where the one warning about an unusable value goes (none: no warning).</param>
    public T Read(IKeyValueStore store, ILog? log)
    {
        if (TryGet(store, out T value))
        {
            if (value >= Min && value <= Max)
            {
                return value;
            }

            if (T.IsNaN(value))
            {
                Warn(store, log, "holds NaN", Default);
                return Default;
            }

            T clamped = Clamp(value);
            Warn(store, log, $"holds {Show(value)}, outside {Show(Min)}..{Show(Max)}", clamped);
            return clamped;
        }

        if (store.HasKey(Name))
        {
            Warn(store, log, OtherKind, Default);
        }

        return Default;
    }

    public abstract void Write(IKeyValueStore store, T value);

    /// <summary><paramref name="value"/> brought into [<see cref="Min"/>, <see cref="Max"/>].</summary>
    public T Clamp(T value) => value < Min ? Min : value > Max ? Max : value;

    /// <summary>Reads the stored value when it is a number of this kind.</summary>
    protected abstract bool TryGet(IKeyValueStore store, out T value);

    /// <summary>How the warning says the key holds the other kind of number.</summary>
    protected abstract string OtherKind { get; }

    private static string Show(T value) => value.ToString(null, CultureInfo.InvariantCulture);

    private void Warn(IKeyValueStore store, ILog? log, string what, T readsAs)
    {
        if (log == null || ReferenceEquals(warnedFor, store))
        {
            return;
        }

        warnedFor = store;
        log.Warning($"Stored value '{Name}' {what}; it reads as {Show(readsAs)}.");
    }
}
