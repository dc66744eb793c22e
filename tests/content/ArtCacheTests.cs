/*
 * Checks that pictures saved to the art cache load back byte for byte with their smaller copies,
 * and that an unusable file leaves the target pictures untouched. One good file is written to a
 * temporary folder and its bytes are kept. Each kind of damage is then applied to a fresh copy of
 * them and must make loading fail.
 */
using Gyrex.Content.Art;
using Gyrex.Platform.Render;

namespace Gyrex.Content.Tests;

public sealed class ArtCacheTests
{
    /// <summary>
    /// Both sets have the same names and sizes; the unpainted one holds only zeros, so pixels found
    /// in it after a load can only have come from the file.
    /// </summary>
    private static PixelImage[] Pictures(bool isPainted) =>
    [
        isPainted ? ProceduralArt.Disc("disc", 16, Color.White) : new PixelImage("disc", 16, 16),
        isPainted ? ProceduralArt.Ring("ring", 24, 3f, new Color(1f, 0.5f, 0.2f)) : new PixelImage("ring", 24, 24),
    ];

    /// <summary>Each way the kept file can be wrong: the pictures are not taken from it and stay as they were.</summary>
    private static readonly (string Name, Action<string> Damage)[] s_damage =
    [
        ("missing", path => File.Delete(path)),
        ("one bit flipped in a picture", path => { var b = File.ReadAllBytes(path); b[b.Length / 2] ^= 4; File.WriteAllBytes(path, b); }),
        ("cut short", path => { var b = File.ReadAllBytes(path); File.WriteAllBytes(path, b[..^40]); }),
        ("the hash's last byte", path => { var b = File.ReadAllBytes(path); b[^1] ^= 1; File.WriteAllBytes(path, b); }),
        ("empty", path => File.WriteAllBytes(path, [])),
    ];

    [Fact]
    public void Kept_pictures_come_back_to_the_byte_and_a_damaged_or_foreign_file_is_not_used()
    {
        // The process id keeps two test runs on one machine out of each other's folder.
        var folder = Path.Combine(Path.GetTempPath(), $"gyrex-art-cache-{Environment.ProcessId}");
        Directory.CreateDirectory(folder);
        try
        {
            var painted = Pictures(isPainted: true);
            var key = ArtCache.Key(painted);
            ArtCache.Save(folder, key, painted);
            var path = Path.Combine(folder, ArtCache.FileName);
            var intact = File.ReadAllBytes(path);

            var loaded = Pictures(isPainted: false);
            Assert.True(ArtCache.TryLoad(folder, key, loaded));
            for (var i = 0; i < painted.Length; i++)
            {
                Assert.Equal(painted[i].Rgba, loaded[i].Rgba);
                // The smaller copies come with them, made once when the file was written.
                Assert.Equal(MipChain.Levels(painted[i]), loaded[i].MipLevels);
            }

            // Other pictures (a size changed) make another key, and the file is not theirs.
            PixelImage[] resized = [new PixelImage("disc", 16, 16), new PixelImage("ring", 24, 25)];
            // Only the ring's height differs, 25 for 24. The file on disk is still intact here, so
            // the refusal comes from the pictures and key not matching it.
            Assert.NotEqual(key, ArtCache.Key(resized));
            Assert.False(ArtCache.TryLoad(folder, ArtCache.Key(resized), resized));

            foreach (var (name, damage) in s_damage)
            {
                // The previous case changed or deleted the file; without this the next one would
                // fail to load for the wrong reason.
                File.WriteAllBytes(path, intact);
                damage(path);
                var blank = Pictures(isPainted: false);
                Assert.False(ArtCache.TryLoad(folder, key, blank), name);
                // Returning false is not enough: a loader that copied pixels before finding the
                // damage would leave some non-zero bytes behind.
                Assert.All(blank, p => Assert.All(p.Rgba, b => Assert.Equal(0, b)));
                Assert.All(blank, p => Assert.Null(p.MipLevels));
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
