using System.Numerics;

namespace Gyrex.Content.Autoplay;

/// <summary>The turn a planner settled on: how far to turn the ring and how safe the spot is.</summary>
public readonly record struct TurnPlan(bool HasHit, float TurnDegrees, float Clearance, float SecondsToHit);

/// <summary>
/// Chooses how far to turn the ring so that the ball's next touch of the wall lands on a free
/// stretch: every candidate turn is scored by how close the last stretch of the ball's path comes
/// to a raised spike (in ring-local units, so it holds for both shapes and for slanting approaches
/// that pass over spikes beside the contact), and the smallest turn that is clear enough wins.
/// Allocation-free; the caller owns the thorn arrays.
/// </summary>
public sealed class TurnPlanner
{
    private const float Deg2Rad = MathF.PI / 180f;

    /// <summary>Half the width of a spike, on average along its height, world units.</summary>
    public float SpikeHalfWidth { get; set; } = 0.08f;

    /// <summary>How far a raised spike stands in from the wall, world units.</summary>
    public float SpikeHeight { get; set; } = 0.3f;

    /// <summary>Clearance beyond which a spot counts as fully safe; larger gaps are not preferred.</summary>
    public float ComfortableClearance { get; set; } = 0.22f;

    public float CandidateStepDegrees { get; set; } = 2f;

    /// <summary>
    /// A bounce that leaves this long before the next one gives a player time to see the next wave
    /// and turn; shorter ones (a hexagon's corners) are avoided when a safe choice allows.
    /// </summary>
    public float ComfortableNextSeconds { get; set; } = 0.55f;

    /// <summary>
    /// Plans for a ball at <paramref name="position"/> moving with <paramref name="velocity"/>.
    /// <paramref name="thornLocal"/> are the thorn places in the ring's local frame about its centre,
    /// <paramref name="isRaised"/> whether each is deadly now. The turn is limited to ±<paramref name="reachDegrees"/>.
    /// </summary>
    public TurnPlan Plan(in WallGeometry wall, float ringAngle, Vector2 position, Vector2 velocity, Vector2 gravity,
        ReadOnlySpan<Vector2> thornLocal, ReadOnlySpan<Vector2> thornUp, ReadOnlySpan<bool> isRaised, float reachDegrees, float maxSeconds = 3f)
    {
        var bestScore = float.MinValue;
        var best = new TurnPlan(false, 0f, 0f, 0f);
        var reach = MathF.Max(0f, MathF.Min(reachDegrees, 180f));
        var steps = (int)MathF.Floor(reach / CandidateStepDegrees);
        // Zero first, then alternating outwards, so ties keep the smaller turn.
        for (var i = 0; i <= steps * 2; i++)
        {
            var k = (i + 1) / 2;
            var turn = (i % 2 == 1 ? 1f : -1f) * k * CandidateStepDegrees;
            if (i == 0)
            {
                turn = 0f;
            }
            var angle = ringAngle + turn;
            if (!WallPath.TryPredict(wall, angle, position, velocity, gravity, maxSeconds, out var hit))
            {
                continue;
            }
            var clearance = ClearanceAlong(wall, angle, position, hit, thornLocal, thornUp, isRaised);
            var next = WallPath.TryPredict(wall, angle, hit.BallCentre - (hit.Normal * 1e-3f), hit.Reflect(velocity), gravity, maxSeconds, out var after)
                ? after.Seconds
                : maxSeconds;
            // Safety first; among safe turns, the one that leaves the most time after the bounce.
            var score = MathF.Min(clearance, ComfortableClearance)
                + (0.12f * MathF.Min(1f, next / ComfortableNextSeconds))
                - (0.0004f * MathF.Abs(turn));
            if (score > bestScore)
            {
                bestScore = score;
                best = new TurnPlan(true, turn, clearance, hit.Seconds);
            }
        }
        return best;
    }

    /// <summary>
    /// How near the ball's path, over its last stretch before <paramref name="hit"/>, passes a raised
    /// spike (each spike a segment from its base on the wall to its tip), less the ball's radius and
    /// the spike's half-width. <see cref="float.MaxValue"/> when nothing is raised.
    /// </summary>
    public float ClearanceAlong(in WallGeometry wall, float ringAngle, Vector2 position, in WallHit hit,
        ReadOnlySpan<Vector2> thornLocal, ReadOnlySpan<Vector2> thornUp, ReadOnlySpan<bool> isRaised)
    {
        // Spikes stand at most SpikeHeight from the wall; a slanting path needs a longer stretch.
        var end = ToLocal(wall.Centre, ringAngle, hit.BallCentre);
        var back = position - hit.BallCentre;
        var length = back.Length();
        var reach = MathF.Min(length, (SpikeHeight + wall.BallRadius) * 4f);
        var start = length < 1e-6f ? end : ToLocal(wall.Centre, ringAngle, hit.BallCentre + (back * (reach / length)));
        var nearest = float.MaxValue;
        for (var i = 0; i < thornLocal.Length && i < isRaised.Length && i < thornUp.Length; i++)
        {
            if (!isRaised[i])
            {
                continue;
            }
            var tip = thornLocal[i] + (thornUp[i] * SpikeHeight);
            nearest = MathF.Min(nearest, SegmentDistance(start, end, thornLocal[i], tip));
        }
        return nearest == float.MaxValue ? float.MaxValue : nearest - SpikeHalfWidth - wall.BallRadius;
    }

    /// <summary>Shortest distance between segments ab and cd.</summary>
    public static float SegmentDistance(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        if (SegmentsCross(a, b, c, d))
        {
            return 0f;
        }
        return MathF.Min(MathF.Min(PointSegment(a, c, d), PointSegment(b, c, d)), MathF.Min(PointSegment(c, a, b), PointSegment(d, a, b)));
    }

    private static float PointSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var lengthSquared = Vector2.Dot(ab, ab);
        var t = lengthSquared < 1e-12f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / lengthSquared, 0f, 1f);
        return Vector2.Distance(p, a + (ab * t));
    }

    private static bool SegmentsCross(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        static float Cross(Vector2 u, Vector2 v) => (u.X * v.Y) - (u.Y * v.X);
        var d1 = Cross(b - a, c - a);
        var d2 = Cross(b - a, d - a);
        var d3 = Cross(d - c, a - c);
        var d4 = Cross(d - c, b - c);
        return ((d1 > 0f && d2 < 0f) || (d1 < 0f && d2 > 0f)) && ((d3 > 0f && d4 < 0f) || (d3 < 0f && d4 > 0f));
    }

    public static Vector2 ToLocal(Vector2 centre, float ringAngle, Vector2 world)
    {
        var d = world - centre;
        var a = -ringAngle * Deg2Rad;
        var (s, c) = MathF.SinCos(a);
        return new Vector2((d.X * c) - (d.Y * s), (d.X * s) + (d.Y * c));
    }
}
