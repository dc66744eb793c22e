using System.Collections.Concurrent;

namespace Gyrex.Platform.Scenes;

/// <summary>
/// Which per-frame steps a component type really has: those it overrides. Asked once per type, so
/// the frame visits only components with something to do there. A delegate made from a virtual
/// method is bound to the override the runtime would call, so it names the type that declares
/// the step without searching the type's methods (which a trimmed build may have removed).
/// </summary>
internal readonly record struct FrameSteps(bool HasUpdate, bool HasLateUpdate)
{
    private static readonly ConcurrentDictionary<Type, FrameSteps> s_byType = new();

    public static FrameSteps Of(Component component) => s_byType.GetOrAdd(component.GetType(), static (_, c) => new FrameSteps(
        new Action(c.Update).Method.DeclaringType != typeof(Component),
        new Action(c.LateUpdate).Method.DeclaringType != typeof(Component)), component);
}
