using Gyrex.Platform;
using Gyrex.Platform.Scenes;
using Zolt.Utils;

namespace Zolt.EzCanvas;

/// <summary>
/// A screen of a named group in which one screen shows at a time. The group's screens form a
/// stack shared by every mono canvas of that name: showing one hides the top and opens the new
/// screen once the old one has finished hiding; hiding the top goes back to the screen beneath.
/// Every path animates.
/// </summary>
public class MonoCanvas : BaseCanvas
{
    internal string monoGroup = "";

    private static readonly Dictionary<string, List<MonoCanvas>> monoStackDict = [];

    public string MonoGroup => monoGroup;

    public override void Show(bool ignoreTransition = false) => PagingNewMono(this, false);

    public override void Hide(bool ignoreTransition = false) => PoppinOldMono(this, false);

    public static void ReturnToPreviousMenu(string? menuGroup = "", bool ignoreTransition = false)
    {
        var stack = StackOf(menuGroup ?? "", Engine.OfCallingThread, create: false);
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
        monoStackDict.TryGetValue(mono.monoGroup, out var stack);
        if (stack is null || !stack.Contains(mono))
        {
            return;
        }
        // Screens left by another engine (a finished game or test) are not this one's to reopen.
        KeepOnlyLiveIn(stack, mono.Engine, alsoGone: false);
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

    private static List<MonoCanvas>? StackOf(string group, Engine? engine, bool create)
    {
        if (!monoStackDict.TryGetValue(group, out var stack))
        {
            if (!create)
            {
                return null;
            }
            stack = [];
            monoStackDict.Add(group, stack);
        }
        // Screens of an engine that is gone (a finished game or test) never come back.
        KeepOnlyLiveIn(stack, engine, alsoGone: true);
        return stack;
    }

    // A loop rather than a predicate that captures the engine: screens change all game long.
    private static void KeepOnlyLiveIn(List<MonoCanvas> stack, Engine? engine, bool alsoGone)
    {
        for (var i = stack.Count - 1; i >= 0; i--)
        {
            var m = stack[i];
            if (alsoGone ? !m.IsLiveIn(engine) : m.Engine != engine)
            {
                stack.RemoveAt(i);
            }
        }
    }
}
