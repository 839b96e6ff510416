using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;

namespace Quarrow.Engine.Physics;

/// <summary>A circle; under an uneven scale it takes the larger of the two axes.</summary>
public sealed class CircleCollider : Collider
{
    private float radius = 0.5f;

    /// <summary>Radius in world units before the object's scale.</summary>
    public float Radius
    {
        get => radius;
        set
        {
            if (radius == value) return;
            radius = value;
            ShapeDirty = true;
        }
    }

    /// <summary>The radius in the world, after the object's scale.</summary>
    public float WorldRadius
    {
        get
        {
            var s = Transform.LossyScale;
            return ScaledRadius(new Vector2(s.X, s.Y));
        }
    }

    private float ScaledRadius(Vector2 scale) => MathF.Max(MinExtent, MathF.Abs(radius) * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y)));

    internal override Shape BuildShape(Vector2 centre, float rotation, Vector2 scale)
    {
        var c = centre + Rotate(Offset * scale, rotation);
        return new CircleShape(PhysicsUnits.LengthToPhysics(ScaledRadius(scale)), 1f) { Position = PhysicsUnits.ToPhysics(c) };
    }

    /// <summary>Gives a kept circle of density 1 the radius and centre <see cref="BuildShape"/> would give a new one.</summary>
    internal void Reshape(CircleShape shape, Vector2 centre, float rotation, Vector2 scale)
    {
        var c = centre + Rotate(Offset * scale, rotation);
        shape.Radius = PhysicsUnits.LengthToPhysics(ScaledRadius(scale));
        shape.Position = PhysicsUnits.ToPhysics(c);
    }

    internal static Vector2 Rotate(Vector2 v, float radians)
    {
        if (radians == 0f) return v;
        var (s, c) = MathF.SinCos(radians);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }
}
