/*
 * Tests the help popup: its show and hide sounds, and the two buttons that open web addresses.
 * Build makes a hidden popup with both buttons and steps one frame, after which the tests call
 * Show and Hide or invoke the buttons. Sounds are counted through SoundManagerTests, and opened
 * addresses are read from the test game, so no browser is needed. A sound manager exists only
 * where a test creates one before calling Build.
 */
using Gyrex.Game.Shell;
using Gyrex.Platform.Log;
using Gyrex.Platform.Ui;
using Zolt.EzCanvas;

namespace Gyrex.Game.Tests.Shell;

public class HelpPopupTests
{
    private const string Rate = "https://example.com/rate";
    private const string More = "https://example.com/more";

    /// <summary>
    /// The addresses are parameters so that a test can put a bad one behind a single button and
    /// keep the other working.
    /// </summary>
    private static HelpPopup Build(TestBed bed, string rate = Rate, string more = More)
    {
        var popup = bed.Build(scene =>
        {
            var obj = scene.CreateObject("HelpPopup");
            var group = obj.AddComponent<CanvasGroup>();
            // Alpha 0 and m_Enable false agree on a hidden popup, so the first Show has a real
            // change to make.
            group.Alpha = 0f;
            var help = obj.AddComponent<HelpPopup>();
            help.canvasGroup = group;
            help.m_Enable = false;
            obj.AddComponent<BasicTransition>().maxDur = 0.2f;
            help.rateGameButton = scene.CreateObject("Rate", obj).AddComponent<Button>();
            help.moreGameButton = scene.CreateObject("More", obj).AddComponent<Button>();
            help.urlRateGameAndroid = rate;
            help.urlMoreGameAndroid = more;
            return help;
        });
        bed.Step();
        return popup;
    }

    /// <summary>
    /// A running total for the bed, so an expected 2 after hiding includes the click made by
    /// showing.
    /// </summary>
    private static int Clicks(TestBed bed) => SoundManagerTests.Plays(bed, "click");

    [Fact]
    public void Showing_and_hiding_click_once_each_after_the_canvas_has_begun_to_change()
    {
        using var bed = new TestBed();
        SoundManagerTests.Manager(bed);
        var help = Build(bed);
        // Starts at -1 so that an event that never fired cannot pass for one that fired before any
        // click.
        var clicksAtShowStart = -1;
        help.onShowStart += _ => clicksAtShowStart = Clicks(bed);

        help.Show(false);
        // The handler saw no click while the total is 1 once Show returns, so the sound comes
        // after onShowStart. No frame is stepped between, so Enable changes within the call as
        // well.
        Assert.Equal(0, clicksAtShowStart);
        Assert.Equal(1, Clicks(bed));
        Assert.True(help.Enable);
        help.Hide(false);
        Assert.Equal(2, Clicks(bed));
        Assert.False(help.Enable);
    }

    [Fact]
    public void Each_link_clicks_and_opens_its_own_address()
    {
        using var bed = new TestBed();
        SoundManagerTests.Manager(bed);
        var help = Build(bed);

        help.rateGameButton.OnClick.Invoke();
        help.moreGameButton.OnClick.Invoke();

        Assert.Equal([new Uri(Rate), new Uri(More)], bed.Game.OpenedAddresses);
        Assert.Equal(2, Clicks(bed));
    }

    [Fact]
    public void Without_a_sound_manager_the_links_still_open_and_a_bad_address_opens_nothing()
    {
        using var bed = new TestBed();
        // A well-formed address with a file scheme: it is refused for its scheme, with a warning,
        // and never reaches the opened list.
        var help = Build(bed, more: "file:///etc/passwd");

        help.rateGameButton.OnClick.Invoke();
        help.moreGameButton.OnClick.Invoke();

        Assert.Equal([new Uri(Rate)], bed.Game.OpenedAddresses);
        Assert.True(bed.HasLog(LogLevel.Warning, "Refused to open 'file:///etc/passwd'"));
        Assert.DoesNotContain(bed.Lines, l => l.Level == LogLevel.Error);
    }
}
