using Gyrex.Platform.Cloud;

namespace Gyrex.Game.Tests.Online;

/// <summary>Another client of the same database file: what other players wrote, and what is stored now.</summary>
internal static class CloudSeed
{
    public static Dictionary<string, object?> Entry(string device, object? score, string name = "someone", string date = "01/02/2026") =>
        new() { ["score"] = score, ["name"] = name, ["date"] = date, ["deviceID"] = device };

    /// <summary>Stores <paramref name="json"/> under <paramref name="key"/> as another player's client would.</summary>
    public static void WriteJson(string file, string key, string json)
    {
        using var backend = new SqliteCloudBackend(file);
        backend.Open();
        backend.Write(key, json);
    }

    public static void Write(string file, string key, object? value) => WriteJson(file, key, CloudTree.ToJson(CloudTree.FromValue(value)));

    /// <summary>The stored list, entries as maps.</summary>
    public static List<object?> Read(string file, string key)
    {
        using var backend = new SqliteCloudBackend(file);
        backend.Open();
        return CloudTree.ToValue(CloudTree.FromJson(backend.Read(key).Json)) as List<object?> ?? [];
    }

    public static (string Device, long Score)[] Scores(string file, string key) =>
        [.. Read(file, key).Select(e => e as Dictionary<string, object?>)
            .Select(e => (e?.GetValueOrDefault("deviceID") as string ?? "?", e?.GetValueOrDefault("score") as long? ?? -1))];
}
