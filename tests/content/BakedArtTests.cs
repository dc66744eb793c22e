/*
 * Checks the picture cache end to end: the test bakes the art to a file, loads it through
 * GameArtSet.Cached, damages the file and loads twice more. The steps share one temporary folder
 * and depend on their order, since a load starts from what the step before left on disk.
 */
using Gyrex.Content.Art;
using Gyrex.Tests.Support;

namespace Gyrex.Content.Tests;

public sealed class BakedArtTests
{
    [Fact]
    public async Task Baked_pictures_are_read_instead_of_painted_and_a_damaged_bake_is_painted_over_and_kept_in_the_data_folder()
    {
        var folder = TempFolder.Create("baked-art");
        try
        {
            var baked = Path.Combine(folder, ArtCache.BakedFileName);
            var data = Path.Combine(folder, "data");
            Directory.CreateDirectory(data);
            Assert.Null(GameArtSet.Bake(baked));

            var read = GameArtSet.Cached(Tunables.Default, null, baked, data, out var keeping);
            Assert.Null(keeping);
            Assert.False(File.Exists(Path.Combine(data, ArtCache.FileName)));

            var bytes = File.ReadAllBytes(baked);
            // One flipped bit leaves the file's length as it was, so the damage shows only in the
            // content.
            bytes[bytes.Length / 3] ^= 0x10;
            File.WriteAllBytes(baked, bytes);
            var painted = GameArtSet.Cached(Tunables.Default, null, baked, data, out keeping);
            Assert.NotNull(keeping);
            // This task writes the copy to the data folder; the last load below finds that copy
            // only if the write has finished.
            await keeping;
            Assert.Equal(read.Images.Count, painted.Images.Count);
            for (var i = 0; i < read.Images.Count; i++)
            {
                // What the build baked is what a start paints, to the byte, smaller copies included.
                Assert.Equal(painted.Images[i].Rgba, read.Images[i].Rgba);
                Assert.Equal(painted.Images[i].MipLevels, read.Images[i].MipLevels);
            }

            // The next start takes the copy kept in the data folder and paints nothing.
            GameArtSet.Cached(Tunables.Default, null, baked, data, out keeping);
            Assert.Null(keeping);
        }
        finally
        {
            TempFolder.Delete(folder);
        }
    }
}
