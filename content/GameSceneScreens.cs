using System.Numerics;
using Gyrex.Platform.Ui;

namespace Gyrex.Content;

public static partial class GameScene
{
    /// <summary>The screens, in drawing order: later ones draw over earlier ones.</summary>
    private static void BuildUi(BuildContext c)
    {
        var root = c.Create("UI");
        root.AddComponent<RectTransform>();
        var canvas = root.AddComponent<Canvas>();
        canvas.ReferenceResolution = new Vector2(1080f, 1920f);

        BuildHome(c, root);
        BuildTutorial(c, root);
        BuildPlay(c, root);
        BuildScore(c, root);
        BuildRanking(c, root);
        BuildContinue(c, root);
        BuildSettings(c, root);
        BuildHelp(c, root);
        BuildStore(c, root);
        BuildShop(c, root);
        BuildProfile(c, root);
        BuildOnline(c);
        // Last of the screens: a pause can come at any moment, the continue offer included, and its controls must stay reachable.
        BuildPause(c, root);
        // Over even the pause: the toast takes no touch, and a back press may come during a pause.
        BuildNotifications(c, root);
        BuildBackSteps(c);

        var game = c.Refs.Game;
        game.HomePanel = c.Refs.HomePanel;
        game.TutorialPanel = c.Refs.TutorialPanel;
        game.PlayStatePanel = c.Refs.PlayPanel;
        game.ScoreStatePanel = c.Refs.ScorePanel;
    }
}
