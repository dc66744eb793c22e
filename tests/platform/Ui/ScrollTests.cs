/*
 * Drives a scroll view with scripted drags, wheel steps and scrollbar changes, then checks where
 * its content ends up. Most tests start from List, whose content is 1000 units taller than its
 * viewport, so the content's anchored y runs from 0 at the top to 1000 at the bottom while the
 * normalized position runs from 1 down to 0. Input takes effect when the fixture runs a frame, so
 * a test queues it, calls Frame and only then asserts.
 */
using System.Numerics;
using Gyrex.Platform.Ui;

namespace Gyrex.Platform.Tests.Ui;

public class ScrollTests
{
    /// <summary>A 400×500 viewport at (100, 100) holding a 400×1500 column anchored at its top.</summary>
    private static (UiFixture Ui, ScrollRect Scroll, RectTransform Content) List()
    {
        var ui = new UiFixture();
        var view = ui.ImageBox("view", 100, 100, 400, 500);
        view.GameObject.AddComponent<RectMask>();
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        var content = ui.Box("content", 0, 0, 0, 1500, view.GameObject);
        // Both anchors lie on the viewport's top edge and span its width, so a size delta of 0 in
        // x means 400 units wide. With the pivot at the top too, anchored y is the distance
        // scrolled.
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = new Vector2(0, 1500);
        content.AnchoredPosition = Vector2.Zero;
        scroll.Content = content;
        // Without inertia the content stays where the pointer leaves it, which lets tests expect
        // exact positions.
        scroll.Inertia = false;
        ui.Frame();
        return (ui, scroll, content);
    }

    [Fact]
    public void Dragging_moves_the_content_but_never_past_either_end()
    {
        var (ui, scroll, content) = List();
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);

        // Content follows the pointer one to one: 300 units up scrolls down by 300, and 1 - 300 /
        // 1000 = 0.7.
        ui.Drag(new Vector2(300, 200), new Vector2(300, 500));
        Assert.Equal(300f, content.AnchoredPosition.Y, 1);
        Assert.Equal(1f - 300f / 1000f, scroll.VerticalNormalizedPosition, 3);

        // Far past the bottom end: stops with the content's bottom on the viewport's bottom.
        ui.Drag(new Vector2(300, 150), new Vector2(300, 1900), steps: 10);
        Assert.Equal(1000f, content.AnchoredPosition.Y, 1);
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 3);

        // And past the top end.
        ui.Drag(new Vector2(300, 590), new Vector2(300, -1500), steps: 10);
        // The pointer travels 2090 units down from a scroll of 1000, so only the clamp can stop
        // the content at 0.
        Assert.Equal(0f, content.AnchoredPosition.Y, 1);
        Assert.Equal(0f, content.AnchoredPosition.X, 1);
    }

    [Fact]
    public void With_inertia_the_content_glides_on_after_release_slows_down_and_stops_at_the_end()
    {
        var (ui, scroll, content) = List();
        scroll.Inertia = true;
        ui.Drag(new Vector2(300, 150), new Vector2(300, 450), steps: 3);
        // Taken after Drag has run its release frame, so the two differences below measure gliding
        // alone, one frame each.
        var released = content.AnchoredPosition.Y;
        ui.Frame();
        var speed1 = content.AnchoredPosition.Y - released;
        ui.Frame();
        var speed2 = content.AnchoredPosition.Y - released - speed1;
        Assert.True(speed1 > 0f && speed2 > 0f && speed2 < speed1, $"{speed1} then {speed2}");

        // Ten seconds of frames; the velocity must reach exact zero, not just a small value.
        ui.Frame(600);
        Assert.Equal(Vector2.Zero, scroll.Velocity);
        Assert.InRange(content.AnchoredPosition.Y, 0f, 1000f);
    }

    [Fact]
    public void The_wheel_scrolls_by_steps_and_is_clamped()
    {
        var (ui, scroll, content) = List();
        // The pointer has to be over the viewport for the wheel to reach it.
        ui.Input.MovePointer(new Vector2(300, 300));
        ui.Input.Scroll(-2);
        ui.Frame();
        Assert.Equal(2 * scroll.ScrollSensitivity, content.AnchoredPosition.Y, 1);

        // Fifty steps the other way far exceed the two steps scrolled so far, so the content is
        // held at 0.
        ui.Input.Scroll(50);
        ui.Frame();
        Assert.Equal(0f, content.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void A_content_smaller_than_the_view_rests_at_the_top()
    {
        var (ui, scroll, content) = List();
        // At 200 units in a 500-unit view there is nothing to scroll: the range 200 - 500 is
        // negative, yet the normalized position must come out as exactly 1.
        content.SizeDelta = new Vector2(0, 200);
        ui.Drag(new Vector2(300, 200), new Vector2(300, 500));
        Assert.Equal(0f, content.AnchoredPosition.Y, 1);
        Assert.Equal(1f, scroll.VerticalNormalizedPosition);
    }

    [Fact]
    public void A_linked_scrollbar_follows_the_view_and_moves_it()
    {
        var (ui, scroll, content) = List();
        var track = ui.ImageBox("track", 520, 100, 40, 500);
        var bar = track.GameObject.AddComponent<Scrollbar>();
        // Created with no size; the scrollbar sets its extent from Size once it is the HandleRect.
        var handle = ui.ImageBox("handle", 0, 0, 0, 0, track.GameObject);
        bar.HandleRect = handle.RectTransform;
        scroll.VerticalScrollbar = bar;
        ui.Frame();
        Assert.Equal(500f / 1500f, bar.Size, 3);
        Assert.Equal(1f, bar.Value, 3);

        // Moves the content at once, with no frame in between: (1 - 0.5) × 1000 = 500.
        bar.Value = 0.5f;
        Assert.Equal(500f, content.AnchoredPosition.Y, 1);

        ui.Input.MovePointer(new Vector2(300, 300));
        ui.Input.Scroll(-1);
        ui.Frame();
        // One wheel step adds 80 units to the 500 already scrolled, and the bar follows to 0.42
        // after the frame.
        Assert.Equal(1f - 580f / 1000f, bar.Value, 3);

        // The handle spans its share of the track from the bottom up.
        var h = handle.RectTransform.CanvasRect;
        Assert.Equal(500f * bar.Size, h.Height, 1);
    }

    [Fact]
    public void Scrollbar_value_is_clamped_and_dragging_the_handle_follows_the_pointer()
    {
        var ui = new UiFixture();
        var track = ui.ImageBox("track", 0, 0, 100, 1000);
        var bar = track.GameObject.AddComponent<Scrollbar>();
        var handle = ui.ImageBox("handle", 0, 0, 0, 0, track.GameObject);
        bar.HandleRect = handle.RectTransform;
        bar.Size = 0.2f;
        var values = new List<float>();
        bar.OnValueChanged.AddListener(values.Add);

        bar.Value = 3f;
        Assert.Equal(1f, bar.Value);
        bar.Value = -1f;
        Assert.Equal(0f, bar.Value);
        ui.Frame();

        // Handle 0..200; grab its middle (100) and move up by 400 of the 800 free units.
        ui.Drag(new Vector2(50, 100), new Vector2(50, 500));
        Assert.Equal(0.5f, bar.Value, 3);
        // Listeners receive the clamped values, 1 and 0, not 3 and -1. Only the first two are
        // compared because the drag adds more.
        Assert.Equal(new[] { 1f, 0f }, values.Take(2));
    }

    [Fact]
    public void A_drag_that_starts_on_a_button_in_the_list_scrolls_without_clicking_it()
    {
        var (ui, _, content) = List();
        // The content reaches from y = -900 to 600, so the row covers 400 to 500 on the canvas and
        // (300, 450) is its centre.
        var button = ui.ButtonBox("row", 0, 1300, 400, 100, content.GameObject);
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        ui.Frame();

        ui.Drag(new Vector2(300, 450), new Vector2(300, 650));
        Assert.Equal(0, clicks);
        Assert.True(content.AnchoredPosition.Y > 0f);

        // Puts the row back under the tap point after the drag has moved it up.
        content.AnchoredPosition = Vector2.Zero;
        ui.Tap(300, 450);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void The_viewport_clips_what_it_draws()
    {
        var (ui, _, _) = List();
        var calls = ui.Draw().Calls;
        Assert.Contains(calls, c => c.Kind == "clip" && c.Text == "100,100,400,500");
        // Each pushed clip must be popped, or it would go on cutting what is drawn afterwards.
        Assert.Equal(calls.Count(c => c.Kind == "clip"), calls.Count(c => c.Kind == "unclip"));
    }
}
