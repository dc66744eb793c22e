using System.Globalization;
using Gyrex.Platform.Cloud;
using Gyrex.Platform.Log;

namespace Gyrex.Game.Online;

/// <summary>
/// The update function of a post: at most one entry per device, never lowered. It may run on the
/// database client's thread, again with a newer value when another player won the race, so it
/// reads only the node it is given and the values fixed when the post began.
/// </summary>
public static class ScoreTransaction
{
    public static UpdateResult Apply(MutableNode data, long score, string name, string date, string deviceID, GameLog log)
    {
        var list = AsList(data.Value);
        for (var i = 0; i < list.Count; i++)
        {
            // Entries written by other clients are theirs: one that is not a proper entry is kept
            // as it stands and passed over, so it cannot block anybody's post.
            if (list[i] is not Dictionary<string, object?> entry
                || !entry.TryGetValue("deviceID", out var id) || id is not string text || text != deviceID)
            {
                continue;
            }
            log.Debug("XXXXX found this device's entry");
            var old = entry.TryGetValue("score", out var stored) && stored is long value
                ? value
                : throw new InvalidDataException($"this device's stored score is {Describe(stored)}, not a whole number");
            log.Debug($"XXXXX old score {old.ToString(CultureInfo.InvariantCulture)} new score {score.ToString(CultureInfo.InvariantCulture)}");
            if (old >= score)
            {
                return UpdateResult.Abort();
            }
            list.RemoveAt(i);
            break;
        }
        list.Add(new Dictionary<string, object?>
        {
            ["score"] = score,
            ["name"] = name,
            ["date"] = date,
            ["deviceID"] = deviceID,
        });
        data.Value = list;
        return UpdateResult.Success(data);
    }

    /// <summary>
    /// The stored entries in order. A list whose positions have a gap (an entry removed by hand)
    /// reads back as a map of positions; its entries are kept in position order rather than
    /// dropped with the rest of the board.
    /// </summary>
    private static List<object?> AsList(object? value) => value switch
    {
        List<object?> list => list,
        Dictionary<string, object?> map when map.Keys.All(IsPosition) =>
            [.. map.OrderBy(p => int.Parse(p.Key, NumberStyles.None, CultureInfo.InvariantCulture)).Select(p => p.Value)],
        _ => [],
    };

    private static bool IsPosition(string key) =>
        key.Length is > 0 and <= 9 && key.All(char.IsAsciiDigit) && (key.Length == 1 || key[0] != '0');

    private static string Describe(object? value) => value is null ? "missing" : value.GetType().Name;
}
