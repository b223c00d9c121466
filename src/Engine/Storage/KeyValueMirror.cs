/*
 * Holds named numbers in one dictionary, where a key has a single tagged value, so setting an int
 * over a float replaces it. Typed reads check the tag before using the payload, and a mismatch
 * counts as missing. Keyed methods reject a null key before reaching the dictionary. Nothing here
 * locks, raises events or does I/O.
 */
namespace Engine.Storage;

/// <summary>The in-memory copy every store reads from. Keys compare ordinally.</summary>
internal sealed class KeyValueMirror
{
    private readonly Dictionary<string, StoredValue> values = new(StringComparer.Ordinal);

    public int Count => values.Count;

    /// <summary>
    /// Returning the struct enumerator by its concrete type lets foreach run without boxing; adding
    /// a new key mid-loop makes the next step throw.
    /// </summary>
    public Dictionary<string, StoredValue>.Enumerator GetEnumerator() => values.GetEnumerator();

    public int GetInt(string key, int defaultValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        return values.TryGetValue(key, out StoredValue value) && value.Kind == StoredKind.Int ? value.Int : defaultValue;
    }

    public float GetFloat(string key, float defaultValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        return values.TryGetValue(key, out StoredValue value) && value.Kind == StoredKind.Float ? value.Float : defaultValue;
    }

    public bool TryGetInt(string key, out int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        bool found = values.TryGetValue(key, out StoredValue stored) && stored.Kind == StoredKind.Int;
        // A float under the key leaves found false, so the caller gets 0 rather than a converted
        // number.
        value = found ? stored.Int : 0;
        return found;
    }

    public bool TryGetFloat(string key, out float value)
    {
        ArgumentNullException.ThrowIfNull(key);
        bool found = values.TryGetValue(key, out StoredValue stored) && stored.Kind == StoredKind.Float;
        value = found ? stored.Float : 0f;
        return found;
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return values.ContainsKey(key);
    }

    public void Set(string key, StoredValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        values[key] = value;
    }

    public void Remove(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        values.Remove(key);
    }

    public void Clear() => values.Clear();

    public IReadOnlyList<(string Key, bool IsFloat, double Value)> Entries()
    {
        var list = new List<(string, bool, double)>(values.Count);
        foreach (var (key, value) in values) list.Add((key, value.Kind == StoredKind.Float, value.AsDouble));
        // Dictionary order is unspecified, so sort by UTF-16 code unit: "B" (66) comes before "a"
        // (97). Keys are unique, so the unstable sort has no ties to shuffle.
        list.Sort((a, b) => string.CompareOrdinal(a.Item1, b.Item1));
        return list;
    }
}
