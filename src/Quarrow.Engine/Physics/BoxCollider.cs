using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using PVec = nkast.Aether.Physics2D.Common.Vector2;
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
        var corners = new Vertices(4);
        Corners(centre, rotation, scale, out var a, out var b, out var c, out var d);
        corners.Add(a);
        corners.Add(b);
        corners.Add(c);
        corners.Add(d);
        return new PolygonShape(corners, 1f);
    }

    /// <summary>Gives a box of density 1 made by <see cref="BuildShape"/> the corners it would be built with now.</summary>
    internal void Reshape(PolygonShape shape, Vector2 centre, float rotation, Vector2 scale)
    {
        Corners(centre, rotation, scale, out var a, out var b, out var c, out var d);
        BoxReshape.Set(shape, a, b, c, d);
    }

    /// <summary>The corners counter-clockwise, as the library expects of a polygon.</summary>
    private void Corners(Vector2 centre, float rotation, Vector2 scale, out PVec a, out PVec b, out PVec c, out PVec d)
    {
        var half = new Vector2(
            MathF.Max(MinExtent, MathF.Abs(size.X * scale.X)) * 0.5f,
            MathF.Max(MinExtent, MathF.Abs(size.Y * scale.Y)) * 0.5f);
        var middle = centre + CircleCollider.Rotate(Offset * scale, rotation);
        a = Corner(middle, -half.X, -half.Y, rotation);
        b = Corner(middle, half.X, -half.Y, rotation);
        c = Corner(middle, half.X, half.Y, rotation);
        d = Corner(middle, -half.X, half.Y, rotation);
    }

    private static nkast.Aether.Physics2D.Common.Vector2 Corner(Vector2 centre, float x, float y, float rotation) =>
        PhysicsUnits.ToPhysics(centre + CircleCollider.Rotate(new Vector2(x, y), rotation));
}
