/*
 * Applies each write to a private mirror, then raises the matching event on the caller's thread. A
 * handler that reads the store therefore sees the new state, and one that throws does so after the
 * change is made. Reads go straight to the mirror and raise nothing.
 */
namespace Engine.Storage;

/// <summary>Store that lives only in memory (tests, or when saving is off). Same rules as <see cref="SqliteStore"/>.</summary>
public sealed class MemoryStore : IKeyValueStore
{
    private readonly KeyValueMirror mirror = new();

    public event Action<string, double>? Written;

    public event Action<string>? Deleted;

    public event Action? Cleared;

    public int Count => mirror.Count;

    public int GetInt(string key, int defaultValue = 0) => mirror.GetInt(key, defaultValue);

    public float GetFloat(string key, float defaultValue = 0f) => mirror.GetFloat(key, defaultValue);

    public bool TryGetInt(string key, out int value) => mirror.TryGetInt(key, out value);

    public bool TryGetFloat(string key, out float value) => mirror.TryGetFloat(key, out value);

    public bool HasKey(string key) => mirror.HasKey(key);

    public IReadOnlyList<(string Key, bool IsFloat, double Value)> Entries() => mirror.Entries();

    public void SetInt(string key, int value)
    {
        mirror.Set(key, StoredValue.FromInt(value));
        Written?.Invoke(key, value);
    }

    public void SetFloat(string key, float value)
    {
        mirror.Set(key, StoredValue.FromFloat(value));
        // The event carries a double, so 0.1f arrives as 0.10000000149011612.
        Written?.Invoke(key, value);
    }

    public void SetInts(ReadOnlySpan<(string Key, int Value)> values)
    {
        // Check the whole batch before the first write, so a null key throws with the mirror
        // untouched.
        foreach (var (key, _) in values) ArgumentNullException.ThrowIfNull(key);
        foreach (var (key, value) in values) mirror.Set(key, StoredValue.FromInt(value));
        // A key given twice, with 5 then 7, ends as 7 but is announced both times.
        foreach (var (key, value) in values) Written?.Invoke(key, value);
    }

    public void DeleteKey(string key)
    {
        mirror.Remove(key);
        Deleted?.Invoke(key);
    }

    public void DeleteAll()
    {
        mirror.Clear();
        Cleared?.Invoke();
    }
}
