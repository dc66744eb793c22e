using Gyrex.Platform.Prefs;

namespace Gyrex.Game.Wallet;

/// <summary>
/// A catalogue of skins or trails, a data asset shared read-only by the run and the shop. It is
/// given the preference store that holds the bought flags, and every copy it hands out reads them there.
/// </summary>
public sealed class SkinCharacterController(IPreferenceStore? boughtFlags = null)
{
    internal List<SkinInfo> listSkins = [];

    /// <summary>A fresh copy of the entries in catalogue order; changing it leaves the asset alone.</summary>
    public List<SkinInfo> Skins
    {
        get
        {
            var copies = new List<SkinInfo>(listSkins.Count);
            foreach (var entry in listSkins)
            {
                copies.Add(entry with { boughtFlags = boughtFlags });
            }
            return copies;
        }
    }

    public int Count => listSkins.Count;

    public SkinInfo GetSkin(int index)
    {
        if (index < 0 || index >= listSkins.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"The catalogue holds {listSkins.Count} entries.");
        }
        return listSkins[index] with { boughtFlags = boughtFlags };
    }
}
