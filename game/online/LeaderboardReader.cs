using System.Globalization;
using Gyrex.Platform.Cloud;
using Gyrex.Platform.Log;

namespace Gyrex.Game.Online;

/// <summary>
/// Turns one value of a leaderboard node into entries. Any client can write the shared list, so
/// every entry is checked on its own: one that cannot be shown is skipped with a warning and the
/// rest are still read, so no player's bad entry hides the others. Reads only the snapshot and
/// the values it is given, so it may run off the main thread.
/// </summary>
public static class LeaderboardReader
{
    public static List<ElementLeaderBoard> Read(CloudSnapshot snapshot, string deviceID, string localName, GameLog log)
    {
        var entries = new List<ElementLeaderBoard>(snapshot.ChildrenCount);
        // A line per entry of a long list is garbage the whole process pays for when nobody reads it.
        var isTracing = log.MinimumLevel <= LogLevel.Debug;
        foreach (var child in snapshot.Children)
        {
            if (TryRead(child, out var entry, out var problem))
            {
                if (isTracing)
                {
                    log.Debug("Leaders entry : " + entry.name + " - " + entry.score.ToString(CultureInfo.InvariantCulture));
                }
                if (entry.deviceID == deviceID)
                {
                    entry.name = localName;
                }
                entries.Add(entry);
            }
            else
            {
                log.Warning($"Leaderboard entry {child.Key} of {snapshot.Key} skipped: {problem}.");
            }
        }
        return entries;
    }

    private static bool TryRead(CloudSnapshot child, out ElementLeaderBoard entry, out string problem)
    {
        entry = null!;
        if (!child.HasChildren)
        {
            problem = "it is not an entry";
            return false;
        }
        if (!TryScore(child.Child("score").Value, out var score, out problem)
            || !TryText(child, "name", out var name, out problem)
            || !TryText(child, "date", out var date, out problem)
            || !TryText(child, "deviceID", out var id, out problem))
        {
            return false;
        }
        entry = new ElementLeaderBoard(1, name, score, date, id);
        return true;
    }

    /// <summary>A whole number from 0 up to the largest 32-bit one, as a number or as its decimal text.</summary>
    internal static bool TryScore(object? value, out int score, out string problem)
    {
        score = 0;
        problem = "";
        long whole;
        switch (value)
        {
            case null:
                problem = "it has no score";
                return false;
            case long l:
                whole = l;
                break;
            case double d when Math.Floor(d) == d && Math.Abs(d) < 1e18:
                whole = (long)d;
                break;
            case string s when long.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var parsed):
                whole = parsed;
                break;
            default:
                problem = "its score is not a whole number";
                return false;
        }
        if (whole is < 0 or > int.MaxValue)
        {
            problem = "its score is out of range";
            return false;
        }
        score = (int)whole;
        return true;
    }

    private static bool TryText(CloudSnapshot entry, string key, out string text, out string problem)
    {
        if (entry.Child(key).Value is string s)
        {
            text = s;
            problem = "";
            return true;
        }
        text = "";
        problem = $"its {key} is missing or not text";
        return false;
    }
}
