/*
 * Drives the Zolt demonstration in a windowless test game. The first test taps through it by hand:
 * pages, stacked popups, the dimming layer, the language and the closing key, each step starting
 * from the state the last one left. The second lets the built-in tour do the tapping and checks
 * that it pauses while the demonstration is closed. Steps between taps give transitions time to
 * finish.
 */
using Gyrex.Platform.Input;
using Gyrex.Platform.Ui;
using Gyrex.Tests.Support;
using Zolt.EzCanvas;

namespace Gyrex.Demo.Tests;

public sealed class ZoltDemoTests
{
    [Fact]
    public void ScreensPagePopupsStackAndTheDimLayerClosesTheTopUnderScriptedTaps()
    {
        using var game = new TestGame();
        // Fixes the culture before the install, so the starting language does not depend on the
        // machine.
        game.Engine.Device.CultureOverride = System.Globalization.CultureInfo.GetCultureInfo("en-US");
        var input = new ScriptedInputSource();
        game.Engine.Service<InputSystem>().UseSource(input);
        game.Engine.Service<EventSystem>();
        ZoltDemo.Install(game.Engine, isTouring: false);
        T Find<T>(string name) where T : class => game.Scene.Find(name)!.GetComponent<T>()!;
        void Tap(string name)
        {
            input.TapPointer(Find<RectTransform>(name).ScreenRect.Center);
            game.Step(2);
        }
        void TapCorner()
        {
            // This corner lies clear of the popups, so the tap lands on the dimming layer.
            input.TapPointer(new System.Numerics.Vector2(8f, 8f));
            game.Step(2);
        }

        game.Step();
        // Until the key is first pressed the object cannot be found; after closing, at the end, it
        // is still found but inactive.
        Assert.Null(game.Scene.Find("ZoltDemo"));
        input.TapKey(ZoltDemo.SwitchKey);
        game.Step(40);
        var home = Find<MonoCanvas>("Home");
        var second = Find<MonoCanvas>("Second");
        Assert.True(home.Enable);
        Assert.False(home.OnTransition);

        Assert.True(game.Scene.Find("ZoltDemo")!.ActiveSelf);
        Tap("Next");
        Assert.False(home.Enable);
        game.Step(60);
        Assert.True(second.Enable);
        Tap("shop_back");
        game.Step(60);
        Assert.True(home.Enable);
        Assert.False(second.Enable);

        Tap("OpenPopup");
        game.Step(30);
        Tap("Another");
        game.Step(30);
        var first = Find<PopupCanvas>("FirstPopup");
        var confirm = Find<InteractablePopup>("ConfirmPopup");
        var layer = Find<PopupBackgroundMesh>("BgMesh");
        Assert.True(first.Enable && confirm.Enable);
        // The order of the children shows the stacking: the layer sits just beneath the top popup
        // and above the lower one.
        Assert.Equal(["FirstPopup", "BgMesh", "ConfirmPopup"], game.Scene.Find("Popups")!.Children.Select(c => c.Name));
        TapCorner();
        Assert.False(confirm.Enable);
        Assert.True(first.Enable);
        // With the top popup closed, the layer has moved below the remaining one, and the closed
        // popup lies beneath both.
        Assert.Equal(["ConfirmPopup", "BgMesh", "FirstPopup"], game.Scene.Find("Popups")!.Children.Select(c => c.Name));
        game.Step(30);
        TapCorner();
        game.Step(30);
        Assert.False(first.Enable);
        Assert.False(layer.Enable);

        Tap("Language");
        Assert.Equal("ジャイレックス", Find<TextLabel>("home_title").Text);
        // The tour switches the engine's one table, which the game's own screens read too.
        Assert.Equal("Japanese", Gyrex.Content.Localization.LocalizationTable.For(game.Engine).defaultLanguageID);

        input.TapKey(ZoltDemo.SwitchKey);
        game.Step(2);
        Assert.False(game.Scene.Find("ZoltDemo")!.ActiveSelf);
        Assert.False(game.Scene.Find("ZoltTouches")!.ActiveSelf);
        game.AssertNoErrors();
    }

    [Fact]
    public void TheTourTapsItsWayThroughTheScreensAndRestsWhileClosed()
    {
        using var game = new TestGame(frameSeconds: 1.0 / 60);
        game.Engine.Device.CultureOverride = System.Globalization.CultureInfo.GetCultureInfo("en-US");
        var input = new ScriptedInputSource();
        game.Engine.Service<InputSystem>().UseSource(input);
        game.Engine.Service<EventSystem>();
        ZoltDemo.Install(game.Engine, isTouring: true);
        // By step 260 the tour has pressed "Next" and the second screen is in; its tap on back is
        // still to come.
        game.Step(260);
        var second = game.Scene.Find("Second")!.GetComponent<MonoCanvas>()!;
        Assert.True(second.Enable);

        input.TapKey(ZoltDemo.SwitchKey);
        // A running tour would go back and open the first popup within these 400 steps, so an
        // unchanged screen proves that it rests.
        game.Step(400);
        Assert.True(second.Enable);
        Assert.False(game.Scene.Find("FirstPopup")!.GetComponent<PopupCanvas>()!.Enable);

        input.TapKey(ZoltDemo.SwitchKey);
        // The tour goes on from where it stopped: about 350 steps in all, past the tap on back.
        game.Step(90);
        Assert.False(second.Enable);
        Assert.True(game.Scene.Find("Home")!.GetComponent<MonoCanvas>()!.Enable);
        game.AssertNoErrors();
    }
}
