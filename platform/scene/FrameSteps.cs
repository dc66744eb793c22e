using System.Collections.Concurrent;
using System.Reflection;

namespace Gyrex.Platform.Scenes;

/// <summary>
/// Which per-frame steps a component type really has: those it overrides. Asked once per type, so
/// the frame visits only components with something to do there.
/// </summary>
internal readonly record struct FrameSteps(bool HasUpdate, bool HasLateUpdate)
{
    private static readonly ConcurrentDictionary<Type, FrameSteps> s_byType = new();

    public static FrameSteps Of(Type type) => s_byType.GetOrAdd(type, static t => new FrameSteps(
        Overrides(t, nameof(Component.Update)),
        Overrides(t, nameof(Component.LateUpdate))));

    private static bool Overrides(Type type, string step)
    {
        const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(Flags | BindingFlags.DeclaredOnly))
            {
                if (m.Name == step && m.GetParameters().Length == 0 && m.GetBaseDefinition().DeclaringType == typeof(Component))
                {
                    return true;
                }
            }
        }
        return false;
    }
}
