using Gyrex.Platform.Prefs;
using Gyrex.Platform.Render;
using Gyrex.Platform.Scenes;

namespace Gyrex.Game.Wallet;

/// <summary>
/// One catalogue entry: a ball skin or a trail effect. Copied by value; the catalogue owns the
/// originals. <see cref="ID"/> is also the entry's position in its list.
/// </summary>
public struct SkinInfo
{
    internal int ID;
    internal string skinName;
    internal Sprite? skinSprite;
    internal Color skinColor;
    internal int skinPrice;
    internal string skinKey;
    internal ObjectTemplate? skinTemplate;

    // Where the bought flag is read: handed over by the catalogue that hands out the copy.
    internal IPreferenceStore? prefs;

    public readonly int GetID => ID;

    public readonly string SkinName => skinName;

    public readonly Sprite? SkinSprite => skinSprite;

    public readonly Color SkinColor => skinColor;

    public readonly int SkinPrice => skinPrice;

    public readonly ObjectTemplate? SkinTemplate => skinTemplate;

    public readonly bool IsBought => isBought;

    // Any non-zero value counts: an edited store holding 2 still means bought. A copy no catalogue
    // handed out has no store to read and is not bought.
    private readonly bool isBought =>
        prefs is not null && prefs.GetInt(SkinKeys.Bought(skinKey, ID)) != 0;
}
