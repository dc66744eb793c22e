using System.Reflection;
using Gyrex.Game.Gameplay;
using Gyrex.Game.Replay;
using Gyrex.Platform.Physics;

namespace Gyrex.Content.Replay;

/// <summary>
/// This build's name for replays: the engine, the game, the scene that sets their fields, the
/// physics library and the shipped tunables. Worked out once, off the main thread when asked
/// for early.
/// </summary>
public static class ReplayBuild
{
    private static readonly Lazy<string> s_current = new(Compute, LazyThreadSafetyMode.ExecutionAndPublication);

    public static string Current => s_current.Value;

    /// <summary>Starts working the name out on a worker thread, so the first run's end does not wait for it.</summary>
    public static void Prepare() => ThreadPool.QueueUserWorkItem(static _ => _ = s_current.Value);

    private static string Compute()
    {
        List<Assembly> rules = [typeof(PhysicsWorld).Assembly, PhysicsWorld.LibraryAssembly, typeof(RunSession).Assembly, typeof(ReplayBuild).Assembly];
        return BuildIdentity.Of(rules, System.Text.Encoding.UTF8.GetBytes(Tunables.ReadEmbedded("tunables.json")));
    }
}
