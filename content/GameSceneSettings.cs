/*
 * Builds the settings popup once, hidden, and wires its controls to controllers that exist
 * already: the settings controller and the sound manager must be in the refs before this runs.
 * BuildSettings lays out the dimmed root and its card, calls SwitchRow for music and for effects,
 * then BuildLanguageChoice for the language pair. Each toggle is also entered in the shared toggle
 * table under a stable name, where code outside the scene can find it.
 */
using System.Numerics;
using Gyrex.Content.Art;
using Gyrex.Content.Widgets;
using Gyrex.Game.Shell;
using Gyrex.Platform.Scenes;
using Gyrex.Platform.Ui;

namespace Gyrex.Content;

public static partial class GameScene
{
    /// <summary>
    /// The settings popup: music and effects switches, the language and a close control. Its
    /// root is inactive while closed; the card inside is what the controller scales.
    /// </summary>
    private static void BuildSettings(BuildContext c, GameObject ui)
    {
        var settings = c.Refs.Settings;
        var root = c.Create("SettingPopup", ui);
        Stretch(root);
        // Taller than the canvas's 1920-unit reference height, so it also covers longer screens.
        // Being touchable, it takes the presses that miss the card.
        Picture(c, root, "Dim", null, Palette.Dim, s_middle, Vector2.Zero, new Vector2(1080f, 2400f), isTouchable: true);
        // Opaque: it opens over the home screen's bright mode plates.
        var card = Card(c, root, "Card", new Vector2(0f, 80f), new Vector2(820f, 1060f), Palette.Panel.WithAlpha(1f)).GameObject;
        settings.SettingPopupGO = card;
        c.Refs.SettingsPopup = root;

        Picture(c, card, "Icon", c.Art.Icon("settings"), Palette.Text, s_top, new Vector2(0f, -110f), new Vector2(110f, 110f));
        Label(c, card, "Title", "settings_title", 84f, Palette.Text, s_top, new Vector2(0f, -225f), new Vector2(740f, 110f));

        // Heights count from the card's centre. Rows are 130 tall, so centres at 150 and 0 leave a
        // 20-unit gap; the language label, its choices and the close button follow at -140, -260
        // and -410.
        var music = SwitchRow(c, card, "Music", "music", "settings_music", 150f);
        var effects = SwitchRow(c, card, "Effects", "sound", "settings_sound", 0f);
        // The new value is dropped: both methods take no argument and run on a change in either
        // direction, whatever their names suggest.
        music.OnValueChanged.AddListener(_ => settings.TurnOnBGM());
        effects.OnValueChanged.AddListener(_ => settings.TurnOnSFX());
        c.Refs.Sound.bgmToggle = music;
        c.Refs.Sound.sfxToggle = effects;
        c.Refs.Toggles["music"] = music;
        c.Refs.Toggles["effects"] = effects;

        BuildLanguageChoice(c, card);

        MakeButton(c, card, "settingsClose", s_middle, new Vector2(0f, -410f), new Vector2(480f, 130f), Palette.ButtonSecondary, "close", "settings_close", settings.CloseSettingPopup);
        // Hiding the root rather than the card takes the touchable dim away too; left active, it
        // would cover the home screen.
        root.SetActive(false);
    }

    /// <summary>A row with an icon, a name and an on/off switch on the right; returns the switch's toggle.</summary>
    private static Toggle SwitchRow(BuildContext c, GameObject card, string name, string icon, string labelKey, float y)
    {
        var row = c.Create(name + "Row", card);
        Place(row, s_middle, new Vector2(0f, y), new Vector2(680f, 130f));
        var picture = Picture(c, row, "Icon", c.Art.Icon(icon), Palette.Text, s_middle, new Vector2(-280f, 0f), new Vector2(84f, 84f));
        Label(c, row, "Label", labelKey, 54f, Palette.Text, s_middle, new Vector2(-60f, 0f), new Vector2(340f, 100f), TextAlignment.MiddleLeft);

        var control = c.Create(name + "Switch", row);
        Place(control, s_middle, new Vector2(230f, 0f), new Vector2(200f, 100f));
        var track = control.AddComponent<Image>();
        track.Sprite = c.Art.Button;
        track.Type = ImageType.Sliced;
        track.SliceBorder = new Vector4(50f);
        var toggle = control.AddComponent<Toggle>();
        toggle.TargetGraphic = track;
        // The knob starts at the left end: 82 wide and centred on -50, it spans -91 to -9 on a
        // track from -100 to 100, leaving the same 9-unit margin as above and below.
        var knob = Picture(c, control, "Knob", c.Art.Disc, Palette.Text, s_middle, new Vector2(-50f, 0f), new Vector2(82f, 82f));
        var look = control.AddComponent<SwitchLook>();
        look.toggle = toggle;
        look.track = track;
        look.knob = knob.RectTransform;
        look.onColor = Palette.ButtonPrimary;
        look.offColor = Palette.ButtonSecondary;
        look.icon = picture;
        look.onIcon = c.Art.Icon(icon);
        // The off picture is found by suffix, so an icon used here needs a twin: "sound" goes with
        // "sound_off".
        look.offIcon = c.Art.Icon(icon + "_off");
        return toggle;
    }

    /// <summary>Two exclusive toggles, one per language of the table, each named in its own language.</summary>
    private static void BuildLanguageChoice(BuildContext c, GameObject card)
    {
        Picture(c, card, "LanguageIcon", c.Art.Icon("language"), Palette.Text, s_middle, new Vector2(-280f, -140f), new Vector2(84f, 84f));
        Label(c, card, "LanguageLabel", "settings_language", 54f, Palette.Text, s_middle, new Vector2(-60f, -140f), new Vector2(340f, 100f), TextAlignment.MiddleLeft);
        var row = c.Create("LanguageChoice", card);
        Place(row, s_middle, new Vector2(0f, -260f), new Vector2(680f, 110f));
        var group = row.AddComponent<ToggleGroup>();
        // On the group's object: the current language is shown before the group would pick its first toggle.
        var language = row.AddComponent<LanguageSwitch>();
        language.table = c.Strings;
        // The id serves as object name, language ID and toggle table key, so changing it affects
        // all three. At 320 wide, centres of -170 and 170 leave 20 units between the plates.
        foreach (var (id, key, x) in new[] { ("English", "settings_english", -170f), ("Japanese", "settings_japanese", 170f) })
        {
            var toggle = PlateToggle(c, row, id, "Chosen", key, s_middle, new Vector2(x, 0f), new Vector2(320f, 110f), Palette.ButtonPrimary, 50f, group);
            language.options.Add(new LanguageOption { languageID = id, toggle = toggle });
            c.Refs.Toggles[id] = toggle;
        }
        c.Refs.Language = language;
    }
}
