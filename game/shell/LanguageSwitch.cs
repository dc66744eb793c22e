using Gyrex.Platform.Scenes;
using Gyrex.Platform.Ui;
using Zolt.Localization;

namespace Gyrex.Game.Shell;

/// <summary>
/// The language choice of the settings popup: one toggle per language of the table, in one
/// exclusive group. Switching a toggle on makes its language the table's current one (stored by
/// the table); the toggles follow the table when the language changes elsewhere.
/// </summary>
public class LanguageSwitch : Component
{
    internal LocalizedDataManager table = null!;
    internal List<LanguageOption> options = [];

    private Action? _onLanguageChanged;

    protected override void Awake()
    {
        foreach (var option in options)
        {
            var language = option.languageID;
            option.toggle.OnValueChanged.AddListener(isOn =>
            {
                if (isOn)
                {
                    OnLanguageChosen(language);
                }
            });
        }
        _onLanguageChanged = ShowCurrent;
        table.onChangeDefaultLanguage += _onLanguageChanged;
        ShowCurrent();
    }

    protected override void OnDestroy()
    {
        if (_onLanguageChanged is not null)
        {
            table.onChangeDefaultLanguage -= _onLanguageChanged;
        }
    }

    public void OnLanguageChosen(string languageID)
    {
        if (table.defaultLanguageID == languageID)
        {
            return;
        }
        SoundManager.Instance?.PlayClickSound();
        table.defaultLanguageID = languageID;
    }

    // Without notifying: showing the current language is not a choice.
    private void ShowCurrent()
    {
        var current = table.defaultLanguageID;
        foreach (var option in options)
        {
            if (option.languageID == current)
            {
                option.toggle.SetIsOnWithoutNotify(true);
            }
        }
    }
}

/// <summary>One entry of the language choice: the table's language name and its toggle.</summary>
public sealed class LanguageOption
{
    public string languageID = "";
    public Toggle toggle = null!;
}
