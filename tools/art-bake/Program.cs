using Gyrex.Content.Art;

namespace Gyrex.ArtBake;

internal static class Program
{
    /// <summary>
    /// Bakes the pictures into the file named by the one argument. A picture that cannot be
    /// painted, or data it cannot be painted from, leaves no file and a warning: the game then
    /// paints at its start and says what failed there, where a player's log can show it.
    /// </summary>
    private static int Main(string[] args)
    {
        if (args is not [var path])
        {
            Console.Error.WriteLine("usage: gyrex-art-bake FILE");
            return 2;
        }
        try
        {
            if (GameArtSet.Bake(path) is { } problem)
            {
                Console.WriteLine($"warning: the pictures were not baked, so each start paints them: {problem}");
            }
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            Console.WriteLine($"warning: the pictures were not baked, so each start paints them: {e.Message}");
        }
        return 0;
    }
}
