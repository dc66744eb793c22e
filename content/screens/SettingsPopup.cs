using System.Numerics;
using Gyrex.Content.Art;
using Gyrex.Content.Kit;
using Gyrex.Content.Widgets;
using Gyrex.Game.Shell;
using Gyrex.Platform.Scenes;
using Gyrex.Platform.Ui;

namespace Gyrex.Content.Screens;

/// <summary>
/// The settings popup: music and effects switches, the language and a close control. Its root is
/// inactive while closed; the card inside is what the controller scales.
/// </summary>
internal sealed class SettingsPopup(WidgetKit kit, SettingController settings, SoundManager sound)
{
    /// <summary>Builds the popup; returns its root and its toggles by name ("music", "effects", then each language's).</summary>
    public (GameObject Root, LanguageSwitch Language, IReadOnlyList<(string Name, Toggle Toggle)> Toggles) Build(GameObject ui)
    {
        var root = kit.Create("SettingPopup", ui);
        WidgetKit.Stretch(root);
        kit.Dim(root);
        // Opaque: it opens over the home screen's bright mode plates.
        var card = kit.Card(root, "Card", new Vector2(0f, 155f), new Vector2(820f, 910f), Palette.Panel.WithAlpha(1f)).GameObject;
        settings.SettingPopupGO = card;

        kit.Picture(card, "Icon", kit.Art.Icon("settings"), Palette.Text, Anchor.Top, new Vector2(0f, -110f), new Vector2(110f, 110f));
        kit.Title(card, "settings_title", 84f, new Vector2(0f, -225f), new Vector2(740f, 110f));

        var music = SwitchRow(card, "Music", "music", "settings_music", 75f);
        var effects = SwitchRow(card, "Effects", "sound", "settings_sound", -75f);
        music.OnValueChanged.AddListener(_ => settings.TurnOnBGM());
        effects.OnValueChanged.AddListener(_ => settings.TurnOnSFX());
        sound.bgmToggle = music;
        sound.sfxToggle = effects;
        List<(string, Toggle)> toggles = [("music", music), ("effects", effects)];

        var language = LanguageChoice(card, toggles);

        kit.Close(card, "settingsClose", Anchor.TopRight, new Vector2(-80f, -80f), new Vector2(100f, 100f), null, settings.CloseSettingPopup);
        root.SetActive(false);
        return (root, language, toggles);
    }

    /// <summary>A row with an icon, a name and an on/off switch on the right; returns the switch's toggle.</summary>
    private Toggle SwitchRow(GameObject card, string name, string icon, string labelKey, float y)
    {
        var row = kit.Create(name + "Row", card);
        WidgetKit.Place(row, Anchor.Middle, new Vector2(0f, y), new Vector2(680f, 130f));
        var picture = kit.Picture(row, "Icon", kit.Art.Icon(icon), Palette.Text, Anchor.Middle, new Vector2(-280f, 0f), new Vector2(84f, 84f));
        kit.Label(row, "Label", labelKey, 54f, Palette.Text, Anchor.Middle, new Vector2(-60f, 0f), new Vector2(340f, 100f), TextAlignment.MiddleLeft);

        var control = kit.Create(name + "Switch", row);
        WidgetKit.Place(control, Anchor.Middle, new Vector2(230f, 0f), new Vector2(200f, 100f));
        var track = control.AddComponent<Image>();
        track.Sprite = kit.Art.Button;
        track.Type = ImageType.Sliced;
        track.SliceBorder = new Vector4(50f);
        var toggle = control.AddComponent<Toggle>();
        toggle.TargetGraphic = track;
        var knob = kit.Picture(control, "Knob", kit.Art.Disc, Palette.Text, Anchor.Middle, new Vector2(-50f, 0f), new Vector2(82f, 82f));
        var look = control.AddComponent<SwitchLook>();
        look.toggle = toggle;
        look.track = track;
        look.knob = knob.RectTransform;
        look.onColor = Palette.ButtonPrimary;
        look.offColor = Palette.ButtonSecondary;
        look.icon = picture;
        look.onIcon = kit.Art.Icon(icon);
        look.offIcon = kit.Art.Icon(icon + "_off");
        return toggle;
    }

    /// <summary>Two exclusive toggles, one per language of the table, each named in its own language.</summary>
    private LanguageSwitch LanguageChoice(GameObject card, List<(string, Toggle)> toggles)
    {
        kit.Picture(card, "LanguageIcon", kit.Art.Icon("language"), Palette.Text, Anchor.Middle, new Vector2(-280f, -215f), new Vector2(84f, 84f));
        kit.Label(card, "LanguageLabel", "settings_language", 54f, Palette.Text, Anchor.Middle, new Vector2(-60f, -215f), new Vector2(340f, 100f), TextAlignment.MiddleLeft);
        var row = kit.Create("LanguageChoice", card);
        WidgetKit.Place(row, Anchor.Middle, new Vector2(0f, -335f), new Vector2(680f, 110f));
        var group = row.AddComponent<ToggleGroup>();
        // On the group's object: the current language is shown before the group would pick its first toggle.
        var language = row.AddComponent<LanguageSwitch>();
        language.table = kit.Strings;
        foreach (var (id, key, x) in new[] { ("English", "settings_english", -170f), ("Japanese", "settings_japanese", 170f) })
        {
            var toggle = kit.PlateToggle(row, id, "Chosen", key, Anchor.Middle, new Vector2(x, 0f), new Vector2(320f, 110f), Palette.ButtonPrimary, 50f, group);
            language.options.Add(new LanguageOption { languageID = id, toggle = toggle });
            toggles.Add((id, toggle));
        }
        return language;
    }
}
