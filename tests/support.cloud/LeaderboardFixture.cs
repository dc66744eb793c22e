using Gyrex.Platform.Cloud;

namespace Gyrex.Tests.Support.Cloud;

/// <summary>
/// A post shaped like the leaderboard's: find this device's entry in the list, replace it when
/// the new score is higher, append otherwise; abort when the stored score is not lower.
/// </summary>
public static class LeaderboardFixture
{
    public static Func<MutableNode, UpdateResult> Post(string deviceId, long score) => data =>
    {
        var list = data.Value as List<object?> ?? [];
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is Dictionary<string, object?> entry && entry["deviceID"] as string == deviceId)
            {
                if ((long)entry["score"]! >= score)
                {
                    return UpdateResult.Abort();
                }
                list.RemoveAt(i);
                break;
            }
        }
        list.Add(new Dictionary<string, object?> { ["score"] = score, ["name"] = "player " + deviceId, ["date"] = "24/12/2026", ["deviceID"] = deviceId });
        data.Value = list;
        return UpdateResult.Success(data);
    };

    /// <summary>Each device's entries in a stored list: device → scores found.</summary>
    public static Dictionary<string, List<long>> EntriesByDevice(object? value)
    {
        var found = new Dictionary<string, List<long>>();
        foreach (var item in value as List<object?> ?? [])
        {
            var entry = (Dictionary<string, object?>)item!;
            var device = (string)entry["deviceID"]!;
            if (!found.TryGetValue(device, out var scores))
            {
                found[device] = scores = [];
            }
            scores.Add((long)entry["score"]!);
        }
        return found;
    }
}
