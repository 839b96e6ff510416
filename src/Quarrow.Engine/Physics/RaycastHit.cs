using System.Numerics;

namespace Quarrow.Engine.Physics;

/// <summary>Where a ray met a collider.</summary>
public readonly struct RaycastHit
{
    public RaycastHit(Collider collider, Vector2 point, Vector2 normal, float distance)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        Distance = distance;
    }

    /// <summary>The collider the ray met.</summary>
    public Collider Collider { get; }

    /// <summary>The point on the collider's outline, in world units.</summary>
    public Vector2 Point { get; }

    /// <summary>The outline's outward unit normal at the point.</summary>
    public Vector2 Normal { get; }

    /// <summary>Distance from the ray's origin to the point.</summary>
    public float Distance { get; }

    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;
}
