using Gyrex.Platform.Scenes;

namespace Zolt.Localization;

/// <summary>
/// Looks up one key and pushes its value to the bound listeners whenever the component is
/// enabled, becomes visible, or the current language changes while it is enabled.
/// </summary>
public abstract class LocalizationInjector : Component
{
    // Set by the authoring tool: the table, a language name of it (anything else follows the
    // current language) and the key.
    protected internal LocalizedDataManager? source;
    internal string _keyLanguage = "";
    internal string _keyID = "";

    public string keyLanguage => _keyLanguage;

    public int keyLanguageID => Source.languageID.IndexOf(_keyLanguage);

    public string keyID => _keyID;

    private protected LocalizedDataManager Source => source
        ?? throw new InvalidOperationException($"The {GetType().Name} on '{Name}' has no localization table.");
}

public abstract class LocalizationInjector<T> : LocalizationInjector
{
    private readonly Action _refresh;

    protected LocalizationInjector() => _refresh = RefreshData;

    /// <summary>The value in the injector's own language, or in the current one when it names none of the table's.</summary>
    protected T localizedData => Source.GetData<T>(keyLanguageID, keyID);

    protected abstract void RefreshData();

    protected override void OnEnable()
    {
        Source.onChangeDefaultLanguage += _refresh;
        RefreshData();
    }

    protected override void OnDisable()
    {
        if (source is not null)
        {
            source.onChangeDefaultLanguage -= _refresh;
        }
    }

    protected override void OnBecameVisible() => RefreshData();
}
