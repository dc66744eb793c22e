/*
 * Compares the committed PNG, ICO and ICNS icons with what the art code paints now, and checks the
 * look of the painted icon itself. The two container formats are taken apart by hand here, so
 * their headers, lengths and offsets are tested along with the pictures. Each picture found inside
 * is decoded and compared with a fresh painting of the same size, within a small rounding
 * allowance. When the environment variable asks for it, the files are first written anew and then
 * go through the same checks.
 */
using System.Buffers.Binary;
using Gyrex.Content.Art;
using Gyrex.Platform.Render;

namespace Gyrex.Content.Tests;

/// <summary>
/// The release packages ship icon files committed under packaging/icons; they must be the
/// pictures the art code paints today. GYREX_WRITE_ICONS=1 writes them anew instead.
/// </summary>
public class AppIconTests
{
    private static readonly string s_folder = Path.Combine(RepositoryRoot(), "packaging", "icons");

    [Fact]
    public void The_committed_icons_are_the_ones_the_art_code_paints()
    {
        // Writing comes before the reads below, so a run that renews the files also verifies them.
        if (Environment.GetEnvironmentVariable("GYREX_WRITE_ICONS") == "1")
        {
            File.WriteAllBytes(Path.Combine(s_folder, IconFiles.PngName), IconFiles.Png());
            File.WriteAllBytes(Path.Combine(s_folder, IconFiles.IcoName), IconFiles.Ico());
            File.WriteAllBytes(Path.Combine(s_folder, IconFiles.IcnsName), IconFiles.Icns());
        }

        AssertLooksLike(AppIcon.Paint(256), File.ReadAllBytes(Path.Combine(s_folder, IconFiles.PngName)));
        var ico = File.ReadAllBytes(Path.Combine(s_folder, IconFiles.IcoName));
        // An ICO file opens with a 6-byte header whose last two bytes, little-endian, hold the
        // number of pictures.
        var count = BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4));
        Assert.Equal(AppIcon.Sizes.Count(s => s <= 256), count);
        for (var i = 0; i < count; i++)
        {
            // Directory entries of 16 bytes follow the header, so entry 1 starts at byte 22.
            // Within an entry the data length is at byte 8 and the offset from the start of the
            // file at byte 12.
            var entry = ico.AsSpan(6 + (16 * i));
            // The width is stored in one byte, which cannot hold 256; the format writes 0 for it.
            // That is also why only sizes up to 256 are counted above.
            var size = entry[0] == 0 ? 256 : entry[0];
            var length = BinaryPrimitives.ReadInt32LittleEndian(entry[8..]);
            var offset = BinaryPrimitives.ReadInt32LittleEndian(entry[12..]);
            AssertLooksLike(AppIcon.Paint(size), ico[offset..(offset + length)]);
        }
        var icns = File.ReadAllBytes(Path.Combine(s_folder, IconFiles.IcnsName));
        Assert.Equal("icns"u8.ToArray(), icns[..4]);
        // ICNS numbers are big-endian, unlike those of ICO, and this length covers the whole file
        // with its 8-byte header.
        Assert.Equal(icns.Length, BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
        var sizes = new List<int>();
        for (var at = 8; at < icns.Length;)
        {
            // An entry's length includes its own 8 bytes of type and length, so the picture ends
            // at the entry's start plus length, and the same sum gives the next entry.
            var length = BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(at + 4));
            var picture = PngEncoder.Decode(icns[(at + 8)..(at + length)], "icns entry");
            AssertLooksLike(AppIcon.Paint(picture.Width), icns[(at + 8)..(at + length)]);
            sizes.Add(picture.Width);
            at += length;
        }
        Assert.Equal([16, 32, 128, 256, 512], sizes);
    }

    [Fact]
    public void The_icon_is_a_tile_with_clear_corners_and_the_bright_ring_inside()
    {
        var icon = AppIcon.Paint(256);
        // Rows of four bytes per pixel, alpha last: the pixel at (1, 1) has its alpha at ((256 +
        // 1) * 4) + 3 = 1031.
        byte Alpha(int x, int y) => icon.Rgba[(((y * 256) + x) * 4) + 3];
        Assert.Equal(0, Alpha(1, 1));
        Assert.Equal(0, Alpha(254, 254));
        Assert.Equal(255, Alpha(128, 128));
        // The ring band, 74 to 90 units from the centre, is the brightest thing on the tile.
        var ring = Brightness(icon, 128 + 80, 128);
        Assert.True(ring > 2 * Brightness(icon, 128 + 40, 128), $"ring {ring}");
    }

    /// <summary>
    /// The plain sum of red, green and blue, from 0 to 765; alpha is left out.
    /// </summary>
    private static int Brightness(PixelImage image, int x, int y)
    {
        var i = ((y * image.Width) + x) * 4;
        return image.Rgba[i] + image.Rgba[i + 1] + image.Rgba[i + 2];
    }

    // Painting is float arithmetic: another processor may round a channel the other way.
    private static void AssertLooksLike(PixelImage painted, byte[] png)
    {
        // The sizes are compared first, so that one index is valid for both pixel arrays in the
        // loop.
        var committed = PngEncoder.Decode(png, "icon");
        Assert.Equal((painted.Width, painted.Height), (committed.Width, committed.Height));
        var worst = 0;
        for (var i = 0; i < painted.Rgba.Length; i++)
        {
            worst = Math.Max(worst, Math.Abs(painted.Rgba[i] - committed.Rgba[i]));
        }
        Assert.True(worst <= 2, $"the {painted.Width}-pixel icon differs by {worst} in a channel: run with GYREX_WRITE_ICONS=1 and commit the files");
    }

    /// <summary>
    /// Climbs from the test's build folder until a folder holds the solution file, so the icons are
    /// read from and written to the source tree and not a build copy.
    /// </summary>
    private static string RepositoryRoot()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Gyrex.slnx")))
            {
                return folder.FullName;
            }
        }
        throw new InvalidOperationException("The repository's folder was not found above " + AppContext.BaseDirectory);
    }
}
