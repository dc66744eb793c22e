using System.Diagnostics.CodeAnalysis;
using Gyrex.Platform;
using Gyrex.Platform.Scenes;

namespace Zolt.Utils;

/// <summary>
/// The library keeps statics (singletons, screen stacks, hosts) that outlive the engine they were
/// made in: a finished game or test leaves them behind, and they count as gone in the next one.
/// </summary>
internal static class CurrentEngine
{
    /// <summary>The component is alive and belongs to the engine running now.</summary>
    public static bool IsLiveHere([NotNullWhen(true)] this Component? component) =>
        component.Exists() && component!.Engine == Engine.Current;
}
