using System.Reflection.PortableExecutable;

namespace Gyrex.App.Tests;

/// <summary>
/// The program a build leaves for <c>dotnet run</c> carries code compiled ahead for this machine,
/// its libraries too: without it the start compiles all of it on the way to the first frame.
/// </summary>
public sealed class AheadOfTimeCodeTests
{
    [Theory]
    [InlineData("gyrex.dll")]
    [InlineData("Gyrex.Platform.dll")]
    [InlineData("Gyrex.Content.dll")]
    [InlineData("Zolt.dll")]
    [InlineData("Aether.Physics2D.dll")]
    [InlineData("Npgsql.dll")]
    public void The_built_program_and_its_libraries_carry_code_compiled_ahead(string file)
    {
        // Compiled ahead only for the systems the window library ships its native part for.
        if (System.Runtime.InteropServices.RuntimeInformation.RuntimeIdentifier is not ("linux-x64" or "win-x64" or "osx-arm64" or "osx-x64"))
        {
            return;
        }
        // This test's own build and the program's share the configuration: bin/<configuration>/<framework>/.
        var configuration = new DirectoryInfo(AppContext.BaseDirectory).Parent!.Name;
        var path = Path.Combine(Repository.Root(), "app", "bin", configuration, "net10.0", file);

        using var pe = new PEReader(File.OpenRead(path));

        Assert.True(pe.PEHeaders.CorHeader!.ManagedNativeHeaderDirectory.Size > 0, $"{path} holds IL only");
    }
}
