using System.Numerics;
using Gyrex.Content.Art;
using Gyrex.Content.Widgets;
using Gyrex.Game.Gameplay;
using Gyrex.Game.Visual;
using Gyrex.Platform.Render;
using Gyrex.Platform.Scenes;

namespace Gyrex.Content;

public static partial class GameScene
{
    private static void BuildScore(BuildContext c, GameObject ui)
    {
        var game = c.Refs.Game;
        var score = Screen(c, ui, "ScoreStatePanel", isShown: false, seconds: 0.25f);
        c.Refs.ScorePanel = score;
        var panel = score.GameObject;

        // The field stays visible, dimmed, behind the result.
        Picture(c, panel, "Dim", null, Palette.Dim, s_middle, Vector2.Zero, new Vector2(1080f, 2400f), isTouchable: true);
        // Opaque: the field's bright ring must not show through the figures.
        var card = Card(c, panel, "Card", new Vector2(0f, 180f), new Vector2(860f, 940f), Palette.Panel.WithAlpha(1f)).GameObject;

        Label(c, card, "Title", "score_title", 84f, Palette.Text, s_top, new Vector2(0f, -110f), new Vector2(800f, 110f));
        Label(c, card, "ScoreCaption", "score_current", 46f, Palette.TextDim, s_top, new Vector2(0f, -235f), new Vector2(600f, 60f));
        game.currentScoreText = Label(c, card, "ScoreValue", null, 190f, Palette.Text, s_top, new Vector2(0f, -380f), new Vector2(700f, 220f));
        Label(c, card, "BestCaption", "score_best", 46f, Palette.TextDim, s_top, new Vector2(-150f, -540f), new Vector2(300f, 60f));
        game.bestScoreText = Label(c, card, "BestValue", null, 72f, Palette.Gold, s_top, new Vector2(-150f, -615f), new Vector2(300f, 90f));
        Label(c, card, "GemsCaption", "score_gems", 46f, Palette.TextDim, s_top, new Vector2(150f, -540f), new Vector2(300f, 60f));
        Picture(c, card, "GemIcon", c.Art.GemIcon, Color.White, s_top, new Vector2(95f, -615f), new Vector2(70f, 70f));
        game.coinCollectedText = Label(c, card, "GemsValue", null, 72f, Palette.Gem, s_top, new Vector2(185f, -615f), new Vector2(140f, 90f));

        var verdictObject = c.Create("Verdict", card);
        Stretch(verdictObject);
        var verdict = verdictObject.AddComponent<CongrateTextController>();
        verdict.congrateText = Label(c, verdictObject, "Line", null, 64f, Palette.Text, s_top, new Vector2(0f, -790f), new Vector2(800f, 100f));
        var words = verdictObject.AddComponent<VerdictWords>();
        words.verdict = verdict;
        words.strings = c.Strings;
        words.lists = c.Verdicts;
        game.CongrateTextController = verdict;

        // Centred over the card, above its top edge: the crown on its glow, the words beneath it.
        var best = c.Create("NewBest", card);
        Place(best, s_top, new Vector2(0f, 130f), new Vector2(520f, 240f));
        Picture(c, best, "Glow", c.Art.Halo, Palette.Gold.WithAlpha(0.4f), s_middle, new Vector2(0f, 20f), new Vector2(520f, 300f));
        // Spaced for the tallest script of the table (Japanese glyphs stand taller than Latin capitals),
        // with room left for the pulse below, which grows the group about its middle.
        Picture(c, best, "Crown", c.Art.Icon("crown"), Palette.Gold, s_middle, new Vector2(0f, 64f), new Vector2(120f, 120f));
        Label(c, best, "Text", "score_new_best", 50f, Palette.Gold, s_middle, new Vector2(0f, -50f), new Vector2(480f, 66f));
        // A gentle, endless pulse while it shows.
        best.AddComponent<ZoomUpAnimation>().scaleRatio = 1.08f;
        best.SetActive(false);
        game.newBestScoreEffect = best;

        // Revealed one after the other by the score screen once it has scaled in.
        var homeButton = MakeButton(c, panel, "home", s_middle, new Vector2(-280f, -540f), new Vector2(200f, 200f), Palette.ButtonSecondary, "home", null, game.OnHomeButtonClick, isRound: true);
        var replayButton = MakeButton(c, panel, "replay", s_middle, new Vector2(0f, -540f), new Vector2(250f, 250f), Palette.ButtonPrimary, "replay", null, game.OnResetGame, isRound: true);
        var rankingButton = MakeButton(c, panel, "ranking", s_middle, new Vector2(280f, -540f), new Vector2(200f, 200f), Palette.ButtonSecondary, "ranking", null, () => c.RankingOpen(), isRound: true);
        homeButton.GameObject.SetActive(false);
        replayButton.GameObject.SetActive(false);
        rankingButton.GameObject.SetActive(false);
        game.homeButton = homeButton.GameObject;
        game.replayButton = replayButton.GameObject;
        game.leaderBoardButton = rankingButton.GameObject;
        // Shown by the score screen only when the run collected gems and a video is loaded; it
        // passes itself so the store can take it away once pressed.
        GameObject watch = null!;
        watch = MakeButton(c, panel, "watchAds", s_middle, new Vector2(0f, -352f), new Vector2(620f, 100f), Palette.ButtonAccent, "play", "score_double_gems", () => c.Refs.Store.PlayAdsInGameEnd(watch)).GameObject;
        watch.SetActive(false);
        game.watchAdsButton = watch;
    }
}
