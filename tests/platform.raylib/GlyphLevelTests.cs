using Gyrex.Platform.Raylib.Text;

namespace Gyrex.Platform.Raylib.Tests;

public sealed class GlyphLevelTests
{
    [Fact]
    public void A_level_is_made_of_rounded_half_way_blends_and_remaking_a_band_matches_remaking_it_whole()
    {
        // Across first, then down, each blend rounded: 10 and 21 give 16, 30 and 41 give 36, those 26.
        byte[] square = [10, 0, 0, 255, 21, 0, 0, 255, 30, 0, 0, 0, 41, 0, 0, 0];
        var one = new byte[4];
        GlyphAtlas.HalveRows(square, 2, one, 0, 1);
        Assert.Equal(new byte[] { 26, 0, 0, 128 }, one);

        // A 16-pixel level whose rows 5 to 8 changed: the band of the level below, remade alone,
        // is what remaking that level whole gives.
        var level = new byte[16 * 16 * 4];
        var whole = new byte[8 * 8 * 4];
        GlyphAtlas.HalveRows(level, 16, whole, 0, 8);
        for (var i = 5 * 16 * 4; i < 9 * 16 * 4; i++)
        {
            level[i] = (byte)(i * 7);
        }
        var banded = (byte[])whole.Clone();
        GlyphAtlas.HalveRows(level, 16, banded, 5 >> 1, (9 + 1) >> 1);
        GlyphAtlas.HalveRows(level, 16, whole, 0, 8);
        Assert.Equal(whole, banded);
    }
}
