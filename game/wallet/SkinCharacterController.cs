using Gyrex.Platform;

namespace Gyrex.Game.Wallet;

/// <summary>A catalogue of skins or trails, a data asset shared read-only by the run and the shop.</summary>
public sealed class SkinCharacterController
{
    internal List<SkinInfo> listSkins = [];

    /// <summary>The engine whose preference store says which entries are bought; set by the loader.</summary>
    internal Engine? engine;

    /// <summary>A fresh copy of the entries in catalogue order; changing it leaves the asset alone.</summary>
    public List<SkinInfo> Skins => listSkins.ConvertAll(Handed);

    public int Count => listSkins.Count;

    public SkinInfo GetSkin(int index)
    {
        if (index < 0 || index >= listSkins.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"The catalogue holds {listSkins.Count} entries.");
        }
        return Handed(listSkins[index]);
    }

    // Read when the copy is made, so a store the engine swaps in later is the one asked.
    private SkinInfo Handed(SkinInfo entry)
    {
        entry.prefs = engine?.Prefs;
        return entry;
    }
}
