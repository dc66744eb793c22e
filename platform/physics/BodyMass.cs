using nkast.Aether.Physics2D.Dynamics;

namespace Gyrex.Platform.Physics;

/// <summary>
/// The mass a body was given, spread over its colliders by area so its inertia matches their
/// shapes. The library derives mass from density, so the density is chosen to give the mass.
/// </summary>
internal static class BodyMass
{
    /// <summary>Gives a dynamic body the mass asked for, once after each change of mass, type or fixtures.</summary>
    public static void Ensure(Rigidbody2D rb)
    {
        var body = rb.Body;
        if (!rb.IsMassDirty || body is null)
        {
            return;
        }
        rb.IsMassDirty = false;
        if (body.BodyType != BodyType.Dynamic)
        {
            return;
        }
        var area = 0f;
        foreach (var f in body.FixtureList)
        {
            f.Shape.Density = 1f;
            area += f.Shape.MassData.Mass;
        }
        if (area > 1e-9f)
        {
            foreach (var f in body.FixtureList)
            {
                f.Shape.Density = rb.Mass / area;
            }
            body.ResetMassData();
        }
        else
        {
            // No area to spread it over (no collider yet, or only edges): the body carries it alone.
            body.ResetMassData();
            body.Mass = rb.Mass;
        }
    }
}
