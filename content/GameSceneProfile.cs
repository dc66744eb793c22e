using System.Numerics;
using Gyrex.Content.Art;
using Gyrex.Game.Online;
using Gyrex.Platform.Scenes;
using Gyrex.Platform.Ui;

namespace Gyrex.Content;

public static partial class GameScene
{
    /// <summary>The most UTF-16 units a name may have; the counter shows it as its second figure.</summary>
    internal const int NameLimit = 12;

    /// <summary>The home screen's welcome plate: the player's name, and a press on it opens the name popup.</summary>
    private static void BuildWelcome(BuildContext c, GameObject home)
    {
        var plate = MakeButton(c, home, "profile", s_top, new Vector2(0f, -240f), new Vector2(600f, 110f), Palette.ButtonSecondary.WithAlpha(0.85f), null, null,
            () => c.Refs.Profile.OnInforButtonClicked());
        var obj = plate.GameObject;
        Label(c, obj, "Welcome", "profile_welcome", 40f, Palette.TextDim, s_middle, new Vector2(-180f, 0f), new Vector2(220f, 90f), TextAlignment.MiddleRight);
        // What the editor shows before the first start step: the name a new player is given.
        var name = Label(c, obj, "PlayerName", null, 48f, Palette.Text, s_middle, new Vector2(115f, 0f), new Vector2(330f, 90f), TextAlignment.MiddleLeft);
        name.Text = InforButtonController.DefaultName;
        name.IsWrapping = false;
        c.Refs.WelcomeName = name;
    }

    /// <summary>The name popup: a field with its limit and live counter, save and close; not a canvas, its controller scales it in.</summary>
    private static void BuildProfile(BuildContext c, GameObject ui)
    {
        var popup = c.Create("NamePopup", ui);
        Stretch(popup);
        Picture(c, popup, "Dim", null, Palette.Dim, s_middle, Vector2.Zero, new Vector2(1080f, 2400f), isTouchable: true);
        var card = Card(c, popup, "ImageInfor", new Vector2(0f, 120f), new Vector2(860f, 640f), Palette.Panel.WithAlpha(1f)).GameObject;
        Label(c, card, "Title", "profile_title", 80f, Palette.Text, s_top, new Vector2(0f, -105f), new Vector2(640f, 110f));

        var fieldObject = c.Create("NameField", card);
        Place(fieldObject, s_middle, new Vector2(0f, 40f), new Vector2(700f, 130f));
        var fieldPlate = fieldObject.AddComponent<Image>();
        fieldPlate.Sprite = c.Art.Button;
        fieldPlate.Type = ImageType.Sliced;
        fieldPlate.SliceBorder = new Vector4(50f);
        fieldPlate.Color = Palette.SkyBottom;
        var field = fieldObject.AddComponent<InputField>();
        field.TargetGraphic = fieldPlate;
        var placeholder = Label(c, fieldObject, "Placeholder", "profile_placeholder", 52f, Palette.TextDim.WithAlpha(0.6f), s_middle, Vector2.Zero, new Vector2(640f, 110f), TextAlignment.MiddleLeft);
        placeholder.IsWrapping = false;
        var text = Label(c, fieldObject, "Text", null, 52f, Palette.Text, s_middle, Vector2.Zero, new Vector2(640f, 110f), TextAlignment.MiddleLeft);
        text.IsWrapping = false;
        field.TextComponent = text;
        field.Placeholder = placeholder;
        field.CharacterLimit = NameLimit;
        field.CaretColor = Palette.Gem;
        var counter = Label(c, card, "Counter", null, 38f, Palette.TextDim, s_middle, new Vector2(250f, -60f), new Vector2(200f, 50f), TextAlignment.MiddleRight);

        // On an object that is always active: the popup itself is hidden until it is opened.
        var controller = c.Create("Profile").AddComponent<InforButtonController>();
        MakeButton(c, card, "profileSave", s_middle, new Vector2(0f, -185f), new Vector2(480f, 130f), Palette.ButtonPrimary, null, "profile_save", controller.OnSaveButtonClicked, withClickSound: true);
        MakeButton(c, card, "profileClose", s_topRight, new Vector2(-80f, -80f), new Vector2(100f, 100f), Palette.ButtonSecondary, "close", null, controller.HidePopup, isRound: true);
        field.OnValueChanged.AddListener(_ => controller.OnValueChange());
        // Enter saves as the save control does; Escape closes the popup (the back key's first step).
        field.OnSubmit.AddListener(_ =>
        {
            Game.Shell.SoundManager.Instance?.PlayClickSound();
            controller.OnSaveButtonClicked();
        });

        controller.inforPopup = popup;
        controller.ImageInfor = card;
        controller.inputFieldGO = field;
        controller.countCharacters = counter;
        controller.WelcomePlayerNameText = c.Refs.WelcomeName;
        c.Refs.Profile = controller;
        c.Refs.NameField = field;
        popup.SetActive(false);
    }

    /// <summary>
    /// The remote values and the push messages: components with nothing on screen. The ad switch
    /// the interstitial and the watch-video popup ask is the remote values' one.
    /// </summary>
    private static void BuildOnline(BuildContext c)
    {
        var online = c.Create("Online");
        c.Refs.RemoteData = online.AddComponent<DataController>();
        online.AddComponent<CloudMessagingController>();
        c.Refs.Ads.isAdSwitchOn = static () => DataController.IsMarlo;
        c.Refs.Rewards.isAdSwitchOn = static () => DataController.IsMarlo;
    }
}
