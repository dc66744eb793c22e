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

    [Fact]
    public void A_page_kept_row_by_row_makes_every_level_as_the_whole_page_would_and_holds_only_the_rows_glyphs_reached()
    {
        // Two glyphs on odd rows and columns, so every level's pairs straddle a glyph's edge.
        const int size = 16;
        var levels = new GlyphPageLevels(size);
        var whole = new byte[size * size * 4];
        foreach (var (x, y, w, h) in new[] { (3, 5, 4, 3), (9, 7, 5, 4) })
        {
            for (var row = y; row < y + h; row++)
            {
                for (var i = x * 4; i < (x + w) * 4; i++)
                {
                    whole[(row * size * 4) + i] = levels.Row(0, row)[i] = (byte)((i * 37) + (row * 11));
                }
            }
        }
        var (from, to) = (5, 11);
        for (var level = 1; level < levels.LevelCount; level++)
        {
            (from, to) = (from >> 1, (to + 1) >> 1);
            levels.Remake(level, from, to);
            var side = levels.SizeOf(level);
            var smaller = new byte[side * side * 4];
            GlyphAtlas.HalveRows(whole, side * 2, smaller, 0, side);
            var kept = new byte[smaller.Length];
            levels.Read(level, 0, side, kept);
            Assert.Equal(smaller, kept);
            whole = smaller;
        }
        // Rows 5 to 10 of level 0, 2 to 5 of level 1, 1 and 2 of level 2, both of level 3, the one of level 4.
        Assert.Equal(6 + 4 + 2 + 2 + 1, levels.HeldRows);
    }
}
