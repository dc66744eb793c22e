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

    /// <summary>Starts replaying and recording; only for a data folder this process holds the lock of, so no other game writes the same file.</summary>
    public static void Start(string dataFolder)
    {
        ProfileOptimization.SetProfileRoot(dataFolder);
        ProfileOptimization.StartProfile(FileName);
    }
}
