/*
 * Drives a canvas through show and hide requests and checks which notifications arrive, in what
 * order, and what alpha, interactivity and raycast blocking are on the way. A test builds its
 * canvas with CanvasFixture.Make: passing maxDur adds a BasicTransition, and without one a request
 * completes inside the call. Step then advances time in frames of known length, so 0.25 s against
 * a duration of 1 s gives quarters of progress that can be asserted. Notifications records strings
 * such as show-start:False, where the suffix is the Enable value the subscriber saw, and it has to
 * be created before the requests it is to record.
 */
using System.Numerics;
using Zolt.EzCanvas;

namespace Zolt.Tests.Canvas;

public sealed class BaseCanvasTests
{
    /// <summary>
    /// The canvas starts shown, so the first Show must add nothing, and neither must the second
    /// Hide while the first is still running. Any extra notification would shift the list, which is
    /// why the fixed positions 0 to 2 are enough to prove both.
    /// </summary>
    [Fact]
    public void ARequestForTheCurrentStateChangesNothing()
    {
        using var f = new CanvasFixture();
        var canvas = f.Make<BaseCanvas>("panel", shown: true, maxDur: 1f);
        var seen = new Notifications(canvas);
        canvas.Show();
        canvas.Hide();
        canvas.Hide();
        f.Step(5);
        canvas.Show();
        Assert.Equal(["hide-start:True", "hide-finished:False"], seen.Seen.Take(2));
        Assert.Equal("show-start:False", seen.Seen[2]);
    }

    /// <summary>
    /// Enable changes last here, so both show entries carry False and both hide entries carry True.
    /// With a transition the finish comes in a later frame and carries the new value instead, so
    /// subscribers cannot rely on Enable alone to tell start from finish.
    /// </summary>
    [Fact]
    public void WithoutATransitionBothNotificationsComeWithinTheCallBeforeEnableChanges()
    {
        using var f = new CanvasFixture();
        var canvas = f.Make<BaseCanvas>("panel", shown: false);
        var seen = new Notifications(canvas);
        canvas.Show();
        Assert.Equal(["show-start:False", "show-finished:False"], seen.Seen);
        Assert.True(canvas.Enable);
        Assert.Equal((1f, true, true), (canvas.Alpha, canvas.Interactable, canvas.BlocksRaycasts));
        canvas.Hide();
        Assert.Equal(["hide-start:True", "hide-finished:True"], seen.Seen.Skip(2));
        Assert.Equal((0f, false, false), (canvas.Alpha, canvas.Interactable, canvas.BlocksRaycasts));
        Assert.False(canvas.OnTransition);
    }

    [Fact]
    public void AnAnimatedShowAdvancesLinearlyPerFrameAndFinishesOnTheLastOne()
    {
        using var f = new CanvasFixture(0.25f);
        var canvas = f.Make<BaseCanvas>("panel", shown: false, maxDur: 1f, configure: c => c.activeAlpha = 0.8f);
        var seen = new Notifications(canvas);
        canvas.Show();
        // After the call and before any frame, the canvas already blocks raycasts but is not yet
        // interactable, and alpha is still 0. Interactable turns true only with the finish.
        Assert.Equal(["show-start:False"], seen.Seen);
        Assert.True(canvas.BlocksRaycasts);
        Assert.False(canvas.Interactable);
        Assert.Equal(0f, canvas.Alpha);
        var alphas = new List<float>();
        for (var i = 0; i < 4; i++)
        {
            f.Step();
            alphas.Add(canvas.Alpha);
            // The second notification must be there on the fourth frame and on no earlier one: 4
            // frames of 0.25 s fill the duration of 1 s.
            Assert.Equal(i == 3, seen.Seen.Count == 2);
        }
        // Progress is scaled by activeAlpha, so a quarter of progress is worth 0.25 * 0.8 = 0.2,
        // and the end value is 0.8 rather than 1.
        Assert.Equal([0.2f, 0.4f, 0.6f, 0.8f], alphas.Select(a => MathF.Round(a, 4)));
        Assert.True(canvas.Interactable);
        Assert.False(canvas.OnTransition);
    }

    [Fact]
    public void AnAnimatedHideSwallowsTouchesUntilItEnds()
    {
        using var f = new CanvasFixture(0.25f);
        var canvas = f.Make<BaseCanvas>("panel", shown: true, maxDur: 0.5f);
        var seen = new Notifications(canvas);
        canvas.Show();
        f.Step();
        canvas.Hide();
        // A fresh transition starts at progress 0, so the first hide of a shown canvas drops at once.
        Assert.Equal(0f, canvas.Alpha);
        Assert.False(canvas.Interactable);
        // Raycasts stay blocked through the hide although the canvas no longer interacts, so a
        // touch during the fade does not reach what lies beneath. The block is lifted only with
        // the finish.
        Assert.True(canvas.BlocksRaycasts);
        Assert.Equal(["hide-start:True"], seen.Seen);
        f.Step();
        Assert.Equal(["hide-start:True", "hide-finished:False"], seen.Seen);
        Assert.False(canvas.BlocksRaycasts);

        // Two frames of 0.25 s complete the 0.5 s show and bring progress to 1, so this hide,
        // unlike the first, has something to fade: 0.5 after one frame, 0 after two.
        canvas.Show();
        f.Step(2);
        canvas.Hide();
        f.Step();
        Assert.Equal(0.5f, canvas.Alpha, 4);
        Assert.True(canvas.BlocksRaycasts);
        f.Step();
        Assert.Equal(0f, canvas.Alpha);
        Assert.False(canvas.BlocksRaycasts);
        Assert.Equal("hide-finished:False", seen.Seen[^1]);
    }

    /// <summary>
    /// Show and hide share one progress value that runs up or down. Here it goes to 1 in four
    /// frames, down to 0.5 in two, then up through 0.75 to 1, so the reversal needs two frames and
    /// not four.
    /// </summary>
    [Fact]
    public void ShowingDuringAHideContinuesFromTheCurrentProgressAndNeverFinishesTheHide()
    {
        using var f = new CanvasFixture(0.25f);
        var canvas = f.Make<BaseCanvas>("panel", shown: false, maxDur: 1f);
        var seen = new Notifications(canvas);
        canvas.Show();
        f.Step(4);
        canvas.Hide();
        f.Step(2);
        Assert.Equal(0.5f, canvas.Alpha, 4);
        canvas.Show();
        Assert.True(canvas.BlocksRaycasts);
        Assert.False(canvas.Interactable);
        f.Step();
        Assert.Equal(0.75f, canvas.Alpha, 4);
        Assert.False(canvas.Interactable);
        f.Step();
        Assert.True(canvas.Interactable);
        // Ten more frames would expose a hide still running in the background. The two
        // show-finished entries belong to the first show and to the one that reversed the hide.
        f.Step(10);
        Assert.DoesNotContain("hide-finished:False", seen.Seen);
        Assert.Equal("show-finished:True", seen.Seen[^1]);
        Assert.Equal(2, seen.Seen.Count(s => s.StartsWith("show-finished", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Duration is the time for the full range, and a reversal covers only what was reached. From
    /// progress 0.5 the hide needs 0.5 s, which is two frames: still running after the first, done
    /// after the second.
    /// </summary>
    [Fact]
    public void HidingHalfwayThroughAShowTakesHalfTheDuration()
    {
        using var f = new CanvasFixture(0.25f);
        var canvas = f.Make<BaseCanvas>("panel", shown: false, maxDur: 1f);
        var transition = canvas.GetComponent<BasicTransition>()!;
        canvas.Show();
        f.Step(2);
        Assert.Equal(0.5f, transition.currentValue, 4);
        canvas.Hide();
        f.Step();
        Assert.True(canvas.OnTransition);
        f.Step();
        Assert.False(canvas.OnTransition);
        Assert.Equal(0f, transition.currentValue);
    }

    /// <summary>
    /// Setting an active value writes through to a shown canvas, while a hidden one only stores it
    /// until the next Show. Were it applied while hidden, the hidden canvas would appear at alpha
    /// 0.5 without being shown.
    /// </summary>
    [Fact]
    public void ActiveSettingsApplyAtOnceOnlyWhileShown()
    {
        using var f = new CanvasFixture();
        var shown = f.Make<BaseCanvas>("shown", shown: true);
        var hidden = f.Make<BaseCanvas>("hidden", shown: false);
        shown.ActiveAlpha = 0.5f;
        hidden.ActiveAlpha = 0.5f;
        Assert.Equal(0.5f, shown.Alpha);
        Assert.Equal(0f, hidden.Alpha);
        hidden.Show();
        Assert.Equal(0.5f, hidden.Alpha);

        shown.ActiveInteract = false;
        Assert.False(shown.Interactable);
        // The stored setting has to survive a hide and show: Show applies ActiveInteract rather
        // than plain true.
        shown.Hide();
        shown.Show();
        Assert.False(shown.Interactable);
        shown.ActiveRaycast = false;
        Assert.False(shown.BlocksRaycasts);
    }

    [Fact]
    public void AnImmediateRequestStopsTheRunningAnimationAndSettlesItsEffects()
    {
        using var f = new CanvasFixture(0.25f);
        var canvas = f.Make<BaseCanvas>("panel", shown: false, maxDur: 1f, transition: t => t.sizeAnimation.isEnabled = true);
        var seen = new Notifications(canvas);
        canvas.Show();
        f.Step(2);
        // The show is halfway when the immediate hide cuts it off, so show-finished never comes,
        // and hide-finished carries True as it does without a transition.
        canvas.Hide(ignoreTransistion: true);
        Assert.Equal(["show-start:False", "hide-start:True", "hide-finished:True"], seen.Seen);
        // Six frames exceed the 0.5 s that was left of the show. An animation that had not been
        // stopped would raise alpha again or add a fourth notification.
        f.Step(6);
        Assert.Equal(3, seen.Seen.Count);
        Assert.Equal(0f, canvas.Alpha);
        Assert.False(canvas.OnTransition);

        canvas.Show(ignoreTransistion: true);
        // An immediate show must also bring the size animation to its end, or the canvas would be
        // opaque but still scaled down. The expected Z is 0, as it is for animated frames.
        Assert.Equal(new Vector3(1f, 1f, 0f), canvas.Transform.LocalScale);
        Assert.Equal(1f, canvas.Alpha);
    }

    /// <summary>
    /// The handler calls Hide while the show is still finishing, so the finishing code must not
    /// clear the transition that Hide has just started. The recorder subscribed first, which is why
    /// show-finished is listed ahead of hide-start. The hide then runs its normal two frames from
    /// progress 1.
    /// </summary>
    [Fact]
    public void ARequestFromInsideAFinishNotificationKeepsItsAnimationAndFinishStep()
    {
        using var f = new CanvasFixture(0.25f);
        var canvas = f.Make<BaseCanvas>("panel", shown: false, maxDur: 0.5f);
        var seen = new Notifications(canvas);
        canvas.onShowFinished += c => c.Hide();
        canvas.Show();
        f.Step(2);
        Assert.Equal(["show-start:False", "show-finished:True", "hide-start:True"], seen.Seen);
        f.Step();
        Assert.Equal(0.5f, canvas.Alpha, 4);
        f.Step();
        Assert.Equal("hide-finished:False", seen.Seen[^1]);
        Assert.Equal(0f, canvas.Alpha);
    }

    /// <summary>
    /// The end alpha is set inside the call, but the finish still waits for a frame, and until then
    /// a hide keeps blocking raycasts. With TimeScale at 0 the frame brings no scaled time, which
    /// shows that the finish does not depend on elapsed time and that a zero duration does not
    /// spoil alpha.
    /// </summary>
    [Fact]
    public void AZeroDurationEndsOnTheFrameAfterTheRequest()
    {
        using var f = new CanvasFixture(0.25f);
        var canvas = f.Make<BaseCanvas>("panel", shown: false, maxDur: 0f);
        var seen = new Notifications(canvas);
        canvas.Show();
        Assert.Equal(1f, canvas.Alpha);
        Assert.Single(seen.Seen);
        f.Game.Engine.Time.TimeScale = 0f;
        f.Step();
        Assert.Equal(["show-start:False", "show-finished:True"], seen.Seen);
        Assert.Equal(1f, canvas.Alpha);
        canvas.Hide();
        Assert.Equal(0f, canvas.Alpha);
        Assert.True(canvas.BlocksRaycasts);
        f.Step();
        Assert.Equal("hide-finished:False", seen.Seen[^1]);
    }

    /// <summary>
    /// The scale and position given at construction are the targets. Halfway, scale is 2 * 0.5 = 1,
    /// X is (0 + 40) / 2 = 20 and Y is (-250 + 60) / 2 = -95. Z of the scale is 0 at the asserted
    /// frames, even though the canvas was given 1.
    /// </summary>
    [Fact]
    public void SizeAndSlideMoveFromTheirConfiguredStartToTheCanvasOwnPlacement()
    {
        using var f = new CanvasFixture(0.25f);
        var canvas = f.Make<BaseCanvas>("panel", shown: false, maxDur: 1f,
            configure: c => c.Transform.LocalScale = new Vector3(2f, 2f, 1f),
            transition: t =>
            {
                t.sizeAnimation.isEnabled = true;
                t.slideAnimation.isEnabled = true;
                t.GameObject.GetComponent<Gyrex.Platform.Ui.RectTransform>()!.AnchoredPosition = new Vector2(40f, 60f);
            });
        canvas.Show();
        Assert.Equal(Vector3.Zero, canvas.Transform.LocalScale);
        Assert.Equal(new Vector2(0f, -250f), canvas.RectTransform!.AnchoredPosition);
        f.Step(2);
        Assert.Equal(new Vector3(1f, 1f, 0f), canvas.Transform.LocalScale);
        Assert.Equal(new Vector2(20f, -95f), canvas.RectTransform.AnchoredPosition);
        f.Step(2);
        Assert.Equal(new Vector3(2f, 2f, 0f), canvas.Transform.LocalScale);
        Assert.Equal(new Vector2(40f, 60f), canvas.RectTransform.AnchoredPosition);
    }

    /// <summary>
    /// With TimeScale at 0, a scaled transition gets no time and stays at 0, while an unscaled one
    /// advances by the full frame, 0.25 s of 1 s.
    /// </summary>
    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 0.25f)]
    public void ScaledTransitionsStandStillInAPauseAndUnscaledOnesRunOn(bool unscaled, float expected)
    {
        using var f = new CanvasFixture(0.25f);
        var canvas = f.Make<BaseCanvas>("panel", shown: false, maxDur: 1f, transition: t => t.useUnscalingTime = unscaled);
        f.Engine.Time.TimeScale = 0f;
        canvas.Show();
        f.Step();
        Assert.Equal(expected, canvas.Alpha, 4);
    }

    [Fact]
    public void DestroyingTheTransitionMakesLaterRequestsImmediate()
    {
        using var f = new CanvasFixture();
        var canvas = f.Make<BaseCanvas>("panel", shown: false, maxDur: 1f);
        f.Engine.Scene.Destroy(canvas.GetComponent<BasicTransition>()!);
        // The frame lets the destruction take effect before the reference is checked. Two
        // notifications straight after Show then mean that no animation was started.
        f.Step();
        Assert.Null(canvas.transitionComponent);
        var seen = new Notifications(canvas);
        canvas.Show();
        Assert.Equal(2, seen.Seen.Count);
    }

    /// <summary>
    /// An inactive object cannot animate, so the request settles on the next frame: one frame is
    /// only 0.25 s of the 1 s duration, yet the show is finished and the canvas interactable.
    /// </summary>
    [Fact]
    public void ACanvasOnAnInactiveObjectSettlesInsteadOfWaitingForever()
    {
        using var f = new CanvasFixture();
        var canvas = f.Make<BaseCanvas>("panel", shown: false, maxDur: 1f);
        canvas.GameObject.SetActive(false);
        var seen = new Notifications(canvas);
        canvas.Show();
        Assert.Equal(["show-start:False"], seen.Seen);
        f.Step();
        Assert.Equal(["show-start:False", "show-finished:True"], seen.Seen);
        Assert.False(canvas.OnTransition);
        Assert.True(canvas.Interactable);
    }

    /// <summary>
    /// Here the object goes inactive after the show has begun, and the outcome differs from a
    /// request made while inactive: progress is held at 0.5. The four inactive frames would have
    /// been enough to finish, yet OnTransition stays true, and two active frames cover the rest.
    /// </summary>
    [Fact]
    public void AnAnimationCutByDeactivationResumesWhenTheObjectIsActiveAgain()
    {
        using var f = new CanvasFixture(0.25f);
        var canvas = f.Make<BaseCanvas>("panel", shown: false, maxDur: 1f);
        var seen = new Notifications(canvas);
        canvas.Show();
        f.Step(2);
        canvas.GameObject.SetActive(false);
        f.Step(4);
        Assert.True(canvas.OnTransition);
        canvas.GameObject.SetActive(true);
        f.Step();
        Assert.Equal(0.75f, canvas.Alpha, 4);
        f.Step();
        Assert.Equal("show-finished:True", seen.Seen[^1]);
        Assert.True(canvas.Interactable);
    }
}
