using Gyrex.Content.Art;
using Gyrex.Tests.Support;

namespace Gyrex.App.Tests;

public sealed class BakedArtTests
{
    [Fact]
    public void The_build_ships_beside_the_program_the_pictures_a_bake_of_this_code_makes()
    {
        var folder = TempFolder.Create("bake");
        try
        {
            var fresh = Path.Combine(folder, "art.bin");
            Assert.Null(GameArtSet.Bake(fresh));
            // The program's own folder holds the build's output, the baked file included.
            var shipped = Path.Combine(AppContext.BaseDirectory, "art-baked.bin");
            Assert.True(File.Exists(shipped), $"the build left no {shipped}");
            Assert.True(File.ReadAllBytes(fresh).AsSpan().SequenceEqual(File.ReadAllBytes(shipped)), "the baked file is not what this code paints");
        }
        finally
        {
            TempFolder.Delete(folder);
        }
    }
}
