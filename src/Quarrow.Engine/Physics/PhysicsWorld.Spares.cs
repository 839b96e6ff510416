using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using PVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Quarrow.Engine.Physics;

/// <summary>
/// Shots come and go by the hundred a second, each with a body, a circle (a beam: a box) and the world's record of them.
/// Their library bodies, circle and box fixtures and body records are kept when they go and given to the next that
/// comes, set as a new one would be. A spare body leaves the library's world and comes back at the end of its body list, as a new body
/// does, so the library meets its bodies in the same order as before.
/// </summary>
public sealed partial class PhysicsWorld
{
    private readonly Stack<Body> spareBodies = new();
    private readonly Stack<Fixture> spareCircles = new();
    private readonly Stack<Fixture> spareBoxes = new();
    private readonly Stack<BodyState> spareStates = new();

    /// <summary>Library bodies out of the world, kept for the next body.</summary>
    public int SpareBodyCount => spareBodies.Count;

    /// <summary>A library body of <paramref name="type"/> at a pose, with no fixtures, made as <c>World.CreateBody</c> makes one.</summary>
    private Body TakeBody(PVec position, float angle, BodyType type)
    {
        if (type == BodyType.Static || spareBodies.Count == 0) return world.CreateBody(position, angle, type);
        var body = spareBodies.Pop();
        body.Position = position;
        body.Rotation = angle;
        // A new body turns to its type from static, which sets its mass from its (no) fixtures; so does this one.
        if (body.BodyType != type) body.BodyType = type;
        else body.ResetMassData();
        world.Add(body);
        return body;
    }

    /// <summary>Takes a body out of the world and keeps it for the next when it moves and has no fixture left.</summary>
    private void ReleaseBody(Body body)
    {
        world.Remove(body);
        if (body.BodyType == BodyType.Static || body.FixtureList.Count > 0) return;
        body.Tag = null;
        // As a new body: awake and switched on, no velocity, force, damping or fixed rotation; the next owner sets its own.
        body.ResetDynamics();
        body.LinearDamping = 0f;
        body.AngularDamping = 0f;
        body.FixedRotation = false;
        body.SleepingAllowed = true;
        body.Enabled = true;
        spareBodies.Push(body);
    }

    /// <summary>The collider's shape on its body: its own box given new corners, a spare circle or box reshaped, or a new fixture.</summary>
    private Fixture MakeFixture(Collider c, Body body, System.Numerics.Vector2 position, float angle, System.Numerics.Vector2 scale, Fixture? reshaped)
    {
        if (reshaped != null && c is BoxCollider box)
        {
            box.Reshape((PolygonShape)reshaped.Shape, position, angle, scale);
            body.Add(reshaped);
            return reshaped;
        }
        if (c is CircleCollider circle && spareCircles.Count > 0)
        {
            var fixture = spareCircles.Pop();
            circle.Reshape((CircleShape)fixture.Shape, position, angle, scale);
            body.Add(fixture);
            return fixture;
        }
        if (c is BoxCollider spareBox && spareBoxes.Count > 0)
        {
            var fixture = spareBoxes.Pop();
            spareBox.Reshape((PolygonShape)fixture.Shape, position, angle, scale);
            body.Add(fixture);
            return fixture;
        }
        return body.CreateFixture(c.BuildShape(position, angle, scale));
    }

    /// <summary>Takes a fixture off its body and keeps it for the next circle or box.</summary>
    private void ReleaseFixture(Fixture fixture)
    {
        fixture.Body.Remove(fixture);
        // Only a box's four corners can be set again in place.
        var spares = fixture.Shape switch
        {
            CircleShape => spareCircles,
            PolygonShape { Vertices.Count: 4 } => spareBoxes,
            _ => null,
        };
        if (spares == null) return;
        fixture.Tag = null;
        fixture.IsSensor = false;
        spares.Push(fixture);
    }

    private BodyState TakeState(Body body, GameObject owner, RigidBody? rigid)
    {
        if (spareStates.Count == 0) return new BodyState(this, body, owner, rigid);
        var state = spareStates.Pop();
        state.Begin(body, owner, rigid);
        return state;
    }

    private void ReleaseState(BodyState state)
    {
        if (state.Colliders.Count == 0) spareStates.Push(state);
    }
}
