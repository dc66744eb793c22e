/*
 * Pins each icon's pixel buffer, describes it to raylib by address rather than by copy, and hands
 * over the whole set in one call, releasing the pins even when a step throws.
 */
using System.Runtime.InteropServices;
using Gyrex.Platform.Render;
using Raylib_cs;

namespace Gyrex.Platform.Raylib;

/// <summary>Gives the open window its icon, at every size it is handed (the window system copies them).</summary>
internal static class WindowIcon
{
    public static unsafe void Set(IReadOnlyList<PixelImage> icons)
    {
        // With no icons the window keeps the one it has.
        if (icons.Count == 0)
        {
            return;
        }
        var handles = new GCHandle[icons.Count];
        var images = new Image[icons.Count];
        try
        {
            for (var i = 0; i < icons.Count; i++)
            {
                // The image holds a raw address, so the collector must not move the buffer before
                // the call returns.
                handles[i] = GCHandle.Alloc(icons[i].Rgba, GCHandleType.Pinned);
                images[i] = new Image
                {
                    Data = (void*)handles[i].AddrOfPinnedObject(),
                    Width = icons[i].Width,
                    Height = icons[i].Height,
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
            }
            fixed (Image* first = images)
            {
                Raylib_cs.Raylib.SetWindowIcons(first, images.Length);
            }
        }
        finally
        {
            foreach (var handle in handles)
            {
                // If pinning the third of four icons throws, the last two handles are still
                // unallocated, and freeing those would throw too.
                if (handle.IsAllocated)
                {
                    handle.Free();
                }
            }
        }
    }
}
