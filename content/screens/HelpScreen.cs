using System.Numerics;
using Gyrex.Content.Art;
using Gyrex.Content.Kit;
using Gyrex.Game.Shell;
using Gyrex.Platform.Scenes;
using Gyrex.Platform.Ui;

namespace Gyrex.Content.Screens;

/// <summary>
/// The help popup: how to play, and the rating and more-games links, whose addresses come from
/// the shell settings. It plays the click itself when it shows and hides.
/// </summary>
internal sealed class HelpScreen(WidgetKit kit, ShellSettings shell, Button opener)
{
    public HelpPopup Build(GameObject ui)
    {
        var popup = kit.Screen<HelpPopup>(ui, "HelpPopup", isShown: false, seconds: 0.2f, isZooming: true);
        var obj = popup.GameObject;

        kit.Dim(obj);
        var card = kit.Card(obj, "Card", new Vector2(0f, 135f), new Vector2(820f, 990f), Palette.Panel.WithAlpha(1f)).GameObject;
        kit.Picture(card, "Icon", kit.Art.Icon("info"), Palette.Text, Anchor.Top, new Vector2(0f, -110f), new Vector2(110f, 110f));
        kit.Title(card, "help_title", 84f, new Vector2(0f, -225f), new Vector2(740f, 110f));
        var body = kit.Label(card, "Body", "help_body", 44f, Palette.TextDim, Anchor.Middle, new Vector2(0f, 65f), new Vector2(700f, 300f));
        body.IsWrapping = true;
        var keys = kit.Label(card, "Keys", "help_keys", 38f, Palette.TextDim, Anchor.Middle, new Vector2(0f, -110f), new Vector2(700f, 110f));
        keys.IsWrapping = true;

        var links = shell.Links;
        popup.urlRateGameAndroid = links.RateGame;
        popup.urlMoreGameAndroid = links.MoreGames;
        popup.urlRateGameIOS = links.RateGameIOS;
        popup.urlMoreGameIOS = links.MoreGamesIOS;
        // The popup adds the links' handlers itself; the buttons carry no binding of their own.
        popup.rateGameButton = kit.Button(card, "helpRate", Anchor.Middle, new Vector2(0f, -235f), new Vector2(560f, 130f), Palette.ButtonPrimary, "star", "help_rate", null);
        popup.moreGameButton = kit.Button(card, "helpMoreGames", Anchor.Middle, new Vector2(0f, -385f), new Vector2(560f, 130f), Palette.ButtonAccent, "games", "help_more_games", null);
        kit.Close(card, "helpClose", Anchor.TopRight, new Vector2(-80f, -80f), new Vector2(100f, 100f), null, () => popup.Hide(false));
        opener.OnClick.AddListener(() => popup.Show(false));
        return popup;
    }
}
