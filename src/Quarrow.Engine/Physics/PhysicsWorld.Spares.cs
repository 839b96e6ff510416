using System.Runtime.CompilerServices;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using PVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Quarrow.Engine.Physics;

/// <summary>
/// Shots come and go by the hundred a second, each with a body, a circle (a beam: a box) and the world's record of them.
/// Their library bodies, circle and box fixtures and body records are kept when they go and given to the next that
/// comes, set as a new one would be.
/// </summary>
/// <remarks>
/// The library finds a body it removes by searching its whole body list, which costs more than everything else about a
/// shot's end. A body switched off in the library (every body with nothing but triggers, so every shot) therefore stays
/// in the list when it goes, parked where it was, and the next body takes it in place. The library skips switched-off
/// bodies, so where they sit in its list changes nothing, while the order of the switched-on ones decides the order
/// of its solver: a body taken in place that is switched on later (it gained a solid collider) is first moved to where
/// a new body made at its start would be, after every body made before it. A body still switched on when it goes
/// leaves the list and comes back at its end, as a new body does.
/// </remarks>
public sealed partial class PhysicsWorld
{
    // Out of the library's world, and in it but switched off.
    private readonly Stack<Body> spareBodies = new();
    private readonly Stack<Body> parkedBodies = new();
    private readonly Stack<Fixture> spareCircles = new();
    private readonly Stack<Fixture> spareBoxes = new();
    private readonly Stack<BodyState> spareStates = new();
    // Parked bodies taken in place and not yet moved to their place in the library's list.
    private readonly HashSet<Body> takenInPlace = new(ReferenceEqualityComparer.Instance);
    // Every body record is numbered as it is made: the library's list holds its bodies in this order, parked and
    // taken-in-place ones aside.
    private int nextOrder;

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_list")]
    private static extern ref List<Body> BodiesOf(BodyCollection collection);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_generationStamp")]
    private static extern ref int GenerationOf(BodyCollection collection);

    /// <summary>Library bodies kept for the next body, in the world (switched off) or out of it.</summary>
    public int SpareBodyCount => spareBodies.Count + parkedBodies.Count;

    /// <summary>
    /// A library body of <paramref name="type"/> at a pose, with no fixtures, made as <c>World.CreateBody</c> makes one;
    /// a parked one stays switched off where it lies in the library's list until it is switched on.
    /// </summary>
    private Body TakeBody(PVec position, float angle, BodyType type)
    {
        if (type == BodyType.Static) return world.CreateBody(position, angle, type);
        Body body;
        var inPlace = false;
        if (parkedBodies.Count > 0)
        {
            body = parkedBodies.Pop();
            takenInPlace.Add(body);
            inPlace = true;
        }
        else if (spareBodies.Count > 0) body = spareBodies.Pop();
        else return world.CreateBody(position, angle, type);
        body.Position = position;
        body.Rotation = angle;
        // A new body turns to its type from static, which sets its mass from its (no) fixtures; so does this one.
        if (body.BodyType != type) body.BodyType = type;
        else body.ResetMassData();
        if (!inPlace) world.Add(body);
        return body;
    }

    /// <summary>Keeps a body that moves and has no fixture left for the next; a switched-off one stays in the world.</summary>
    private void ReleaseBody(Body body)
    {
        takenInPlace.Remove(body);
        var keep = body.BodyType != BodyType.Static && body.FixtureList.Count == 0;
        var park = keep && !body.Enabled;
        if (!park) world.Remove(body);
        if (!keep) return;
        body.Tag = null;
        // As a new body: awake, no velocity, force, damping or fixed rotation; the next owner sets its own. Out of the
        // world it is switched on, as a new one; a parked one is switched on only if its next owner needs it.
        body.ResetDynamics();
        body.LinearDamping = 0f;
        body.AngularDamping = 0f;
        body.FixedRotation = false;
        body.SleepingAllowed = true;
        if (park)
        {
            parkedBodies.Push(body);
            return;
        }
        body.Enabled = true;
        spareBodies.Push(body);
    }

    /// <summary>
    /// Moves a body taken in place, made <paramref name="order"/>th, to where a new body made then would lie in the
    /// library's list: after the last body in order made before it. Called before it is switched on, the only time its
    /// place counts; any other body is left where it is.
    /// </summary>
    private void PutInOrder(Body body, int order)
    {
        if (!takenInPlace.Remove(body)) return;
        var list = BodiesOf(world.BodyList);
        var at = list.Count - 1;
        while (at >= 0 && !ReferenceEquals(list[at], body)) at--;
        if (at < 0) return;
        list.RemoveAt(at);
        var to = list.Count;
        while (to > 0)
        {
            var before = list[to - 1];
            var state = StateOf(before);
            if (state != null && !takenInPlace.Contains(before) && unchecked(state.Order - order) < 0) break;
            to--;
        }
        list.Insert(to, body);
        GenerationOf(world.BodyList)++;
    }

    /// <summary>The record of a library body in use; null for a parked one.</summary>
    private static BodyState? StateOf(Body body) => body.Tag switch
    {
        RigidBody rb => rb.State,
        Collider c => c.OwnStatic,
        _ => null,
    };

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
        BodyState state;
        if (spareStates.Count == 0) state = new BodyState(this, body, owner, rigid);
        else
        {
            state = spareStates.Pop();
            state.Begin(body, owner, rigid);
        }
        state.Order = unchecked(nextOrder++);
        return state;
    }

    private void ReleaseState(BodyState state)
    {
        if (state.Colliders.Count == 0) spareStates.Push(state);
    }
}
