using Gyrex.Game.Gameplay;
using Gyrex.Platform.Scenes;
using Zolt.Localization;

namespace Gyrex.Content.Widgets;

/// <summary>
/// Keeps the score screen's verdict lists in the current language: they are filled from the table
/// when the scene starts and again at every switch, and a verdict on screen is put into the new
/// language in place (the same entry, so the same colour).
/// </summary>
public sealed class VerdictWords : Component
{
    internal CongrateTextController verdict = null!;
    internal LocalizedDataManager strings = null!;
    internal VerdictLists lists = null!;

    private Action? _onLanguageChanged;

    protected override void Awake()
    {
        Fill();
        _onLanguageChanged = Refill;
        strings.onChangeDefaultLanguage += _onLanguageChanged;
    }

    protected override void OnDestroy()
    {
        if (_onLanguageChanged is not null)
        {
            strings.onChangeDefaultLanguage -= _onLanguageChanged;
        }
    }

    private void Fill()
    {
        verdict.listCongrateText = [.. lists.Good.Select(e => new TextInfo(strings.GetData<string>(e.Key), e.ParsedColor))];
        verdict.listTryAgainText = [.. lists.TryAgain.Select(e => new TextInfo(strings.GetData<string>(e.Key), e.ParsedColor))];
    }

    private void Refill()
    {
        var shown = verdict.congrateText.Text;
        var good = verdict.listCongrateText.FindIndex(e => e.CongrateText == shown);
        var tryAgain = verdict.listTryAgainText.FindIndex(e => e.CongrateText == shown);
        Fill();
        if (good >= 0)
        {
            verdict.congrateText.Text = verdict.listCongrateText[good].CongrateText;
        }
        else if (tryAgain >= 0)
        {
            verdict.congrateText.Text = verdict.listTryAgainText[tryAgain].CongrateText;
        }
    }
}
