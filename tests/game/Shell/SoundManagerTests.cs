/*
 * Checks the sound manager's stored switches, its play methods and its music fade against a silent
 * audio backend that records calls. A test puts any preferences it needs in place before the first
 * step, because that step runs the manager's start-up and reads them. Results are then read from
 * the preferences, the recorded Play calls and the music source. The stored numbers are the
 * inverse of the switches: a missing key or 0 means on, a non-zero number means off.
 */
using Gyrex.Game.Shell;
using Gyrex.Platform.Audio;
using Gyrex.Platform.Ui;

namespace Gyrex.Game.Tests.Shell;

public class SoundManagerTests
{
    /// <summary>
    /// The array length is the duration times the rate of 1000, so the default half second gives
    /// 500 samples and the 20 s music clip 20000.
    /// </summary>
    internal static AudioClip Clip(string name, double seconds = 0.5) => new(name, new float[(int)(seconds * 1000)], 1000);

    /// <summary>
    /// Build holds the lifecycle back, so the toggles are in place before start-up runs in the
    /// caller's first step. Without toggles both fields stay unset, and start-up has to cope with
    /// that.
    /// </summary>
    internal static SoundManager Manager(TestBed bed, bool withToggles = true) => bed.Build(scene =>
    {
        var manager = SoundManagerWiring.Wire(scene.CreateObject("Sound"), new SoundSet(
            new(Clip("music", 20)), new(Clip("touch")), new(Clip("collect")), new(Clip("wrong")), new(Clip("victory")),
            new(Clip("click")), new(Clip("main")), Clip("shieldCollect"), Clip("shieldHit")));
        if (withToggles)
        {
            manager.bgmToggle = scene.CreateObject("MusicToggle").AddComponent<Toggle>();
            manager.sfxToggle = scene.CreateObject("EffectsToggle").AddComponent<Toggle>();
        }
        return manager;
    });

    /// <summary>
    /// Counts from the creation of the bed, so the music started at start-up is included.
    /// </summary>
    internal static int Plays(TestBed bed, string clip) => bed.Audio.Calls.Count(c => c.Operation == "Play" && c.ClipName == clip);

    [Theory]
    [InlineData(null, null, true, true)]
    [InlineData(0, 0, true, true)]
    [InlineData(1, 0, false, true)]
    [InlineData(0, 5, true, false)]
    [InlineData(-1, 1, false, false)]
    public void Start_up_reads_both_switches_sets_the_toggles_and_starts_music_when_on(int? bgm, int? sfx, bool musicOn, bool effectsOn)
    {
        using var bed = new TestBed();
        if (bgm is { } b)
        {
            bed.Engine.Prefs.SetInt("bgmSound", b);
        }
        if (sfx is { } s)
        {
            bed.Engine.Prefs.SetInt("sfxSound", s);
        }
        var manager = Manager(bed);
        bed.Step();

        Assert.Equal(musicOn, manager.isPlayBGM);
        Assert.Equal(effectsOn, manager.isPlaySFX);
        Assert.Equal(musicOn, manager.bgmToggle!.IsOn);
        Assert.Equal(effectsOn, manager.sfxToggle!.IsOn);
        Assert.Equal(musicOn, manager.BGM.IsPlaying);
        Assert.True(manager.setupCompleted);
        // The flag alone could be right while the sound still plays, so the recorded calls are
        // checked too.
        manager.PlayTouchSound();
        Assert.Equal(effectsOn ? 1 : 0, Plays(bed, "touch"));
    }

    [Fact]
    public void Toggle_events_fired_while_start_up_syncs_the_switches_store_nothing()
    {
        using var bed = new TestBed();
        var manager = Manager(bed);
        // Starting both toggles at off, silently, makes the sync to on a real change that fires
        // the listeners. Otherwise the test could pass without an event.
        manager.bgmToggle!.SetIsOnWithoutNotify(false);
        manager.sfxToggle!.SetIsOnWithoutNotify(false);
        manager.bgmToggle.OnValueChanged.AddListener(manager.TurnOnBGM);
        manager.sfxToggle.OnValueChanged.AddListener(manager.TurnOnSFX);

        bed.Step();

        Assert.True(manager.bgmToggle.IsOn);
        Assert.False(bed.Engine.Prefs.HasKey("bgmSound"));
        Assert.False(bed.Engine.Prefs.HasKey("sfxSound"));
        Assert.Equal(0, Plays(bed, "click"));
        Assert.Equal(1, Plays(bed, "music"));
    }

    [Fact]
    public void Switching_effects_confirms_with_one_click_and_stores_the_inverse()
    {
        using var bed = new TestBed();
        var manager = Manager(bed);
        bed.Step();

        manager.TurnOnSFX(false);
        Assert.Equal(1, bed.Engine.Prefs.GetInt("sfxSound"));
        // The click is itself an effect, so it is heard only when effects are switched on.
        Assert.Equal(0, Plays(bed, "click"));
        manager.PlayClickSound();
        manager.PlayShieldCollected();
        manager.PlayShieldHit();
        manager.PlayWrongSound();
        manager.PlayVictorySound();
        manager.PlayCollectSound();
        Assert.Equal(0, bed.Audio.Calls.Count(c => c.Operation == "Play" && c.ClipName != "music"));
        // PlaySound does not consult the switch, unlike the six named methods above.
        manager.PlaySound(Clip("anyway"));
        Assert.Equal(1, Plays(bed, "anyway"));

        manager.TurnOnSFX(true);
        Assert.Equal(0, bed.Engine.Prefs.GetInt("sfxSound"));
        Assert.Equal(1, Plays(bed, "click"));
    }

    [Fact]
    public void Music_switched_on_while_playing_goes_on_and_switched_off_stops()
    {
        using var bed = new TestBed();
        var manager = Manager(bed, withToggles: false);
        bed.Step();
        Assert.Equal(1, Plays(bed, "music"));

        // Music that is already playing is not restarted, so the count stays at 1, but the switch
        // is stored all the same.
        manager.TurnOnBGM(true);
        Assert.Equal(1, Plays(bed, "music"));
        Assert.Equal(0, bed.Engine.Prefs.GetInt("bgmSound", -1));

        manager.TurnOnBGM(false);
        Assert.False(manager.BGM.IsPlaying);
        Assert.Equal(1, bed.Engine.Prefs.GetInt("bgmSound"));
        manager.PlayBGM();
        Assert.False(manager.BGM.IsPlaying);
    }

    [Fact]
    public void Fading_out_silences_and_stops_the_music_in_about_1_7_seconds()
    {
        using var bed = new TestBed();
        var manager = Manager(bed, withToggles: false);
        bed.Step();

        manager.FadeOutBGM();
        // The checks at 1.5 s and 1.9 s bracket the end of the fade.
        bed.Run(1.5);
        Assert.True(manager.BGM.IsPlaying);
        bed.Run(0.4);
        Assert.False(manager.BGM.IsPlaying);
        Assert.Equal(0f, manager.BGM.Volume);
        // Nothing restores the volume: music started again plays silently.
        manager.PlayBGM();
        Assert.True(manager.BGM.IsPlaying);
        Assert.Equal(0f, manager.BGM.Volume);

        // With music off the fade does nothing: after 2 s, longer than a whole fade, the volume is
        // still 1.
        using var quiet = new TestBed();
        quiet.Engine.Prefs.SetInt("bgmSound", 1);
        var off = Manager(quiet, withToggles: false);
        quiet.Step();
        off.FadeOutBGM();
        quiet.Run(2);
        Assert.Equal(1f, off.BGM.Volume);
    }
}
