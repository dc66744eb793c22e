/*
 * Loads a picture through raylib into native memory, converts it to four bytes per pixel, copies
 * those bytes into a managed image named after the file, and frees the native copy even when a
 * step throws.
 */
using Gyrex.Platform.Render;

namespace Gyrex.Platform.Raylib;

/// <summary>Reads a picture file back into a <see cref="PixelImage"/> (for checks of screenshots).</summary>
public static class PngFiles
{
    public static unsafe PixelImage Read(string path)
    {
        var image = Raylib_cs.Raylib.LoadImage(path);
        if (image.Data == null || image.Width <= 0)
        {
            throw new IOException($"'{path}' is not a picture that can be read.");
        }
        try
        {
            // The copy below counts four bytes per pixel, so a 10 by 5 picture gives 200 bytes.
            Raylib_cs.Raylib.ImageFormat(ref image, Raylib_cs.PixelFormat.UncompressedR8G8B8A8);
            var result = new PixelImage(Path.GetFileName(path), image.Width, image.Height);
            new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4).CopyTo(result.Rgba);
            return result;
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }
}
