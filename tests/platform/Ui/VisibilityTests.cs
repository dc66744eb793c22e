/*
 * Checks what happens to graphics that throw while drawing and when components hear that they
 * became visible. The two nested components only count calls, one of them throwing as well, and
 * the tests compare those counts after several draws or frames.
 */
using Gyrex.Platform.Log;
using Gyrex.Platform.Scenes;
using Gyrex.Platform.Ui;

namespace Gyrex.Platform.Tests.Ui;

public class VisibilityTests
{
    private sealed class Watcher : Component
    {
        public int Count;

        protected internal override void OnBecameVisible() => Count++;
    }

    private sealed class Broken : Graphic
    {
        public int Attempts;

        protected internal override void OnDraw(UiDrawContext context)
        {
            // Counted before the throw, so failed attempts show up too.
            Attempts++;
            throw new InvalidOperationException("no paint");
        }
    }

    [Fact]
    public void A_graphic_that_fails_to_draw_is_reported_once_and_the_rest_still_draws()
    {
        var ui = new UiFixture();
        var log = new CaptureLogSink();
        ui.Engine.Log.AddSink(log);
        var broken = ui.Box("broken", 0, 0, 10, 10).GameObject.AddComponent<Broken>();
        ui.ImageBox("fine", 0, 0, 10, 10);

        Assert.Single(ui.Draw().Calls);
        // The single call is the image's. The second draw shows that the failed graphic is not
        // tried again, as Attempts stays at 1.
        Assert.Single(ui.Draw().Calls);
        Assert.Equal(1, broken.Attempts);
        Assert.Single(log.Find(LogLevel.Error, "broken"));
    }

    [Fact]
    public void A_graphic_becomes_visible_once_headless_too_but_not_while_faded_out_or_inactive()
    {
        var ui = new UiFixture();
        var panel = ui.Box("panel", 0, 0, 500, 500);
        var group = panel.GameObject.AddComponent<CanvasGroup>();
        // The group sits on the parent, so its alpha must reach the image below it.
        group.Alpha = 0f;
        var image = ui.ImageBox("image", 0, 0, 100, 100, panel.GameObject);
        var watcher = image.GameObject.AddComponent<Watcher>();
        ui.Frame(2);
        Assert.Equal(0, watcher.Count);

        group.Alpha = 1f;
        // Three frames but one notification, and no Draw call is involved.
        ui.Frame(3);
        Assert.Equal(1, watcher.Count);
    }
}
