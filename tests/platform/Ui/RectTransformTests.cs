/*
 * Checks how a rectangle's anchors, pivot, anchored position, size delta and scale turn into a
 * place on the canvas and on the screen. Each test builds its own UiFixture, takes rectangles from
 * its Box helper with zero anchors and a bottom-left pivot, changes them and reads back the
 * outcome, using AssertRect for whole rectangles. Expected values are in canvas units counted from
 * the bottom left, on a 1080×1920 canvas unless a test picks another screen.
 */
using System.Numerics;
using Gyrex.Platform.Ui;

namespace Gyrex.Platform.Tests.Ui;

public class RectTransformTests
{
    // anchorMin, anchorMax, pivot, anchored position, size delta, scale -> canvas rect (x, y, w, h)
    public static TheoryData<float[], float[]> AnchorCases => new()
    {
        // stretched over the whole parent
        { [0, 0, 1, 1, .5f, .5f, 0, 0, 0, 0, 1], [0, 0, 1080, 1920] },
        // stretched with margins (negative size delta)
        { [0, 0, 1, 1, .5f, .5f, 0, 0, -100, -200, 1], [50, 100, 980, 1720] },
        // stretched, margins and a shift
        { [0, 0, 1, 1, .5f, .5f, 10, -20, -100, -200, 1], [60, 80, 980, 1720] },
        // top-right corner, pivot at the corner, inset
        { [1, 1, 1, 1, 1, 1, -20, -30, 200, 100, 1], [860, 1790, 200, 100] },
        // centred
        { [.5f, .5f, .5f, .5f, .5f, .5f, 0, 0, 300, 100, 1], [390, 910, 300, 100] },
        // centre anchor, bottom-left pivot
        { [.5f, .5f, .5f, .5f, 0, 0, 0, 0, 300, 100, 1], [540, 960, 300, 100] },
        // bottom band stretched horizontally
        { [0, 0, 1, 0, .5f, 0, 0, 50, -40, 120, 1], [20, 50, 1040, 120] },
        // scaled about a centred pivot
        { [.5f, .5f, .5f, .5f, .5f, .5f, 0, 0, 200, 100, 2], [340, 860, 400, 200] },
        // scaled about a bottom-left pivot
        { [0, 0, 0, 0, 0, 0, 100, 100, 200, 100, .5f], [100, 100, 100, 50] },
    };

    /// <summary>
    /// The size is the parent's size times the anchor span, plus the size delta. The pivot point
    /// sits at the pivot's fraction of that span, shifted by the anchored position. Third case: the
    /// width is 1080 - 100 = 980, the pivot is at 540 + 10 = 550, so x = 550 - 490 = 60.
    /// </summary>
    [Theory]
    [MemberData(nameof(AnchorCases))]
    public void Anchor_arithmetic_places_the_rectangle_in_canvas_units(float[] c, float[] expected)
    {
        var ui = new UiFixture();
        var rt = ui.Box("r", 0, 0, 0, 0);
        rt.AnchorMin = new Vector2(c[0], c[1]);
        rt.AnchorMax = new Vector2(c[2], c[3]);
        rt.Pivot = new Vector2(c[4], c[5]);
        rt.AnchoredPosition = new Vector2(c[6], c[7]);
        rt.SizeDelta = new Vector2(c[8], c[9]);
        // One number scales both axes about the pivot: with scale 2 a width of 200 becomes 400
        // around x = 540, so the left edge lands on 340.
        rt.Transform.LocalScale = new Vector3(c[10], c[10], 1);

        AssertRect(expected, rt.CanvasRect);
    }

    [Fact]
    public void Children_follow_their_parent_and_its_scale()
    {
        var ui = new UiFixture();
        var parent = ui.Box("parent", 100, 200, 400, 300);
        var child = ui.Box("child", 0, 0, 0, 0, parent.GameObject);
        child.AnchorMin = new Vector2(0.5f, 0);
        child.AnchorMax = new Vector2(1, 1);
        child.SizeDelta = Vector2.Zero;
        // Anchors from half to full width give 400 / 2 = 200 units, starting at 100 + 200 = 300.
        AssertRect([300, 200, 200, 300], child.CanvasRect);

        parent.AnchoredPosition = new Vector2(0, 0);
        parent.Transform.LocalScale = new Vector3(2, 1, 1);
        // The parent's x scale stretches the child's offset as well as its width, 200 to 400 each,
        // while y keeps its scale of 1.
        AssertRect([400, 0, 400, 300], child.CanvasRect);
    }

    [Fact]
    public void The_canvas_fits_the_reference_area_inside_any_screen()
    {
        var tall = new UiFixture(540, 960);
        Assert.Equal(0.5f, tall.Canvas.ScaleFactor);
        Assert.Equal(new Vector2(1080, 1920), tall.Canvas.Size);

        // A square window: the height limits the scale; the canvas grows sideways.
        var square = new UiFixture(960, 960);
        // The smaller ratio wins: 960 / 1920 = 0.5 against 960 / 1080, about 0.89. Dividing the
        // screen by it gives 960 / 0.5 = 1920 units each way.
        Assert.Equal(0.5f, square.Canvas.ScaleFactor);
        Assert.Equal(new Vector2(1920, 1920), square.Canvas.Size);

        var rt = square.Box("full", 0, 0, 0, 0);
        rt.AnchorMax = Vector2.One;
        AssertRect([0, 0, 960, 960], rt.ScreenRect);
    }

    [Fact]
    public void Placement_flag_is_raised_by_changes_and_left_for_the_reader_to_clear()
    {
        var ui = new UiFixture();
        var parent = ui.Box("parent", 0, 0, 400, 300);
        var child = ui.Box("child", 10, 10, 50, 50, parent.GameObject);
        // Settles the changes made by Box first, so that the flag cleared next can only be raised
        // again by what the test does.
        child.ForceUpdateRectTransforms();
        child.HasPlacementChanged = false;

        _ = child.Rect;
        Assert.False(child.HasPlacementChanged);

        // The child has a fixed size and hangs on the bottom-left corner, so its own rectangle
        // stays the same here; the parent's change raises its flag all the same.
        parent.SizeDelta = new Vector2(500, 300);
        parent.ForceUpdateRectTransforms();
        Assert.True(child.HasPlacementChanged);
        child.HasPlacementChanged = false;

        child.Transform.LocalScale = new Vector3(2, 2, 1);
        // A scale set through the Transform shows up in the flag once the rectangle is read,
        // without a forced update.
        _ = child.Rect;
        Assert.True(child.HasPlacementChanged);
    }

    [Fact]
    public void Offsets_edit_the_corners_of_a_stretched_rectangle()
    {
        var ui = new UiFixture();
        var rt = ui.Box("r", 0, 0, 0, 0);
        rt.AnchorMax = Vector2.One;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.OffsetMin = new Vector2(10, 20);
        rt.OffsetMax = new Vector2(-30, -40);
        // The corners are (10, 20) and (1080 - 30, 1920 - 40) = (1050, 1880), hence 1040×1860.
        // Setting the second offset must leave the first corner alone.
        AssertRect([10, 20, 1040, 1860], rt.CanvasRect);
        Assert.Equal(new Vector2(10, 20), rt.OffsetMin);
        Assert.Equal(new Vector2(-30, -40), rt.OffsetMax);
    }

    [Fact]
    public void Reparenting_can_keep_the_rectangle_where_it_is_on_screen()
    {
        var ui = new UiFixture();
        var holder = ui.Box("holder", 200, 300, 600, 600);
        var popup = ui.Box("popup", 40, 50, 300, 200);
        // The popup now spans half its parent plus 300×200, which is 840×1160 on the canvas. Under
        // the 600×600 holder the same values would give 600×500, so keeping the placement takes a
        // new size as well as a new position.
        popup.AnchorMax = new Vector2(0.5f, 0.5f);
        var before = popup.CanvasRect;

        popup.SetParent(holder.GameObject, isKeepingScreenPlacement: true);
        Assert.Equal(holder.GameObject, popup.GameObject.Parent);
        AssertRect([before.X, before.Y, before.Width, before.Height], popup.CanvasRect);

        popup.SetParent(ui.CanvasObject, isKeepingScreenPlacement: false);
        Assert.NotEqual(before, popup.CanvasRect);
    }

    [Fact]
    public void Moving_the_local_position_moves_the_rectangle_as_well()
    {
        var ui = new UiFixture();
        var button = ui.Box("bottomButton", 100, 40, 200, 80);
        var p = button.Transform.LocalPosition;
        button.Transform.LocalPosition = p with { Y = p.Y + 120 };
        AssertRect([100, 160, 200, 80], button.CanvasRect);

        // A local y of 0 is the spot the anchors give, y = 40, not the canvas edge. Twelve frames
        // last 0.2 s, enough for the 0.1 s tween to finish.
        ui.Engine.Tweens.MoveLocalY(button.GameObject, 0f, 0.1f);
        ui.Frame(12);
        AssertRect([100, 40, 200, 80], button.CanvasRect);

        // Unlike the anchored position, a local position that is not a number raises no exception
        // here; the rectangle simply stays finite and in place.
        button.Transform.LocalPosition = new System.Numerics.Vector3(float.NaN, 0, 0);
        AssertRect([100, 40, 200, 80], button.CanvasRect);
    }

    [Fact]
    public void A_placement_that_is_not_a_number_is_refused_and_the_old_one_kept()
    {
        var ui = new UiFixture();
        var rt = ui.Box("r", 10, 10, 100, 100);
        Assert.Throws<ArgumentOutOfRangeException>(() => rt.AnchoredPosition = new Vector2(float.NaN, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => rt.SizeDelta = new Vector2(0, float.PositiveInfinity));
        AssertRect([10, 10, 100, 100], rt.CanvasRect);
    }

    /// <summary>
    /// Takes x, y, width and height in that order and compares to three decimals, which absorbs
    /// float rounding.
    /// </summary>
    private static void AssertRect(float[] expected, UiRect actual)
    {
        Assert.Equal(expected[0], actual.X, 3);
        Assert.Equal(expected[1], actual.Y, 3);
        Assert.Equal(expected[2], actual.Width, 3);
        Assert.Equal(expected[3], actual.Height, 3);
    }
}
