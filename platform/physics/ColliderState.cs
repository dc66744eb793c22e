using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;

namespace Gyrex.Platform.Physics;

/// <summary>
/// What the world knows of one collider: which world and body it is in, the fixtures built for
/// it, and what they were built from, so a step rebuilds only what changed. Only the world writes
/// it; the collider's own marks of what changed (geometry, material) stay on the collider. It
/// outlives the collider's times in the world, so parked fixtures survive a switch off and on.
/// A struct inside the collider, reached by reference, so a collider made during play is still
/// one object of the same size (the marks inside would pad it by a word).
/// </summary>
internal struct ColliderState
{
    public ColliderState()
    {
    }

    /// <summary>Names the collider in the contact ledger; given anew each time it joins a world.</summary>
    public int Id { get; set; }

    public PhysicsWorld? World { get; set; }

    /// <summary>The body it moves with; null while it is static or out of the world.</summary>
    public Rigidbody2D? Owner { get; set; }

    /// <summary>The body the fixtures live on: the owner's, or this collider's own static body.</summary>
    public Body? HostBody { get; set; }

    public List<Fixture> Fixtures { get; } = [];

    /// <summary>Fixtures kept from earlier times in the world; made the first time the collider leaves it.</summary>
    public ParkedFixtures? Parked { get; set; }

    public int BuiltGeometryVersion { get; set; }

    /// <summary>The body-frame placement the fixtures were built for.</summary>
    public Matrix3x2 BuiltPlacement { get; set; }

    /// <summary>The world's body-structure version the owner was looked up at; another means look again.</summary>
    public int OwnerStructureVersion { get; set; } = -1;

    /// <summary>Sum of the placement versions between the collider and its body (or its own, when static).</summary>
    public int PlacementKey { get; set; } = int.MinValue;

    /// <summary>The owner's frame version the fixtures were placed under.</summary>
    public int OwnerFrameVersion { get; set; } = -1;

    /// <summary>Switched off, but its fixtures wait on their body deaf to everything (<see cref="ColliderFixtures.TryQuiet"/>).</summary>
    public bool IsQuiet { get; set; }

    /// <summary>The world's step count when it went quiet: a step since then has ended its contacts.</summary>
    public long QuietSinceStep { get; set; }

    /// <summary>One error line per bad geometry, not one per step.</summary>
    public bool HasReportedBadGeometry { get; set; }

    /// <summary>Tells the owner its mass must be spread again over the fixtures it now has.</summary>
    public void MarkOwnerMassDirty()
    {
        if (Owner is not null)
        {
            Owner.IsMassDirty = true;
        }
    }
}
