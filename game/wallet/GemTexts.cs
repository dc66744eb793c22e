using System.Globalization;
using Gyrex.Game.Text;

namespace Gyrex.Game.Wallet;

/// <summary>
/// The decimal texts of the gem figures the counters show, made once, with the wallet, and kept:
/// a counter changes with every coin and counts up through every reward, and a new string each
/// time would be garbage made during play. Made are the small figures (a run's gems, a new
/// player's balance) and a stretch of balances from a little below the stored one to well above
/// it, which a session of earning and spending stays in; a figure beyond them is formatted as it
/// comes. About 60 KB.
/// </summary>
internal sealed class GemTexts
{
    private const int Below = 256;
    private const int Above = 1024;

    private readonly string[] _near;
    private readonly int _nearFirst;

    public GemTexts(int balance)
    {
        _nearFirst = (int)Math.Max(DecimalTexts.SmallCount, (long)balance - Below);
        _near = DecimalTexts.Make(_nearFirst, (int)Math.Min(Below + Above, (long)int.MaxValue - _nearFirst + 1));
    }

    /// <summary>The figure as the counters write it: plain decimal digits, a leading "-" when negative.</summary>
    public string Of(int figure)
    {
        if ((uint)figure < DecimalTexts.SmallCount)
        {
            return DecimalTexts.Small[figure];
        }
        var i = (long)figure - _nearFirst;
        return i >= 0 && i < _near.Length ? _near[i] : figure.ToString(CultureInfo.InvariantCulture);
    }
}
