using System.Numerics;
using Gyrex.Content.Art;
using Gyrex.Content.Kit;
using Gyrex.Content.Widgets;
using Gyrex.Game.Gameplay;
using Gyrex.Platform.Render;
using Gyrex.Platform.Scenes;
using Gyrex.Platform.Ui;

namespace Gyrex.Content.Screens;

/// <summary>The offer to go on after a death for gems, with the time left to decide.</summary>
internal sealed class ContinueOffer(WidgetKit kit, ContinueManager manager)
{
    public GameObject Build(GameObject ui)
    {
        var art = kit.Art;
        // Not a canvas: the continue manager shows the panel and scales it in and out itself. The
        // dimming layer lies beside it, beneath, so it fades with the panel instead of shrinking.
        var offer = kit.Create("ContinueOffer", ui);
        WidgetKit.Stretch(offer);
        var dim = kit.Dim(offer);
        dim.GameObject.SetActive(false);
        var panel = kit.Create("ContinuePanel", offer);
        WidgetKit.Stretch(panel);
        var follower = offer.AddComponent<DimUnderPanel>();
        follower.panel = panel;
        follower.dim = dim;
        follower.fullColor = Palette.Dim;
        var card = kit.Card(panel, "Card", new Vector2(0f, 60f), new Vector2(780f, 800f), Palette.Panel).GameObject;
        kit.Title(card, "continue_title", 92f, new Vector2(0f, -110f), new Vector2(700f, 120f));
        kit.Picture(card, "GemIcon", art.GemIcon, Color.White, Anchor.Middle, new Vector2(-70f, 120f), new Vector2(110f, 110f));
        var price = kit.Label(card, "Price", null, 96f, Palette.Gem, Anchor.Middle, new Vector2(60f, 120f), new Vector2(200f, 120f));
        price.Text = "50";

        // The time left to decide, emptying from the right.
        var track = kit.Picture(card, "TimeTrack", art.Button, Palette.ButtonSecondary, Anchor.Middle, new Vector2(0f, 25f), new Vector2(520f, 26f));
        track.Type = ImageType.Sliced;
        track.SliceBorder = new Vector4(50f);
        track.SliceScale = 0.26f;
        var fill = kit.Picture(track.GameObject, "TimeLeft", art.Button, Palette.Gem, Anchor.Middle, Vector2.Zero, new Vector2(520f, 26f));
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
        var accept = kit.Button(card, "continue", Anchor.Middle, new Vector2(0f, -100f), new Vector2(560f, 150f), Palette.ButtonPrimary, null, "continue_accept", manager.OnContinueButtonClicked, withClickSound: true).GameObject;
        kit.Picture(accept, "GemIcon", kit.Art.GemIcon, Color.White, Anchor.Middle, new Vector2(-199f, 0f), new Vector2(84f, 84f));
        accept.FindChild("Label")!.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(42f, 0f);
        kit.Button(card, "noThanks", Anchor.Middle, new Vector2(0f, -270f), new Vector2(560f, 120f), Palette.ButtonSecondary, null, "continue_no_thanks", manager.OnClose, withClickSound: true);
        panel.SetActive(false);
        manager.continuePanel = panel;
        return panel;
    }
}
