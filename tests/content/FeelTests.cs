/*
 * Lets the bot play eight runs on the headless game and samples the ball and the score through the
 * predicate given to StepUntil. From the samples it gathers the extremes of speed, the worst
 * departure from the speed SteadyBallSpeed aims at, and the times between points for each mode.
 * The assertions then compare these with values derived from the tunables, so retuning the ball
 * moves the speed limits along, while the limits on the interval are fixed numbers.
 */
using Gyrex.Content.Widgets;
using Gyrex.Game.Gameplay;
using Gyrex.Platform.Scenes;

namespace Gyrex.Content.Tests;

/// <summary>How the shipped field plays, measured in game time over runs the bot plays.</summary>
public class FeelTests
{
    [Fact]
    public void The_ball_opens_slower_then_keeps_full_speed_and_bounces_come_every_six_to_ten_tenths_of_a_second()
    {
        using var f = new GameFixture(seed: 11);
        var bot = f.StartBot(seed: 11);
        // A diagonal impulse with StartPower on both axes has length StartPower * √2, and dividing
        // by the mass gives the speed: power 3 on mass 1 gives about 4.24.
        var launchSpeed = f.Tunables.Ball.StartPower * MathF.Sqrt(2f) / f.Tunables.Ball.Mass;
        var slowest = float.MaxValue;
        var fastest = 0f;
        var worstDrift = 0f;
        var intervals = new Dictionary<GameMode, List<double>> { [GameMode.Circle] = [], [GameMode.HexCircle] = [] };
        BallController? lastBall = null;
        var lastScore = 0;
        var lastPointAt = double.NaN;
        f.Game.StepUntil(() =>
        {
            var ball = f.Refs.Run.currentBallController;
            var score = f.Refs.Game.CurrentScore;
            if (ball is null || !ball.Exists() || ball.IsDead || ball.ballRigodbody is null)
            {
                // Forgets the last point, so that no interval spans a death or the wait between
                // runs.
                lastPointAt = double.NaN;
            }
            else
            {
                var speed = ball.ballRigodbody.Velocity.Length();
                // A ball still waiting for its launch would otherwise pull the slowest speed down
                // to zero.
                if (speed > 0.01f)
                {
                    slowest = MathF.Min(slowest, speed);
                    fastest = MathF.Max(fastest, speed);
                    var held = ball.GetComponent<SteadyBallSpeed>()!.TargetSpeed;
                    worstDrift = MathF.Max(worstDrift, MathF.Abs(speed - held) / held);
                }
                // A new ball (a new run, or a continued one) starts its own count of intervals.
                if (!ReferenceEquals(ball, lastBall))
                {
                    lastBall = ball;
                    lastPointAt = double.NaN;
                }
                else if (score > lastScore)
                {
                    // The first point of a ball only starts the clock; points at 2.0, 2.8 and 3.5
                    // s yield the two intervals 0.8 and 0.7.
                    if (!double.IsNaN(lastPointAt))
                    {
                        intervals[f.Refs.Game.CurrentGameMode].Add(f.Game.Time - lastPointAt);
                    }
                    lastPointAt = f.Game.Time;
                }
            }
            lastScore = score;
            return bot.Runs.Count >= 8;
        }, maxFrames: 60 * 60 * 20);

        Assert.True(bot.Runs.Count >= 8, $"only {bot.Runs.Count} runs");
        // Steady: the turning wall neither feeds nor drains the ball; only its opening ramp changes its speed,
        // from the opening share up to full speed and never beyond.
        Assert.InRange(worstDrift, 0f, 0.001f);
        var opening = launchSpeed * f.Tunables.Ball.OpeningSpeedFraction;
        Assert.InRange(slowest, opening * 0.999f, opening * 1.001f);
        Assert.InRange(fastest, launchSpeed * 0.999f, launchSpeed * 1.001f);
        foreach (var (mode, list) in intervals)
        {
            Assert.True(list.Count > 20, $"{mode}: only {list.Count} intervals");
            list.Sort();
            // Takes the upper middle value when the count is even: of 24 sorted intervals, the one
            // at index 12.
            var median = list[list.Count / 2];
            Console.WriteLine($"{mode}: {list.Count} bounces, median interval {median:F3} s, tenth {list[list.Count / 10]:F3} s, ninetieth {list[list.Count * 9 / 10]:F3} s");
            Assert.InRange(median, 0.6, 1.0);
        }
    }
}
