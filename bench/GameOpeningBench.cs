using System.Globalization;
using Gyrex.Content;

namespace Gyrex.Bench;

/// <summary>
/// How fair the first seconds of a run are: the share of runs in which a new player (the bot's
/// human-like profile: later reactions, a slower turn, a rougher aim) dies before 3 points, per
/// mode. Baseline: the skilled bot on the same field, which shows how much of the share is the
/// player's hands rather than the field.
/// </summary>
public sealed class GameOpeningBench : IBenchmark
{
    private const int RunsPerMode = 100;
    private const int FairScore = 3;

    // One run in ten is the most a fair opening may lose before a new player has scored three points.
    private const double TargetShare = 0.1;

    public string Name => "game-opening";

    public string Description => $"share of runs dying before {FairScore} points, human-like bot, {RunsPerMode} runs per mode";

    public void Run(BenchReport report)
    {
        var tunables = Tunables.Default;
        var human = Play(tunables, tunables.HumanBot);
        var skilled = Play(tunables, tunables.Bot);
        foreach (var mode in new[] { "circle", "hexagon" })
        {
            report.Figure($"{mode}: human-like bot, share below {FairScore}", EarlyShare(human, mode), "share", EarlyShare(skilled, mode), "skilled bot", TargetShare);
        }
        foreach (var mode in new[] { "circle", "hexagon" })
        {
            var zero = human.Count(r => r.Mode == mode && r.Score == 0) / (double)Math.Max(1, human.Count(r => r.Mode == mode));
            report.Note(string.Create(CultureInfo.InvariantCulture, $"{mode}: human-like bot at 0 points {zero:0.###}, median score {Median(human, mode)}"));
        }
    }

    private static List<Content.Autoplay.RunRecord> Play(Tunables tunables, BotTunables skill)
    {
        var session = new GameSession(seed: 5, isPlaying: true, tunables: tunables, skill: skill);
        var guard = 0L;
        while (Count(session, "circle") < RunsPerMode || Count(session, "hexagon") < RunsPerMode)
        {
            session.Frame();
            if (++guard > 60L * 60 * 240)
            {
                break;
            }
        }
        return [.. session.Runs.Runs];
    }

    private static int Count(GameSession s, string mode) => s.Runs.Runs.Count(r => r.Mode == mode);

    private static double EarlyShare(List<Content.Autoplay.RunRecord> runs, string mode)
    {
        var ofMode = runs.Where(r => r.Mode == mode).Take(RunsPerMode).ToList();
        return ofMode.Count == 0 ? double.NaN : ofMode.Count(r => r.Score < FairScore) / (double)ofMode.Count;
    }

    private static double Median(List<Content.Autoplay.RunRecord> runs, string mode)
    {
        var sorted = runs.Where(r => r.Mode == mode).Take(RunsPerMode).Select(r => r.Score).OrderBy(x => x).ToList();
        return sorted.Count == 0 ? 0 : sorted[sorted.Count / 2];
    }
}
