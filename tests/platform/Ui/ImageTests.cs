/*
 * Checks how an Image cuts itself into pieces when sliced or filled. Each test changes the image's
 * properties and draws again through UiFixture, then reads the screen rectangles out of the
 * recorded matrices, or the sprite's region for a filled picture. The images are never rotated, so
 * a matrix's diagonal gives width and height directly.
 */
using System.Numerics;
using Gyrex.Platform.Render;
using Gyrex.Platform.Ui;

namespace Gyrex.Platform.Tests.Ui;

public class ImageTests
{
    private static Sprite Picture() => new("panel", new PixelImage("panel", 30, 30));

    /// <summary>Each drawn quad as (x, y, w, h) on screen.</summary>
    private static List<(float X, float Y, float W, float H)> Quads(UiFixture ui) =>
        ui.Draw().Calls.Select(c => (c.Matrix.M31, c.Matrix.M32, c.Matrix.M11, c.Matrix.M22)).ToList();

    [Fact]
    public void A_sliced_image_keeps_its_corners_and_stretches_the_middle()
    {
        var ui = new UiFixture();
        var image = ui.ImageBox("panel", 100, 100, 400, 200);
        image.Sprite = Picture();
        image.Type = ImageType.Sliced;
        image.SliceBorder = new Vector4(10, 10, 10, 10);
        // Scales the border from 10 picture pixels to 20 units on screen.
        image.SliceScale = 2f;

        var quads = Quads(ui);
        Assert.Equal(9, quads.Count);
        // The pieces come row by row. With 20-unit corners the middle is 400 - 40 = 360 by 200 -
        // 40 = 160, and the last corner starts at (500 - 20, 300 - 20).
        Assert.Equal((100f, 100f, 20f, 20f), quads[0]);
        Assert.Equal((120f, 120f, 360f, 160f), quads[4]);
        Assert.Equal((480f, 280f, 20f, 20f), quads[8]);

        // Borders wider than the rectangle shrink so the corners meet instead of overlapping.
        image.RectTransform.SizeDelta = new Vector2(20, 20);
        Assert.All(Quads(ui), q => Assert.True(q.W <= 10.01f && q.H <= 10.01f));
    }

    [Fact]
    public void A_filled_image_draws_its_share_from_the_chosen_end()
    {
        var ui = new UiFixture();
        var image = ui.ImageBox("bar", 100, 100, 400, 50);
        image.Type = ImageType.Filled;
        image.FillAmount = 0.25f;
        Assert.Equal([(100f, 100f, 100f, 50f)], Quads(ui));

        image.IsFillReversed = true;
        // A quarter of 400 is 100, and filling from the far end starts it at 500 - 100 = 400.
        Assert.Equal([(400f, 100f, 100f, 50f)], Quads(ui));

        image.FillAmount = 0f;
        Assert.Empty(Quads(ui));
        // NaN is stored as 0, so it cannot reach the rectangle arithmetic.
        image.FillAmount = float.NaN;
        Assert.Equal(0f, image.FillAmount);
    }

    [Fact]
    public void A_filled_picture_is_cut_again_when_only_its_direction_changes()
    {
        var ui = new UiFixture();
        var image = ui.ImageBox("bar", 100, 100, 400, 50);
        image.Sprite = new Sprite("bar", new PixelImage("bar", 40, 40));
        image.Type = ImageType.Filled;
        image.FillAmount = 0.25f;
        int CutX() => ui.Draw().Sprites.Single().Region.X;

        var fromLeft = CutX();
        // FillAmount stays the same, so a cut remembered by amount alone would be out of date
        // here.
        image.IsFillReversed = true;
        var fromRight = CutX();
        image.FillMethod = FillMethod.Vertical;
        var vertical = ui.Draw().Sprites.Single().Region;

        // A quarter of 40 pixels is 10 columns, starting at 0 from the left or at 40 - 10 = 30
        // from the right.
        Assert.Equal((0, 30), (fromLeft, fromRight));
        Assert.Equal((0, 0, 40, 10), vertical);
    }
}
