/*
 * Plays the game through its gamepad input and checks what has the focus, how the ring turns and
 * when the game quits. Tap sends a button and steps the game, Shown names the control whose focus
 * is visible, and Ancestors tells whether that control lies inside a given popup. Some tests open
 * a screen with a pointer click first, to get straight to the behaviour they check.
 */
using System.Numerics;
using Gyrex.Platform.Input;
using Gyrex.Platform.Ui;

namespace Gyrex.Content.Tests;

/// <summary>A whole game played with a gamepad alone: no pointer, no keyboard.</summary>
public class PadPlayTests
{
    /// <summary>
    /// The steps let the press take effect before the caller reads the result or taps again.
    /// </summary>
    private static void Tap(GameFixture f, PadButton button)
    {
        f.Input.TapPadButton(button);
        f.Game.Step(2);
    }

    /// <summary>
    /// Starts at the parent, so the object itself is not included; a caller that wants it has to
    /// prepend it.
    /// </summary>
    private static IEnumerable<Platform.Scenes.GameObject> Ancestors(Platform.Scenes.GameObject o)
    {
        for (var p = o.Parent; p is not null; p = p.Parent)
        {
            yield return p;
        }
    }

    private static string? Shown(GameFixture f) => f.Game.Engine.Service<EventSystem>().ShownFocus?.GameObject.Name;

    [Fact]
    public void A_starts_a_run_from_the_mode_plate_start_pauses_and_resumes_and_the_frame_is_gone_while_steering()
    {
        using var f = new GameFixture(seed: 11);
        var r = f.Refs;
        f.Game.StepSeconds(2);
        // The first A only brings up the focus; the run starts with the A below, after the move
        // right has been undone.
        Tap(f, PadButton.A);
        Assert.Equal("circleMode", Shown(f));
        Tap(f, PadButton.DPadRight);
        Assert.Equal("hexagonMode", Shown(f));
        Tap(f, PadButton.DPadLeft);
        Tap(f, PadButton.A);
        f.Game.StepSeconds(0.5);
        Assert.True(r.Game.PauseButton.ActiveSelf);
        Assert.Null(Shown(f));

        Tap(f, PadButton.Start);
        f.Game.StepSeconds(0.5);
        // Time stands still, yet the popup must still open, so it cannot depend on scaled time.
        Assert.Equal(0f, f.Game.TimeScale);
        Assert.True(r.PausePopup.Enable);
        // The pause popup's own control has the focus now, shown without another press.
        var focus = f.Game.Engine.Service<EventSystem>().ShownFocus;
        Assert.NotNull(focus);
        Assert.Contains(r.PausePopup.GameObject, Ancestors(focus.GameObject));

        Tap(f, PadButton.Start);
        f.Game.StepSeconds(0.5);
        Assert.Equal(1f, f.Game.TimeScale);
        Assert.Null(Shown(f));
        f.Game.AssertNoErrors();
    }

    /// <summary>
    /// Leaning left turns the ring by a positive angle. The speed is not simply the lean: 0.6 gives
    /// half the keys' speed and 0.15 gives none, so small leans are ignored and the rest is
    /// rescaled up to full speed at 1.
    /// </summary>
    [Theory]
    [InlineData(-1f, 1f)]
    [InlineData(-0.6f, 0.5f)]
    [InlineData(0.6f, -0.5f)]
    [InlineData(-0.15f, 0f)]
    public void The_stick_turns_the_ring_at_the_keys_speed_scaled_by_its_lean(float stickX, float shareOfKeySpeed)
    {
        using var f = new GameFixture(seed: 11);
        var r = f.Refs;
        f.Game.Step(3);
        GameSceneTests.Click(f, "circleMode");
        // Before the ball's launch, so nothing but the stick moves the ring.
        var before = r.Ring.Transform.Angle;
        f.Input.LeftStick = new Vector2(stickX, 0.05f);
        f.Game.Step(30);
        f.Input.LeftStick = Vector2.Zero;
        f.Game.Step(2);
        // Brings the difference into -180 to 180, so passing through zero does no harm: from 350
        // to 10 is -340, which becomes 20. This holds only while the turn stays under half a
        // circle.
        var turned = (float)Math.IEEERemainder(r.Ring.Transform.Angle - before, 360.0);
        // Thirty frames at 60 a second are half a second of turning. The two frames after the
        // stick is let go must add nothing beyond the one degree allowed below.
        var keyTurn = f.Tunables.KeyboardTurnDegreesPerSecond * 30 / 60f;
        Assert.Equal(shareOfKeySpeed * keyTurn, turned, 1f);
    }

    /// <summary>
    /// The button that opens each popup, and the name by which the test below picks its root
    /// object.
    /// </summary>
    public static TheoryData<string, string> Popups => new()
    {
        { "settings", "settings" },
        { "help", "help" },
        { "shop", "shop" },
        { "store", "store" },
        { "homeLeaderboard", "ranking" },
        { "profile", "name" },
        { "tutorial", "tutorial" },
    };

    [Theory]
    [MemberData(nameof(Popups))]
    public void Over_a_popup_the_focus_steps_only_among_its_own_controls(string opener, string popup)
    {
        using var f = new GameFixture(seed: 11);
        var r = f.Refs;
        f.Game.StepSeconds(2);
        GameSceneTests.Click(f, opener);
        f.Game.StepSeconds(1.5);
        var root = popup switch
        {
            "settings" => r.SettingsPopup,
            "help" => r.HelpPopup.GameObject,
            "shop" => r.Shop.GameObject,
            "store" => r.StorePopup.GameObject,
            "ranking" => r.RankingPopup.GameObject,
            "tutorial" => r.TutorialPanel.GameObject,
            _ => r.Profile.ImageInfor,
        };
        var seen = new HashSet<string>();
        // Brings up the focus, as a click with the pointer opened the popup; the loop expects it
        // to be shown from its first round.
        Tap(f, PadButton.DPadDown);
        for (var i = 0; i < 12; i++)
        {
            var shown = f.Game.Engine.Service<EventSystem>().ShownFocus;
            Assert.NotNull(shown);
            // The root is accepted as well as what lies under it, since the focused control may be
            // the root itself.
            Assert.Contains(root, Ancestors(shown.GameObject).Prepend(shown.GameObject));
            seen.Add(shown.GameObject.Name);
            // Alternates Tab and Down, so both ways of moving the focus are tried against the
            // popup's borders.
            f.Input.TapKey(i % 2 == 0 ? Key.Tab : Key.Down);
            f.Game.Step(2);
        }
        // The tutorial has its one control; every other popup has several, and the steps reach more than one.
        Assert.True(seen.Count >= 2 || popup == "tutorial", $"the focus stayed on {string.Join(", ", seen)}");
        f.Game.AssertNoErrors();
    }

    [Fact]
    public void B_is_the_back_key_twice_quits_from_the_home_screen()
    {
        using var f = new GameFixture(seed: 11);
        f.Game.StepSeconds(2);
        // The first B must not quit yet; the second follows two frames later, with nothing else
        // pressed in between.
        Tap(f, PadButton.B);
        Assert.False(f.Game.Engine.IsQuitRequested);
        Tap(f, PadButton.B);
        Assert.True(f.Game.Engine.IsQuitRequested);
    }
}
