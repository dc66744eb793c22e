using System.Globalization;
using Gyrex.Platform.Prefs;
using Gyrex.Platform.Render;
using Gyrex.Platform.Scenes;

namespace Gyrex.Game.Wallet;

/// <summary>
/// One catalogue entry: a ball skin or a trail effect. Copied by value; the catalogue owns the
/// originals. <see cref="ID"/> is also the entry's position in its list. The copies a catalogue
/// hands out carry the preference store their bought flag lives in.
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
    internal IPreferenceStore? boughtFlags;

    public readonly int GetID => ID;

    public readonly string SkinName => skinName;

    public readonly Sprite? SkinSprite => skinSprite;

    public readonly Color SkinColor => skinColor;

    public readonly int SkinPrice => skinPrice;

    public readonly ObjectTemplate? SkinTemplate => skinTemplate;

    public readonly bool IsBought => isBought;

    /// <summary>The preference key of the entry's bought flag, for example SkinIndex3.</summary>
    public readonly string BoughtKey => skinKey + ID.ToString(CultureInfo.InvariantCulture);

    // Any non-zero value counts: an edited store holding 2 still means bought. An entry that came
    // from no catalogue has no store to look in and is not bought.
    private readonly bool isBought => boughtFlags is { } store && store.GetInt(BoughtKey) != 0;
}
