using System.Numerics;

namespace Quarrow.Engine.Physics;

/// <summary>
/// Makes its object a body of the physics world: the colliders on the object and on children without a body of their
/// own move with it. After every physics step the body's position and rotation are written to the transform; a
/// transform moved by game code teleports the body before the next step. Bodies never sleep.
/// </summary>
public sealed class RigidBody : Component
{
    private BodyKind kind = BodyKind.Dynamic;
    private float mass = 1f;
    private float linearDrag;
    private float angularDrag = 0.05f;
    private BodyConstraints constraints;
    private bool continuous;

    /// <summary>Dynamic, kinematic or static.</summary>
    public BodyKind Kind
    {
        get => kind;
        set { if (kind != value) { kind = value; Changed(); } }
    }

    /// <summary>Mass of a dynamic body, whatever the size of its colliders.</summary>
    public float Mass
    {
        get => mass;
        set { var m = value > 0f && float.IsFinite(value) ? value : 0.0001f; if (mass != m) { mass = m; Changed(); } }
    }

    /// <summary>Velocity lost per second as a fraction: each step the velocity is multiplied by 1 − step × drag (at least 0).</summary>
    public float LinearDrag
    {
        get => linearDrag;
        set { var d = MathF.Max(0f, value); if (linearDrag != d) { linearDrag = d; Changed(); } }
    }

    /// <summary>The same for turning.</summary>
    public float AngularDrag
    {
        get => angularDrag;
        set { var d = MathF.Max(0f, value); if (angularDrag != d) { angularDrag = d; Changed(); } }
    }

    /// <summary>Axes frozen. A body frozen in both position axes is held in place: contacts do not move it.</summary>
    public BodyConstraints Constraints
    {
        get => constraints;
        set
        {
            if (constraints == value) return;
            constraints = value;
            Changed();
            if (State?.Body != null)
            {
                // Read-back right after freezing already shows the frozen axes at rest.
                Velocity = Velocity;
            }
        }
    }

    /// <summary>
    /// For fast movers such as bullets: every step a ray from the body's old position to its new one finds the colliders
    /// it passed through between two steps; where one side of such a pair is a trigger, the pair counts as touched in
    /// that step (enter, and leave at the next). Solid contacts are not swept. Any body that moves more than half a unit
    /// in a step is swept anyway; this asks for it at every speed. A step too short to carry the body past anything it
    /// can meet without touching it at one end of the step casts no ray: the search after the step finds the same.
    /// </summary>
    public bool ContinuousDetection
    {
        get => continuous;
        set { if (continuous != value) { continuous = value; Changed(); } }
    }

    /// <summary>Velocity in world units per second. A frozen axis reads and stays 0.</summary>
    [NotData]
    public Vector2 Velocity
    {
        get => State?.Body is { } b ? PhysicsUnits.ToWorld(b.LinearVelocity) : Vector2.Zero;
        set
        {
            var b = State?.Body;
            if (b == null || kind == BodyKind.Static || !Finite(value)) return;
            if ((constraints & BodyConstraints.FreezePositionX) != 0) value.X = 0f;
            if ((constraints & BodyConstraints.FreezePositionY) != 0) value.Y = 0f;
            b.LinearVelocity = PhysicsUnits.ToPhysics(value);
        }
    }

    /// <summary>Turning speed in degrees per second, counter-clockwise.</summary>
    [NotData]
    public float AngularVelocity
    {
        get => State?.Body is { } b ? PhysicsUnits.AngleToWorld(b.AngularVelocity) : 0f;
        set
        {
            var b = State?.Body;
            if (b == null || kind == BodyKind.Static || (constraints & BodyConstraints.FreezeRotation) != 0 || !float.IsFinite(value)) return;
            b.AngularVelocity = PhysicsUnits.AngleToPhysics(value);
        }
    }

    /// <summary>The body's position in the world as of the last physics step (or teleport).</summary>
    public Vector2 Position => State?.Body is { } b ? PhysicsUnits.ToWorld(b.Position) : new Vector2(Transform.Position.X, Transform.Position.Y);

    /// <summary>The body's rotation in degrees as of the last physics step (or teleport).</summary>
    public float Rotation => State?.Body is { } b ? PhysicsUnits.AngleToWorld(b.Rotation) : Transform.Rotation;

    /// <summary>True while the body is in the physics world.</summary>
    public bool IsSimulated => State?.Body != null;

    /// <summary>
    /// Adds a force for the next physics step only (forces are cleared after every step). Called between two steps it
    /// acts on the first step of the next frame; several calls add up.
    /// </summary>
    public void AddForce(Vector2 force)
    {
        if (PushTarget(ref force) is { } b) b.ApplyForce(PhysicsUnits.ForceToPhysics(force));
    }

    /// <summary>The same with a 3D vector; z is dropped.</summary>
    public void AddForce(Vector3 force) => AddForce(new Vector2(force.X, force.Y));

    /// <summary>Changes the velocity at once by <paramref name="impulse"/> / mass.</summary>
    public void AddImpulse(Vector2 impulse)
    {
        if (PushTarget(ref impulse) is { } b) b.ApplyLinearImpulse(PhysicsUnits.ForceToPhysics(impulse));
    }

    /// <summary>The library body a push acts on, with the push's frozen axes taken out; null where no push can act.</summary>
    private nkast.Aether.Physics2D.Dynamics.Body? PushTarget(ref Vector2 push)
    {
        var b = State?.Body;
        if (b == null || kind != BodyKind.Dynamic || FullyFrozen || !Finite(push)) return null;
        if ((constraints & BodyConstraints.FreezePositionX) != 0) push.X = 0f;
        if ((constraints & BodyConstraints.FreezePositionY) != 0) push.Y = 0f;
        return b;
    }

    /// <summary>
    /// Moves the body to <paramref name="position"/> over the next physics step, pushing dynamic bodies in the way
    /// (a kinematic move); its velocity afterwards is what it was before. The last call before a step wins.
    /// </summary>
    public void MovePosition(Vector2 position)
    {
        if (!Finite(position)) return;
        MoveTarget = position;
        MovePending = true;
    }

    public void MovePosition(Vector3 position) => MovePosition(new Vector2(position.X, position.Y));

    /// <summary>Turns the body to <paramref name="degrees"/> over the next physics step.</summary>
    public void MoveRotation(float degrees)
    {
        if (!float.IsFinite(degrees)) return;
        RotateTarget = degrees;
        RotatePending = true;
    }

    // A direction normalized from a zero vector is NaN; one such value would carry the body off for good, so it is dropped.
    private static bool Finite(Vector2 v) => float.IsFinite(v.X) && float.IsFinite(v.Y);

    internal bool FullyFrozen => kind == BodyKind.Dynamic && (constraints & BodyConstraints.FreezePosition) == BodyConstraints.FreezePosition;

    /// <summary>A live body takes a new setting at once, so a force or read-back right after it sees the change.</summary>
    private void Changed() => State?.World.ApplyProperties(State);

    // Runtime state, owned by the physics world.
    internal BodyState? State;
    internal bool MovePending;
    internal Vector2 MoveTarget;
    internal bool RotatePending;
    internal float RotateTarget;

    protected internal override void OnEnabled() => PhysicsWorld.Of(Simulation).BodyOn(this);

    protected internal override void OnDisabled() => State?.World.BodyOff(this);

    protected internal override void OnDestroyed() => GameObject.Simulation?.Module<PhysicsWorld>()?.BodyDestroyed(this);
}
