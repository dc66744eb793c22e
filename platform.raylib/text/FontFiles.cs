using Gyrex.Platform.Device;
using SkiaSharp;

namespace Gyrex.Platform.Raylib.Text;

/// <summary>
/// Opens a font file the player named. Only the file itself is checked here (a regular file of a
/// size a font can have, read whole so it cannot change under the library); what is inside it is
/// for the font library to accept or refuse.
/// </summary>
internal static class FontFiles
{
    // The largest font collections installed by Linux distributions are about 60 MB.
    public const long MaxBytes = 100L * 1024 * 1024;

    public static SKTypeface? Open(string path, out string problem)
    {
        problem = "";
        try
        {
            switch (FileKinds.Of(path))
            {
                case FileKind.Missing:
                    problem = "no such file";
                    return null;
                case FileKind.Regular:
                    break;
                default:
                    problem = "not a regular file";
                    return null;
            }
            if (new FileInfo(path).Length > MaxBytes)
            {
                problem = "larger than any font (100 MB)";
                return null;
            }
            var bytes = File.ReadAllBytes(path);
            using var data = SKData.CreateCopy(bytes);
            var typeface = SKTypeface.FromData(data);
            if (typeface is null)
            {
                problem = "the font library cannot read it";
            }
            return typeface;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message.TrimEnd('.');
            return null;
        }
    }
}
