using System.Security.Cryptography;
using System.Text;
using Gyrex.Platform.Device;
using Gyrex.Platform.Render;

namespace Gyrex.Content.Art;

/// <summary>
/// The painted pictures, with their smaller copies (<see cref="MipChain"/>), kept in a file, so a
/// start loads them instead of painting them again: baked beside the program by its build, and
/// kept in the data folder when a start had to paint them. The file is keyed by the painting code
/// itself (a hash of the sources and data of the recipes, compiled in, which changes with any
/// change to them) and by every picture's name and size; its contents end in their own hash. A
/// file that is missing, from other code, short or damaged is not used: the pictures are painted
/// and the data folder's file written anew.
/// </summary>
internal static class ArtCache
{
    public const string FileName = "art-cache.bin";

    /// <summary>The file the build bakes beside the program.</summary>
    public const string BakedFileName = "art-baked.bin";

    // The second form holds each picture's smaller copies after it.
    private static ReadOnlySpan<byte> Magic => "GYREXART2"u8;

    /// <summary>The key of a set of pictures with these names and sizes, painted by the code now running.</summary>
    public static byte[] Key(IReadOnlyList<PixelImage> images)
    {
        var recipe = new StringBuilder();
        recipe.Append(ArtRecipe.Hash).Append(';');
        foreach (var image in images)
        {
            recipe.Append(image.Name).Append(' ').Append(image.Width).Append('x').Append(image.Height).Append(';');
        }
        return SHA256.HashData(Encoding.UTF8.GetBytes(recipe.ToString()));
    }

    /// <summary>Fills <paramref name="images"/> from the file in <paramref name="folder"/>; false, leaving them as they were, unless it holds exactly this key's pictures intact.</summary>
    public static bool TryLoad(string folder, byte[] key, IReadOnlyList<PixelImage> images) =>
        TryLoadFile(Path.Combine(folder, FileName), key, images);

    /// <summary>As <see cref="TryLoad"/>, from the file at <paramref name="path"/>.</summary>
    public static bool TryLoadFile(string path, byte[] key, IReadOnlyList<PixelImage> images)
    {
        byte[] file;
        try
        {
            file = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
        var expected = Magic.Length + key.Length + images.Sum(Bytes) + SHA256.HashSizeInBytes;
        if (file.Length != expected || !file.AsSpan(0, Magic.Length).SequenceEqual(Magic) || !file.AsSpan(Magic.Length, key.Length).SequenceEqual(key))
        {
            return false;
        }
        var body = file.AsSpan(0, file.Length - SHA256.HashSizeInBytes);
        if (!SHA256.HashData(body).AsSpan().SequenceEqual(file.AsSpan(body.Length)))
        {
            return false;
        }
        var at = Magic.Length + key.Length;
        foreach (var image in images)
        {
            file.AsSpan(at, image.Rgba.Length).CopyTo(image.Rgba);
            at += image.Rgba.Length;
            var levels = MipChain.ByteCount(image.Width, image.Height);
            image.MipLevels = file.AsSpan(at, levels).ToArray();
            at += levels;
        }
        return true;
    }

    private static int Bytes(PixelImage image) => image.Rgba.Length + MipChain.ByteCount(image.Width, image.Height);

    /// <summary>Writes the pictures for the next start; a folder that cannot take the file only means painting again then.</summary>
    public static void Save(string folder, byte[] key, IReadOnlyList<PixelImage> images)
    {
        try
        {
            SaveFile(Path.Combine(folder, FileName), key, images);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    /// <summary>Writes the pictures to <paramref name="path"/>, atomically; a failure to write is the caller's.</summary>
    public static void SaveFile(string path, byte[] key, IReadOnlyList<PixelImage> images)
    {
        var length = Magic.Length + key.Length + images.Sum(Bytes);
        var file = new byte[length + SHA256.HashSizeInBytes];
        Magic.CopyTo(file);
        key.CopyTo(file, Magic.Length);
        var at = Magic.Length + key.Length;
        foreach (var image in images)
        {
            image.Rgba.CopyTo(file, at);
            at += image.Rgba.Length;
            var levels = image.MipLevels ?? MipChain.Levels(image);
            levels.CopyTo(file, at);
            at += levels.Length;
        }
        SHA256.HashData(file.AsSpan(0, length), file.AsSpan(length));
        AtomicFile.Write(path, file);
    }
}
