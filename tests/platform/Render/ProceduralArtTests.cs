/*
 * Checks generated pictures by reading single bytes out of their RGBA data. One group tests the
 * geometry of each shape through its alpha, another compares chosen pixels of stock pictures with
 * stored values, and the rest cover colour under transparent pixels, gradient direction and the
 * placeholder for a failing recipe. The painters are called directly, without an engine; only the
 * placeholder test needs one, for its log.
 */
using Gyrex.Platform.Render;

namespace Gyrex.Platform.Tests.Render;

public sealed class ProceduralArtTests
{
    /// <summary>
    /// Pixels are stored row by row from the top, four bytes each, with alpha as the fourth.
    /// </summary>
    private static byte AlphaAt(PixelImage image, int x, int row) => image.Rgba[(row * image.Width + x) * 4 + 3];

    [Fact]
    public void Shapes_are_solid_inside_clear_outside_and_soft_on_the_edge()
    {
        var disc = ProceduralArt.Disc("disc", 64, Color.White);
        Assert.Equal(255, AlphaAt(disc, 32, 32));
        Assert.Equal(0, AlphaAt(disc, 0, 0));
        // The rim fades over about a pixel: many partly covered pixels, not a hard step.
        var partial = Enumerable.Range(0, 64 * 64).Count(i => disc.Rgba[i * 4 + 3] is > 20 and < 235);
        // A circle 64 across has a rim of about π × 64 ≈ 201 pixels, so the range fits a soft edge
        // one pixel wide and excludes both a hard step and a broad blur.
        Assert.InRange(partial, 60, 400);

        var ring = ProceduralArt.Ring("ring", 64, 6f, Color.White);
        Assert.Equal(0, AlphaAt(ring, 32, 32));
        // Pixel 4 lies about 27.5 from the centre, within a band 6 wide that ends near radius 32.
        Assert.Equal(255, AlphaAt(ring, 4, 32));

        var hex = ProceduralArt.Polygon("hex", 64, 6, Color.White);
        // A corner on +x reaches the edge; the flat top sits at the apothem, cos 30° of the radius.
        Assert.True(AlphaAt(hex, 61, 32) > 128);
        // The apothem is 32 × 0.866 ≈ 27.7, which puts the flat top a little over 4 rows down: row
        // 1 is clear and row 8 is solid.
        Assert.Equal(0, AlphaAt(hex, 32, 1));
        Assert.Equal(255, AlphaAt(hex, 32, 8));

        var spike = ProceduralArt.Triangle("spike", 32, 64, Color.White);
        Assert.Equal(255, AlphaAt(spike, 16, 60));
        // The triangle points up: column 2 is outside it near the tip and inside it near the base.
        Assert.Equal(0, AlphaAt(spike, 2, 4));
        Assert.Equal(255, AlphaAt(spike, 2, 62));
    }

    public static TheoryData<string, int, int, byte[]> PaintedPixels => new()
    {
        // Values the pictures had when each painter was its own code; one level either way is rounding.
        { "disc rim", 14, 14, [255, 255, 255, 32] },
        { "ring", 3, 512, [158, 242, 255, 255] },
        { "hexagon flat", 32, 5, [255, 255, 255, 216] },
        { "hexagon stroke", 64, 12, [255, 255, 255, 202] },
        { "spike flank", 17, 42, [255, 255, 255, 175] },
        { "glow", 60, 128, [89, 64, 217, 27] },
        { "ring glow", 90, 590, [76, 191, 255, 138] },
        { "gradient", 0, 128, [15, 13, 41, 255] },
    };

    [Theory]
    [MemberData(nameof(PaintedPixels))]
    public void Stock_pictures_keep_their_pixels(string picture, int x, int row, byte[] rgba)
    {
        // Only "gradient" is meant for the last arm, so a new row in PaintedPixels needs an arm of
        // its own here.
        var image = picture switch
        {
            "disc rim" => ProceduralArt.Disc(picture, 96, Color.White),
            "ring" => ProceduralArt.Ring(picture, 1024, 18.4f, new Color(0.62f, 0.95f, 1f)),
            "hexagon flat" => ProceduralArt.Polygon(picture, 64, 6, Color.White),
            "hexagon stroke" => ProceduralArt.PolygonRing(picture, 128, 6, 10f, Color.White, 90f),
            "spike flank" => ProceduralArt.Triangle(picture, 68, 84, Color.White),
            "glow" => ProceduralArt.Glow(picture, 256, new Color(0.35f, 0.25f, 0.85f, 0.55f), 2.2f),
            "ring glow" => ProceduralArt.RingGlow(picture, 1180, 500f, 70f, new Color(0.3f, 0.75f, 1f, 0.55f)),
            _ => ProceduralArt.VerticalGradient(picture, 4, 256, Color.FromHex("1B1546"), Color.FromHex("04050D")),
        };
        // Byte offset of the pixel: for "hexagon flat" it is (5 × 64 + 32) × 4 = 1408.
        var at = (row * image.Width + x) * 4;
        for (var c = 0; c < 4; c++)
        {
            // The bounds are computed as int, so 255 + 1 is 256 and 0 - 1 is -1 instead of
            // wrapping round as bytes.
            Assert.InRange(image.Rgba[at + c], rgba[c] - 1, rgba[c] + 1);
        }
    }

    [Fact]
    public void Transparent_pixels_keep_the_shape_colour_so_filtered_edges_do_not_darken()
    {
        var glow = ProceduralArt.Glow("glow", 16, new Color(1f, 0.5f, 0f));
        Assert.Equal(0, AlphaAt(glow, 0, 0));
        // The corner has no alpha yet holds the full orange, 0.5 × 255 being rounded up to 128.
        // Filtering blends neighbouring colours, so black here would bleed into the edge.
        Assert.Equal((255, 128), (glow.Rgba[0], glow.Rgba[1]));
    }

    [Fact]
    public void A_gradient_runs_from_its_top_colour_to_its_bottom_colour()
    {
        var g = ProceduralArt.VerticalGradient("bg", 2, 10, Color.Black, Color.White);
        Assert.Equal(0, g.Rgba[0]);
        Assert.Equal(255, g.Rgba[(9 * 2) * 4]);
    }

    [Fact]
    public void A_failing_recipe_gives_a_checker_placeholder_and_an_error_naming_it()
    {
        var engine = new Engine();
        var lines = new List<string>();
        engine.Log.AddSink(new ListSink(lines));
        // Two sides make no polygon, so the recipe throws inside Make, which logs the error and
        // returns a picture under the requested name.
        var image = ProceduralArt.Make("thorn", () => ProceduralArt.Polygon("thorn", 32, 2, Color.White), engine.Log);
        Assert.Equal("thorn", image.Name);
        Assert.Equal((255, 0, 255), (image.Rgba[0], image.Rgba[1], image.Rgba[2]));
        Assert.Single(lines, l => l.StartsWith("Error") && l.Contains("'thorn'"));
    }
}
