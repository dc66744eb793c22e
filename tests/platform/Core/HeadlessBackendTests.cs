/*
 * Runs the engine through HeadlessBackend and checks how many frames it gives, by limit or by an
 * early quit, and how it answers requests that need a window.
 */
using Gyrex.Platform.Tests.Render;

namespace Gyrex.Platform.Tests.Core;

public sealed class HeadlessBackendTests
{
    [Fact]
    public void Runs_the_frames_asked_for_and_says_a_screenshot_needs_the_window()
    {
        var engine = new Engine();
        var lines = new List<string>();
        engine.Log.AddSink(new ListSink(lines));
        var code = new HeadlessBackend().Run(engine, new BackendOptions { Frames = 3, Screenshots = [(1, "x.png")] });
        Assert.Equal(0, code);
        Assert.Equal(3, engine.Time.FrameCount);
        // The screenshot asked for is only warned about; the run still finishes all three frames
        // with code 0.
        Assert.Single(lines, l => l.StartsWith("Warning") && l.Contains("--screenshot"));
        Assert.Null(new HeadlessBackend().OpenSurface(engine.Log));
    }

    [Fact]
    public void A_quit_ends_the_run_early()
    {
        var engine = new Engine();
        engine.MainThread.Post(engine.RequestQuit);
        new HeadlessBackend().Run(engine, new BackendOptions { Frames = 100 });
        // The quit is posted and takes effect only when the loop runs posted work, so one or two
        // frames may pass.
        Assert.InRange(engine.Time.FrameCount, 1, 2);
    }
}
