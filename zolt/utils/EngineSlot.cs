using Gyrex.Platform;

namespace Zolt.Utils;

/// <summary>
/// One value of <typeparamref name="T"/> per engine, for what the library reaches through a static
/// (singletons, screen stacks, hosts). A replay plays beside the game in an engine of its own on
/// another thread: a value held in a plain static would pass from one to the other, and two
/// threads would change it at once. Each engine touches its own only from its main thread.
/// </summary>
internal sealed class EngineSlot<T> where T : class
{
    public T? Value { get; set; }

    public static EngineSlot<T> In(Engine engine) => engine.Service(static _ => new EngineSlot<T>());

    /// <summary>The value of the engine whose main thread calls; nothing on any other thread.</summary>
    public static T? OfCallingThread() => Engine.OfCallingThread is { } engine ? In(engine).Value : null;
}
