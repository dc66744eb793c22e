/*
 * Checks that singletons, data assets, delayed calls and the popup background belong to one
 * engine, even when several engines live in one process. Creating a Game binds its engine to the
 * calling thread, so with two on one thread the later one answers calls that name no engine. The
 * tests therefore depend on the order in which the games are created. The last test puts the
 * second engine on its own thread instead, where the first must stay bound to the test thread.
 */
using Zolt.EzCanvas;
using Zolt.Tests.Canvas;
using Zolt.Utils;

namespace Zolt.Tests.Utils;

public sealed class EngineReachTests
{
    private sealed class Board : SingletonBase<Board>
    {
    }

    private sealed class Catalogue : SemitonDataAsset<Catalogue>
    {
    }

    [Fact]
    public void A_singleton_left_alive_in_another_engine_does_not_stop_this_engine_registering_its_own()
    {
        using var first = new Game();
        var old = first.Engine.Scene.CreateObject("old").AddComponent<Board>();
        using var second = new Game();
        var fresh = second.Engine.Scene.CreateObject("fresh").AddComponent<Board>();
        // The older Board is still alive, yet Instance gives the one from the engine created last
        // on this thread.
        Assert.Same(fresh, Board.Instance);
        Assert.False(fresh.IsDestroyed);
        Assert.DoesNotContain(second.Lines, l => l.Message == "Singleton got override");
        Assert.False(old.IsDestroyed);
    }

    [Fact]
    public void A_data_asset_uses_the_engine_it_was_handed_and_without_one_the_calling_main_thread_s()
    {
        using var handed = new Game();
        using var calling = new Game();
        var bound = new Catalogue { Name = "bound" };
        // Bind comes before Enable so that the log line goes to the handed engine, although the
        // other one is current on this thread.
        bound.Bind(handed.Engine);
        bound.Enable();
        Assert.Same(handed.Engine, bound.Engine);
        Assert.Contains(handed.Lines, l => l.Message == "Catalogue Semiton applied");
        Assert.DoesNotContain(calling.Lines, l => l.Message == "Catalogue Semiton applied");

        Assert.Same(calling.Engine, new Catalogue().Engine);
        InvalidOperationException? offThread = null;
        // No engine is bound to the worker thread, so reading Engine throws, and the message names
        // the asset to help find it.
        var worker = new Thread(() => offThread = Assert.Throws<InvalidOperationException>(() => new Catalogue { Name = "lost" }.Engine));
        worker.Start();
        worker.Join();
        Assert.Contains("'lost'", offThread!.Message);
    }

    [Fact]
    public void Delayed_calls_run_in_the_engine_whose_main_thread_asked()
    {
        using var first = new Game();
        // The call has nothing to run; it only makes the first engine set up its routine host,
        // which the second must not reuse.
        GRoutine.DelayCall(0f, null);
        using var second = new Game();
        var calls = 0;
        GRoutine.DelayCall(0f, () => calls++);
        second.Step();
        Assert.Equal(1, calls);
        Assert.Single(second.Engine.Scene.Roots, o => o.Name == "GRoutine");
    }

    [Fact]
    public void Another_engine_on_its_own_thread_leaves_this_one_its_routine_host_and_popup_background()
    {
        using var game = new CanvasFixture();
        var background = game.MakeBackground();
        GRoutine.DelayCall(0f, null);
        Exception? failure = null;
        var worker = new Thread(() =>
        {
            try
            {
                using var replay = new CanvasFixture();
                replay.MakeBackground();
                GRoutine.DelayCall(0f, null);
                replay.Step();
            }
            catch (Exception e)
            {
                failure = e;
            }
        });
        worker.Start();
        worker.Join();
        Assert.Null(failure);

        // The other thread has made its own background and disposed its engine by now, and the
        // game's background must still be the one found here.
        Assert.Same(background, PopupBackground.AutoInstance);
        var calls = 0;
        GRoutine.DelayCall(0f, () => calls++);
        game.Step();
        Assert.Equal(1, calls);
        // The second delayed call found the host from the first one, so there is still a single
        // root object of that name.
        Assert.Single(game.Engine.Scene.Roots, o => o.Name == "GRoutine");
    }
}
