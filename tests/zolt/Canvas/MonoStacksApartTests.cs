/*
 * Checks that canvases sharing one mono group name in two engines on two threads do not disturb
 * each other. The test first pages the game's screens from home to shop, then lets a second
 * fixture, and after it a bare thread, work on the same group through OnOwnThread. Going back in
 * the game at the end shows that its own order of screens survived. The group name is shared on
 * purpose, as different names could not collide.
 */
using Zolt.EzCanvas;

namespace Zolt.Tests.Canvas;

/// <summary>A replay plays in an engine of its own on another thread, beside the game's.</summary>
public sealed class MonoStacksApartTests
{
    private static MonoCanvas Mono(CanvasFixture f, string name, string group, bool shown) =>
        f.Make<MonoCanvas>(name, shown, maxDur: 0.5f, configure: m => m.monoGroup = group);

    /// <summary>
    /// An exception that escapes a raw thread ends the whole test process, so it is caught there
    /// and asserted here after Join, when the worker's write is sure to be visible.
    /// </summary>
    private static void OnOwnThread(Action work)
    {
        Exception? failure = null;
        var worker = new Thread(() =>
        {
            try
            {
                work();
            }
            catch (Exception e)
            {
                failure = e;
            }
        });
        worker.Start();
        worker.Join();
        Assert.Null(failure);
    }

    [Fact]
    public void ScreensPagedAndClosedByAnotherEngineLeaveTheGameStackAsItWas()
    {
        const string group = "screens";
        using var game = new CanvasFixture(0.25f);
        var home = Mono(game, "Home", group, shown: true);
        var shop = Mono(game, "Shop", group, shown: false);
        home.Show();
        shop.Show();
        // Four frames of 0.25 s make one second, which leaves room for the 0.5 s transitions to
        // finish before Enable is read.
        game.Step(4);
        Assert.Equal((false, true), (home.Enable, shop.Enable));

        OnOwnThread(() =>
        {
            using var replay = new CanvasFixture(0.25f);
            var first = Mono(replay, "First", group, shown: true);
            var second = Mono(replay, "Second", group, shown: false);
            first.Show();
            second.Show();
            replay.Step(4);
            MonoCanvas.ReturnToPreviousMenu(group);
            replay.Step(4);
            Assert.Equal((true, false), (first.Enable, second.Enable));
            // Removing a canvas of the same group has to leave the game's screens alone too, not
            // just paging between them.
            replay.Engine.Scene.Destroy(first.GameObject);
            replay.Step();
        });
        // Nor does a thread that runs no engine reach the game's screens.
        OnOwnThread(() => MonoCanvas.ReturnToPreviousMenu(group));
        game.Step(4);
        Assert.Equal((false, true), (home.Enable, shop.Enable));

        // Back still leaves the shop for home, which shows as the one beneath.
        MonoCanvas.ReturnToPreviousMenu(group);
        game.Step(4);
        Assert.Equal((true, false), (home.Enable, shop.Enable));
        game.Game.Harness.AssertNoErrors();
    }
}
