namespace Zentara.App.Platform;

/// <summary>
/// The device's key-value preference store: 32-bit integers, floats and strings under string
/// keys, private to the app and kept across launches. A read of an absent key (or of a key
/// holding another type) returns the given default; strings are never null.
/// </summary>
public interface IPreferenceStore
{
    int GetInt(string key, int defaultValue = 0);
    float GetFloat(string key, float defaultValue = 0f);
    string GetString(string key, string defaultValue = "");

    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    /// <summary>Stores the string; null is stored as "".</summary>
    void SetString(string key, string value);

    bool HasKey(string key);
    void DeleteKey(string key);
    void DeleteAll();

    /// <summary>Writes pending changes to disk now.</summary>
    void Save();
}

/// <summary>The type of a stored preference value.</summary>
public enum PreferenceKind
{
    Int,
    Float,
    String,
}

/// <summary>One stored value with its type.</summary>
public readonly record struct PreferenceValue(PreferenceKind Kind, int Int, float Float, string? Text)
{
    public static PreferenceValue Of(int value) => new(PreferenceKind.Int, value, 0f, null);
    public static PreferenceValue Of(float value) => new(PreferenceKind.Float, 0, value, null);
    public static PreferenceValue Of(string value) => new(PreferenceKind.String, 0, 0f, value);
}

/// <summary>
/// The map behind both store implementations. Reads and writes are locked because a file
/// store may flush from a timer thread while the main thread writes.
/// </summary>
public abstract class PreferenceMap : IPreferenceStore
{
    private readonly Dictionary<string, PreferenceValue> _entries = new(StringComparer.Ordinal);
    protected readonly object Gate = new();

    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate)
            return _entries.TryGetValue(key, out var v) && v.Kind == PreferenceKind.Int ? v.Int : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate)
            return _entries.TryGetValue(key, out var v) && v.Kind == PreferenceKind.Float ? v.Float : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate)
            return _entries.TryGetValue(key, out var v) && v.Kind == PreferenceKind.String ? v.Text ?? "" : defaultValue ?? "";
    }

    public void SetInt(string key, int value) => Put(key, PreferenceValue.Of(value));
    public void SetFloat(string key, float value) => Put(key, PreferenceValue.Of(value));
    public void SetString(string key, string value) => Put(key, PreferenceValue.Of(value ?? ""));

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate)
            return _entries.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate)
        {
            if (_entries.Remove(key))
                Changed();
        }
    }

    public void DeleteAll()
    {
        lock (Gate)
        {
            _entries.Clear();
            Changed();
        }
    }

    public abstract void Save();

    /// <summary>The stored keys, in ordinal order.</summary>
    public IReadOnlyList<string> Keys()
    {
        lock (Gate)
            return _entries.Keys.Order(StringComparer.Ordinal).ToList();
    }

    /// <summary>A copy of every entry, in ordinal key order.</summary>
    public IReadOnlyList<KeyValuePair<string, PreferenceValue>> Snapshot()
    {
        lock (Gate)
            return _entries.OrderBy(e => e.Key, StringComparer.Ordinal).ToList();
    }

    /// <summary>Called under the lock after every change.</summary>
    protected abstract void Changed();

    /// <summary>Replaces the whole map without marking it changed (loading from disk).</summary>
    protected void LoadEntries(IEnumerable<KeyValuePair<string, PreferenceValue>> entries)
    {
        lock (Gate)
        {
            _entries.Clear();
            foreach (var (k, v) in entries)
                _entries[k] = v;
        }
    }

    private void Put(string key, PreferenceValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate)
        {
            _entries[key] = value;
            Changed();
        }
    }
}
