using System.Numerics;
using Gyrex.Content.Art;
using Gyrex.Content.Kit;
using Gyrex.Content.Widgets;
using Gyrex.Game.Gameplay;
using Gyrex.Game.Visual;
using Gyrex.Game.Wallet;
using Gyrex.Platform.Render;
using Gyrex.Platform.Scenes;
using Gyrex.Platform.Ui;
using Zolt.EzCanvas;

namespace Gyrex.Content.Screens;

/// <summary>The result of a run over the dimmed field: score, best, gems, a verdict, and home, replay and ranking.</summary>
internal sealed class ScoreScreen(WidgetKit kit, VerdictLists verdicts, GameController game, StoreComtroller store)
{
    /// <summary>Builds the screen; its ranking control is bound by the leaderboard, built after it.</summary>
    public (BaseCanvas Panel, Button Ranking) Build(GameObject ui)
    {
        var art = kit.Art;
        var score = kit.Screen(ui, "ScoreStatePanel", isShown: false, seconds: 0.25f);
        var panel = score.GameObject;

        // The field stays visible, dimmed, behind the result.
        kit.Dim(panel);
        // Opaque: the field's bright ring must not show through the figures.
        // Raised and a little shorter than it could be, so the double-gems control has air between it and the buttons.
        var card = kit.Card(panel, "Card", new Vector2(0f, 235f), new Vector2(860f, 900f), Palette.Panel.WithAlpha(1f)).GameObject;

        kit.Title(card, "score_title", 84f, new Vector2(0f, -110f), new Vector2(800f, 110f));
        kit.Label(card, "ScoreCaption", "score_current", 46f, Palette.TextDim, Anchor.Top, new Vector2(0f, -235f), new Vector2(600f, 60f));
        game.currentScoreText = kit.Label(card, "ScoreValue", null, 190f, Palette.Text, Anchor.Top, new Vector2(0f, -380f), new Vector2(700f, 220f));
        kit.Label(card, "BestCaption", "score_best", 46f, Palette.TextDim, Anchor.Top, new Vector2(-150f, -540f), new Vector2(300f, 60f));
        game.bestScoreText = kit.Label(card, "BestValue", null, 72f, Palette.Gold, Anchor.Top, new Vector2(-150f, -615f), new Vector2(300f, 90f));
        kit.Label(card, "GemsCaption", "score_gems", 46f, Palette.TextDim, Anchor.Top, new Vector2(150f, -540f), new Vector2(300f, 60f));
        var gemIcon = kit.Picture(card, "GemIcon", art.GemIcon, Color.White, Anchor.Top, new Vector2(95f, -615f), new Vector2(70f, 70f));
        var gemsValue = kit.Label(card, "GemsValue", null, 72f, Palette.Gem, Anchor.Top, new Vector2(185f, -615f), new Vector2(140f, 90f));
        // The game writes the run's gems here; the card counts them up from 0 as it comes in, and
        // again when the video doubles them, with the extra gems flying in from the video's control.
        game.coinCollectedText = GemBalance.Figure(kit, card);
        var gemsTally = new GemBalance(kit).Tally(card, game.coinCollectedText, gemsValue, gemIcon.RectTransform);
        gemsTally.countsFromZeroOn = score;

        var verdictObject = kit.Create("Verdict", card);
        WidgetKit.Stretch(verdictObject);
        var verdict = verdictObject.AddComponent<CongrateTextController>();
        verdict.congrateText = kit.Label(verdictObject, "Line", null, 64f, Palette.Text, Anchor.Top, new Vector2(0f, -790f), new Vector2(800f, 100f));
        var words = verdictObject.AddComponent<VerdictWords>();
        words.verdict = verdict;
        words.strings = kit.Strings;
        words.lists = verdicts;
        game.CongrateTextController = verdict;

        // Centred over the card, above its top edge: the crown on its glow, the words beneath it.
        var best = kit.Create("NewBest", card);
        WidgetKit.Place(best, Anchor.Top, new Vector2(0f, 130f), new Vector2(520f, 240f));
        kit.Picture(best, "Glow", art.Halo, Palette.Gold.WithAlpha(0.4f), Anchor.Middle, new Vector2(0f, 20f), new Vector2(520f, 300f));
        // Spaced for the tallest script of the table (Japanese glyphs stand taller than Latin capitals),
        // with room left for the pulse below, which grows the group about its middle.
        kit.Picture(best, "Crown", art.Icon("crown"), Palette.Gold, Anchor.Middle, new Vector2(0f, 64f), new Vector2(120f, 120f));
        kit.Label(best, "Text", "score_new_best", 50f, Palette.Gold, Anchor.Middle, new Vector2(0f, -50f), new Vector2(480f, 66f));
        // A gentle, endless pulse while it shows.
        best.AddComponent<ZoomUpAnimation>().scaleRatio = 1.08f;
        best.SetActive(false);
        game.newBestScoreEffect = best;

        // Revealed one after the other by the score screen once it has scaled in.
        var homeButton = kit.Button(panel, "home", Anchor.Middle, new Vector2(-280f, -540f), new Vector2(200f, 200f), Palette.ButtonSecondary, "home", null, game.OnHomeButtonClick, isRound: true);
        var replayButton = kit.Button(panel, "replay", Anchor.Middle, new Vector2(0f, -540f), new Vector2(250f, 250f), Palette.ButtonPrimary, "replay", null, game.OnResetGame, isRound: true);
        var rankingButton = kit.Button(panel, "ranking", Anchor.Middle, new Vector2(280f, -540f), new Vector2(200f, 200f), Palette.ButtonSecondary, "ranking", null, null, isRound: true);
        homeButton.GameObject.SetActive(false);
        replayButton.GameObject.SetActive(false);
        rankingButton.GameObject.SetActive(false);
        game.homeButton = homeButton.GameObject;
        game.replayButton = replayButton.GameObject;
        game.leaderBoardButton = rankingButton.GameObject;
        // Shown by the score screen only when the run collected gems and a video is loaded; it
        // passes itself so the store can take it away once pressed.
        var watchButton = kit.Button(panel, "watchAds", Anchor.Middle, new Vector2(0f, -310f), new Vector2(620f, 104f), Palette.ButtonAccent, "play", "score_double_gems", null);
        var watch = watchButton.GameObject;
        watchButton.OnClick.AddListener(() => store.PlayAdsInGameEnd(watch));
        watch.SetActive(false);
        game.watchAdsButton = watch;
        new GemBalance(kit).Flights(gemsTally, panel, watchButton.RectTransform);
        return (score, rankingButton);
    }
}
