using System.Diagnostics.CodeAnalysis;
using Gyrex.Platform;
using Gyrex.Platform.Scenes;

namespace Zolt.Utils;

/// <summary>
/// The one check every static instance of the library goes through (singletons, screen stacks,
/// hosts). Statics outlive the engine they were made in: a finished game or test leaves them
/// behind, alive in an engine nobody runs, so an instance counts only in the engine asking.
/// </summary>
internal static class LiveInstance
{
    public static bool IsLiveIn([NotNullWhen(true)] this Component? component, Engine? engine) =>
        engine is not null && component.Exists() && component!.Engine == engine;
}
