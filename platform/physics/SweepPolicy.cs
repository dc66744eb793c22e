using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Gyrex.Platform.Physics;

/// <summary>
/// Decides before each step whether the library's continuous collision must run. Its sweeps take
/// new arrays for every query, every step a body is near a wall, so they run only when some
/// dynamic body could move, against the fastest other body, more than half its own radius in
/// the step (a turning body counts with the speed its surfaces move along their normals). Short of that no circle can cross a wall of any thinness between two steps, and
/// the discrete contacts see every touch. A dynamic body with a solid part that is not a circle
/// always asks for the sweeps: its thinnest side is not worked out here.
/// </summary>
internal static class SweepPolicy
{
    private const float SafeFractionOfRadius = 0.5f;

    /// <summary>The library's switch is one for the whole process: a step that sets it holds this until it has stepped.</summary>
    internal static readonly object Gate = new();

    public static bool IsNeeded(List<Rigidbody2D> bodies, float seconds)
    {
        // The two fastest bound speeds, so each body can be paired with the fastest of the others.
        float first = 0f, second = 0f;
        Rigidbody2D? fastest = null;
        foreach (var rb in bodies)
        {
            var body = rb.Body!;
            if (body.BodyType == BodyType.Static)
            {
                continue;
            }
            var speed = body.LinearVelocity.Length() + (MathF.Abs(body.AngularVelocity) * Reach(body));
            if (speed > first)
            {
                (second, first, fastest) = (first, speed, rb);
            }
            else if (speed > second)
            {
                second = speed;
            }
        }
        foreach (var rb in bodies)
        {
            var body = rb.Body!;
            if (body.BodyType != BodyType.Dynamic)
            {
                continue;
            }
            var radius = SmallestRadius(body);
            if (radius <= 0f)
            {
                return true;
            }
            var own = body.LinearVelocity.Length() + (MathF.Abs(body.AngularVelocity) * Reach(body));
            var other = rb == fastest ? second : first;
            if ((own + other) * seconds >= SafeFractionOfRadius * radius)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// The fastest any solid surface of the body moves along its own normal per radian per second
    /// of turn: a circle's surface moves only with its centre, an edge's with the part of its end
    /// points' positions along it, so a round wall turning about its centre hardly moves at all.
    /// </summary>
    private static float Reach(Body body)
    {
        var reach = 0f;
        var fixtures = body.FixtureList;
        for (var i = 0; i < fixtures.Count; i++)
        {
            var f = fixtures[i];
            if (f.IsSensor)
            {
                continue;
            }
            switch (f.Shape)
            {
                case CircleShape c:
                    reach = MathF.Max(reach, c.Position.Length());
                    break;
                case PolygonShape p:
                    for (var v = 0; v < p.Vertices.Count; v++)
                    {
                        reach = MathF.Max(reach, p.Vertices[v].Length() + p.Radius);
                    }
                    break;
                case EdgeShape e:
                    reach = MathF.Max(reach, EdgeReach(e.Vertex1, e.Vertex2));
                    break;
                case ChainShape chain:
                    var points = chain.Vertices;
                    for (var v = 0; v < points.Count; v++)
                    {
                        reach = MathF.Max(reach, EdgeReach(points[v], points[(v + 1) % points.Count]));
                    }
                    break;
            }
        }
        return reach;
    }

    private static float EdgeReach(AVector2 a, AVector2 b)
    {
        var along = b - a;
        var length = along.Length();
        if (length <= 0f)
        {
            // A loop repeats its first point at its end: no edge there.
            return 0f;
        }
        along /= length;
        return MathF.Max(MathF.Abs((a.X * along.X) + (a.Y * along.Y)), MathF.Abs((b.X * along.X) + (b.Y * along.Y)));
    }

    /// <summary>The radius of the body's smallest solid circle; 0 when a solid part is another shape, and infinity with no solid part.</summary>
    private static float SmallestRadius(Body body)
    {
        var radius = float.PositiveInfinity;
        var fixtures = body.FixtureList;
        for (var i = 0; i < fixtures.Count; i++)
        {
            var f = fixtures[i];
            if (f.IsSensor)
            {
                continue;
            }
            if (f.Shape is not CircleShape c)
            {
                return 0f;
            }
            radius = MathF.Min(radius, c.Radius);
        }
        return radius;
    }
}
