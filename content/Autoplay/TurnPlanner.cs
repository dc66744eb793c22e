using System.Numerics;

namespace Gyrex.Content.Autoplay;

/// <summary>The turn a planner settled on: how far to turn the ring and how safe the spot is.</summary>
public readonly record struct TurnPlan(bool HasHit, float TurnDegrees, float Clearance, float SecondsToHit);

/// <summary>
/// Chooses how far to turn the ring so that the ball's next touch of the wall lands on a free
/// stretch: every candidate turn is scored by the distance from the contact to the nearest raised
/// thorn (in ring-local units, so it holds for both shapes), and the smallest turn that is clear
/// enough wins. Allocation-free; the caller owns the thorn arrays.
/// </summary>
public sealed class TurnPlanner
{
    private const float Deg2Rad = MathF.PI / 180f;

    /// <summary>Half the width of a spike at its base, world units.</summary>
    public float SpikeHalfWidth { get; set; } = 0.15f;

    /// <summary>Clearance beyond which a spot counts as fully safe; larger gaps are not preferred.</summary>
    public float ComfortableClearance { get; set; } = 0.22f;

    public float CandidateStepDegrees { get; set; } = 2f;

    /// <summary>
    /// Plans for a ball at <paramref name="position"/> moving with <paramref name="velocity"/>.
    /// <paramref name="thornLocal"/> are the thorn places in the ring's local frame about its centre,
    /// <paramref name="isRaised"/> whether each is deadly now. The turn is limited to ±<paramref name="reachDegrees"/>.
    /// </summary>
    public TurnPlan Plan(in WallGeometry wall, float ringAngle, Vector2 position, Vector2 velocity, Vector2 gravity,
        ReadOnlySpan<Vector2> thornLocal, ReadOnlySpan<bool> isRaised, float reachDegrees, float maxSeconds = 3f)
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
            var clearance = ClearanceAt(wall, angle, hit.Contact, thornLocal, isRaised);
            var score = MathF.Min(clearance, ComfortableClearance) - (0.0004f * MathF.Abs(turn));
            if (score > bestScore)
            {
                bestScore = score;
                best = new TurnPlan(true, turn, clearance, hit.Seconds);
            }
        }
        return best;
    }

    /// <summary>Distance from a wall contact to the edge of the nearest raised spike, less the ball's radius.</summary>
    public float ClearanceAt(in WallGeometry wall, float ringAngle, Vector2 contactWorld, ReadOnlySpan<Vector2> thornLocal, ReadOnlySpan<bool> isRaised)
    {
        var local = ToLocal(wall.Centre, ringAngle, contactWorld);
        var nearest = float.MaxValue;
        for (var i = 0; i < thornLocal.Length && i < isRaised.Length; i++)
        {
            if (!isRaised[i])
            {
                continue;
            }
            nearest = MathF.Min(nearest, Vector2.Distance(local, thornLocal[i]));
        }
        return nearest == float.MaxValue ? float.MaxValue : nearest - SpikeHalfWidth - wall.BallRadius;
    }

    public static Vector2 ToLocal(Vector2 centre, float ringAngle, Vector2 world)
    {
        var d = world - centre;
        var a = -ringAngle * Deg2Rad;
        var (s, c) = MathF.SinCos(a);
        return new Vector2((d.X * c) - (d.Y * s), (d.X * s) + (d.Y * c));
    }
}
