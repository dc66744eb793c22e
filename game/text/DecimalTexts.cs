using System.Globalization;

namespace Gyrex.Game.Text;

/// <summary>
/// Kept decimal texts of figures, so a counter that changes during play shows a string made once
/// instead of a new one each time. The small figures every counter reaches are made once for the
/// whole process: strings never change, so the score and the gem counters share them.
/// </summary>
internal static class DecimalTexts
{
    /// <summary>How many figures, from 0, <see cref="Small"/> holds.</summary>
    public const int SmallCount = 256;

    /// <summary>The texts of 0 to <see cref="SmallCount"/> − 1.</summary>
    public static readonly string[] Small = Make(0, SmallCount);

    /// <summary>The texts of <paramref name="count"/> figures from <paramref name="first"/>.</summary>
    public static string[] Make(int first, int count)
    {
        var texts = new string[count];
        for (var i = 0; i < count; i++)
        {
            texts[i] = (first + i).ToString(CultureInfo.InvariantCulture);
        }
        return texts;
    }
}
