using Gyrex.Platform;
using Gyrex.Platform.Scenes;
using Zolt.Utils;

namespace Zolt.EzCanvas;

/// <summary>
/// A screen of a named group in which one screen shows at a time. The group's screens form a
/// stack shared by every mono canvas of that name: showing one hides the top and opens the new
/// screen once the old one has finished hiding; hiding the top goes back to the screen beneath.
/// Every path animates. The stacks belong to the engine: a replay's engine playing beside the game
/// keeps its own, so it can neither take the game's screens off theirs nor change them from its thread.
/// </summary>
public class MonoCanvas : BaseCanvas
{
    internal string monoGroup = "";


    public string MonoGroup => monoGroup;

    public override void Show(bool ignoreTransition = false) => PagingNewMono(this, false);

    public override void Hide(bool ignoreTransition = false) => PoppinOldMono(this, false);

    public static void ReturnToPreviousMenu(string? menuGroup = "", bool ignoreTransition = false)
    {
        // Off every engine's main thread there is no screen to go back from.
        if (Engine.OfCallingThread is not { } engine)
        {
            return;
        }
        var stack = StackOf(menuGroup ?? "", engine, create: false);
        if (stack is { Count: > 0 })
        {
            stack.PeekLast()!.Hide(ignoreTransition);
        }
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        UnRegistMono(this);
    }

    private static void PagingNewMono(MonoCanvas mono, bool ignoreTransition)
    {
        var stack = StackOf(mono.monoGroup, mono.Engine, create: true)!;
        var top = stack.PeekLast();
        if (top == mono)
        {
            return;
        }
        // Pushed once, and before the transfer: an old screen that is already hidden completes it at once.
        stack.Push(mono);
        if (top is null)
        {
            return;
        }
        top.SetEnable(false, false);
        // The new screen opens when the old one has hidden, unless a later request has put
        // another screen on top in the meantime.
        top.TransferCanvas(null, false).onComplete((_, _) =>
        {
            if (stack.PeekLast() == mono && mono.Exists())
            {
                mono.SetEnable(true, false);
            }
        });
    }

    private static void PoppinOldMono(MonoCanvas mono, bool ignoreTransition)
    {
        var stack = StackOf(mono.monoGroup, mono.Engine, create: false);
        if (stack is not { Count: > 0 })
        {
            return;
        }
        var top = stack.PeekLast()!;
        top.SetEnable(false, false);
        if (stack.Count < 2)
        {
            return;
        }
        top.TransferCanvas(null, false).onComplete((waitCanvas, _) =>
        {
            // A second hide of the same screen, or paging meanwhile, may have moved it already.
            var wasTop = stack.PeekLast() == waitCanvas;
            var at = stack.LastIndexOf((MonoCanvas)waitCanvas);
            if (at < 0)
            {
                return;
            }
            stack.RemoveAt(at);
            if (wasTop && stack.PeekLast() is { } beneath && beneath.Exists())
            {
                beneath.SetEnable(true, false);
            }
        });
    }

    private static void UnRegistMono(MonoCanvas mono)
    {
        // Read without purging: the canvas being destroyed already reports itself gone.
        List<MonoCanvas>? stack = null;
        StacksOf(mono.Engine)?.TryGetValue(mono.monoGroup, out stack);
        if (stack is null || !stack.Contains(mono))
        {
            return;
        }
        MonoCanvas? remembered = null;
        if (stack.Count > 1 && stack.PeekLast() == mono)
        {
            remembered = stack[^2];
        }
        // The object is going away: no animation would run, so its hide is immediate.
        mono.SetEnable(false, true);
        stack.RemoveAll(m => m == mono);
        if (remembered.Exists() && remembered != mono)
        {
            remembered!.SetEnable(true, false);
        }
    }

    // The map from group name to its screens, shared by every mono canvas of one engine.
    private static Dictionary<string, List<MonoCanvas>>? StacksOf(Engine? engine) =>
        engine is null ? null : (EngineSlot<Dictionary<string, List<MonoCanvas>>>.In(engine).Value ??= []);

    private static List<MonoCanvas>? StackOf(string group, Engine? engine, bool create)
    {
        var monoStackDict = StacksOf(engine);
        if (monoStackDict is null)
        {
            return null;
        }
        if (!monoStackDict.TryGetValue(group, out var stack))
        {
            if (!create)
            {
                return null;
            }
            stack = [];
            monoStackDict.Add(group, stack);
        }
        DropGone(stack);
        return stack;
    }

    // Screens destroyed without passing through their when-destroyed step never come back.
    // A loop rather than a predicate: screens change all game long.
    private static void DropGone(List<MonoCanvas> stack)
    {
        for (var i = stack.Count - 1; i >= 0; i--)
        {
            if (!stack[i].Exists())
            {
                stack.RemoveAt(i);
            }
        }
    }
}
