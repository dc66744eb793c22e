using Gyrex.Content.Art;
using Gyrex.Content.Controllers;
using Gyrex.Content.Wallet;

namespace Gyrex.Content;

/// <summary>
/// Every data file the game needs to play, read and checked once before the window opens: a
/// damaged one is then one clear line naming the file and the entry, not an exception in the
/// middle of building the scene. (The ads settings are optional and checked where ads are
/// installed: a damaged file turns ads off.)
/// </summary>
public static class ShippedData
{
    /// <summary>Null when every shipped file can be played with; otherwise the first problem found.</summary>
    public static string? Problem() => Problem(Tunables.ReadEmbedded);

    /// <summary>The same check over files read by <paramref name="read"/> (file name to its text).</summary>
    public static string? Problem(Func<string, string> read)
    {
        try
        {
            Tunables.Parse(read(Tunables.FileName), Tunables.FileName);
            VerdictLists.Parse(read(VerdictLists.FileName), VerdictLists.FileName);
            ShellSettings.Parse(read(ShellSettings.FileName), ShellSettings.FileName);
            CatalogueFile.Parse(read(SkinCatalogues.BallSkinsFile), SkinCatalogues.BallSkinsFile, PickupArt.BallStyles);
            CatalogueFile.Parse(read(SkinCatalogues.TrailsFile), SkinCatalogues.TrailsFile, PickupArt.ParticleStyles);
            return null;
        }
        catch (InvalidDataException e)
        {
            return e.Message;
        }
    }
}
