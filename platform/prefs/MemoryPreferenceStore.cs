namespace Gyrex.Platform.Prefs;

/// <summary>Preferences kept in memory only: tests, and the fallback when the data folder cannot be written.</summary>
public sealed class MemoryPreferenceStore : IPreferenceStore
{
    // Integers apart from strings, so that a balance written at every pickup is not boxed each
    // time. A key holds one kind at a time: setting one kind removes the other.
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);

    public MemoryPreferenceStore()
    {
    }

    /// <summary>Starts from values read elsewhere (ints and strings; anything else is ignored).</summary>
    public MemoryPreferenceStore(IReadOnlyDictionary<string, object> initial)
    {
        foreach (var (key, value) in initial)
        {
            if (value is int i)
            {
                _ints[key] = i;
            }
            else if (value is string s)
            {
                _strings[key] = s;
            }
        }
    }

    public int GetInt(string key, int defaultValue = 0) => _ints.TryGetValue(key, out var i) ? i : defaultValue;

    public void SetInt(string key, int value)
    {
        _strings.Remove(key);
        _ints[key] = value;
    }

    public string GetString(string key, string defaultValue = "") => _strings.TryGetValue(key, out var s) ? s : defaultValue;

    public void SetString(string key, string value)
    {
        _ints.Remove(key);
        _strings[key] = value ?? "";
    }

    public bool HasKey(string key) => _ints.ContainsKey(key) || _strings.ContainsKey(key);

    public void DeleteKey(string key)
    {
        _ints.Remove(key);
        _strings.Remove(key);
    }
}
