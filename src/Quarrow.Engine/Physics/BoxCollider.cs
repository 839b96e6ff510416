using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using Vertices = nkast.Aether.Physics2D.Common.Vertices;

namespace Quarrow.Engine.Physics;

/// <summary>A rectangle along its object's axes.</summary>
public sealed class BoxCollider : Collider
{
    private Vector2 size = Vector2.One;

    /// <summary>Full width and height in world units before the object's scale.</summary>
    public Vector2 Size
    {
        get => size;
        set
        {
            if (size == value) return;
            size = value;
            ShapeDirty = true;
        }
    }

    internal override Shape BuildShape(Vector2 centre, float rotation, Vector2 scale)
    {
        var half = new Vector2(
            MathF.Max(MinExtent, MathF.Abs(size.X * scale.X)) * 0.5f,
            MathF.Max(MinExtent, MathF.Abs(size.Y * scale.Y)) * 0.5f);
        var c = centre + CircleCollider.Rotate(Offset * scale, rotation);
        var corners = new Vertices(4);
        // Counter-clockwise, as the library expects of a polygon.
        corners.Add(Corner(c, -half.X, -half.Y, rotation));
        corners.Add(Corner(c, half.X, -half.Y, rotation));
        corners.Add(Corner(c, half.X, half.Y, rotation));
        corners.Add(Corner(c, -half.X, half.Y, rotation));
        return new PolygonShape(corners, 1f);
    }

    private static nkast.Aether.Physics2D.Common.Vector2 Corner(Vector2 centre, float x, float y, float rotation) =>
        PhysicsUnits.ToPhysics(centre + CircleCollider.Rotate(new Vector2(x, y), rotation));
}
