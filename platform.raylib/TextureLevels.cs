using System.Runtime.InteropServices;

namespace Gyrex.Platform.Raylib;

/// <summary>
/// Writes rows into any level of a texture's mipmap chain. raylib replaces only the top level of a
/// texture it made, and its own way to the smaller levels (having the driver make them) cost a
/// software renderer 55 ms the first time it ran, inside the first frame; levels made on the CPU
/// and written here cost what copying them costs. The calls are OpenGL's own, the ones raylib
/// loaded for its context (or the system library's where raylib does not show them); without
/// either there is no writer and callers keep raylib's way.
/// </summary>
internal sealed unsafe class TextureLevels
{
    private const int GlTexture2D = 0x0DE1;
    private const int GlRgba = 0x1908;
    private const int GlUnsignedByte = 0x1401;

    private readonly nint _subImage;
    private readonly nint _bind;

    private TextureLevels(nint subImage, nint bind) => (_subImage, _bind) = (subImage, bind);

    /// <summary>
    /// The calls of the window now open; null where they cannot be found. Never kept past its
    /// window: closing one may unload the system's library, and the next may load it elsewhere.
    /// </summary>
    public static TextureLevels? ForOpenWindow()
    {
        // raylib's loader keeps each call in a pointer of its own, exported from its library on
        // Linux and macOS; on Windows the system library exports these two (they date from 1.1).
        if (NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out var raylib)
            && Loaded(raylib, "glad_glTexSubImage2D") is not 0 and var subImage
            && Loaded(raylib, "glad_glBindTexture") is not 0 and var bind)
        {
            return new TextureLevels(subImage, bind);
        }
        var system = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        if (NativeLibrary.TryLoad(system, out var gl)
            && NativeLibrary.TryGetExport(gl, "glTexSubImage2D", out var direct)
            && NativeLibrary.TryGetExport(gl, "glBindTexture", out var directBind))
        {
            return new TextureLevels(direct, directBind);
        }
        return null;
    }

    /// <summary>Replaces whole rows <paramref name="y"/> onward of level <paramref name="level"/> (RGBA8, <paramref name="width"/> pixels a row) with <paramref name="rgba"/>.</summary>
    public void Write(uint texture, int level, int y, int width, int rows, ReadOnlySpan<byte> rgba)
    {
        if (rows <= 0 || rgba.Length < width * rows * 4)
        {
            return;
        }
        fixed (byte* data = rgba)
        {
            ((delegate* unmanaged<int, uint, void>)_bind)(GlTexture2D, texture);
            ((delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void>)_subImage)(GlTexture2D, level, 0, y, width, rows, GlRgba, GlUnsignedByte, data);
            // raylib binds what it draws with; it expects nothing left bound between its calls.
            ((delegate* unmanaged<int, uint, void>)_bind)(GlTexture2D, 0);
        }
    }

    private static nint Loaded(nint library, string pointerName) =>
        NativeLibrary.TryGetExport(library, pointerName, out var at) ? *(nint*)at : 0;
}
