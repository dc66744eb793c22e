using Gyrex.Platform.Scenes;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Gyrex.Platform.Physics;

/// <summary>
/// Between the game's quantities and the physics library's. World units are the game's units, so
/// lengths, positions and velocities cross unscaled; only the vector type differs. Angles are
/// degrees in the game and radians in the library.
/// </summary>
internal static class PhysicsUnits
{
    public static AVector2 ToPhysics(Vector2 v) => new(v.X, v.Y);

    public static Vector2 FromPhysics(AVector2 v) => new(v.X, v.Y);

    /// <summary>Degrees (or degrees per second) as the library's radians.</summary>
    public static float ToPhysicsAngle(float degrees) => degrees * Rotations.DegreesToRadians;

    /// <summary>The library's radians (or radians per second) as degrees.</summary>
    public static float FromPhysicsAngle(float radians) => radians * Rotations.RadiansToDegrees;
}
