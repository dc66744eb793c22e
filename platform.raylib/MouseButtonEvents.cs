using System.Runtime.InteropServices;

namespace Gyrex.Platform.Raylib;

/// <summary>
/// Every press and release of the left mouse button and of the back (thumb) button, in order, as
/// the window library reports them. Raylib keeps only a button's state after each event poll, so a
/// press and a release that arrive in one poll (a touchpad tap, a synthetic click, a quick thumb)
/// leave no trace there. This hooks the window library's button callback ahead of raylib's (which
/// still runs) and hands each button's changes out one per frame, so each one is seen.
/// The window library lives inside raylib's native file without exports; its functions are found
/// through the file's symbol table, where that table exists (Linux). Elsewhere, or when they
/// cannot be found, <see cref="TryInstall"/> gives null and raylib's own state is used.
/// </summary>
internal sealed unsafe partial class MouseButtonEvents
{
    private const int LeftButton = 0;
    // The window library's fourth button is X11's button 8, the thumb button a browser takes as
    // back; its seventh is the one some systems report as back instead.
    private const int ThumbButton = 3;
    private const int BackButton = 6;
    private const int Released = 0;
    // A burst longer than this (a stuck button, a flood of synthetic events) is not replayed.
    private const int MaxPending = 16;

    // The window library calls back into a static function; raylib has one window per process.
    private static MouseButtonEvents? s_installed;

    private readonly Queue<bool> _changes = new();
    private readonly Queue<bool> _backChanges = new();
    private readonly delegate* unmanaged<nint, int, int, int, void> _raylibCallback;

    private MouseButtonEvents(delegate* unmanaged<nint, int, int, int, void> raylibCallback) => _raylibCallback = raylibCallback;

    /// <summary>
    /// The button's state for this frame: the next change not yet handed out, or, when every change
    /// has been, <paramref name="heldNow"/> (raylib's state, the truth once the events are used up).
    /// </summary>
    public bool NextState(bool heldNow) => _changes.TryDequeue(out var isDown) ? isDown : heldNow;

    /// <summary>As <see cref="NextState"/>, for the back button.</summary>
    public bool NextBackState(bool heldNow) => _backChanges.TryDequeue(out var isDown) ? isDown : heldNow;

    // The window library's functions are found in raylib's own file, read whole: a few
    // milliseconds that Prepare moves to a worker while the window opens.
    private static readonly Lazy<Functions> s_functions = new(Locate);

    /// <summary>Starts finding the window library's functions on a worker; touches no window.</summary>
    public static void Prepare() => _ = Task.Run(static () => s_functions.Value);

    /// <summary>Hooks raylib's open window; call after it exists and from the thread that opened it.</summary>
    public static MouseButtonEvents? TryInstall(out string reason)
    {
        var functions = s_functions.Value;
        reason = functions.Problem;
        if (functions.Problem.Length > 0)
        {
            return null;
        }
        var window = functions.GetContext();
        if (window == 0)
        {
            reason = "no window is open";
            return null;
        }
        var previous = functions.SetCallback(window, &OnButton);
        s_installed = new MouseButtonEvents(previous);
        return s_installed;
    }

    private static Functions Locate()
    {
        if (!OperatingSystem.IsLinux() || RuntimeInformation.ProcessArchitecture != Architecture.X64)
        {
            return Functions.Missing("only the Linux build's symbol table is read");
        }
        try
        {
            if (!NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out var library)
                || !NativeLibrary.TryGetExport(library, "InitWindow", out var anchor)
                || dladdr(anchor, out var info) == 0 || info.FileName == 0)
            {
                return Functions.Missing("raylib's native file was not found");
            }
            var path = Marshal.PtrToStringUTF8(info.FileName)!;
            var symbols = ElfLocalSymbols.Find(path, ["InitWindow", "glfwGetCurrentContext", "glfwSetMouseButtonCallback"]);
            if (symbols.Count < 3)
            {
                return Functions.Missing($"the window library's functions are not listed in {path}");
            }
            // Every value is an offset from one load address, which the exported anchor gives.
            var baseAddress = anchor - (nint)symbols["InitWindow"];
            return new Functions(
                (delegate* unmanaged<nint>)(baseAddress + (nint)symbols["glfwGetCurrentContext"]),
                (delegate* unmanaged<nint, delegate* unmanaged<nint, int, int, int, void>, delegate* unmanaged<nint, int, int, int, void>>)(baseAddress + (nint)symbols["glfwSetMouseButtonCallback"]),
                "");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or DllNotFoundException)
        {
            return Functions.Missing(e.Message);
        }
    }

    /// <summary>The two window-library functions the hook calls, or why they were not found (empty when they were).</summary>
    private sealed class Functions(
        delegate* unmanaged<nint> getContext,
        delegate* unmanaged<nint, delegate* unmanaged<nint, int, int, int, void>, delegate* unmanaged<nint, int, int, int, void>> setCallback,
        string problem)
    {
        public delegate* unmanaged<nint> GetContext { get; } = getContext;

        public delegate* unmanaged<nint, delegate* unmanaged<nint, int, int, int, void>, delegate* unmanaged<nint, int, int, int, void>> SetCallback { get; } = setCallback;

        public string Problem { get; } = problem;

        public static Functions Missing(string problem) => new(null, null, problem);
    }

    [UnmanagedCallersOnly]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        var hook = s_installed;
        if (hook is null)
        {
            return;
        }
        var changes = button switch
        {
            LeftButton => hook._changes,
            ThumbButton or BackButton => hook._backChanges,
            _ => null,
        };
        if (changes is not null && changes.Count < MaxPending)
        {
            changes.Enqueue(action != Released);
        }
        if (hook._raylibCallback != null)
        {
            hook._raylibCallback(window, button, action, mods);
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct DlInfo
    {
        public nint FileName;
        public nint FileBase;
        public nint SymbolName;
        public nint SymbolAddress;
    }

    [LibraryImport("libc")]
    private static partial int dladdr(nint address, out DlInfo info);
}
