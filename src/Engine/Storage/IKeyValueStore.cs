namespace Engine.Storage;

/// <summary>
/// Small persistent store of named ints and floats (progress, settings).
/// Reads come from memory and cost a dictionary lookup: no allocation, no I/O.
/// A key holds either an int or a float; reading it as the other kind returns the default.
/// Implementations are not thread-safe: use them from the game thread.
/// </summary>
public interface IKeyValueStore
{
    /// <summary>Raised after each successful SetInt/SetFloat with the key and the value written.</summary>
    event Action<string, double>? Written;

    /// <summary>Raised after each successful <see cref="DeleteKey"/> (whether or not the key existed).</summary>
    event Action<string>? Deleted;

    /// <summary>Raised after each successful <see cref="DeleteAll"/>.</summary>
    event Action? Cleared;

    /// <summary>The int stored under <paramref name="key"/>, or <paramref name="defaultValue"/> when the key is
    /// missing or holds a float.</summary>
    int GetInt(string key, int defaultValue = 0);

    /// <summary>The float stored under <paramref name="key"/>, or <paramref name="defaultValue"/> when the key is
    /// missing or holds an int.</summary>
    float GetFloat(string key, float defaultValue = 0f);

    /// <summary>True with the int stored under <paramref name="key"/>; false when the key is missing or holds a
    /// float.</summary>
    bool TryGetInt(string key, out int value);

    /// <summary>True with the float stored under <paramref name="key"/>; false when the key is missing or holds an
    /// int.</summary>
    bool TryGetFloat(string key, out float value);

    /// <summary>Store an int, replacing whatever the key held before (of either kind).</summary>
    void SetInt(string key, int value);

    /// <summary>Store a float, replacing whatever the key held before (of either kind).</summary>
    void SetFloat(string key, float value);

    /// <summary>Store several whole numbers as one change: the disk gets all of them or none (a purchase is the
    /// coins and the goods together). <see cref="Written"/> is raised for each, in order, once all are saved.</summary>
    void SetInts(ReadOnlySpan<(string Key, int Value)> values);

    /// <summary>True when the key holds a value of either kind.</summary>
    bool HasKey(string key);

    void DeleteKey(string key);

    /// <summary>Remove every key in one operation.</summary>
    void DeleteAll();

    /// <summary>Every key with its kind and value, in ordinal key order (to copy a store, e.g. into a replay).</summary>
    IReadOnlyList<(string Key, bool IsFloat, double Value)> Entries();
}
