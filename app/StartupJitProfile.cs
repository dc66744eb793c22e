using System.Runtime;

namespace Gyrex.App;

/// <summary>
/// The methods a start compiles, kept in the data folder: the next start has the runtime compile
/// them ahead on spare cores, in the order they were first needed, while the main thread is still
/// busy with the ones before them. Most of a start from the built assemblies is compiling code
/// (exec to the first frame went from 0.54 s to 0.39 s with the profile in place). The runtime
/// writes the file when the process ends and checks it when it reads it back: a missing, damaged
/// or foreign file only means compiling on the main thread, as without one.
/// </summary>
internal static class StartupJitProfile
{
    public const string FileName = "startup.jitprofile";

    /// <summary>
    /// The list a start of this very build made when it was built, shipped beside the program: a
    /// data folder's first start begins from it instead of from nothing. Only the program's own
    /// folder is read for it, which nobody can write who could not replace the program itself.
    /// </summary>
    public const string ShippedFileName = "gyrex.jitprofile";

    /// <summary>Starts replaying and recording; only for a data folder this process holds the lock of, so no other game writes the same file.</summary>
    public static void Start(string dataFolder)
    {
        SeedFromShipped(dataFolder, Path.Combine(AppContext.BaseDirectory, ShippedFileName));
        ProfileOptimization.SetProfileRoot(dataFolder);
        ProfileOptimization.StartProfile(FileName);
    }

    /// <summary>Copies the shipped list into a folder that has none; true when it did.</summary>
    internal static bool SeedFromShipped(string dataFolder, string shipped)
    {
        var own = Path.Combine(dataFolder, FileName);
        // An empty shipped file is a build whose own start could not record one.
        if (File.Exists(own) || !File.Exists(shipped) || new FileInfo(shipped).Length == 0)
        {
            return false;
        }
        // Whole or not at all: a start killed mid-copy would leave a cut list, which the runtime
        // refuses, and the folder would go without one until a start ends cleanly.
        var partial = own + ".partial";
        try
        {
            File.Copy(shipped, partial, overwrite: true);
            File.Move(partial, own, overwrite: false);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only a slower first start: the runtime records a list of its own at the exit.
            TryDelete(partial);
            return false;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
