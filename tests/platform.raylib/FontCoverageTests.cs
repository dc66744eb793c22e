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
        var coverage = FontCoverage.Read(FontCoverage.FirstFace(File.ReadAllBytes(path))!);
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

    public static TheoryData<string, string> UnreadableFonts() => new()
    {
        { "a device that never ends", "regular file" },
        { "a folder", "regular file" },
        { "a missing file", "no such file" },
        { "a file shorter than its header", "size of a font" },
        { "a file far too big", "size of a font" },
        { "a collection whose face lies past the end", "collection header" },
        { "a directory longer than the file", "table directory" },
        { "a table past the end", "outside the file" },
        { "half of a real font", "outside the file" },
    };

    [Theory]
    [MemberData(nameof(UnreadableFonts))]
    public void A_font_file_that_cannot_be_trusted_is_refused_with_the_reason(string kind, string reason)
    {
        var folder = Gyrex.Tests.Support.TempFolder.Create("fonts");
        try
        {
            var path = Path.Combine(folder, "font.ttf");
            switch (kind)
            {
                case "a device that never ends":
                    path = "/dev/zero";
                    break;
                case "a folder":
                    path = folder;
                    break;
                case "a missing file":
                    break;
                case "a file shorter than its header":
                    File.WriteAllBytes(path, [0, 1, 0, 0, 0]);
                    break;
                case "a file far too big":
                    using (var sparse = File.Create(path))
                    {
                        sparse.SetLength(FontFile.MaxBytes + 1);
                    }
                    break;
                case "a collection whose face lies past the end":
                    File.WriteAllBytes(path, [.. "ttcf"u8, 0, 1, 0, 0, 0, 0, 0, 1, 0x7F, 0xFF, 0xFF, 0x00]);
                    break;
                case "a directory longer than the file":
                    File.WriteAllBytes(path, [0, 1, 0, 0, 0, 40, .. new byte[58]]);
                    break;
                case "a table past the end":
                    File.WriteAllBytes(path, [0, 1, 0, 0, 0, 1, 0, 0, 0, 0, 0, 0, .. "cmap"u8, 0, 0, 0, 0, 0, 0, 0x10, 0, 0, 0, 0x10, 0]);
                    break;
                default:
                    if (FontLocator.FindMain(null) is not { } real)
                    {
                        return;
                    }
                    var bytes = File.ReadAllBytes(real);
                    File.WriteAllBytes(path, bytes[..(bytes.Length / 2)]);
                    break;
            }

            Assert.Null(FontFile.TryRead(path, out var problem));
            Assert.Contains(reason, problem);
        }
        finally
        {
            Gyrex.Tests.Support.TempFolder.Delete(folder);
        }
    }

    [Fact]
    public void The_installed_font_is_accepted_whole()
    {
        if (FontLocator.FindMain(null) is not { } real)
        {
            return;
        }
        var face = FontFile.TryRead(real, out var problem);
        Assert.True(face is not null, problem);
        Assert.True(FontCoverage.Read(face).Covers('A'));
    }
}
