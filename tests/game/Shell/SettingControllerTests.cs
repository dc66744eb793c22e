/*
 * Tests how the settings popup passes toggle changes on to the sound manager. A toggle raises its
 * event, the listener added in Build calls the controller, and the controller flips its own record
 * and drives the manager, which plays or stops sound and stores the switch. That chain works only
 * while the popup is open. The stored numbers are inverted: 1 means off, 0 means on, and a missing
 * key counts as on.
 */
using System.Numerics;
using Gyrex.Game.Shell;

namespace Gyrex.Game.Tests.Shell;

public class SettingControllerTests
{
    /// <summary>A sound manager whose toggles call the controller's flips, as the scene binds them, and the popup closed.</summary>
    private static (SettingController Settings, SoundManager Sound) Build(TestBed bed, bool isEditorRecordOn = true)
    {
        // Created first because its two toggles are needed below for the listeners.
        var sound = SoundManagerTests.Manager(bed);
        var settings = bed.Build(scene =>
        {
            var root = scene.CreateObject("SettingPopup");
            var card = scene.CreateObject("Card", root);
            root.SetActive(false);
            var controller = scene.CreateObject("Shell").AddComponent<SettingController>();
            // The controller is given the card, while it is the card's parent that opens and
            // closes. It sits on an object of its own, so it stays active when that parent is off.
            controller.SettingPopupGO = card;
            controller.isTurnOnBGM = isEditorRecordOn;
            controller.isTurnOnSFX = isEditorRecordOn;
            return controller;
        });
        // The toggle's new value is not passed on. The controller flips a record of its own, which
        // is why the tests check the record, the manager and the toggle separately.
        sound.bgmToggle!.OnValueChanged.AddListener(_ => settings.TurnOnBGM());
        sound.sfxToggle!.OnValueChanged.AddListener(_ => settings.TurnOnSFX());
        bed.Step();
        return (settings, sound);
    }

    private static int Clicks(TestBed bed) => SoundManagerTests.Plays(bed, "click");

    [Fact]
    public void Toggle_events_while_the_popup_is_closed_change_nothing()
    {
        using var bed = new TestBed();
        var (settings, sound) = Build(bed);

        sound.bgmToggle!.IsOn = false;
        sound.sfxToggle!.IsOn = false;

        Assert.True(settings.isTurnOnBGM);
        Assert.True(settings.isTurnOnSFX);
        Assert.True(sound.isPlayBGM && sound.isPlaySFX);
        Assert.True(sound.BGM.IsPlaying);
        // Asks for the keys and not their values, since a stored 0 would look the same as nothing
        // stored.
        Assert.False(bed.Engine.Prefs.HasKey("bgmSound") || bed.Engine.Prefs.HasKey("sfxSound"));
    }

    [Fact]
    public void Two_effects_flips_call_the_manager_with_opposite_values_and_only_switching_on_clicks()
    {
        using var bed = new TestBed();
        var (settings, sound) = Build(bed);
        settings.OpenSettingPopup();
        // Opening the popup clicks by itself, so later counts are compared with this number and
        // not with zero.
        var clicksAfterOpen = Clicks(bed);

        sound.sfxToggle!.IsOn = false;
        Assert.False(settings.isTurnOnSFX);
        Assert.False(sound.isPlaySFX);
        Assert.Equal(1, bed.Engine.Prefs.GetInt("sfxSound"));
        Assert.Equal(clicksAfterOpen, Clicks(bed));

        sound.sfxToggle.IsOn = true;
        Assert.True(settings.isTurnOnSFX);
        Assert.True(sound.isPlaySFX);
        // The default of -1 keeps a missing key from passing as the stored 0 that means on.
        Assert.Equal(0, bed.Engine.Prefs.GetInt("sfxSound", -1));
        Assert.Equal(clicksAfterOpen + 1, Clicks(bed));
    }

    [Fact]
    public void Opening_grows_the_card_and_closing_clicks_first_and_drops_the_root_0_2_s_later()
    {
        using var bed = new TestBed();
        var (settings, _) = Build(bed);
        var card = settings.SettingPopupGO;
        var root = card.Parent!;

        settings.OpenSettingPopup();
        Assert.True(root.ActiveSelf);
        // Checked before any frame runs: the card is set to zero at the call, so it cannot flash
        // at full size before it grows.
        Assert.Equal(Vector3.Zero, card.Transform.LocalScale);
        Assert.Equal(1, Clicks(bed));
        bed.Run(0.55);
        Assert.Equal(1f, card.Transform.LocalScale.X, 3);

        settings.CloseSettingPopup();
        // Closing clicks within the call, while the card still has its full scale. The shrink
        // needs frames to show.
        Assert.Equal(2, Clicks(bed));
        Assert.Equal(1f, card.Transform.LocalScale.X, 3);
        bed.Run(0.15);
        // Still open while it shrinks: a flip now is accepted.
        Assert.True(root.ActiveSelf);
        settings.TurnOnBGM();
        Assert.False(settings.isTurnOnBGM);
        // 0.25 s after closing, past the 0.2 s at which the root is switched off.
        bed.Run(0.1);
        Assert.False(root.ActiveSelf);
    }

    /// <summary>
    /// Stored 1 is off, so the tap turns the music on. Stored 0 and no stored value are both on, so
    /// the tap turns it off.
    /// </summary>
    [Theory]
    [InlineData(1, true, true)]
    [InlineData(0, false, false)]
    [InlineData(null, false, false)]
    public void The_first_tap_flips_the_stored_switch_whatever_the_scene_set_the_record_to(int? stored, bool isEditorRecordOn, bool isMusicOnAfterTap)
    {
        using var bed = new TestBed();
        // Stored before Build, because the sound manager created there takes its starting state
        // from the preference.
        if (stored is { } value)
        {
            bed.Engine.Prefs.SetInt("bgmSound", value);
        }
        // In every row the scene's record disagrees with the stored switch.
        var (settings, sound) = Build(bed, isEditorRecordOn);
        var shown = sound.bgmToggle!.IsOn;
        settings.OpenSettingPopup();

        // A tap is the opposite of what the toggle showed before the popup opened. If the
        // controller flipped the scene's record without first matching it to the stored switch,
        // the manager would end up opposite to the toggle.
        sound.bgmToggle.IsOn = !shown;

        Assert.Equal(isMusicOnAfterTap, sound.isPlayBGM);
        Assert.Equal(sound.bgmToggle.IsOn, sound.isPlayBGM);
        Assert.Equal(isMusicOnAfterTap, sound.BGM.IsPlaying);
        Assert.Equal(isMusicOnAfterTap ? 0 : 1, bed.Engine.Prefs.GetInt("bgmSound"));
    }
}
