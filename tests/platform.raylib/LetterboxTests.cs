/*
 * Checks the 9:16 letterbox arithmetic with plain numbers and no window: where the box lands in a
 * window, and how window points map into it.
 */
using System.Numerics;

namespace Gyrex.Platform.Raylib.Tests;

public sealed class LetterboxTests
{
    /// <summary>
    /// In the 1080x960 case the full height allows 960 * 9 / 16 = 540 across, so (1080 - 540) / 2 =
    /// 270 is left on each side.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)]
    [InlineData(1080, 960, 270, 0, 540, 960)]
    [InlineData(540, 1200, 0, 120, 540, 960)]
    [InlineData(1, 1, 0, 0, 1, 1)]
    [InlineData(0, -5, 0, 0, 1, 1)]
    public void The_viewport_is_the_largest_centred_nine_by_sixteen_box(int w, int h, int x, int y, int vw, int vh)
    {
        Assert.Equal(new Letterbox(x, y, vw, vh), Letterbox.Fit(w, h, 9f / 16f));
    }

    [Fact]
    public void Window_points_become_bottom_left_viewport_pixels()
    {
        var box = Letterbox.Fit(1080, 960, 9f / 16f);
        Assert.Equal(new Vector2(0f, 960f), box.ToScreen(new Vector2(270f, 0f)));
        Assert.Equal(new Vector2(540f, 0f), box.ToScreen(new Vector2(810f, 960f)));
        Assert.False(box.Contains(new Vector2(100f, 500f)));
        Assert.True(box.Contains(new Vector2(300f, 500f)));
    }
}
