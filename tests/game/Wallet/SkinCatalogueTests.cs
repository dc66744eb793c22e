/*
 * Checks that the skin catalogue protects its list, rejects bad indexes and reads ownership from
 * the preferences. The second entry has ID 3 at index 1, so a mix-up between list position and the
 * ID used in the flag key would show.
 */
using Gyrex.Game.Wallet;

namespace Gyrex.Game.Tests.Wallet;

public class SkinCatalogueTests
{
    /// <summary>
    /// List access works without an engine; the ownership test passes one because the flags live in
    /// its preferences.
    /// </summary>
    private static SkinCharacterController Catalogue(Gyrex.Platform.Engine? engine = null) => new()
    {
        engine = engine,
        listSkins =
        [
            new SkinInfo { ID = 0, skinName = "Plain", skinKey = "SkinIndex" },
            new SkinInfo { ID = 3, skinName = "Gold", skinKey = "SkinIndex", skinPrice = 40 },
        ],
    };

    [Fact]
    public void Skins_hands_out_copies_and_an_index_outside_the_list_is_an_error()
    {
        var catalogue = Catalogue();
        var copy = catalogue.Skins;
        // Emptying the returned list must leave the catalogue's two entries in place.
        copy.Clear();
        Assert.Equal(2, catalogue.Skins.Count);
        Assert.Equal("Gold", catalogue.GetSkin(1).SkinName);
        Assert.Throws<ArgumentOutOfRangeException>(() => catalogue.GetSkin(2));
        Assert.Throws<ArgumentOutOfRangeException>(() => catalogue.GetSkin(-1));
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(-5, true)]
    public void An_entry_is_bought_when_its_flag_holds_anything_but_zero(int? flag, bool isBought)
    {
        using var bed = new TestBed();
        if (flag is { } value)
        {
            bed.Engine.Prefs.SetInt("SkinIndex3", value);
        }
        // The same ID under the other catalogue's key must not count as bought here.
        bed.Engine.Prefs.SetInt("ParticleIndex3", 1);
        Assert.Equal(isBought, Catalogue(bed.Engine).GetSkin(1).IsBought);
        // No flag is stored for ID 0, so it stays unbought whatever entry 3 holds.
        Assert.False(Catalogue(bed.Engine).GetSkin(0).IsBought);
    }
}
