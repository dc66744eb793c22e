using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;

namespace Gyrex.Platform.Physics;

/// <summary>
/// The fixtures a collider had when it last left the world, taken off their body but kept, for a
/// few placements: a thorn is raised and lowered all game long, and moved between the two ring
/// layouts at each run, so it comes back to a placement it has had before and nothing need be
/// built. A set is only taken back for the body, the geometry and the placement it was built for.
/// </summary>
internal sealed class ParkedFixtures
{
    private const int MaximumSets = 2;

    private readonly List<Set> _sets = [];
    private Set? _spare;

    /// <summary>Keeps <paramref name="fixtures"/> (already off their body); the oldest set goes when there are too many.</summary>
    public void Keep(List<Fixture> fixtures, Body body, in Matrix3x2 placement, int geometryVersion)
    {
        var set = _spare ?? new Set();
        _spare = null;
        if (_sets.Count >= MaximumSets)
        {
            _spare = _sets[0];
            _spare.Fixtures.Clear();
            _sets.RemoveAt(0);
        }
        set.Fixtures.AddRange(fixtures);
        set.Body = body;
        set.Placement = placement;
        set.GeometryVersion = geometryVersion;
        _sets.Add(set);
    }

    /// <summary>Moves a set built for this body, geometry and placement into <paramref name="into"/>.</summary>
    public bool TryTake(Body body, int geometryVersion, in Matrix3x2 placement, List<Fixture> into)
    {
        for (var i = 0; i < _sets.Count; i++)
        {
            var set = _sets[i];
            if (set.Body == body && set.GeometryVersion == geometryVersion && Placement2D.NearlyEqual(set.Placement, placement))
            {
                into.AddRange(set.Fixtures);
                set.Fixtures.Clear();
                set.Body = null;
                _sets.RemoveAt(i);
                _spare = set;
                return true;
            }
        }
        return false;
    }

    private sealed class Set
    {
        public List<Fixture> Fixtures { get; } = [];

        public Body? Body { get; set; }

        public Matrix3x2 Placement { get; set; }

        public int GeometryVersion { get; set; }
    }
}
