using Gyrex.Platform.Render;

namespace Gyrex.Platform.Tests.Render;

public sealed class ProceduralArtTests
{
    private static byte AlphaAt(PixelImage image, int x, int row) => image.Rgba[(row * image.Width + x) * 4 + 3];

    [Fact]
    public void Shapes_are_solid_inside_clear_outside_and_soft_on_the_edge()
    {
        var disc = ProceduralArt.Disc("disc", 64, Color.White);
        Assert.Equal(255, AlphaAt(disc, 32, 32));
        Assert.Equal(0, AlphaAt(disc, 0, 0));
        // The rim fades over about a pixel: many partly covered pixels, not a hard step.
        var partial = Enumerable.Range(0, 64 * 64).Count(i => disc.Rgba[i * 4 + 3] is > 20 and < 235);
        Assert.InRange(partial, 60, 400);

        var ring = ProceduralArt.Ring("ring", 64, 6f, Color.White);
        Assert.Equal(0, AlphaAt(ring, 32, 32));
        Assert.Equal(255, AlphaAt(ring, 4, 32));

        var hex = ProceduralArt.Polygon("hex", 64, 6, Color.White);
        // A corner on +x reaches the edge; the flat top sits at the apothem, cos 30° of the radius.
        Assert.True(AlphaAt(hex, 61, 32) > 128);
        Assert.Equal(0, AlphaAt(hex, 32, 1));
        Assert.Equal(255, AlphaAt(hex, 32, 8));

        var spike = ProceduralArt.Triangle("spike", 32, 64, Color.White);
        Assert.Equal(255, AlphaAt(spike, 16, 60));
        Assert.Equal(0, AlphaAt(spike, 2, 4));
        Assert.Equal(255, AlphaAt(spike, 2, 62));
    }

    [Fact]
    public void Transparent_pixels_keep_the_shape_colour_so_filtered_edges_do_not_darken()
    {
        var glow = ProceduralArt.Glow("glow", 16, new Color(1f, 0.5f, 0f));
        Assert.Equal(0, AlphaAt(glow, 0, 0));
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
        var image = ProceduralArt.Make("thorn", () => ProceduralArt.Polygon("thorn", 32, 2, Color.White), engine.Log);
        Assert.Equal("thorn", image.Name);
        Assert.Equal((255, 0, 255), (image.Rgba[0], image.Rgba[1], image.Rgba[2]));
        Assert.Single(lines, l => l.StartsWith("Error") && l.Contains("'thorn'"));
    }
}
