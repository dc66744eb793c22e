/*
 * Plays the game with the bot until the session's run log holds enough finished runs of both
 * modes, then reports median and best scores for each mode against the other. The frames are
 * stepped as fast as the machine allows, and a frame limit ends the loop if the runs take too
 * long. The fixed seed is what makes the figures comparable between builds.
 */
using System.Globalization;

namespace Gyrex.Bench;

/// <summary>
/// The bot's scores over 20 runs of each mode with fixed seeds, so that later changes to the feel
/// and the difficulty can be compared with these figures. Baseline: the other mode.
/// </summary>
public sealed class GameBotScoresBench : IBenchmark
{
    private const int RunsPerMode = 20;

    public string Name => "game-bot-scores";

    public string Description => $"the bot's scores over {RunsPerMode} runs per mode (seed 1)";

    public void Run(BenchReport report)
    {
        var session = new GameSession(seed: 1, isPlaying: true);
        var guard = 0L;
        // Goes on until both modes have enough runs, so one mode may end up with more than
        // RunsPerMode; Scores cuts the surplus.
        while (Count(session, "circle") < RunsPerMode || Count(session, "hexagon") < RunsPerMode)
        {
            session.Frame();
            // 60 × 60 × 120 is 432,000 frames, two hours at 60 frames per second.
            if (++guard > 60L * 60 * 120)
            {
                report.Note("stopped after two hours of game time");
                break;
            }
        }
        var circle = Scores(session, "circle");
        var hexagon = Scores(session, "hexagon");
        report.Figure("circle: median score", Median(circle), "points", Median(hexagon), "hexagon median");
        report.Figure("circle: best score", circle.Max(), "points", hexagon.Max(), "hexagon best");
        report.Figure("hexagon: median score", Median(hexagon), "points", Median(circle), "circle median");
        report.Figure("hexagon: best score", hexagon.Max(), "points", circle.Max(), "circle best");
        // These sums take in every logged run, including those beyond the first RunsPerMode of a
        // mode. The divisor is at least 1, so a session without points does not divide by zero.
        var seconds = session.Runs.Runs.Sum(r => r.Seconds);
        var points = session.Runs.Runs.Sum(r => r.Score);
        report.Note(string.Create(CultureInfo.InvariantCulture, $"circle scores: {string.Join(" ", circle)}"));
        report.Note(string.Create(CultureInfo.InvariantCulture, $"hexagon scores: {string.Join(" ", hexagon)}"));
        report.Note(string.Create(CultureInfo.InvariantCulture, $"game time per point, launch and score screen included: {seconds / Math.Max(1, points):0.00} s"));
    }

    private static int Count(GameSession s, string mode) => s.Runs.Runs.Count(r => r.Mode == mode);

    /// <summary>
    /// Takes the earliest runs in log order, so both modes are judged on equally many runs when the
    /// loop ends normally.
    /// </summary>
    private static List<int> Scores(GameSession s, string mode) =>
        s.Runs.Runs.Where(r => r.Mode == mode).Take(RunsPerMode).Select(r => r.Score).ToList();

    private static double Median(List<int> scores)
    {
        // Sorts a copy, so the score lists printed in the notes stay in the order played. An even
        // count averages the two middle scores: with 20 runs these are indices 9 and 10, and 4 and
        // 7 give 5.5. An empty list gives 0.
        var sorted = scores.OrderBy(x => x).ToList();
        return sorted.Count == 0 ? 0 : sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[(sorted.Count / 2) - 1] + sorted[sorted.Count / 2]) / 2.0;
    }
}
