/*
 * Checks which UI control receives a tap, hover or press, using real pointer and touch input
 * passed through UiFixture frames. Most tests place boxes in screen units, run one frame so that
 * the controls are ready, then tap and count clicks. The nested Scene supplies two buttons stacked
 * on the same rectangle, so whichever is hit reveals the order, the blocking and the group rules.
 * Input is queued on Ui.Input and takes effect in the next frame, so presses and releases are
 * separated by frames.
 */
using System.Numerics;
using Gyrex.Platform.Ui;

namespace Gyrex.Platform.Tests.Ui;

public class HitTestingTests
{
    /// <summary>
    /// Two buttons cover exactly the same area, and the later one has a CanvasGroup. Clicks records
    /// names in order, so a test sees both who was clicked and how often.
    /// </summary>
    private sealed class Scene
    {
        public readonly UiFixture Ui = new();
        public readonly Button Lower;
        public readonly Button Upper;
        public readonly CanvasGroup UpperGroup;
        public readonly List<string> Clicks = [];

        public Scene()
        {
            Lower = Ui.ButtonBox("lower", 100, 100, 300, 300);
            Upper = Ui.ButtonBox("upper", 100, 100, 300, 300);
            UpperGroup = Upper.GameObject.AddComponent<CanvasGroup>();
            Lower.OnClick.AddListener(() => Clicks.Add("lower"));
            Upper.OnClick.AddListener(() => Clicks.Add("upper"));
            // Runs once after the set-up so that each test starts from controls that have been
            // through a frame.
            Ui.Frame();
        }
    }

    [Fact]
    public void The_control_drawn_last_takes_the_click()
    {
        var s = new Scene();
        s.Ui.Tap(200, 200);
        Assert.Equal(["upper"], s.Clicks);
        Assert.True(s.Ui.Events.IsPointerOverUiAt(new Vector2(200, 200)));
        // The point (600, 600) is beyond both buttons, whose boxes end at 400.
        Assert.False(s.Ui.Events.IsPointerOverUiAt(new Vector2(600, 600)));
    }

    [Fact]
    public void A_finger_on_a_touch_screen_clicks_like_the_mouse()
    {
        var s = new Scene();
        // The touch needs a frame while it is down, so that the press is seen before the release.
        // The id is not zero, so the click cannot depend on the first finger.
        s.Ui.Input.BeginTouch(3, new Vector2(200, 200));
        s.Ui.Frame();
        s.Ui.Input.EndTouch(3);
        s.Ui.Frame(2);
        Assert.Equal(["upper"], s.Clicks);
    }

    [Fact]
    public void A_group_that_does_not_block_lets_the_touch_through()
    {
        var s = new Scene();
        s.UpperGroup.BlocksRaycasts = false;
        s.Ui.Tap(200, 200);
        Assert.Equal(["lower"], s.Clicks);
    }

    [Fact]
    public void A_group_that_is_not_interactable_swallows_the_touch_without_clicking()
    {
        var s = new Scene();
        s.UpperGroup.Interactable = false;
        s.Ui.Tap(200, 200);
        Assert.Empty(s.Clicks);
        // The group still blocks: the pointer counts as over the UI and the lower button gets
        // nothing. This is the difference from BlocksRaycasts = false, where the touch falls
        // through.
        Assert.True(s.Ui.Events.IsPointerOverUiAt(new Vector2(200, 200)));
    }

    [Fact]
    public void Groups_combine_down_the_tree_unless_a_group_ignores_its_parents()
    {
        var ui = new UiFixture();
        var panel = ui.Box("panel", 0, 0, 1080, 1920);
        var outer = panel.GameObject.AddComponent<CanvasGroup>();
        var inner = ui.Box("inner", 0, 0, 500, 500, panel.GameObject).GameObject;
        var innerGroup = inner.AddComponent<CanvasGroup>();
        var button = ui.ButtonBox("b", 0, 0, 100, 100, inner);
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        ui.Frame();

        outer.Alpha = 0.5f;
        innerGroup.Alpha = 0.5f;
        outer.BlocksRaycasts = false;
        // Alphas multiply down the tree: 0.5 × 0.5 = 0.25.
        Assert.Equal(0.25f, CanvasGroup.StateOf(button.GameObject).Alpha, 4);
        ui.Tap(50, 50);
        // The inner group blocks by itself, but the outer one's setting reaches the button and
        // lets the tap pass.
        Assert.Equal(0, clicks);

        // Cuts the inner group off from its parent: alpha returns to its own 0.5 and the button
        // can be hit again.
        innerGroup.IgnoreParentGroups = true;
        Assert.Equal(0.5f, CanvasGroup.StateOf(button.GameObject).Alpha, 4);
        ui.Tap(50, 50);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Moving_a_child_to_the_last_place_changes_draw_and_hit_order()
    {
        var s = new Scene();
        // The red values act as labels that DrawnReds reads back, 1 for lower and 2 for upper.
        s.Lower.GetComponent<Image>()!.Color = Color(1);
        s.Upper.GetComponent<Image>()!.Color = Color(2);
        Assert.Equal([1f, 2f], DrawnReds(s.Ui));

        // The draw order and the hit order must change together, so both are checked after the
        // move.
        s.Lower.GameObject.SetAsLastSibling();
        Assert.Equal([2f, 1f], DrawnReds(s.Ui));
        s.Ui.Tap(200, 200);
        Assert.Equal(["lower"], s.Clicks);
    }

    [Fact]
    public void Rotated_and_scaled_controls_are_hit_where_they_are_drawn()
    {
        var ui = new UiFixture();
        var bar = ui.ButtonBox("bar", 400, 400, 200, 20);
        // A centred pivot makes the rotation and scale turn about (500, 500), which keeps the
        // expected areas easy to work out.
        bar.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        bar.RectTransform.AnchoredPosition = new Vector2(500, 500);
        var clicks = 0;
        bar.OnClick.AddListener(() => clicks++);
        ui.Frame();

        // The bar spanned x 400 to 600 and y 490 to 510; turned, it spans x 490 to 510 and y 400
        // to 600. So (580, 500) now misses and (500, 580) hits.
        bar.Transform.LocalAngle = 90f;
        ui.Tap(580, 500);
        Assert.Equal(0, clicks);
        ui.Tap(500, 580);
        Assert.Equal(1, clicks);

        // Scale applies along the bar's own x axis, which now runs vertically: its length halves
        // to 100, covering y 450 to 550. The old hit at 580 misses and 540 hits.
        bar.Transform.LocalScale = new Vector3(0.5f, 1f, 1f);
        ui.Tap(500, 580);
        Assert.Equal(1, clicks);
        ui.Tap(500, 540);
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void Controls_destroyed_by_a_click_or_during_a_press_end_the_gesture_quietly()
    {
        var ui = new UiFixture();
        var log = new Gyrex.Platform.Log.CaptureLogSink();
        ui.Engine.Log.AddSink(log);
        var closer = ui.ButtonBox("closer", 0, 0, 100, 100);
        // The button destroys its own object from inside its click handler, while the event is
        // still being delivered.
        closer.OnClick.AddListener(() => closer.Destroy(closer.GameObject));
        var other = ui.ButtonBox("other", 200, 0, 100, 100);
        var clicks = 0;
        other.OnClick.AddListener(() => clicks++);
        ui.Frame();

        ui.Tap(50, 50);
        ui.Frame();
        Assert.True(closer.GameObject.IsDestroyed);

        ui.Input.PressPointer(new Vector2(250, 50));
        ui.Frame();
        // Destroyed between press and release, so the release has no control left to click and
        // must not log an error either.
        other.Destroy(other.GameObject);
        ui.Frame();
        ui.Input.ReleasePointer();
        ui.Frame(2);
        Assert.Equal(0, clicks);
        Assert.Equal(0, log.Count(Gyrex.Platform.Log.LogLevel.Error));
    }

    [Fact]
    public void Press_and_release_on_different_controls_is_no_click()
    {
        var ui = new UiFixture();
        var a = ui.ButtonBox("a", 0, 0, 100, 100);
        var b = ui.ButtonBox("b", 500, 0, 100, 100);
        var clicks = new List<string>();
        a.OnClick.AddListener(() => clicks.Add("a"));
        b.OnClick.AddListener(() => clicks.Add("b"));
        ui.Frame();

        ui.Input.PressPointer(new Vector2(50, 50));
        ui.Frame();
        // The pointer moves while held down, so the release happens over b although a took the
        // press.
        ui.Input.MovePointer(new Vector2(550, 50));
        ui.Frame();
        ui.Input.ReleasePointer();
        ui.Frame();
        Assert.Empty(clicks);
    }

    [Fact]
    public void Touches_miss_inactive_objects_graphics_without_raycast_target_and_masked_areas()
    {
        var ui = new UiFixture();
        var button = ui.ButtonBox("b", 0, 0, 200, 200);
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        // Created after the button and so drawn above it. It has no click handler but still stops
        // the tap while it is a raycast target.
        var cover = ui.ImageBox("cover", 0, 0, 200, 200);
        ui.Frame();

        ui.Tap(100, 100);
        Assert.Equal(0, clicks);
        cover.RaycastTarget = false;
        ui.Tap(100, 100);
        Assert.Equal(1, clicks);

        var viewport = ui.Box("viewport", 0, 0, 100, 100);
        viewport.GameObject.AddComponent<RectMask>();
        button.GameObject.SetParent(viewport.GameObject);
        // The button is 200 wide but its new parent's mask is only 100, so (150, 150) is inside
        // the button yet masked off.
        ui.Tap(150, 150);
        Assert.Equal(1, clicks);
        ui.Tap(50, 50);
        Assert.Equal(2, clicks);

        button.GameObject.SetActive(false);
        ui.Tap(50, 50);
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void Hover_and_press_tint_the_target_graphic_unless_transition_is_none()
    {
        var ui = new UiFixture();
        var button = ui.ButtonBox("b", 0, 0, 200, 200);
        var image = button.GetComponent<Image>()!;
        ui.Frame();

        ui.Input.MovePointer(new Vector2(100, 100));
        ui.Frame();
        Assert.Equal(button.Colors.Highlighted, image.StateTint);
        // Presses without a position, at the place the pointer was last moved to.
        ui.Input.PressPointer();
        ui.Frame();
        Assert.Equal(button.Colors.Pressed, image.StateTint);
        ui.Input.ReleasePointer();
        ui.Frame();

        button.Transition = SelectableTransition.None;
        ui.Input.PressPointer();
        ui.Frame();
        // The pointer is held on the button here, yet with no transition the tint stays neutral
        // white.
        Assert.Equal(Gyrex.Platform.Render.Color.White, image.StateTint);
    }

    /// <summary>
    /// Spreads small whole labels over the colour range: 1 becomes a red of 0.1, which DrawnReds
    /// multiplies by 10 and rounds to undo float error.
    /// </summary>
    private static Gyrex.Platform.Render.Color Color(float red) => new(red / 10f, 0, 0);

    /// <summary>
    /// Relies on these images having no sprite, so that each is drawn as a plain quad, and returns
    /// them in draw order.
    /// </summary>
    private static List<float> DrawnReds(UiFixture ui) =>
        ui.Draw().Calls.Where(c => c.Kind == "quad").Select(c => MathF.Round(c.Color.R * 10f)).ToList();
}
