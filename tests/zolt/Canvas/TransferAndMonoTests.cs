/*
 * Steps a canvas scene frame by frame to pin down when one canvas opens after another has hidden.
 * The first tests cover TransferCanvas, where the second canvas and the completion callback wait
 * for the first one's hide to end. The later ones cover MonoCanvas groups, which stack screens by
 * group name and bring back the screen beneath when the top one hides or is destroyed. With 0.25 s
 * frames and a 0.5 s maxDur a full fade takes two steps, and the step counts before the asserts
 * rest on that.
 */
using Zolt.EzCanvas;

namespace Zolt.Tests.Canvas;

public sealed class TransferAndMonoTests
{
    [Fact]
    public void ATransferOpensTheNextCanvasOnlyAfterTheFirstHidAndActsOnce()
    {
        using var f = new CanvasFixture(0.25f);
        var first = f.Make<BaseCanvas>("first", shown: true, maxDur: 0.5f);
        var second = f.Make<BaseCanvas>("second", shown: false, maxDur: 0.5f);
        first.Show();
        var calls = new List<(BaseCanvas, BaseCanvas?)>();
        // This hide and the full show after it bring the fade to progress 1. Without them the
        // transfer's hide would start from progress 0 and end after one frame, not the two checked
        // below.
        first.Hide();
        f.Step();
        first.Show();
        f.Step(2);
        first.TransferCanvas(second).onComplete((wait, next) => calls.Add((wait, next)));
        Assert.True(first.OnTransition);
        Assert.False(first.Enable);
        f.Step();
        Assert.Empty(calls);
        Assert.False(second.Enable);
        f.Step();
        Assert.Equal([(first, (BaseCanvas?)second)], calls);
        Assert.True(second.Enable);
        Assert.True(second.OnTransition);

        // Another complete show and hide of the first canvas must not run the finished transfer's
        // callback again.
        first.Show(ignoreTransistion: true);
        first.Hide(ignoreTransistion: true);
        Assert.Single(calls);
    }

    [Fact]
    public void ATransferIsDroppedWhenTheFirstCanvasIsShownAgainFirst()
    {
        using var f = new CanvasFixture(0.25f);
        var first = f.Make<BaseCanvas>("first", shown: false, maxDur: 0.5f);
        var second = f.Make<BaseCanvas>("second", shown: false);
        first.Show();
        f.Step(2);
        var calls = 0;
        first.TransferCanvas(second).onComplete((_, _) => calls++);
        // Showing the first canvas before its hide ends cancels the pending transfer for good: the
        // later hide runs to its end, yet neither calls the callback nor opens the second canvas.
        first.Show();
        f.Step(4);
        first.Hide();
        f.Step(4);
        Assert.Equal(0, calls);
        Assert.False(second.Enable);
    }

    /// <summary>
    /// The cases are a canvas with no transition, one whose transition is ignored, and one that is
    /// already hidden. In each the hide has nothing to wait for.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void ATransferWhoseHideEndsAtOnceProceedsAtOnce(bool hasTransition, bool alreadyHidden)
    {
        using var f = new CanvasFixture(0.25f);
        var first = f.Make<BaseCanvas>("first", shown: !alreadyHidden, maxDur: hasTransition ? 0.5f : null);
        var second = f.Make<BaseCanvas>("second", shown: false);
        var order = new List<string>();
        second.onShowStart += _ => order.Add("open");
        // The callback is attached after TransferCanvas has returned, yet it runs before the
        // second canvas opens, and both happen with no frame stepped. So attaching it is what lets
        // a finished transfer go on.
        first.TransferCanvas(second, ignoreTransition: hasTransition).onComplete((_, _) => order.Add("complete"));
        Assert.Equal(["complete", "open"], order);
        Assert.True(second.Enable);
        f.Step(3);
        Assert.Equal(2, order.Count);
    }

    [Fact]
    public void AnImmediateTransferWithoutCompletionStillOpensAtTheNextFrame()
    {
        using var f = new CanvasFixture();
        var first = f.Make<BaseCanvas>("first", shown: true);
        var second = f.Make<BaseCanvas>("second", shown: false);
        // With no callback attached nothing triggers the opening within this call, so it waits for
        // the next frame.
        first.TransferCanvas(second);
        Assert.False(second.Enable);
        f.Step();
        Assert.True(second.Enable);
    }

    [Fact]
    public void ATransferToNothingOnlyCallsItsCompletion()
    {
        using var f = new CanvasFixture(0.25f);
        var first = f.Make<BaseCanvas>("first", shown: true, maxDur: 0.25f);
        var calls = new List<BaseCanvas?>();
        first.TransferCanvas(null).onComplete((_, next) => calls.Add(next));
        f.Step(2);
        Assert.Equal([null], calls);
    }

    /// <summary>
    /// ReturnToPreviousMenu is static and finds its stack by group name, so the tests pass their
    /// own method name as the group to keep their screens apart.
    /// </summary>
    private static MonoCanvas Mono(CanvasFixture f, string name, string group, bool shown) =>
        f.Make<MonoCanvas>(name, shown, maxDur: 0.5f, configure: m => m.monoGroup = group);

    [Fact]
    public void PagingHidesTheTopAndShowsTheNewScreenOnlyAfterThatHide()
    {
        using var f = new CanvasFixture(0.25f);
        var group = nameof(PagingHidesTheTopAndShowsTheNewScreenOnlyAfterThatHide);
        var a = Mono(f, "A", group, shown: true);
        var b = Mono(f, "B", group, shown: false);
        // A is already visible, so this puts it on the group's stack without starting a fade.
        // Showing the top screen again changes nothing either.
        a.Show();
        Assert.True(a.Enable);
        Assert.False(a.OnTransition);
        a.Show();
        Assert.False(a.OnTransition);

        // A's transition was created at progress 0, so its first hide ends on the next frame.
        b.Show();
        Assert.False(a.Enable);
        Assert.True(a.OnTransition);
        Assert.False(b.Enable);
        f.Step();
        Assert.False(a.OnTransition);
        Assert.True(b.Enable);
        f.Step(2);
        Assert.Equal(1f, b.Alpha);

        // Back: the top hides and the screen beneath comes back once that hide has finished.
        MonoCanvas.ReturnToPreviousMenu(group);
        Assert.False(b.Enable);
        Assert.False(a.Enable);
        f.Step(2);
        Assert.True(a.Enable);
        f.Step(2);
        Assert.Equal(1f, a.Alpha);
        Assert.Equal(0f, b.Alpha);

        // The only screen left hides but stays on its group's stack.
        a.Hide();
        f.Step(2);
        Assert.False(a.Enable);
        // A is hidden but still on the stack, so B goes on top of it and opens, and A stays
        // hidden.
        b.Show();
        f.Step(4);
        Assert.True(b.Enable);
        Assert.False(a.Enable);
    }

    [Fact]
    public void HidingTheTopTwiceGoesBackOneScreenOnly()
    {
        using var f = new CanvasFixture(0.25f);
        var group = nameof(HidingTheTopTwiceGoesBackOneScreenOnly);
        var a = Mono(f, "A", group, shown: true);
        var b = Mono(f, "B", group, shown: false);
        var c = Mono(f, "C", group, shown: false);
        a.Show();
        b.Show();
        f.Step(4);
        c.Show();
        f.Step(4);
        Assert.True(c.Enable);

        c.Hide();
        // C is already leaving, so the second call must not take B off as well. The stack goes
        // from A, B, C to A, B; the four frames cover C's fade out and B's fade in.
        c.Hide();
        f.Step(4);
        Assert.Equal((false, true, false), (a.Enable, b.Enable, c.Enable));
        MonoCanvas.ReturnToPreviousMenu(group);
        f.Step(4);
        Assert.Equal((true, false, false), (a.Enable, b.Enable, c.Enable));
        f.Game.Harness.AssertNoErrors();
    }

    [Fact]
    public void PagingAgainBeforeTheNewScreenOpenedShowsOnlyTheLatest()
    {
        using var f = new CanvasFixture(0.25f);
        var group = nameof(PagingAgainBeforeTheNewScreenOpenedShowsOnlyTheLatest);
        var a = Mono(f, "A", group, shown: true);
        var b = Mono(f, "B", group, shown: false);
        var c = Mono(f, "C", group, shown: false);
        var bShown = 0;
        b.onShowStart += _ => bShown++;
        a.Show();

        // C is asked for while B still waits for A's hide to end.
        b.Show();
        // C replaces B as the screen waiting for A's hide. The counter on onShowStart proves that
        // B never began to open, which the final Enable values alone could not show.
        c.Show();
        f.Step(6);
        Assert.Equal((false, false, true), (a.Enable, b.Enable, c.Enable));
        Assert.Equal(0, bShown);
    }

    [Fact]
    public void FirstScreenIsOnlyRecordedAndAnUnknownGroupIgnoresGoingBack()
    {
        using var f = new CanvasFixture(0.25f);
        var hidden = Mono(f, "H", nameof(FirstScreenIsOnlyRecordedAndAnUnknownGroupIgnoresGoingBack), shown: false);
        // The first Show in a group records the screen without opening it, so a screen created
        // hidden stays hidden.
        hidden.Show();
        f.Step(3);
        Assert.False(hidden.Enable);
        MonoCanvas.ReturnToPreviousMenu("never used");
        MonoCanvas.ReturnToPreviousMenu(null);
    }

    [Fact]
    public void DestroyingTheTopScreenShowsTheOneBeneath()
    {
        using var f = new CanvasFixture(0.25f);
        var group = nameof(DestroyingTheTopScreenShowsTheOneBeneath);
        var a = Mono(f, "A", group, shown: true);
        var b = Mono(f, "B", group, shown: false);
        a.Show();
        b.Show();
        f.Step(6);
        Assert.True(b.Enable);
        f.Engine.Scene.Destroy(b.GameObject);
        f.Step();
        Assert.True(a.Enable);
        f.Step(3);
        Assert.Equal(1f, a.Alpha);
        // B left the stack when it was destroyed, so going back now acts on A, which hides
        // although no screen lies beneath it.
        MonoCanvas.ReturnToPreviousMenu(group);
        f.Step(3);
        Assert.False(a.Enable);
    }
}
