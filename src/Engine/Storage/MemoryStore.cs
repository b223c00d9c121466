namespace Engine.Storage;

/// <summary>Store that lives only in memory (tests, or when saving is off). Same rules as <see cref="SqliteStore"/>.</summary>
public sealed class MemoryStore : IKeyValueStore
{
    private readonly KeyValueMirror _mirror = new();

    public event Action<string, double>? Written;

    public event Action<string>? Deleted;

    public event Action? Cleared;

    public int Count => _mirror.Count;

    public int GetInt(string key, int defaultValue = 0) => _mirror.GetInt(key, defaultValue);

    public float GetFloat(string key, float defaultValue = 0f) => _mirror.GetFloat(key, defaultValue);

    public bool TryGetInt(string key, out int value) => _mirror.TryGetInt(key, out value);

    public bool TryGetFloat(string key, out float value) => _mirror.TryGetFloat(key, out value);

    public bool HasKey(string key) => _mirror.HasKey(key);

    public IReadOnlyList<(string Key, bool IsFloat, double Value)> Entries() => _mirror.Entries();

    public void SetInt(string key, int value)
    {
        _mirror.Set(key, StoredValue.FromInt(value));
        Written?.Invoke(key, value);
    }

    public void SetFloat(string key, float value)
    {
        _mirror.Set(key, StoredValue.FromFloat(value));
        Written?.Invoke(key, value);
    }

    public void SetInts(ReadOnlySpan<(string Key, int Value)> values)
    {
        foreach (var (key, _) in values) ArgumentNullException.ThrowIfNull(key);
        foreach (var (key, value) in values) _mirror.Set(key, StoredValue.FromInt(value));
        foreach (var (key, value) in values) Written?.Invoke(key, value);
    }

    public void DeleteKey(string key)
    {
        _mirror.Remove(key);
        Deleted?.Invoke(key);
    }

    public void DeleteAll()
    {
        _mirror.Clear();
        Cleared?.Invoke();
    }
}
