/*
 * Plays one long scripted session in which the language is switched from English to Japanese, and
 * gathers the labels that still show English. The test first builds a set of English texts that
 * Japanese writes differently, then goes from screen to screen: it waits with Settle, reads the
 * visible labels with Look, and moves on. Findings pile up in one list that is checked only at the
 * end, so a failure names each stale label with its place. The ads have to load before the switch,
 * or their texts would prove nothing about it.
 */
using Gyrex.Platform.Ads;
using Gyrex.Platform.Input;
using Gyrex.Platform.Prefs;
using Gyrex.Platform.Scenes;
using Gyrex.Platform.Ui;
using Zolt.Localization;

namespace Gyrex.Content.Tests;

/// <summary>
/// A switch of language reaches every text at once: after choosing Japanese in the settings, no
/// screen, popup, toast, verdict or ad shows a word of the English column that Japanese says
/// otherwise, without a restart.
/// </summary>
public sealed class LanguageSwitchTests
{
    [Fact]
    public void After_switching_to_Japanese_no_screen_or_ad_shows_an_English_word()
    {
        // Filled before the fixture is built, so the session starts in English and the later click
        // on Japanese is a real change.
        var prefs = new MemoryPreferenceStore();
        prefs.SetString("DefaultLocalizedLanguage", "English");
        // Enough for the continue offer, which opens at the second death.
        prefs.SetInt("GemNumber", 60);
        using var f = new GameFixture(adsJson: AdsContentTests.QuickAds, prefs: prefs);
        var r = f.Refs;
        var table = Content.Localization.LocalizationTable.For(f.Game.Engine);
        // Built from both columns of the table, so it does not depend on which language is
        // current.
        var english = EnglishOnly(table);
        var stale = new List<string>();
        // Compares a label's whole text, case included: a label that joins a table word to a
        // number or a name does not match.
        void Look(string where)
        {
            foreach (var label in ActiveLabels(f.Game.Engine.Scene))
            {
                if (english.Contains(label.Text))
                {
                    stale.Add($"{where}: '{label.Text}' on {label.GameObject.Name}");
                }
            }
        }
        void Settle(double seconds = 0.6) => f.Game.StepSeconds(seconds);

        // The ads load 3 seconds after the start, in English.
        Settle(4);
        // The banner must be up already here. That shows the ads were loaded while English was
        // current, so Japanese texts found in them at the end come from the switch.
        var presenter = f.Ads!.Presenter;
        Assert.True(presenter.TryGetBannerRect(out _));

        GameSceneTests.Click(f, "settings");
        Settle();
        // The press and the release fall in different frames, so the toggle sees a pointer go down
        // and then up.
        f.Input.PressPointer(r.Toggles["Japanese"].RectTransform.ScreenRect.Center);
        f.Game.Step();
        f.Input.ReleasePointer();
        Settle();
        Assert.Equal("Japanese", table.defaultLanguageID);
        Look("settings");
        GameSceneTests.Click(f, "settingsClose");
        Settle();
        Look("home");

        // Each pair is the button that opens a popup and the one that closes it. The popup is
        // closed before the next round because the next opener is on the home screen.
        foreach (var (open, close) in new[] { ("help", "helpClose"), ("store", "storeClose"), ("profile", "profileClose"), ("homeLeaderboard", "rankingClose") })
        {
            GameSceneTests.Click(f, open);
            Settle();
            Look(open);
            GameSceneTests.Click(f, close);
            Settle();
        }
        GameSceneTests.Click(f, "shop");
        Settle();
        Look("shop, balls");
        // The shop's second page is reached by a toggle, which is pressed by hand like the
        // language toggle.
        f.Input.PressPointer(r.Shop.toggleParticleSkin.RectTransform.ScreenRect.Center);
        f.Game.Step();
        f.Input.ReleasePointer();
        Settle();
        Look("shop, trails");
        GameSceneTests.Click(f, "shopBack");
        Settle();

        GameSceneTests.Click(f, "tutorial");
        Settle();
        Look("tutorial");
        GameSceneTests.Click(f, "tutorialDone");
        Settle();

        f.Input.TapKey(Key.Escape);
        f.Game.Step(5);
        Look("exit prompt");
        Settle(3.5);

        GameSceneTests.Click(f, "circleMode");
        Settle(1.5);
        Look("play");
        // P pauses, and the second P below resumes; without it the run would stand still and never
        // reach its end.
        f.Input.TapKey(Key.P);
        Settle();
        Look("pause");
        f.Input.TapKey(Key.P);
        f.Game.Step(2);

        // Nobody turns the ring: the ball meets a thorn soon.
        f.Game.StepUntil(() => r.Game.replayButton.ActiveSelf && !r.ScorePanel.OnTransition, maxFrames: 60 * 60);
        // Leaves a second for a full-screen ad to come up, so that it is closed before the score
        // is read and the replay button is clicked.
        Settle(1);
        CloseAd(presenter);
        Look("score");
        GameSceneTests.Click(f, "replay");
        f.Game.StepUntil(() => r.ContinuePanel.ActiveSelf, maxFrames: 60 * 60);
        Settle(0.5);
        Look("continue offer");
        // Nothing answers the offer: the score screen has to return without input, within 3600
        // frames.
        f.Game.StepUntil(() => r.Game.replayButton.ActiveSelf && !r.ScorePanel.OnTransition, maxFrames: 60 * 60);
        Settle(1);
        CloseAd(presenter);
        Look("second score");

        Assert.Empty(stale);
        var texts = presenter.Texts;
        // The ad texts are taken straight from the presenter and the creatives, so no ad has to be
        // on screen. The set is the collection searched and the ad's text the item, again a match
        // of whole texts.
        Assert.DoesNotContain(texts.Badge, english);
        Assert.DoesNotContain(texts.RewardIn, english);
        Assert.DoesNotContain(texts.RewardEarned, english);
        foreach (var creative in ((HouseAdsNetwork)f.Ads.Network).Creatives)
        {
            Assert.DoesNotContain(creative.Title, english);
            Assert.DoesNotContain(creative.Line, english);
        }
        f.Game.AssertNoErrors();
    }

    /// <summary>
    /// Does nothing when no ad is showing, so it can be called after a run whether or not one came
    /// up.
    /// </summary>
    private static void CloseAd(AdPresenter presenter)
    {
        if (presenter.IsFullScreenShowing)
        {
            presenter.Close();
        }
    }

    /// <summary>The English words that Japanese writes differently (names such as "English" itself are the same in both).</summary>
    private static HashSet<string> EnglishOnly(LocalizedDataManager table)
    {
        var english = table.languageID.IndexOf("English");
        var japanese = table.languageID.IndexOf("Japanese");
        var words = new HashSet<string>();
        foreach (var key in table.stringLD.keyIDs)
        {
            var en = table.GetData<string>(english, key);
            // For example, "Press Again To Exit" differs from its Japanese text and goes in. Empty
            // texts are left out, as ActiveLabels yields no empty label to compare with them.
            if (en.Length > 0 && en != table.GetData<string>(japanese, key))
            {
                words.Add(en);
            }
        }
        return words;
    }

    /// <summary>
    /// Walks the scene depth first with its own stack. It is lazy, so the caller should finish the
    /// loop before stepping the game, as Look does.
    /// </summary>
    private static IEnumerable<TextLabel> ActiveLabels(Scene scene)
    {
        var stack = new Stack<GameObject>(scene.Roots);
        while (stack.Count > 0)
        {
            var obj = stack.Pop();
            if (!obj.ActiveSelf)
            {
                // The children are not pushed either, so a hidden parent hides its whole subtree
                // and testing ActiveSelf alone is enough.
                continue;
            }
            if (obj.GetComponent<TextLabel>() is { Text.Length: > 0 } label)
            {
                yield return label;
            }
            foreach (var child in obj.Children)
            {
                stack.Push(child);
            }
        }
    }
}
