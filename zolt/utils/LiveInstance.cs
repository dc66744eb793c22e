using System.Diagnostics.CodeAnalysis;
using Gyrex.Platform;
using Gyrex.Platform.Scenes;

namespace Zolt.Utils;

/// <summary>
/// The one check every registered instance of the library goes through (singletons, hosts, the
/// popup background): an instance counts only while it exists, and only in the engine asking.
/// </summary>
internal static class LiveInstance
{
    public static bool IsLiveIn([NotNullWhen(true)] this Component? component, Engine? engine) =>
        engine is not null && component.Exists() && component!.Engine == engine;
}
