namespace Engine.Storage;

/// <summary>
/// A store that reads through to another and keeps its own writes in memory: a trial run (a level played from
/// the editor) sees the player's real coins and stocks, spends and earns as usual, and leaves the real store as it
/// was when the overlay is dropped. Deleting a key hides it; <see cref="DeleteAll"/> hides every key below.
/// </summary>
public sealed class OverlayStore : IKeyValueStore
{
    readonly IKeyValueStore below;
    readonly MemoryStore own = new();
    readonly HashSet<string> hidden = new(StringComparer.Ordinal);
    bool allHidden;

    readonly Func<string, bool>? writeThrough;

    /// <param name="writeThrough">Keys that are not the trial's to drop (the player's settings): written below at once.</param>
    public OverlayStore(IKeyValueStore below, Func<string, bool>? writeThrough = null)
    {
        this.below = below ?? throw new ArgumentNullException(nameof(below));
        this.writeThrough = writeThrough;
    }

    bool Through(string key) => writeThrough != null && writeThrough(key);

    public event Action<string, double>? Written;
    public event Action<string>? Deleted;
    public event Action? Cleared;

    /// <summary>Whether a key is read from below (not written here, not deleted here).</summary>
    bool FromBelow(string key) => !own.HasKey(key) && !allHidden && !hidden.Contains(key);

    public int GetInt(string key, int defaultValue = 0) => TryGetInt(key, out int v) ? v : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) => TryGetFloat(key, out float v) ? v : defaultValue;

    public bool TryGetInt(string key, out int value) => FromBelow(key) ? below.TryGetInt(key, out value) : own.TryGetInt(key, out value);

    public bool TryGetFloat(string key, out float value) => FromBelow(key) ? below.TryGetFloat(key, out value) : own.TryGetFloat(key, out value);

    public bool HasKey(string key) => FromBelow(key) ? below.HasKey(key) : own.HasKey(key);

    public void SetInt(string key, int value)
    {
        if (Through(key)) { below.SetInt(key, value); Written?.Invoke(key, value); return; }
        own.SetInt(key, value);
        Written?.Invoke(key, value);
    }

    public void SetFloat(string key, float value)
    {
        if (Through(key)) { below.SetFloat(key, value); Written?.Invoke(key, value); return; }
        own.SetFloat(key, value);
        Written?.Invoke(key, value);
    }

    public void SetInts(ReadOnlySpan<(string Key, int Value)> values)
    {
        own.SetInts(values);
        foreach (var (key, value) in values) Written?.Invoke(key, value);
    }

    public void DeleteKey(string key)
    {
        own.DeleteKey(key);
        hidden.Add(key);
        Deleted?.Invoke(key);
    }

    public void DeleteAll()
    {
        own.DeleteAll();
        hidden.Clear();
        allHidden = true;
        Cleared?.Invoke();
    }

    public IReadOnlyList<(string Key, bool IsFloat, double Value)> Entries()
    {
        var all = new SortedDictionary<string, (bool, double)>(StringComparer.Ordinal);
        if (!allHidden)
            foreach (var (k, f, v) in below.Entries())
                if (!hidden.Contains(k)) all[k] = (f, v);
        foreach (var (k, f, v) in own.Entries()) all[k] = (f, v);
        var list = new List<(string, bool, double)>(all.Count);
        foreach (var (k, (f, v)) in all) list.Add((k, f, v));
        return list;
    }
}
