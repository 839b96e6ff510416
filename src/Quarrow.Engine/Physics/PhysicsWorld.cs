using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Collision.Shapes;
using PVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Quarrow.Engine.Physics;

/// <summary>
/// The simulation's 2D physics world: zero gravity, one physics unit per world unit. It owns the library's world,
/// keeps bodies and colliders in step with their objects, runs the physics step and sends the trigger callbacks, and
/// answers circle and ray queries against layer masks.
/// </summary>
/// <remarks>
/// The library's world is locked only inside its own step, and no game code runs there: trigger callbacks are sent
/// after it, from the world's own record of touching pairs. Changes made from a callback (switching colliders off,
/// spawning, destroying, teleporting) therefore act at once on the library, while their own trigger events wait until
/// the callback in progress has returned.
/// </remarks>
public sealed partial class PhysicsWorld : ISimulationModule
{
    private readonly Simulation sim;
    private readonly World world;
    private readonly List<BodyState> bodies = new();
    private readonly List<Collider> colliders = new();
    private readonly TriggerRecord triggers;
    private int nextColliderId = 1;
    private int appliedMatrixVersion;

    private PhysicsWorld(Simulation sim, CollisionMatrix matrix)
    {
        this.sim = sim;
        Matrix = matrix;
        appliedMatrixVersion = matrix.Version;
        world = new World(PVec.Zero);
        // Solid pairs only: triggers are found by the world's own search after each step.
        world.ContactManager.ContactFilter = (a, b) =>
            !a.IsSensor && !b.IsSensor && Matrix.CollidesUnchecked(((Collider)a.Tag).BuiltLayer, ((Collider)b.Tag).BuiltLayer);
        triggers = new TriggerRecord(sim);
        sweepCallback = SweepHit;
        closestRayCallback = ClosestRayHit;
        allRayCallback = AnyRayHit;
        treeOverlapCallback = TreeOverlapCandidate;
        treeTriggerCallback = TreeTriggerCandidate;
        treeRayCallback = TreeRayHit;
        gridOverlapVisit = GridOverlapCandidate;
        gridTriggerVisit = TriggerCandidate;
        gridRayVisit = GridRayCandidate;
    }

    /// <summary>The physics world of <paramref name="sim"/>, installed with every layer colliding if there is none yet.</summary>
    public static PhysicsWorld Of(Simulation sim) => sim.Module<PhysicsWorld>() ?? Install(sim);

    /// <summary>Installs the physics world with a collision matrix; call it once, before the first scene is built.</summary>
    /// <remarks>
    /// Solid bodies collide discretely: the library's continuous pass (a process-wide setting, switched off here)
    /// costs time and allocates every step, and buys nothing while solid bodies stay under one unit a step against walls
    /// at least one unit thick. Fast movers are triggers and sweep their path instead.
    /// </remarks>
    public static PhysicsWorld Install(Simulation sim, CollisionMatrix? matrix = null)
    {
        nkast.Aether.Physics2D.Settings.ContinuousPhysics = false;
        LibraryFields.EnsureFit();
        if (sim.Module<PhysicsWorld>() != null) throw new InvalidOperationException("The simulation already has a physics world.");
        var w = new PhysicsWorld(sim, matrix ?? new CollisionMatrix());
        sim.AddModule(w);
        return w;
    }

    /// <summary>Which layers collide. Changes take effect at the next physics step.</summary>
    public CollisionMatrix Matrix { get; }

    /// <summary>Bodies in the world, the static bodies of body-less colliders included.</summary>
    public int BodyCount => bodies.Count;

    /// <summary>Colliders switched on (simulated or waiting for their body).</summary>
    public int ColliderCount => colliders.Count;

    /// <summary>Trigger pairs currently recorded as touching.</summary>
    public int TouchingPairs => triggers.Count;

    /// <summary>True while <paramref name="a"/> and <paramref name="b"/> are recorded as touching (entered and not left).</summary>
    public bool AreTouching(Collider a, Collider b) => triggers.AreTouching(a, b);

    // Bodies.

    internal void BodyOn(RigidBody rb)
    {
        if (rb.State != null) return;
        var t = rb.Transform;
        var p = t.Position;
        var body = TakeBody(PhysicsUnits.ToPhysics(p), PhysicsUnits.AngleToPhysics(t.Rotation), BodyType.Dynamic);
        body.SleepingAllowed = false;
        body.Tag = rb;
        var state = TakeState(body, rb.GameObject, rb);
        rb.State = state;
        ApplyProperties(state);
        Seen(state);
        AddBody(state);
        RebindBelow(rb.GameObject, null);
    }

    internal void BodyOff(RigidBody rb)
    {
        var state = rb.State;
        if (state == null) return;
        // Out of the world first, then the leaves: their handlers see the body gone and may switch anything.
        rb.State = null;
        while (state.Colliders.Count > 0) Detach(state.Colliders[^1], sendExits: true, flush: false);
        RemoveBody(state);
        rb.MovePending = false;
        rb.RotatePending = false;
        triggers.Flush();
    }

    /// <summary>Colliders carried to another parent belong to the body above them there (a picked-up gun moves with its carrier).</summary>
    void ISimulationModule.ParentChanged(GameObject obj)
    {
        if (obj.ActiveInHierarchy) RebindBelow(obj, null);
    }

    /// <summary>A body component removed on its own: its colliders go to the next body above, or become static.</summary>
    internal void BodyDestroyed(RigidBody rb) => RebindBelow(rb.GameObject, rb);

    private void AddBody(BodyState state)
    {
        state.ListIndex = bodies.Count;
        bodies.Add(state);
    }

    private void RemoveBody(BodyState state)
    {
        if (state.Body != null)
        {
            FreeBodyGone(state);
            ReleaseBody(state.Body);
            state.Body = null;
        }
        var i = state.ListIndex;
        if (i < 0) return;
        var last = bodies[^1];
        bodies[i] = last;
        last.ListIndex = i;
        bodies.RemoveAt(bodies.Count - 1);
        state.ListIndex = -1;
        // A record still named by a collider or a body component (a body switched off and on again) is not reused.
        if (state.Rigid == null || state.Rigid.State != state) ReleaseState(state);
    }

    internal void ApplyProperties(BodyState state)
    {
        var rb = state.Rigid!;
        var body = state.Body!;
        var type = rb.Kind switch
        {
            BodyKind.Kinematic => BodyType.Kinematic,
            BodyKind.Static => BodyType.Static,
            _ => rb.FullyFrozen ? BodyType.Kinematic : BodyType.Dynamic,
        };
        if (body.BodyType != type) body.BodyType = type;
        if (rb.FullyFrozen)
        {
            body.LinearVelocity = PVec.Zero;
            body.AngularVelocity = 0f;
        }
        state.Moves = type != BodyType.Static;
        body.LinearDamping = rb.LinearDrag;
        body.AngularDamping = rb.AngularDrag;
        var fixedRotation = (rb.Constraints & BodyConstraints.FreezeRotation) != 0;
        if (body.FixedRotation != fixedRotation) body.FixedRotation = fixedRotation;
        if (fixedRotation) body.AngularVelocity = 0f;
        state.Sweep = rb.ContinuousDetection && state.Moves;
        body.SleepingAllowed = false;
        body.Awake = true;
        ApplyMass(state);
        UpdateFreedom(state);
    }

    /// <summary>Sets the body's own mass after any change of its shapes or type (the library recomputes it from the shapes).</summary>
    private static void ApplyMass(BodyState state)
    {
        var body = state.Body;
        if (body == null || state.Rigid == null || body.BodyType != BodyType.Dynamic) return;
        body.ResetMassData();
        var m0 = body.Mass;
        var i0 = body.Inertia;
        var m = state.Rigid!.Mass;
        body.Mass = m;
        // The shapes give the spread of the mass; the body's mass sets its amount.
        if (i0 > 0f && m0 > 0f) body.Inertia = i0 * (m / m0);
    }

    /// <summary>Remembers the transform as it is now, so only a later change by game code counts as a teleport.</summary>
    private static void Seen(BodyState state)
    {
        var t = state.Owner.Transform;
        var p = t.Position;
        state.SeenVersion = t.Version;
        state.SeenPosition = new Vector2(p.X, p.Y);
        state.SeenRotation = t.Rotation;
        state.WrittenPosition = state.Body!.Position;
        state.WrittenAngle = state.Body.Rotation;
        state.FiledPosition = state.Body.Position;
        state.FiledAngle = state.Body.Rotation;
    }

    // Colliders.

    internal void ColliderOn(Collider c)
    {
        if (c.ListIndex >= 0) return;
        c.World = this;
        c.Id = nextColliderId++;
        c.ListIndex = colliders.Count;
        colliders.Add(c);
        Bind(c, null);
    }

    internal void ColliderOff(Collider c)
    {
        if (c.ListIndex < 0) return;
        var i = c.ListIndex;
        var last = colliders[^1];
        colliders[i] = last;
        last.ListIndex = i;
        colliders.RemoveAt(colliders.Count - 1);
        c.ListIndex = -1;
        // Last, so a leave handler that switches the collider back on finds it off and registers it again.
        Detach(c, sendExits: true);
    }

    /// <summary>Attaches a collider to the body it belongs to now: its own object's or the nearest parent's, else a static body of its own.</summary>
    private void Bind(Collider c, RigidBody? excluded)
    {
        BindQuietly(c, excluded);
        triggers.Flush();
    }

    private void BindQuietly(Collider c, RigidBody? excluded)
    {
        var rb = FindBody(c.GameObject, excluded);
        if (rb != null)
        {
            if (rb.State == null)
            {
                // Its body is switched off: the collider waits, out of the world.
                Detach(c, sendExits: true, flush: false);
                return;
            }
            if (c.Body == rb.State) return;
            // Moving between bodies keeps the collider's touching pairs: the next step finds them again.
            Detach(c, sendExits: false, flush: false);
            Attach(c, rb.State);
            return;
        }
        if (c.OwnStatic != null && c.Body == c.OwnStatic) return;
        Detach(c, sendExits: false, flush: false);
        var t = c.Transform;
        var body = world.CreateBody(PhysicsUnits.ToPhysics(t.Position), PhysicsUnits.AngleToPhysics(t.Rotation), BodyType.Static);
        body.Tag = c;
        var state = TakeState(body, c.GameObject, null);
        Seen(state);
        AddBody(state);
        c.OwnStatic = state;
        Attach(c, state);
    }

    private static RigidBody? FindBody(GameObject obj, RigidBody? excluded)
    {
        for (var t = obj.Transform; t != null; t = t.Parent)
        {
            var list = t.GameObject.ComponentList;
            for (var i = 0; i < list.Count; i++)
            {
                if (list[i] is RigidBody rb && !rb.IsDestroyed && rb != excluded) return rb;
            }
        }
        return null;
    }

    /// <summary>Rebinds the switched-on colliders on <paramref name="obj"/> and below, down to objects with a body of their own.</summary>
    private void RebindBelow(GameObject obj, RigidBody? excluded)
    {
        RebindBelowQuietly(obj, excluded);
        triggers.Flush();
    }

    private void RebindBelowQuietly(GameObject obj, RigidBody? excluded)
    {
        var list = obj.ComponentList;
        for (var i = 0; i < list.Count; i++)
        {
            // Colliders of an object being torn down are about to be switched off: leave them be.
            if (list[i] is Collider c && c.World == this && c.ListIndex >= 0 && obj.ActiveInHierarchy) BindQuietly(c, excluded);
        }
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            if (HasOwnBody(child)) continue;
            RebindBelowQuietly(child, excluded);
        }
    }

    private static bool HasOwnBody(GameObject obj)
    {
        var list = obj.ComponentList;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is RigidBody rb && !rb.IsDestroyed) return true;
        }
        return false;
    }

    private void Attach(Collider c, BodyState state)
    {
        c.Body = state;
        state.Colliders.Add(c);
        BuildFixture(c);
    }

    private void Detach(Collider c, bool sendExits, bool flush = true)
    {
        var state = c.Body;
        if (state == null) return;
        // Leaves are queued while the collider still knows its body, so the body's object hears them too.
        if (sendExits) triggers.Remove(c);
        if (c.Fixture != null && state.Body != null && state != c.OwnStatic)
        {
            ReleaseFixture(c.Fixture);
            ApplyMass(state);
        }
        Unfile(c);
        c.Fixture = null;
        state.Colliders.Remove(c);
        c.Body = null;
        UpdateFreedom(state);
        if (c.OwnStatic != null)
        {
            RemoveBody(c.OwnStatic);
            c.OwnStatic = null;
        }
        if (flush) triggers.Flush();
    }

    private void BuildFixture(Collider c, Fixture? reshaped = null)
    {
        var state = c.Body!;
        PoseInBody(c, state, out var position, out var rotation, out var scale);
        var layer = LayerOf(c.GameObject);
        var fixture = MakeFixture(c, state.Body!, position, PhysicsUnits.AngleToPhysics(rotation), scale, reshaped);
        fixture.Tag = c;
        fixture.IsSensor = c.IsTrigger;
        c.BuiltLayer = layer;
        fixture.CollisionCategories = CollisionMatrix.CategoryOf(layer);
        fixture.CollidesWith = Matrix.CollidesWithOf(layer);
        c.Fixture = fixture;
        c.BuiltPosition = position;
        c.BuiltRotation = rotation;
        c.BuiltScale = scale;
        c.BuiltVersion = c.Transform.Version;
        c.ShapeDirty = false;
        ApplyMass(state);
        File(c);
        UpdateFreedom(state);
    }

    /// <summary>Replaces a collider's shape (it cannot be resized in place); its touching pairs stay as they are.</summary>
    private void RebuildFixture(Collider c)
    {
        var state = c.Body!;
        var old = c.Fixture!;
        // A box keeps its fixture and takes its new corners in place; anything else is built anew.
        var keep = c is BoxCollider && old.Shape is PolygonShape { Vertices.Count: 4 };
        if (keep) state.Body!.Remove(old);
        else ReleaseFixture(old);
        Unfile(c);
        c.Fixture = null;
        BuildFixture(c, keep ? old : null);
    }

    /// <summary>
    /// Where a collider sits in its body's frame, worked out from the local values between the two objects so that it
    /// does not drift as the body moves, and the collider's scale in the world.
    /// </summary>
    private static void PoseInBody(Collider c, BodyState state, out Vector2 position, out float rotation, out Vector2 scale)
    {
        var t = c.Transform;
        var s = t.LossyScale;
        scale = new Vector2(s.X, s.Y);
        position = Vector2.Zero;
        rotation = 0f;
        if (c.GameObject != state.Owner) RelativePose(t, state.Owner.Transform, out position, out rotation);
    }

    private static void RelativePose(Transform t, Transform body, out Vector2 position, out float rotation)
    {
        var parent = t.Parent;
        if (t == body || parent == null)
        {
            position = Vector2.Zero;
            rotation = 0f;
            return;
        }
        RelativePose(parent, body, out var pp, out var pr);
        var ps = parent.LossyScale;
        var local = t.LocalPosition;
        position = pp + CircleCollider.Rotate(new Vector2(local.X * ps.X, local.Y * ps.Y), PhysicsUnits.AngleToPhysics(pr));
        rotation = pr + t.LocalRotation;
    }

    private static int LayerOf(GameObject obj)
    {
        var l = obj.Layer;
        return l is >= 0 and < Layers.Count ? l : 0;
    }
}
