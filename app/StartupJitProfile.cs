using System.Globalization;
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

    /// <summary>Beside the folder's list: which shipped list it was copied from, so which build it is for.</summary>
    public const string BuiltByFileName = FileName + ".built-by";

    /// <summary>Starts replaying and recording; only for a data folder this process holds the lock of, so no other game writes the same file.</summary>
    public static void Start(string dataFolder)
    {
        SeedFromShipped(dataFolder, Path.Combine(AppContext.BaseDirectory, ShippedFileName));
        ProfileOptimization.SetProfileRoot(dataFolder);
        ProfileOptimization.StartProfile(FileName);
    }

    /// <summary>
    /// Copies the shipped list into a folder that has none, or whose list another build made (a
    /// list names the assemblies it was made with, and a start of another build replays none of
    /// it); true when it did.
    /// </summary>
    internal static bool SeedFromShipped(string dataFolder, string shipped)
    {
        var source = new FileInfo(shipped);
        // An empty shipped file is a build whose own start could not record one.
        if (!source.Exists || source.Length == 0)
        {
            return false;
        }
        var own = Path.Combine(dataFolder, FileName);
        var builtBy = Path.Combine(dataFolder, BuiltByFileName);
        // Which build's list the folder holds: this process's exit rewrites the list, but with
        // this same build, so the mark stays true. A stat, not a hash, to keep the start's cost nil.
        var stamp = string.Create(CultureInfo.InvariantCulture, $"{source.Length} {source.LastWriteTimeUtc.Ticks}");
        if (File.Exists(own) && ReadOrEmpty(builtBy) == stamp)
        {
            return false;
        }
        // Whole or not at all: a start killed mid-copy would leave a cut list, which the runtime
        // refuses, and the folder would go without one until a start ends cleanly.
        var partial = own + ".partial";
        try
        {
            File.Copy(shipped, partial, overwrite: true);
            File.Move(partial, own, overwrite: true);
            // After the list: a start killed between the two only copies it again.
            File.WriteAllText(builtBy, stamp);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only a slower first start: the runtime records a list of its own at the exit.
            TryDelete(partial);
            return false;
        }
    }

    private static string ReadOrEmpty(string path)
    {
        try
        {
            return File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "";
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
