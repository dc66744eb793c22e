using System.Globalization;
using Gyrex.Game.Text;

namespace Gyrex.Game.Gameplay;

/// <summary>
/// The texts of the points a run reaches, made once and kept: a bounce changes the score every
/// second or so, and a new string for it each time would be garbage made during play. The scores
/// most runs reach are made up front (a few kilobytes), so a new best does not make them mid-run.
/// </summary>
internal sealed class ScoreTexts
{
    // Past this a run is rare enough that its texts are simply made as they come.
    private const int KeptLimit = 10_000;

    private readonly List<string> _texts = new(DecimalTexts.Small);

    public string Of(int score)
    {
        if (score < 0 || score >= KeptLimit)
        {
            return score.ToString(CultureInfo.InvariantCulture);
        }
        while (_texts.Count <= score)
        {
            _texts.Add(_texts.Count.ToString(CultureInfo.InvariantCulture));
        }
        return _texts[score];
    }
}
