/*
 * Checks that GemTexts writes figures as invariant decimals and which of them it keeps as ready
 * strings, told apart by asking twice and comparing references.
 */
using System.Globalization;
using Gyrex.Game.Wallet;

namespace Gyrex.Game.Tests.Wallet;

public class GemTextsTests
{
    // Kept: the small figures and a stretch from a little below the balance at making to well above it.
    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(0, 255, true)]
    [InlineData(0, 256, true)]
    [InlineData(0, 1535, true)]
    [InlineData(0, 1536, false)]
    [InlineData(0, -1, false)]
    [InlineData(0, int.MinValue, false)]
    [InlineData(5000, 42, true)]
    [InlineData(5000, 4743, false)]
    [InlineData(5000, 4744, true)]
    [InlineData(5000, 6023, true)]
    [InlineData(5000, 6024, false)]
    [InlineData(int.MaxValue, int.MaxValue, true)]
    [InlineData(int.MaxValue, int.MaxValue - 257, false)]
    public void Figures_read_as_plain_decimals_and_those_kept_make_no_new_text(int balance, int figure, bool isKept)
    {
        // With 5000 the kept stretch is 4744 to 6023, from 256 below to 1023 above. With 0 it
        // follows the small figures 0 to 255 and ends at 1535, again 1280 long.
        var texts = new GemTexts(balance);

        var text = texts.Of(figure);

        Assert.Equal(figure.ToString(CultureInfo.InvariantCulture), text);
        Assert.Equal(isKept, ReferenceEquals(text, texts.Of(figure)));
    }
}
