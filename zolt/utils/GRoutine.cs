using System.Collections;
using Gyrex.Platform.Routines;
using Gyrex.Platform.Scenes;

namespace Zolt.Utils;

/// <summary>
/// Hosts routines for code that is not a component: one hidden object, created on first use and
/// kept across scene loads. Waits are in scaled game time, so delayed calls stand still in a pause.
/// </summary>
public sealed class GRoutine : Component
{
    internal static GRoutine Instance
    {
        get
        {
            // Static callers hand no object, so the host lives in the engine whose main thread calls.
            var engine = Gyrex.Platform.Engine.OfCallingThread
                ?? throw new InvalidOperationException($"{nameof(GRoutine)} is used from the engine's main thread only.");
            // One host per engine: with one static, two engines on two threads would take turns
            // replacing it, and one could start its routine on the other's host.
            var slot = EngineSlot<GRoutine>.In(engine);
            if (!slot.Value.IsLiveIn(engine))
            {
                var host = engine.Scene.CreateObject(nameof(GRoutine));
                slot.Value = host.AddComponent<GRoutine>();
                host.Scene.KeepAcrossLoads(host);
            }
            return slot.Value;
        }
    }

    public static RoutineHandle DelayCall(float time, Action? action) => Instance.StartRoutine(DelayedCall(time, action));

    public static void DelayUntil(Func<bool> condition, Action? action) => Instance.StartRoutine(ConditionalCall(condition, action));

    private static IEnumerator DelayedCall(float time, Action? action)
    {
        yield return Wait.Seconds(time);
        action?.Invoke();
    }

    private static IEnumerator ConditionalCall(Func<bool> condition, Action? action)
    {
        while (!condition())
        {
            yield return null;
        }
        action?.Invoke();
    }
}

public static class GRoutineExtension
{
    public static RoutineHandle StartRoutine(this IEnumerator routine) => GRoutine.Instance.StartRoutine(routine);

    public static void Stop(this RoutineHandle handle) => GRoutine.Instance.StopRoutine(handle);
}
