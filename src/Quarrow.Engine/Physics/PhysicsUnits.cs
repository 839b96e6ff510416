using System.Numerics;
using PVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Quarrow.Engine.Physics;

/// <summary>
/// The one place where world values meet the physics library's. One world unit (one tile) is one physics unit, so the
/// conversions only change the vector type and turn the scene's degrees into the library's radians.
/// </summary>
public static class PhysicsUnits
{
    /// <summary>Physics units per world unit.</summary>
    public const float UnitsPerWorldUnit = 1f;

    /// <summary>
    /// The farthest the library moves a body in one step, in world units. At 50 steps a second a body cannot go faster
    /// than 100 units a second; a faster velocity is cut to that.
    /// </summary>
    public const float MaxMovePerStep = nkast.Aether.Physics2D.Settings.MaxTranslation / UnitsPerWorldUnit;

    private const float DegToRad = MathF.PI / 180f;
    private const float RadToDeg = 180f / MathF.PI;

    internal static PVec ToPhysics(Vector2 v) => new(v.X * UnitsPerWorldUnit, v.Y * UnitsPerWorldUnit);
    internal static PVec ToPhysics(Vector3 v) => new(v.X * UnitsPerWorldUnit, v.Y * UnitsPerWorldUnit);
    internal static PVec ToPhysics(float x, float y) => new(x * UnitsPerWorldUnit, y * UnitsPerWorldUnit);
    internal static Vector2 ToWorld(PVec v) => new(v.X / UnitsPerWorldUnit, v.Y / UnitsPerWorldUnit);
    internal static float LengthToPhysics(float worldLength) => worldLength * UnitsPerWorldUnit;
    internal static float LengthToWorld(float physicsLength) => physicsLength / UnitsPerWorldUnit;
    internal static float AngleToPhysics(float degrees) => degrees * DegToRad;
    internal static float AngleToWorld(float radians) => radians * RadToDeg;

    /// <summary>Forces scale like lengths (mass is the same number in both).</summary>
    internal static PVec ForceToPhysics(Vector2 f) => ToPhysics(f);
}
