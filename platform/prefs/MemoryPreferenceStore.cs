namespace Gyrex.Platform.Prefs;

/// <summary>Preferences kept in memory only: tests, and the fallback when the data folder cannot be written.</summary>
public sealed class MemoryPreferenceStore : IPreferenceStore
{
    private readonly Dictionary<string, object> _values;

    public MemoryPreferenceStore() => _values = new(StringComparer.Ordinal);

    /// <summary>Starts from values read elsewhere (ints and strings; anything else is ignored).</summary>
    public MemoryPreferenceStore(IReadOnlyDictionary<string, object> initial)
    {
        _values = new(StringComparer.Ordinal);
        foreach (var (key, value) in initial)
        {
            if (value is int or string)
            {
                _values[key] = value;
            }
        }
    }

    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public void SetInt(string key, int value) => _values[key] = value;

    public string GetString(string key, string defaultValue = "") => _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public void SetString(string key, string value) => _values[key] = value ?? "";

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void DeleteKey(string key) => _values.Remove(key);
}
