namespace Gyrex.Game.Wallet;

/// <summary>A catalogue of skins or trails, a data asset shared read-only by the run and the shop.</summary>
public sealed class SkinCharacterController
{
    internal List<SkinInfo> listSkins = [];

    /// <summary>A fresh copy of the entries in catalogue order; changing it leaves the asset alone.</summary>
    public List<SkinInfo> Skins => [.. listSkins];

    public int Count => listSkins.Count;

    public SkinInfo GetSkin(int index)
    {
        if (index < 0 || index >= listSkins.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"The catalogue holds {listSkins.Count} entries.");
        }
        return listSkins[index];
    }
}
