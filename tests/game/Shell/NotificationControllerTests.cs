/*
 * Drives a NotificationController frame by frame through its toast, its message popup and the back
 * key, which closes open steps or asks twice before it quits. Each test makes a TestBed, lets
 * Build wire a small scene to the controller, then mixes scripted input with Step and Run and
 * reads the controller's fields and the scale of its panels. Time passes in whole frames, so the
 * checks sit a little to one side of the moments where the state changes. Back steps a frame
 * itself, which has to be counted in any timing around it.
 */
using System.Numerics;
using Gyrex.Game.Shell;
using Gyrex.Platform.Input;
using Gyrex.Platform.Log;
using Gyrex.Platform.Ui;

namespace Gyrex.Game.Tests.Shell;

public class NotificationControllerTests
{
    /// <summary>
    /// Length of one frame in seconds, taken off a Run where a Back supplies the missing frame of
    /// the same interval.
    /// </summary>
    private const double Frame = 1.0 / 60.0;

    private static NotificationController Build(TestBed bed)
    {
        // The fields are filled inside the callback because the lifecycle is held back only while
        // it runs; filled later, they could still be null when the controller starts.
        var controller = bed.Build(scene =>
        {
            var ui = scene.CreateObject("UI");
            var toast = scene.CreateObject("Toast", ui);
            var popup = scene.CreateObject("Popup", ui);
            var n = scene.CreateObject("Shell").AddComponent<NotificationController>();
            n.notiPanel = toast;
            n.notiText = scene.CreateObject("Text", toast).AddComponent<TextLabel>();
            n.popupPanel = popup;
            n.popupText = scene.CreateObject("Text", popup).AddComponent<TextLabel>();
            // The popup is hidden by hand but the toast is left active, so finding the toast
            // hidden after the first frame shows that the controller did it.
            popup.SetActive(false);
            return n;
        });
        bed.Step();
        return controller;
    }

    /// <summary>A back press seen in the next frame.</summary>
    private static void Back(TestBed bed)
    {
        bed.Input.TapKey(Key.Escape);
        bed.Step();
    }

    private static float Scale(NotificationController n) => n.notiPanel.Transform.LocalScale.X;

    [Theory]
    [InlineData(2.9, true)]
    [InlineData(3.1, false)]
    public void A_second_back_press_inside_three_seconds_quits_and_one_after_prompts_again(double later, bool isQuitting)
    {
        using var bed = new TestBed();
        var n = Build(bed);
        Assert.False(n.notiPanel.ActiveSelf);

        Back(bed);
        Assert.True(n.notiPanel.ActiveSelf);
        Assert.Equal("Press Again To Exit", n.notiText.Text);
        // The second Back steps one frame before its press is handled, so a frame less here puts
        // the two presses `later` apart: 173 frames and 1 make 2.9 s.
        bed.Run(later - Frame);
        // At 2.9 s the toast is already gone, yet the window is still open.
        Assert.False(n.notiPanel.ActiveSelf);
        Back(bed);

        Assert.Equal(isQuitting, bed.Engine.IsQuitRequested);
        Assert.Equal(isQuitting, bed.HasLog(LogLevel.Debug, "XXXXX Quit"));
        if (!isQuitting)
        {
            Assert.True(n.notiPanel.ActiveSelf);
            Assert.True(n.isPrepareExit);
            // The late press opened a new window: the countdown is back near 3 s, with 0.05 s
            // (three frames) of slack for what has already run off.
            Assert.InRange(n.timeWaiting, 2.95f, 3f);
        }
    }

    [Fact]
    public void The_exit_prompt_grows_holds_shrinks_from_2_6_s_and_is_gone_at_2_8_s_while_the_window_lasts_3_s()
    {
        using var bed = new TestBed();
        var n = Build(bed);
        Back(bed);

        // Checkpoints from the press, with the frame of Back counted in: about 0.1 s growing, 0.25
        // s full size, 2.7 s shrinking, 2.82 s hidden with the window open, 3.02 s window closed.
        bed.Run(0.1 - Frame);
        Assert.InRange(Scale(n), 0.3f, 0.7f);
        bed.Run(0.15);
        Assert.Equal(1f, Scale(n));
        bed.Run(2.45);
        Assert.InRange(Scale(n), 0.01f, 0.99f);
        bed.Run(0.12);
        Assert.False(n.notiPanel.ActiveSelf);
        Assert.True(n.isPrepareExit);
        bed.Run(0.2);
        Assert.False(n.isPrepareExit);
    }

    [Fact]
    public void A_toast_of_0_3_s_never_holds_its_shrink_starts_while_it_still_grows()
    {
        using var bed = new TestBed();
        var n = Build(bed);

        // A 3 s toast starts to shrink at 2.6 s, 0.4 s before its length is up. With 0.3 s that
        // moment has passed at the start, so growing and shrinking overlap.
        n.ShowNoti("Saved", 0.3f);
        var largest = 0f;
        for (var i = 0; i < 15; i++)
        {
            bed.Step();
            // The peak falls somewhere inside these 15 frames (0.25 s), so the largest scale is
            // gathered frame by frame.
            largest = MathF.Max(largest, Scale(n));
        }

        Assert.InRange(largest, 0.01f, 0.1f);
        Assert.False(n.notiPanel.ActiveSelf);
    }

    [Fact]
    public void A_back_press_during_a_pause_keeps_the_pause_and_the_prompt_runs_in_real_seconds()
    {
        using var bed = new TestBed();
        var n = Build(bed);
        bed.Engine.Time.TimeScale = 0f;

        Back(bed);
        bed.Run(0.3);
        Assert.Equal(0f, bed.Engine.Time.TimeScale);
        Assert.Equal(1f, Scale(n));
        bed.Run(2.6);
        Assert.False(n.notiPanel.ActiveSelf);
        bed.Run(0.2);
        Assert.False(n.isPrepareExit);
        Assert.Equal(0f, bed.Engine.Time.TimeScale);

        // The old window ran out after 3 s of real time, so this press prompts again instead of
        // quitting; the next one falls inside the new window.
        Back(bed);
        Assert.False(bed.Engine.IsQuitRequested);
        bed.Step();
        Back(bed);
        Assert.True(bed.Engine.IsQuitRequested);
    }

    [Fact]
    public void Hiding_stops_the_toast_alone_and_a_new_toast_replaces_one_still_showing()
    {
        using var bed = new TestBed();
        var n = Build(bed);
        var other = bed.Scene.CreateObject("Spinner");
        // An unrelated tween of 1 s: it must outlive HideNoti at 0.1 s and still reach 2, which it
        // would not if hiding stopped every tween.
        bed.Engine.Tweens.ScaleTo(other, new Vector3(2f), 1f);

        n.ShowNoti("First", 3f);
        bed.Run(0.1);
        n.HideNoti();
        Assert.False(n.notiPanel.ActiveSelf);
        Assert.False(n.showingRoutine.IsRunning);
        Assert.True(bed.Engine.Tweens.IsTweening(other));
        bed.Run(3);
        Assert.False(n.notiPanel.ActiveSelf);
        Assert.Equal(2f, other.Transform.LocalScale.X);

        // The first toast's shrink (due at 2.6 s) must not cut the second one short.
        n.ShowNoti("First", 3f);
        bed.Run(2.5);
        n.ShowNoti("Second", 3f);
        // Now 3 s after the first toast, past its shrink and its end, but just 0.5 s into the
        // second, which must stand at full size.
        bed.Run(0.5);
        Assert.True(n.notiPanel.ActiveSelf);
        Assert.Equal("Second", n.notiText.Text);
        Assert.Equal(1f, Scale(n));
    }

    [Fact]
    public void A_held_back_key_is_one_press_and_the_mouse_back_button_is_a_back_press()
    {
        using var bed = new TestBed();
        var n = Build(bed);

        bed.Input.PressKey(Key.Escape);
        // 90 frames are 1.5 s, half the exit window: long enough for repeats to count as presses
        // if they could, short enough that the mouse button below still finds the window open.
        for (var i = 0; i < 90; i++)
        {
            bed.Input.RepeatKey(Key.Escape);
            bed.Step();
        }
        Assert.False(bed.Engine.IsQuitRequested);
        Assert.True(n.isPrepareExit);
        bed.Input.ReleaseKey(Key.Escape);
        bed.Step();

        bed.Input.TapBackButton();
        bed.Step();
        Assert.True(bed.Engine.IsQuitRequested);
    }

    [Fact]
    public void The_message_popup_grows_with_its_text_and_goes_once_it_has_shrunk()
    {
        using var bed = new TestBed();
        var n = Build(bed);

        n.ShowPopupWithText("Hello");
        Assert.True(n.popupPanel.ActiveSelf);
        Assert.Equal("Hello", n.popupText.Text);
        bed.Run(0.25);
        Assert.Equal(1f, n.popupPanel.Transform.LocalScale.X);

        n.HidePopup();
        // The popup has to stay active while it shrinks: still there at 0.15 s, gone by 0.25 s.
        bed.Run(0.15);
        Assert.True(n.popupPanel.ActiveSelf);
        bed.Run(0.1);
        Assert.False(n.popupPanel.ActiveSelf);
    }

    [Fact]
    public void A_back_press_closes_the_topmost_open_step_only_and_with_none_open_is_the_exit_key()
    {
        using var bed = new TestBed();
        var n = Build(bed);
        var open = new List<string> { "lower", "upper" };
        var closed = new List<string>();
        foreach (var name in new[] { "upper", "lower" })
        {
            // The order in backSteps decides which step is topmost, first in the list first;
            // `open` is filled the other way round to show that its order plays no part.
            n.backSteps.Add(new BackStep(name, () => open.Contains(name), () =>
            {
                open.Remove(name);
                closed.Add(name);
            }));
        }

        Back(bed);
        bed.Step();
        Assert.Equal(["upper"], closed);
        Back(bed);
        bed.Step();
        Assert.Equal(["upper", "lower"], closed);
        // Presses that closed a step must not count towards quitting, so two more are needed from
        // here.
        Assert.False(n.isPrepareExit);
        Assert.False(n.notiPanel.ActiveSelf);

        Back(bed);
        bed.Step();
        Assert.True(n.isPrepareExit);
        Back(bed);
        bed.Step();
        Assert.True(bed.Engine.IsQuitRequested);
    }
}
