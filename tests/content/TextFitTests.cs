using Gyrex.Content.Localization;
using Gyrex.Platform.Raylib;
using Gyrex.Platform.Ui;
using Gyrex.Tests.Support;
using Zolt.Localization;

namespace Gyrex.Content.Tests;

public sealed class TextFitTests
{
    /// <summary>
    /// Every text of the localization table, in each language, set in the label of the scene that
    /// shows it, measured with the window's own fonts: the whole text lies inside the label, and no
    /// line ends inside a word (with no spaces in Japanese, any line break there splits one).
    /// </summary>
    [CjkWindowFact]
    public void Every_localized_text_fits_the_label_that_shows_it_in_every_language()
    {
        using var game = new TestGame(seed: 4);
        using var display = XvfbDisplay.Start();
        GameSystems.Install(game.Engine, Tunables.Default, new Gyrex.Platform.Input.ScriptedInputSource());
        GameSceneRefs refs = null!;
        game.Build(scene => refs = GameScene.Build(scene));
        var table = LocalizationTable.For(game.Engine);
        var cut = new List<string>();
        var checkedTexts = 0;
        var frame = 0;
        RaylibWindow.Run(game.Engine, new RaylibWindowOptions
        {
            Frames = 3,
            IsMuted = true,
            TargetFps = 0,
            FixedFrameTime = 1.0 / 60.0,
            // After a drawn frame, when the labels measure with the window's fonts.
            ScreenshotNow = () =>
            {
                if (++frame == 2)
                {
                    checkedTexts = CheckEveryText(game, refs, table, cut);
                }
                return null;
            },
        });

        Assert.True(checkedTexts > 40, $"only {checkedTexts} texts were checked");
        Assert.True(cut.Count == 0, "texts cut or broken inside a word by their labels:\n" + string.Join("\n", cut));
    }

    private static int CheckEveryText(TestGame game, GameSceneRefs refs, LocalizedDataManager table, List<string> cut)
    {
        var shown = new List<(TextLabel Label, string Key)>();
        var pending = new Stack<Gyrex.Platform.Scenes.GameObject>(game.Scene.Roots);
        while (pending.TryPop(out var obj))
        {
            if (obj.GetComponent<LocalizedStringInjector>() is { } injector && obj.GetComponent<TextLabel>() is { } label)
            {
                shown.Add((label, injector.keyID));
            }
            foreach (var child in obj.Children)
            {
                pending.Push(child);
            }
        }
        var verdictLabel = refs.Game.CongrateTextController.congrateText;
        foreach (var entry in VerdictLists.Default.Good.Concat(VerdictLists.Default.TryAgain))
        {
            shown.Add((verdictLabel, entry.Key));
        }
        // The toast's texts are set from code, through no injector of their own label.
        var toast = refs.Notifications.notiText;
        shown.Add((toast, "toast_press_again"));
        shown.Add((toast, "shop_not_enough_gems"));
        var count = 0;
        for (var language = 0; language < table.languageID.Count; language++)
        {
            foreach (var (label, key) in shown)
            {
                var before = label.Text;
                label.Text = table.GetData<string>(language, key);
                if (!label.IsFittingRect || label.IsBreakingWords)
                {
                    cut.Add($"{table.languageID[language]} '{label.Text}' ({key}) in {label.GameObject.Name} of {label.GameObject.Parent?.Name}: {label.RectTransform.Rect.Size} at size {label.FittedFontSize}, lines {string.Join(" | ", label.Lines)}");
                }
                label.Text = before;
                count++;
            }
        }
        return count;
    }
}
