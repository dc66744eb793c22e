/*
 * Exercises popups together with the PopupBackground that stacks them: the order in popUpList, the
 * dimming layer that sits just beneath the top popup, its fades, and closing by tap. Popups made
 * by the Popup helper are children of the background and start hidden; given no maxDur, they show
 * and hide within the call, so the stack can be checked without a Step. The later tests cover a
 * popup with no background or a destroyed one, and InteractablePopup, whose buttons are bound to
 * callbacks by key. Warnings are checked through the lines the game logged.
 */
using System.Numerics;
using Gyrex.Platform.Log;
using Gyrex.Platform.Scenes;
using Gyrex.Platform.Ui;
using Zolt.EzCanvas;

namespace Zolt.Tests.Canvas;

public sealed class PopupTests
{
    // The dimming layer covers the whole screen; popups here have no graphics, so a tap anywhere lands on it.
    private const float CenterX = 540f;
    private const float CenterY = 960f;

    private static PopupCanvas Popup(CanvasFixture f, PopupBackground background, string name, float? maxDur = null) =>
        f.Make<PopupCanvas>(name, shown: false, maxDur: maxDur, parent: background.GameObject);

    /// <summary>
    /// Names in child order. The layer's own object is BgMesh, and the tests expect it directly
    /// before the top popup, which comes last.
    /// </summary>
    private static List<string> Siblings(PopupBackground background) => background.GameObject.Children.Select(c => c.Name).ToList();

    [Fact]
    public void TheLayerFadesInBeneathAPopupAndOutOnlyAfterItsHideFinished()
    {
        // Frames of 1/16 s add up exactly, so "the first frame at or past the duration" is exact too.
        using var f = new CanvasFixture(0.0625f);
        var background = f.MakeBackground();
        var mesh = background.bgMesh!;
        var popup = Popup(f, background, "A", maxDur: 0.25f);
        Assert.Equal(0f, mesh.imageAlpha);
        Assert.False(mesh.Enable);
        popup.Show();
        Assert.True(mesh.Enable);
        var alphas = new List<float>();
        // One frame adds 0.15625, so a fourth full step would give 0.625. The value is held at the
        // layer's full alpha of 0.5 instead.
        for (var i = 0; i < 4; i++)
        {
            f.Step();
            alphas.Add(MathF.Round(mesh.imageAlpha, 5));
        }
        Assert.Equal([0.15625f, 0.3125f, 0.46875f, 0.5f], alphas);

        popup.Hide();
        // The popup's hide takes 0.25 / 0.0625 = 4 frames. The layer must keep its full alpha
        // through them, including the one in which the hide ends, and only then begin to fade.
        f.Step(3);
        Assert.True(popup.OnTransition);
        Assert.Equal(0.5f, mesh.imageAlpha);
        f.Step();
        Assert.False(popup.OnTransition);
        Assert.Equal(0.5f, mesh.imageAlpha);
        // The fade out reaches 0 on its fourth frame, and Enable must stay true until then, or the
        // layer would vanish while still visible.
        f.Step(3);
        Assert.True(mesh.Enable);
        Assert.True(mesh.imageAlpha > 0f);
        f.Step();
        Assert.Equal(0f, mesh.imageAlpha);
        Assert.False(mesh.Enable);
        Assert.Empty(background.popUpList);
    }

    [Fact]
    public void APopupShownFromAnotherParentKeepsItsPlaceAndSizeOnScreenWhenTheBackgroundTakesIt()
    {
        using var f = new CanvasFixture();
        f.MakeBackground();
        // A side panel off the middle of the screen, holding a popup of fixed size above its centre.
        GameObject side;
        using (f.Engine.Scene.DeferLifecycle())
        {
            side = f.Engine.Scene.CreateObject("Side", f.Root);
            var rect = side.AddComponent<RectTransform>();
            rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
            rect.Pivot = Vector2.Zero;
            rect.AnchoredPosition = new Vector2(600f, 300f);
            rect.SizeDelta = new Vector2(400f, 500f);
        }
        // Make stretches a canvas over its parent, so the anchors are replaced by a single point,
        // which makes SizeDelta the real size. That point is at (600 + 200, 300 + 250) = (800,
        // 550), and the offset moves the popup to (800, 670). Under the full-screen background the
        // same anchors and offset would put it elsewhere, so the move has to recompute them.
        var popup = f.Make<PopupCanvas>("Popup", shown: false, parent: side);
        var popupRect = popup.RectTransform!;
        popupRect.AnchorMin = popupRect.AnchorMax = new Vector2(0.5f, 0.5f);
        popupRect.SizeDelta = new Vector2(300f, 200f);
        popupRect.AnchoredPosition = new Vector2(0f, 120f);
        f.Step();
        var before = popupRect.ScreenRect;

        popup.Show(false);
        f.Step();

        // Without this check the rectangles would also match if the popup had never been moved to
        // the background.
        Assert.Equal("Popups", popup.GameObject.Parent!.Name);
        var after = popupRect.ScreenRect;
        Assert.Equal(before.X, after.X, 2);
        Assert.Equal(before.Y, after.Y, 2);
        Assert.Equal(before.Width, after.Width, 2);
        Assert.Equal(before.Height, after.Height, 2);
    }

    [Fact]
    public void TappingTheLayerClosesOnlyTheTopAndTheLayerMovesBeneathTheNext()
    {
        using var f = new CanvasFixture(0.05f);
        var background = f.MakeBackground();
        var a = Popup(f, background, "A");
        var b = Popup(f, background, "B");
        a.Show();
        b.Show();
        // Five frames, 0.25 s, let the layer's fade in end, so that the alpha checked after the
        // tap is a settled one.
        f.Step(5);
        Assert.Equal(["A", "BgMesh", "B"], Siblings(background));
        Assert.Equal([a, b], background.popUpList);

        f.Tap(CenterX, CenterY);
        Assert.False(b.Enable);
        Assert.True(a.Enable);
        // Closing B puts the layer beneath A, now the last child. Alpha is still 0.5 because the
        // stack is not empty: the layer changes place without fading out.
        Assert.Equal(["B", "BgMesh", "A"], Siblings(background));
        Assert.Equal(0.5f, background.bgMesh!.imageAlpha, 4);
        Assert.Equal([a], background.popUpList);

        f.Tap(CenterX, CenterY);
        Assert.False(a.Enable);
        Assert.Empty(background.popUpList);
        // Only with the last popup gone does the layer fade, and it needs frames to do so before
        // Enable turns false.
        f.Step(5);
        Assert.False(background.bgMesh.Enable);

        // Empty stack: taps fall through and change nothing.
        f.Tap(CenterX, CenterY);
        Assert.False(a.Enable);
    }

    /// <summary>
    /// Showing a popup that is already shown raises no notification, yet it still moves to the end
    /// of popUpList and of the child order. The repeated Show calls must not add a second entry, or
    /// a single Hide would leave a stale one in the list.
    /// </summary>
    [Fact]
    public void ShowingAPopupAgainMovesItOnTopAndKeepsOneEntryAndOneSubscription()
    {
        using var f = new CanvasFixture(0.05f);
        var background = f.MakeBackground();
        var a = Popup(f, background, "A");
        var b = Popup(f, background, "B");
        var seen = new Notifications(a);
        a.Show();
        a.Show();
        b.Show();
        a.Show();
        Assert.Equal(["show-start:False", "show-finished:False"], seen.Seen);
        Assert.Equal([b, a], background.popUpList);
        Assert.Equal(["B", "BgMesh", "A"], Siblings(background));

        // The callback is registered once and runs after both hides, so it outlives the first. A
        // count above 2 would mean that showing again had doubled a subscription.
        var exits = 0;
        a.onExit(() => exits++);
        a.Hide();
        Assert.Equal([b], background.popUpList);
        a.Show();
        a.Hide();
        Assert.Equal(2, exits);
        Assert.Equal([b], background.popUpList);
    }

    /// <summary>
    /// A is not on top, so hiding it only removes its entry. The layer already lies beneath B, and
    /// the child order has to stay as it was.
    /// </summary>
    [Fact]
    public void AHiddenPopupBelowTheTopLeavesTheStackWithoutMovingTheLayer()
    {
        using var f = new CanvasFixture(0.05f);
        var background = f.MakeBackground();
        var a = Popup(f, background, "A");
        var b = Popup(f, background, "B");
        a.Show();
        b.Show();
        a.Hide();
        Assert.Equal([b], background.popUpList);
        Assert.Equal(["A", "BgMesh", "B"], Siblings(background));
    }

    /// <summary>
    /// The layer is driven directly, with no popup. A full fade in takes 0.4 / 0.05 = 8 frames, or
    /// 0.0625 of alpha a frame, so from 0.25 the remaining half takes 4: three frames reach 0.4375
    /// and the fourth 0.5.
    /// </summary>
    [Fact]
    public void AFadeInStartedAtHalfAlphaTakesHalfTheTimeAndANewFadeReplacesTheRunningOne()
    {
        using var f = new CanvasFixture(0.05f);
        var background = f.MakeBackground(b => b.fadeInDuration = 0.4f);
        var mesh = background.bgMesh!;
        mesh.imageAlpha = 0.25f;
        mesh.Show(true);
        f.Step(3);
        Assert.True(mesh.imageAlpha < 0.5f);
        f.Step();
        Assert.Equal(0.5f, mesh.imageAlpha);

        // The fade out is interrupted after two frames. If it kept running beside the new fade in,
        // it would lower alpha or disable the layer within the eight frames that follow.
        mesh.Show(false);
        f.Step(2);
        mesh.Show(true);
        f.Step(8);
        Assert.Equal(0.5f, mesh.imageAlpha);
        Assert.True(mesh.Enable);
    }

    [Fact]
    public void ExitRunsWhenAnAnimatedUserHideEndsAndAPopupWithoutBackgroundWarns()
    {
        using var f = new CanvasFixture(0.25f);
        // No parent is given and no background exists, so the popup sits under the root canvas.
        // Show logs the warning but goes ahead all the same.
        var lonely = f.Make<PopupCanvas>("Lonely", shown: false, maxDur: 0.5f);
        lonely.Show();
        Assert.Contains(f.Game.Lines, l => l.Level == LogLevel.Warning && l.Message == "PopupCanvas:Lonely trying to show up, but cannot find any PopupBackground" && l.Context == "Lonely");
        Assert.True(lonely.Enable);
        var exits = 0;
        lonely.onExit(() => exits++);
        f.Step(2);
        // UserHide starts a 0.5 s hide, so the exit callback must wait for its end two frames
        // later and not run at the request.
        lonely.UserHide();
        Assert.Equal(0, exits);
        f.Step(2);
        Assert.Equal(1, exits);
    }

    [Fact]
    public void ADestroyedBackgroundCountsAsMissing()
    {
        using var f = new CanvasFixture();
        var background = f.MakeBackground();
        Assert.Same(background, PopupBackground.AutoInstance);
        var popup = f.Make<PopupCanvas>("Kept", shown: false, maxDur: 0.25f);
        popup.Show();
        // The popup is moved out before its background goes, as a scene change that keeps it would.
        popup.GameObject.SetParent(f.Root, keepWorldPosition: true);
        f.Engine.Scene.Destroy(background.GameObject);
        f.Step();
        // AutoInstance must give null for a destroyed background, not the dead object. The popup
        // was shown while that background lived, so its Hide has to complete without touching it,
        // raising an error or logging a warning.
        Assert.Null(PopupBackground.AutoInstance);
        popup.Hide();
        f.Step(3);
        Assert.False(popup.Enable);
        f.Game.Harness.AssertNoErrors();
        Assert.DoesNotContain(f.Game.Lines, l => l.Level == LogLevel.Warning);
    }

    /// <summary>
    /// The buttons are created in the configure callback, which Make runs under a deferred
    /// lifecycle, so interactableButtons is filled before the popup wires itself. Filling it after
    /// Make would come too late for that.
    /// </summary>
    private static (InteractablePopup Popup, Button Ok, Button Cancel) Dialog(CanvasFixture f, string okKey = "ok")
    {
        Button ok = null!;
        Button cancel = null!;
        var popup = f.Make<InteractablePopup>("Dialog", shown: true, configure: p =>
        {
            ok = f.Engine.Scene.CreateObject("Ok", p.GameObject).AddComponent<Button>();
            cancel = f.Engine.Scene.CreateObject("Cancel", p.GameObject).AddComponent<Button>();
            p.interactableButtons = [new InteractableButton { message = okKey, button = ok }, new InteractableButton { message = "cancel", button = cancel }];
        });
        return (popup, ok, cancel);
    }

    [Fact]
    public void KeyedButtonsCallTheLatestCallbackForTheirKeyAndWarnForMissingOnes()
    {
        using var f = new CanvasFixture();
        var (popup, ok, cancel) = Dialog(f);
        var calls = new List<string>();
        // A second registration for the same key replaces the first, so one click makes one call.
        // The click also leaves the popup shown, since closing it is up to the callback.
        popup.onInteract("ok", () => calls.Add("first")).onInteract("ok", () => calls.Add("second"));
        ok.OnClick.Invoke();
        Assert.Equal(["second"], calls);
        Assert.True(popup.Enable);
        // The cancel button is wired although nothing is registered for its key, so the click logs
        // a warning and calls nothing.
        cancel.OnClick.Invoke();
        Assert.Single(calls);
        Assert.Contains(f.Game.Lines, l => l.Level == LogLevel.Warning && l.Message == "Dialog trying to execuse key cancel but null" && l.Context == "Dialog");

        // The key is read at click time.
        popup.interactableButtons[1].message = "ok";
        cancel.OnClick.Invoke();
        Assert.Equal(["second", "second"], calls);
    }

    /// <summary>
    /// An empty key is reported while the popup is being set up, before any click. The button gets
    /// no listener, so pressing it later does nothing and logs nothing through this entry.
    /// </summary>
    [Fact]
    public void AnEmptyKeyWarnsAtCreationAndLeavesItsButtonUnwired()
    {
        using var f = new CanvasFixture();
        var (_, ok, _) = Dialog(f, okKey: "");
        Assert.Contains(f.Game.Lines, l => l.Message == "An InteractableButton in Dialog was trying to setup a null or empty key. This is not allowed");
        Assert.Equal(0, ok.OnClick.ListenerCount);
    }

    /// <summary>
    /// Setup checks and stores its arguments one at a time, so a failed call is not rolled back:
    /// the key k is kept although the button was null, and the button is kept although the action
    /// was null. A caller that catches the exception is left with a partly filled entry.
    /// </summary>
    [Fact]
    public void SetupFromCodeChecksKeyThenButtonThenAction()
    {
        using var f = new CanvasFixture();
        var button = f.Engine.Scene.CreateObject("b").AddComponent<Button>();
        var entry = new InteractableButton();
        Assert.Equal("String cannot be null", Assert.Throws<ArgumentException>(() => entry.Setup("", button, () => { })).Message);
        Assert.Equal("Button cannot be null", Assert.Throws<ArgumentException>(() => entry.Setup("k", null!, () => { })).Message);
        Assert.Equal("k", entry.message);
        Assert.Equal("Action cannot be null", Assert.Throws<ArgumentException>(() => entry.Setup("k2", button, null!)).Message);
        Assert.Same(button, entry.button);
        var clicks = 0;
        entry.Setup("k3", button, () => clicks++);
        button.OnClick.Invoke();
        Assert.Equal(1, clicks);
    }
}
