using System.Globalization;
using Engine.Services;

namespace Engine.Storage;

/// <summary>
/// A floating-point key of the store (a volume, say), with its default and the range of values the game can use;
/// the counterpart of <see cref="IntKey"/>:
/// <code>static readonly FloatKey musicVolume = new("MusicVolume", 1f, 0f, 1f);</code>
/// A read returns the default when the key is missing, holds an int, or holds NaN or a number outside
/// [<see cref="Min"/>, <see cref="Max"/>]; the last two are said once per store in a warning.
/// </summary>
public sealed class FloatKey
{
    private object? _warnedFor;

    public FloatKey(string name, float defaultValue, float min, float max)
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

    public float Default { get; }

    public float Min { get; }

    public float Max { get; }

    /// <summary>The stored value when it is a number in range, else <see cref="Default"/>.</summary>
    public float Read(IKeyValueStore store, ILog? log)
    {
        if (store.TryGetFloat(Name, out float value))
        {
            if (value >= Min && value <= Max)
            {
                return value;
            }

            Warn(store, log, $"holds {value.ToString(CultureInfo.InvariantCulture)}, outside {Min.ToString(CultureInfo.InvariantCulture)}..{Max.ToString(CultureInfo.InvariantCulture)}");
            return Default;
        }

        if (store.HasKey(Name))
        {
            Warn(store, log, "holds a whole number, not a float");
        }

        return Default;
    }

    public void Write(IKeyValueStore store, float value) => store.SetFloat(Name, value);

    private void Warn(IKeyValueStore store, ILog? log, string what)
    {
        if (log == null || ReferenceEquals(_warnedFor, store))
        {
            return;
        }

        _warnedFor = store;
        log.Warning($"Stored value '{Name}' {what}; it reads as {Default.ToString(CultureInfo.InvariantCulture)}.");
    }
}
