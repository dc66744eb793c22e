using System.Numerics;
using Gyrex.Content.Art;
using Gyrex.Content.Kit;
using Gyrex.Game.Shell;
using Gyrex.Platform.Render;
using Gyrex.Platform.Scenes;

namespace Gyrex.Content.Screens;

/// <summary>
/// The toast and the message popup of the back-key watcher, built last so they draw over every
/// screen. The toast sits low, under the ring during a run, so it hides no thorn, and clear of the
/// banner's strip at the very bottom; on the home screen it covers the Ranking control while it lasts.
/// </summary>
internal sealed class NotificationLayer(WidgetKit kit, NotificationController notifications)
{
    /// <summary>The toast's plate: darker than any control, so the prompt never reads as one, and opaque over the control it may cover.</summary>
    internal static readonly Color ToastPlate = new(0.02f, 0.025f, 0.08f);

    public void Build(GameObject ui)
    {
        var toast = kit.Create("Toast", ui);
        WidgetKit.Place(toast, Anchor.Middle, new Vector2(0f, -720f), new Vector2(820f, 150f));
        kit.Plate(toast, ToastPlate, isTouchable: false);
        notifications.notiPanel = toast;
        notifications.notiText = kit.Label(toast, "Text", null, 52f, Palette.Text, Anchor.Middle, Vector2.Zero, new Vector2(780f, 110f));
        // The exit prompt follows the current language. On the controller's object, which stays
        // active: an injector stops listening while its object is inactive, as the toast mostly is.
        var prompt = notifications.GameObject.AddComponent<LocalizedStringInjector>();
        prompt.source = kit.Strings;
        prompt._keyID = "toast_press_again";
        prompt.stringChanged.AddListener(text => notifications.exitPromptText = text);

        var popup = kit.Create("MessagePopup", ui);
        WidgetKit.Stretch(popup);
        kit.Dim(popup);
        var card = kit.Card(popup, "Card", new Vector2(0f, 40f), new Vector2(780f, 560f), Palette.Panel.WithAlpha(1f)).GameObject;
        var text = kit.Label(card, "Text", null, 52f, Palette.Text, Anchor.Middle, new Vector2(0f, 80f), new Vector2(680f, 300f));
        text.IsWrapping = true;
        notifications.popupText = text;
        kit.Button(card, "popupOk", Anchor.Middle, new Vector2(0f, -170f), new Vector2(420f, 130f), Palette.ButtonPrimary, null, "popup_ok", notifications.HidePopup, withClickSound: true);
        // The controller grows and shrinks the whole popup, its dimming with it, and switches it off once shrunk.
        notifications.popupPanel = popup;
        popup.SetActive(false);
    }
}
