namespace Gyrex.Platform.Raylib.Tests;

public sealed class FontCoverageTests
{
    [Fact]
    public void The_character_map_of_the_system_font_tells_what_it_can_draw()
    {
        var path = FontLocator.FindMain(null);
        if (path is null)
        {
            return;
        }
        var coverage = FontCoverage.Read(FontCoverage.FirstFace(File.ReadAllBytes(path)));
        Assert.True(coverage.Covers('A'));
        Assert.True(coverage.Covers('é'));
        Assert.False(coverage.Covers(0x10FFFF));
    }

    [Fact]
    public void A_damaged_file_covers_nothing_instead_of_throwing()
    {
        Assert.True(FontCoverage.Read([1, 2, 3]).IsEmpty);
        var garbage = new byte[64];
        garbage[5] = 200;
        Assert.True(FontCoverage.Read(garbage).IsEmpty);
    }
}
