namespace Gyrex.Platform.Prefs;

/// <summary>
/// Integers and strings by key. A write has taken effect when the call returns. A key that was
/// never written reads as the given default.
/// </summary>
public interface IPreferenceStore
{
    int GetInt(string key, int defaultValue = 0);

    void SetInt(string key, int value);

    string GetString(string key, string defaultValue = "");

    void SetString(string key, string value);

    bool HasKey(string key);

    void DeleteKey(string key);
}
