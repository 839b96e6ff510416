using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;

namespace Quarrow.Engine.Physics;

/// <summary>
/// The shape part of an object in the physics world; trigger callbacks carry the collider that touched. A collider
/// belongs to the body on its own object or, without one, to the nearest parent's body; with no body anywhere above,
/// it is static. It lies on its object's layer and follows its object's scale.
/// </summary>
public abstract class Collider : Component
{
    private bool isTrigger;
    private Vector2 offset;

    /// <summary>A trigger detects overlaps and blocks nothing.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value) return;
            isTrigger = value;
            ShapeDirty = true;
        }
    }

    /// <summary>Centre of the shape in the object's own axes, in world units before the object's scale.</summary>
    public Vector2 Offset
    {
        get => offset;
        set
        {
            if (offset == value) return;
            offset = value;
            ShapeDirty = true;
        }
    }

    /// <summary>The body this collider moves with; null when it is static or its body is switched off.</summary>
    public RigidBody? AttachedBody => Body?.Rigid;

    /// <summary>True while the collider takes part in the physics world.</summary>
    public bool IsSimulated => Fixture != null;

    // Runtime state, owned by the physics world.
    internal PhysicsWorld? World;
    internal int Id;
    internal BodyState? Body;
    internal BodyState? OwnStatic;
    internal Fixture? Fixture;
    internal bool ShapeDirty = true;
    internal int BuiltLayer;
    internal Vector2 BuiltPosition;
    internal float BuiltRotation;
    internal Vector2 BuiltScale;
    internal int BuiltVersion;
    /// <summary>The newest of the trigger pairs the collider is in; the rest follow through the pairs.</summary>
    internal TouchPair? FirstPair;
    internal int ListIndex = -1;
    /// <summary>Where the collider sits in the world's tree or grid of its layer (-1: in none) and which layer that is.</summary>
    internal int ProxyId = -1;
    internal int FiledLayer;
    internal bool FiledTrigger;
    internal float FiledWidth;
    internal float FiledReach;
    internal int MemberSlot = -1;
    /// <summary>The grid of its layer's free colliders, where it is filed instead of the tree; <see cref="ProxyId"/> is then its slot there.</summary>
    internal CellGrid? Grid;

    /// <summary>The object whose components hear this collider's triggers besides its own: its body's object.</summary>
    internal GameObject? BodyObject => Body?.Rigid?.GameObject;

    /// <summary>Makes the library shape for a collider placed at <paramref name="centre"/> of its body, turned by <paramref name="rotation"/> radians, scaled by <paramref name="scale"/>.</summary>
    internal abstract Shape BuildShape(Vector2 centre, float rotation, Vector2 scale);

    protected internal sealed override void OnEnabled() => PhysicsWorld.Of(Simulation).ColliderOn(this);

    protected internal sealed override void OnDisabled() => World?.ColliderOff(this);

    /// <summary>Smallest extent a shape is built with, so a collider scaled to nothing stays a valid shape.</summary>
    internal const float MinExtent = 0.001f;
}
