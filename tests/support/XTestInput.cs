using System.Runtime.InteropServices;

namespace Gyrex.Tests.Support;

/// <summary>
/// Presses keys and mouse buttons on an X display the way a person at it would, through the
/// server's test extension: the events reach the window through the window system, so what the
/// window backend reads of them is under test too. Uses the display that DISPLAY names.
/// </summary>
public sealed partial class XTestInput : IDisposable
{
    public const ulong EscapeKeysym = 0xff1b;
    public const ulong PKeysym = 0x70;

    /// <summary>The thumb button that browsers take as back.</summary>
    public const uint BackButton = 8;

    private const string X11 = "libX11.so.6";
    private const string Xtst = "libXtst.so.6";

    private readonly nint _display;

    private XTestInput(nint display) => _display = display;

    public static bool IsAvailable => OperatingSystem.IsLinux() && NativeLibrary.TryLoad(Xtst, out _);

    /// <summary>Connects to the display; throws when it cannot be reached or lacks the test extension.</summary>
    public static XTestInput Open()
    {
        var display = XOpenDisplay(null);
        if (display == 0)
        {
            throw new InvalidOperationException($"Cannot open X display '{Environment.GetEnvironmentVariable("DISPLAY")}'.");
        }
        if (XTestQueryExtension(display, out _, out _, out _, out _) == 0)
        {
            XCloseDisplay(display);
            throw new InvalidOperationException("The X display has no test extension.");
        }
        return new XTestInput(display);
    }

    /// <summary>Top-left corner, in screen pixels, of a top-level window of exactly this size; null while none is mapped.</summary>
    public (int X, int Y)? FindWindow(int width, int height)
    {
        var root = XDefaultRootWindow(_display);
        if (XQueryTree(_display, root, out _, out _, out var children, out var count) == 0)
        {
            return null;
        }
        try
        {
            for (var i = 0; i < count; i++)
            {
                var window = (nuint)Marshal.ReadIntPtr(children, i * IntPtr.Size);
                if (XGetGeometry(_display, window, out _, out var x, out var y, out var w, out var h, out var border, out _) != 0
                    && w == width && h == height)
                {
                    return (x + (int)border, y + (int)border);
                }
            }
            return null;
        }
        finally
        {
            if (children != 0)
            {
                _ = XFree(children);
            }
        }
    }

    public void MovePointer(int x, int y)
    {
        _ = XTestFakeMotionEvent(_display, -1, x, y, 0);
        _ = XFlush(_display);
    }

    public void Button(uint button, bool isDown)
    {
        _ = XTestFakeButtonEvent(_display, button, isDown ? 1 : 0, 0);
        _ = XFlush(_display);
    }

    public void Key(ulong keysym, bool isDown)
    {
        var code = XKeysymToKeycode(_display, (nuint)keysym);
        _ = XTestFakeKeyEvent(_display, code, isDown ? 1 : 0, 0);
        _ = XFlush(_display);
    }

    /// <summary>
    /// Takes the keyboard focus from every window (true) or gives it back to whatever window is
    /// under the pointer (false), as a person switching to another program and back would.
    /// </summary>
    public void Unfocus(bool isUnfocused)
    {
        // None, or PointerRoot; revert to the same; the current server time.
        _ = XSetInputFocus(_display, isUnfocused ? 0u : 1u, isUnfocused ? 0 : 1, 0);
        _ = XFlush(_display);
    }

    public void Dispose() => XCloseDisplay(_display);

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string? name);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport(X11)]
    private static partial int XFlush(nint display);

    [LibraryImport(X11)]
    private static partial nuint XDefaultRootWindow(nint display);

    [LibraryImport(X11)]
    private static partial byte XKeysymToKeycode(nint display, nuint keysym);

    [LibraryImport(X11)]
    private static partial int XQueryTree(nint display, nuint window, out nuint root, out nuint parent, out nint children, out uint count);

    [LibraryImport(X11)]
    private static partial int XGetGeometry(nint display, nuint drawable, out nuint root, out int x, out int y, out uint width, out uint height, out uint border, out uint depth);

    [LibraryImport(X11)]
    private static partial int XFree(nint data);

    [LibraryImport(X11)]
    private static partial int XSetInputFocus(nint display, nuint focus, int revertTo, nuint time);

    [LibraryImport(Xtst)]
    private static partial int XTestQueryExtension(nint display, out int eventBase, out int errorBase, out int major, out int minor);

    [LibraryImport(Xtst)]
    private static partial int XTestFakeKeyEvent(nint display, uint keycode, int isPress, nuint delay);

    [LibraryImport(Xtst)]
    private static partial int XTestFakeButtonEvent(nint display, uint button, int isPress, nuint delay);

    [LibraryImport(Xtst)]
    private static partial int XTestFakeMotionEvent(nint display, int screen, int x, int y, nuint delay);
}
