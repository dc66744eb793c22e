using System.Numerics;
using Gyrex.Content.Art;
using Gyrex.Platform.Render;
using Gyrex.Platform.Scenes;
using Gyrex.Platform.Ui;

namespace Gyrex.Content;

public static partial class GameScene
{
    /// <summary>The toast's plate: darker than any control, so the prompt never reads as one, and opaque over the control it may cover.</summary>
    internal static readonly Color ToastPlate = new(0.02f, 0.025f, 0.08f);

    /// <summary>
    /// The toast and the message popup of the back-key watcher, built last so they draw over every
    /// screen. The toast sits low, under the ring during a run, so it hides no thorn, and clear of the
    /// banner's strip at the very bottom; on the home screen it covers the Ranking control while it lasts.
    /// </summary>
    private static void BuildNotifications(BuildContext c, GameObject ui)
    {
        var notifications = c.Refs.Notifications;

        var toast = c.Create("Toast", ui);
        Place(toast, s_middle, new Vector2(0f, -720f), new Vector2(820f, 150f));
        var plate = toast.AddComponent<Image>();
        plate.Sprite = c.Art.Button;
        plate.Type = ImageType.Sliced;
        plate.SliceBorder = new Vector4(50f);
        plate.Color = ToastPlate;
        plate.RaycastTarget = false;
        notifications.notiPanel = toast;
        notifications.notiText = Label(c, toast, "Text", null, 52f, Palette.Text, s_middle, Vector2.Zero, new Vector2(780f, 110f));
        // The exit prompt follows the current language. On the controller's object, which stays
        // active: an injector stops listening while its object is inactive, as the toast mostly is.
        var prompt = notifications.GameObject.AddComponent<LocalizedStringInjector>();
        prompt.source = c.Strings;
        prompt._keyID = "toast_press_again";
        prompt.stringChanged.AddListener(text => notifications.exitPromptText = text);

        var popup = c.Create("MessagePopup", ui);
        Stretch(popup);
        Picture(c, popup, "Dim", null, Palette.Dim, s_middle, Vector2.Zero, new Vector2(1080f, 2400f), isTouchable: true);
        var card = Card(c, popup, "Card", new Vector2(0f, 40f), new Vector2(780f, 560f), Palette.Panel.WithAlpha(1f)).GameObject;
        var text = Label(c, card, "Text", null, 52f, Palette.Text, s_middle, new Vector2(0f, 80f), new Vector2(680f, 300f));
        text.IsWrapping = true;
        notifications.popupText = text;
        MakeButton(c, card, "popupOk", s_middle, new Vector2(0f, -170f), new Vector2(420f, 130f), Palette.ButtonPrimary, null, "popup_ok", notifications.HidePopup, withClickSound: true);
        // The controller grows and shrinks the whole popup, its dimming with it, and switches it off once shrunk.
        notifications.popupPanel = popup;
        popup.SetActive(false);
    }
}
