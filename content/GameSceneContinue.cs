using System.Numerics;
using Gyrex.Content.Art;
using Gyrex.Content.Widgets;
using Gyrex.Platform.Render;
using Gyrex.Platform.Scenes;
using Gyrex.Platform.Ui;

namespace Gyrex.Content;

public static partial class GameScene
{
    private static void BuildContinue(BuildContext c, GameObject ui)
    {
        var manager = c.Refs.Continue;
        // Not a canvas: the continue manager shows the panel and scales it in and out itself. The
        // dimming layer lies beside it, beneath, so it fades with the panel instead of shrinking.
        var offer = c.Create("ContinueOffer", ui);
        Stretch(offer);
        var dim = Picture(c, offer, "Dim", null, Palette.Dim, s_middle, Vector2.Zero, new Vector2(1080f, 2400f), isTouchable: true);
        dim.GameObject.SetActive(false);
        var panel = c.Create("ContinuePanel", offer);
        Stretch(panel);
        var follower = offer.AddComponent<DimUnderPanel>();
        follower.panel = panel;
        follower.dim = dim;
        follower.fullColor = Palette.Dim;
        var card = Card(c, panel, "Card", new Vector2(0f, 60f), new Vector2(780f, 800f), Palette.Panel).GameObject;
        Label(c, card, "Title", "continue_title", 92f, Palette.Text, s_top, new Vector2(0f, -110f), new Vector2(700f, 120f));
        Picture(c, card, "GemIcon", c.Art.GemIcon, Color.White, s_middle, new Vector2(-70f, 120f), new Vector2(110f, 110f));
        var price = Label(c, card, "Price", null, 96f, Palette.Gem, s_middle, new Vector2(60f, 120f), new Vector2(200f, 120f));
        price.Text = "50";

        // The time left to decide, emptying from the right.
        var track = Picture(c, card, "TimeTrack", c.Art.Button, Palette.ButtonSecondary, s_middle, new Vector2(0f, 25f), new Vector2(520f, 26f));
        track.Type = ImageType.Sliced;
        track.SliceBorder = new Vector4(50f);
        track.SliceScale = 0.26f;
        var fill = Picture(c, track.GameObject, "TimeLeft", c.Art.Button, Palette.Gem, s_middle, Vector2.Zero, new Vector2(520f, 26f));
        fill.Type = ImageType.Sliced;
        fill.SliceBorder = new Vector4(50f);
        fill.SliceScale = 0.26f;
        var fillRect = fill.RectTransform;
        fillRect.AnchorMin = new Vector2(0f, 0.5f);
        fillRect.AnchorMax = new Vector2(0f, 0.5f);
        fillRect.Pivot = new Vector2(0f, 0.5f);
        fillRect.AnchoredPosition = Vector2.Zero;
        var countdown = panel.AddComponent<OfferCountdown>();
        countdown.bar = fillRect;
        // The continue manager keeps an offer open for 5 seconds of game time.
        countdown.seconds = 5f;

        // It costs gems, so it shows a gem where a video offer would show its play mark.
        var accept = MakeButton(c, card, "continue", s_middle, new Vector2(0f, -100f), new Vector2(560f, 150f), Palette.ButtonPrimary, null, "continue_accept", manager.OnContinueButtonClicked, withClickSound: true).GameObject;
        Picture(c, accept, "GemIcon", c.Art.GemIcon, Color.White, s_middle, new Vector2(-199f, 0f), new Vector2(84f, 84f));
        accept.FindChild("Label")!.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(42f, 0f);
        MakeButton(c, card, "noThanks", s_middle, new Vector2(0f, -270f), new Vector2(560f, 120f), Palette.ButtonSecondary, null, "continue_no_thanks", manager.OnClose, withClickSound: true);
        panel.SetActive(false);
        manager.continuePanel = panel;
        c.Refs.ContinuePanel = panel;
    }
}
