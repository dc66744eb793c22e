using System.Globalization;
using Gyrex.Platform.Cloud;

namespace Gyrex.Bench.Cloud;

/// <summary>
/// The benchmark's devices as the board knows them. Identifiers and secrets follow one rule that
/// pgbench's script spells in SQL too, so both post as the same devices.
/// </summary>
internal static class BenchDevices
{
    public const string Board = "Leaders";
    public const string Date = "01/01/2027";
    public const string ProbeName = "probe";

    /// <summary>Scores of the posting devices start here, above every filler entry, and rise by one per post.</summary>
    public const int FirstScore = 10_000_000;

    /// <summary>pgbench's scores start here, above anything the game's devices reach in a run, so every post of it is a new best too.</summary>
    public const long PgBenchFirstScore = 1_000_000_000;

    /// <summary>The probe's scores start here, above all others, so its entry always leads the board.</summary>
    public const int ProbeFirstScore = 2_000_000_000;

    public static string Id(int device) => "bench-device-" + device.ToString("D12", CultureInfo.InvariantCulture);

    public static string Secret(int device) => "bench-secret-device-" + device.ToString("D12", CultureInfo.InvariantCulture);

    public static string Name(int device) => "bench " + device.ToString(CultureInfo.InvariantCulture);

    public static ScorePost Post(int device, int score) => new(Board, Id(device), Secret(device), score, Name(device), Date);

    public static ScorePost ProbePost(int score) => new(Board, "bench-probe", "bench-secret-probe-00000000000000", score, ProbeName, Date);

    /// <summary>
    /// pgbench's statement: the game's own post, as device :client_id, each client's scores rising
    /// by one from <see cref="PgBenchFirstScore"/> (given as :score), as every device's do in the game's run.
    /// </summary>
    public const string PgBenchScript =
        "\\set score :score + 1\n"
        + $"SELECT gyrex_post_score('{Board}', 'bench-device-' || lpad(:client_id::text, 12, '0'), 'bench-secret-device-' || lpad(:client_id::text, 12, '0'), "
        + $":score, 'bench ' || :client_id, '{Date}');\n";
}
