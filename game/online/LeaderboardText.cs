using System.Globalization;

namespace Gyrex.Game.Online;

/// <summary>How positions, scores and dates read on the leaderboard, the same for every player.</summary>
public static class LeaderboardText
{
    // Digits grouped by three with a dot and never fewer than two, whatever the player's own
    // culture: the board reads alike on every device. Built here rather than looked up, so a
    // system without culture data still shows it.
    private static readonly NumberFormatInfo s_grouping = new()
    {
        NumberGroupSeparator = ".",
        NumberGroupSizes = [3],
        NegativeSign = "-",
    };

    /// <summary>"1." for the top entry.</summary>
    /// <summary>Shown in place of the date on this device's own best while its replay waits for a verifier.</summary>
    public const string Checking = "checking";

    public static string Order(int position) => position.ToString(CultureInfo.InvariantCulture) + ".";

    /// <summary>"0" for 0, "07" for 7, "1.234" for 1234.</summary>
    public static string Score(int score) => score == 0 ? "0" : score.ToString("0,0", s_grouping);

    /// <summary>Two-digit day and month, four-digit year, joined by the culture's date separator.</summary>
    public static string Date(DateTime local, CultureInfo culture) => string.Format(culture, "{0:dd/MM/yyyy}", local);
}
