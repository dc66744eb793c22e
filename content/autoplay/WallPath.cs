using System.Numerics;

namespace Gyrex.Content.Autoplay;

public enum RingShape
{
    Circle,
    Hexagon,
}

/// <summary>
/// The ring's wall as the ball's centre meets it: a circle of <see cref="Radius"/>, or a hexagon
/// whose corners lie on a circle of <see cref="Radius"/> at multiples of 60 degrees from the ring's
/// own angle. World units.
/// </summary>
public readonly record struct WallGeometry(RingShape Shape, Vector2 Centre, float Radius, float BallRadius);

/// <summary>
/// Where and when the ball next touches the wall; the contact is on the wall line itself and the
/// normal is the wall's, pointing out of the ring.
/// </summary>
public readonly record struct WallHit(float Seconds, Vector2 BallCentre, Vector2 Contact, Vector2 Normal)
{
    /// <summary>The velocity after a perfectly elastic bounce off a wall that stands still.</summary>
    public Vector2 Reflect(Vector2 velocity) => velocity - (2f * Vector2.Dot(velocity, Normal) * Normal);
}

/// <summary>Forecasts of the ball's path up to its next touch of the wall.</summary>
public static class WallPath
{
    private const float Deg2Rad = MathF.PI / 180f;
    private static readonly float s_cos30 = MathF.Cos(30f * Deg2Rad);

    /// <summary>
    /// The first time within <paramref name="maxSeconds"/> at which the ball, at <paramref name="position"/>
    /// with <paramref name="velocity"/> and constant <paramref name="gravity"/>, touches the wall turned to
    /// <paramref name="ringAngle"/> degrees. Closed form without gravity; stepped and refined with it.
    /// </summary>
    public static bool TryPredict(in WallGeometry wall, float ringAngle, Vector2 position, Vector2 velocity, Vector2 gravity, float maxSeconds, out WallHit hit)
    {
        hit = default;
        if (gravity == Vector2.Zero)
        {
            var t = wall.Shape == RingShape.Circle
                ? CircleExitTime(wall, position, velocity)
                : HexagonExitTime(wall, ringAngle, position, velocity);
            if (!(t >= 0f) || t > maxSeconds)
            {
                return false;
            }
            var centre = position + (velocity * t);
            hit = Hit(wall, ringAngle, t, centre);
            return true;
        }
        return TryPredictStepped(wall, ringAngle, position, velocity, gravity, maxSeconds, out hit);
    }

    /// <summary>How far inside the wall the ball's centre is; negative once it touches.</summary>
    public static float Clearance(in WallGeometry wall, float ringAngle, Vector2 ballCentre)
    {
        var d = ballCentre - wall.Centre;
        if (wall.Shape == RingShape.Circle)
        {
            return wall.Radius - wall.BallRadius - d.Length();
        }
        var apothem = wall.Radius * s_cos30;
        var worst = float.MinValue;
        for (var k = 0; k < 6; k++)
        {
            worst = MathF.Max(worst, Vector2.Dot(d, EdgeNormal(ringAngle, k)));
        }
        return apothem - wall.BallRadius - worst;
    }

    /// <summary>Outward unit normal of hexagon edge k, the edge from corner k to corner k + 1.</summary>
    public static Vector2 EdgeNormal(float ringAngle, int edge)
    {
        var a = (ringAngle + 30f + (60f * edge)) * Deg2Rad;
        return new Vector2(MathF.Cos(a), MathF.Sin(a));
    }

    private static float CircleExitTime(in WallGeometry wall, Vector2 position, Vector2 velocity)
    {
        var d = position - wall.Centre;
        var rho = wall.Radius - wall.BallRadius;
        var a = Vector2.Dot(velocity, velocity);
        if (a < 1e-12f)
        {
            return float.NaN;
        }
        var b = Vector2.Dot(d, velocity);
        var c = Vector2.Dot(d, d) - (rho * rho);
        var disc = (b * b) - (a * c);
        if (disc < 0f)
        {
            return float.NaN;
        }
        var t = (-b + MathF.Sqrt(disc)) / a;
        return MathF.Max(0f, t);
    }

    private static float HexagonExitTime(in WallGeometry wall, float ringAngle, Vector2 position, Vector2 velocity)
    {
        var d = position - wall.Centre;
        var limit = (wall.Radius * s_cos30) - wall.BallRadius;
        var best = float.NaN;
        for (var k = 0; k < 6; k++)
        {
            var n = EdgeNormal(ringAngle, k);
            var along = Vector2.Dot(velocity, n);
            if (along <= 1e-6f)
            {
                continue;
            }
            var t = MathF.Max(0f, (limit - Vector2.Dot(d, n)) / along);
            if (float.IsNaN(best) || t < best)
            {
                best = t;
            }
        }
        return best;
    }

    private static bool TryPredictStepped(in WallGeometry wall, float ringAngle, Vector2 position, Vector2 velocity, Vector2 gravity, float maxSeconds, out WallHit hit)
    {
        const float step = 1f / 120f;
        hit = default;
        var previous = 0f;
        for (var t = step; t <= maxSeconds + (step * 0.5f); t += step)
        {
            if (Clearance(wall, ringAngle, At(position, velocity, gravity, t)) > 0f)
            {
                previous = t;
                continue;
            }
            // Bisect between the last inside time and this outside one.
            float lo = previous, hi = t;
            for (var i = 0; i < 16; i++)
            {
                var mid = (lo + hi) * 0.5f;
                if (Clearance(wall, ringAngle, At(position, velocity, gravity, mid)) > 0f)
                {
                    lo = mid;
                }
                else
                {
                    hi = mid;
                }
            }
            hit = Hit(wall, ringAngle, hi, At(position, velocity, gravity, hi));
            return true;
        }
        return false;
    }

    private static Vector2 At(Vector2 p, Vector2 v, Vector2 g, float t) => p + (v * t) + (g * (0.5f * t * t));

    private static WallHit Hit(in WallGeometry wall, float ringAngle, float seconds, Vector2 ballCentre)
    {
        var normal = NormalAt(wall, ringAngle, ballCentre);
        return new WallHit(seconds, ballCentre, ballCentre + (normal * wall.BallRadius), normal);
    }

    private static Vector2 NormalAt(in WallGeometry wall, float ringAngle, Vector2 ballCentre)
    {
        var d = ballCentre - wall.Centre;
        if (wall.Shape == RingShape.Circle)
        {
            var len = d.Length();
            return len < 1e-6f ? Vector2.UnitX : d / len;
        }
        var bestEdge = 0;
        var bestDot = float.MinValue;
        for (var k = 0; k < 6; k++)
        {
            var dot = Vector2.Dot(d, EdgeNormal(ringAngle, k));
            if (dot > bestDot)
            {
                bestDot = dot;
                bestEdge = k;
            }
        }
        return EdgeNormal(ringAngle, bestEdge);
    }
}
