using System.Globalization;

namespace Gyrex.Game.Wallet;

/// <summary>
/// The preference keys of one catalogue: the prefix of its entries' bought flags and the key of its
/// selected entry. The two catalogues' keys are spelled here and nowhere else.
/// </summary>
public sealed record SkinKeys(string BoughtPrefix, string Selection)
{
    public static readonly SkinKeys Balls = new("SkinIndex", "CurrentSkinIndex");

    public static readonly SkinKeys Trails = new("ParticleIndex", "CurrentParticleIndex");

    /// <summary>The bought flag of entry <paramref name="id"/> under <paramref name="prefix"/>: the prefix and the plain decimal.</summary>
    public static string Bought(string prefix, int id) => prefix + id.ToString(CultureInfo.InvariantCulture);
}
