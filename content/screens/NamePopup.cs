using System.Numerics;
using Gyrex.Content.Art;
using Gyrex.Content.Kit;
using Gyrex.Game.Online;
using Gyrex.Platform.Scenes;
using Gyrex.Platform.Ui;

namespace Gyrex.Content.Screens;

/// <summary>
/// The name popup, opened by the home screen's welcome plate (<paramref name="opener"/>), whose
/// name label it keeps: a field with its limit and live counter, save and close. Not a canvas:
/// its controller scales it in.
/// </summary>
internal sealed class NamePopup(WidgetKit kit, Button opener, TextLabel welcomeName)
{
    /// <summary>The most UTF-16 units a name may have; the counter shows it as its second figure.</summary>
    internal const int NameLimit = 12;

    public (InforButtonController Controller, InputField Field) Build(GameObject ui)
    {
        var popup = kit.Create("NamePopup", ui);
        WidgetKit.Stretch(popup);
        kit.Dim(popup);
        var card = kit.Card(popup, "ImageInfor", new Vector2(0f, 120f), new Vector2(860f, 640f), Palette.Panel.WithAlpha(1f)).GameObject;
        kit.Title(card, "profile_title", 80f, new Vector2(0f, -105f), new Vector2(640f, 110f));

        var fieldObject = kit.Create("NameField", card);
        WidgetKit.Place(fieldObject, Anchor.Middle, new Vector2(0f, 40f), new Vector2(700f, 130f));
        var fieldPlate = kit.Plate(fieldObject, Palette.SkyBottom);
        var field = fieldObject.AddComponent<InputField>();
        field.TargetGraphic = fieldPlate;
        var placeholder = kit.Label(fieldObject, "Placeholder", "profile_placeholder", 52f, Palette.TextDim.WithAlpha(0.6f), Anchor.Middle, Vector2.Zero, new Vector2(640f, 110f), TextAlignment.MiddleLeft);
        placeholder.IsWrapping = false;
        var text = kit.Label(fieldObject, "Text", null, 52f, Palette.Text, Anchor.Middle, Vector2.Zero, new Vector2(640f, 110f), TextAlignment.MiddleLeft);
        text.IsWrapping = false;
        field.TextComponent = text;
        field.Placeholder = placeholder;
        field.CharacterLimit = NameLimit;
        field.CaretColor = Palette.Gem;
        var counter = kit.Label(card, "Counter", null, 38f, Palette.TextDim, Anchor.Middle, new Vector2(250f, -60f), new Vector2(200f, 50f), TextAlignment.MiddleRight);

        // On an object that is always active: the popup itself is hidden until it is opened.
        var controller = kit.Create("Profile").AddComponent<InforButtonController>();
        kit.Button(card, "profileSave", Anchor.Middle, new Vector2(0f, -185f), new Vector2(480f, 130f), Palette.ButtonPrimary, null, "profile_save", controller.OnSaveButtonClicked, withClickSound: true);
        kit.Close(card, "profileClose", Anchor.TopRight, new Vector2(-80f, -80f), new Vector2(100f, 100f), null, controller.HidePopup);
        field.OnValueChanged.AddListener(_ => controller.OnValueChange());
        // Enter saves as the save control does; Escape closes the popup (the back key's first step).
        field.OnSubmit.AddListener(_ =>
        {
            Game.Shell.SoundManager.Instance?.PlayClickSound();
            controller.OnSaveButtonClicked();
        });
        opener.OnClick.AddListener(controller.OnInforButtonClicked);

        controller.inforPopup = popup;
        controller.ImageInfor = card;
        controller.inputFieldGO = field;
        controller.countCharacters = counter;
        controller.WelcomePlayerNameText = welcomeName;
        popup.SetActive(false);
        return (controller, field);
    }
}
