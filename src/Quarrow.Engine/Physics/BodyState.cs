using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using PVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Quarrow.Engine.Physics;

/// <summary>
/// One body of the library's world and what the world remembers about it between steps: the object it follows, its
/// colliders, and the transform pose it last wrote or read, so a change by game code can be told from its own.
/// </summary>
internal sealed class BodyState
{
    public BodyState(PhysicsWorld world, Body body, GameObject owner, RigidBody? rigid)
    {
        World = world;
        Body = body;
        Owner = owner;
        Rigid = rigid;
    }

    /// <summary>Makes a record that is no longer used the record of another body, as the constructor makes one.</summary>
    public void Begin(Body body, GameObject owner, RigidBody? rigid)
    {
        Body = body;
        Owner = owner;
        Rigid = rigid;
        ListIndex = -1;
        Moves = false;
        Free = false;
        Order = 0;
        SeenVersion = 0;
        SeenPosition = default;
        SeenRotation = 0f;
        WrittenPosition = default;
        WrittenAngle = 0f;
        FiledPosition = default;
        FiledAngle = 0f;
        PositionBeforeStep = default;
        RestoreVelocity = false;
        VelocityBeforeMove = default;
        AngularVelocityBeforeMove = 0f;
        Sweep = false;
        Searched = false;
        StartSearched = false;
    }

    public readonly PhysicsWorld World;
    public Body? Body;
    public GameObject Owner;
    /// <summary>Null for the static body of a collider with no body above it.</summary>
    public RigidBody? Rigid;
    public readonly List<Collider> Colliders = new();
    public int ListIndex = -1;

    /// <summary>Dynamic or kinematic in the library (a body frozen in place is kinematic there).</summary>
    public bool Moves;

    /// <summary>Switched off in the library and moved by the world itself (all its colliders are triggers).</summary>
    public bool Free;

    /// <summary>
    /// When the record was made, counted across the world: the order a new body takes in the library's list. Compare
    /// two by the sign of their difference, which stays right when the count wraps.
    /// </summary>
    public int Order;

    // The transform as the world last saw it.
    public int SeenVersion;
    public Vector2 SeenPosition;
    public float SeenRotation;
    // The body as the world last wrote it to the transform.
    public PVec WrittenPosition;
    public float WrittenAngle;

    // The pose the layer trees last filed the body's colliders at.
    public PVec FiledPosition;
    public float FiledAngle;

    // Within one step.
    public PVec PositionBeforeStep;
    public bool RestoreVelocity;
    public PVec VelocityBeforeMove;
    public float AngularVelocityBeforeMove;
    public bool Sweep;

    /// <summary>
    /// The trigger search has looked around the body's colliders where they are now: false for a body just made, put
    /// somewhere by hand or given a collider since the last search, until the search after its next step.
    /// </summary>
    public bool Searched;

    /// <summary>Whether <see cref="Searched"/> held where the body stood at the start of this step.</summary>
    public bool StartSearched;
}
