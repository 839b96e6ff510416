using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using PTransform = nkast.Aether.Physics2D.Common.Transform;
using PVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Quarrow.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private readonly LibraryHeadroom headroom = new();
    private Collider? searching;
    private PTransform searchingTransform;

    /// <summary>One physics step: game changes into the world, the library's step, the result back to the transforms, then the trigger callbacks.</summary>
    void ISimulationModule.PhysicsStep(float seconds)
    {
        if (seconds <= 0f) return;
        BeforeStep(seconds);
        world.Step(seconds);
        headroom.After(world);
        AfterStep();
        triggers.BeginStep();
        Sweep();
        FindTouchingTriggers();
        triggers.EndStep();
    }

    /// <summary>
    /// A frozen game (time scale 0) takes no physics steps, while its components may go on pushing every frame. Those
    /// pushes would all land on the first step after the freeze and throw bodies across the room, so a frame that ends
    /// frozen drops the forces it gathered: the game resumes as it stood.
    /// </summary>
    void ISimulationModule.EndFrame()
    {
        if (sim.Time.TimeScale == 0f) world.ClearForces();
    }

    private void BeforeStep(float seconds)
    {
        if (Matrix.Version != appliedMatrixVersion)
        {
            appliedMatrixVersion = Matrix.Version;
            foreach (var c in colliders)
            {
                // Setting the mask makes the library filter the collider's contacts again.
                if (c.Fixture != null) c.Fixture.CollidesWith = Matrix.CollidesWithOf(c.BuiltLayer);
            }
        }

        for (var i = 0; i < bodies.Count; i++)
        {
            var state = bodies[i];
            TeleportIfMoved(state);
        }

        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.Fixture == null) continue;
            var layer = LayerOf(c.GameObject);
            if (layer != c.BuiltLayer)
            {
                c.BuiltLayer = layer;
                c.Fixture.CollisionCategories = CollisionMatrix.CategoryOf(layer);
                c.Fixture.CollidesWith = Matrix.CollidesWithOf(layer);
            }
            // A top-level object's shape changes only with its own values; one with a parent is worked out again.
            var t = c.Transform;
            if (!c.ShapeDirty && t.Parent == null && t.Version == c.BuiltVersion) continue;
            PoseInBody(c, c.Body!, out var position, out var rotation, out var scale);
            if (c.ShapeDirty || position != c.BuiltPosition || rotation != c.BuiltRotation || scale != c.BuiltScale) RebuildFixture(c);
            c.BuiltVersion = t.Version;
        }

        // One pass over the bodies from here on: each is readied for the step and, when free, moved here before the
        // library's step, which clears the forces of every body.
        var gravity = world.Gravity;
        for (var i = 0; i < bodies.Count; i++)
        {
            var state = bodies[i];
            ReadyForStep(state, seconds);
            if (state.Free) IntegrateFreeBody(state.Body!, seconds, gravity);
        }
    }

    private static void ReadyForStep(BodyState state, float seconds)
    {
        var rb = state.Rigid;
        if (rb == null || !state.Moves) return;
        var body = state.Body!;
        state.PositionBeforeStep = body.Position;
        state.StartSearched = state.Searched;
        if (rb.MovePending || rb.RotatePending)
        {
            state.RestoreVelocity = true;
            state.VelocityBeforeMove = body.LinearVelocity;
            state.AngularVelocityBeforeMove = body.AngularVelocity;
            if (rb.MovePending)
            {
                var target = PhysicsUnits.ToPhysics(rb.MoveTarget);
                body.LinearVelocity = (target - body.Position) * (1f / seconds);
                rb.MovePending = false;
            }
            if (rb.RotatePending)
            {
                if ((rb.Constraints & BodyConstraints.FreezeRotation) == 0)
                {
                    body.AngularVelocity = (PhysicsUnits.AngleToPhysics(rb.RotateTarget) - body.Rotation) / seconds;
                }
                rb.RotatePending = false;
            }
        }
        var frozen = rb.Constraints & BodyConstraints.FreezePosition;
        if (frozen != 0 && !rb.FullyFrozen)
        {
            var v = body.LinearVelocity;
            if ((frozen & BodyConstraints.FreezePositionX) != 0) v.X = 0f;
            if ((frozen & BodyConstraints.FreezePositionY) != 0) v.Y = 0f;
            body.LinearVelocity = v;
        }
    }

    /// <summary>A transform changed by game code since the world last wrote or read it moves the body there.</summary>
    private static void TeleportIfMoved(BodyState state)
    {
        var t = state.Owner.Transform;
        // A top-level object changes only through its own values; one with a parent also moves with the parent.
        if (t.Parent == null && t.Version == state.SeenVersion) return;
        var p = t.Position;
        var r = t.Rotation;
        state.SeenVersion = t.Version;
        if (p.X == state.SeenPosition.X && p.Y == state.SeenPosition.Y && r == state.SeenRotation) return;
        // A transform made NaN or infinite by a fault stays where the body is instead of breaking the world.
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(r)) return;
        state.SeenPosition = new Vector2(p.X, p.Y);
        state.SeenRotation = r;
        var body = state.Body!;
        body.SetTransform(PhysicsUnits.ToPhysics(p), PhysicsUnits.AngleToPhysics(r));
        state.Searched = false;
        state.WrittenPosition = body.Position;
        state.WrittenAngle = body.Rotation;
    }

    /// <summary>
    /// After the library's step, one pass over the bodies: each writes its result to its transform, carries its
    /// colliders' boxes in the layer trees and, if it is to sweep its path, joins the sweep list. Colliders whose
    /// object changed layer go to their new trees first (their bodies are carried there after), as a query would find
    /// them.
    /// </summary>
    private void AfterStep()
    {
        sweepers.Clear();
        sweeperLayers.Clear();
        sweeperReach.Clear();
        sweepStep++;
        if (sim.LayerChanges != filedLayerChanges)
        {
            for (var i = 0; i < bodies.Count; i++) Settle(bodies[i]);
            RefileChangedLayers();
            for (var i = 0; i < bodies.Count; i++)
            {
                var state = bodies[i];
                Refile(state);
                if (MaySweep(state)) sweepers.Add(state);
                state.Searched = true;
            }
            BuildGrids();
            return;
        }
        for (var i = 0; i < bodies.Count; i++)
        {
            var state = bodies[i];
            Settle(state);
            Refile(state);
            if (MaySweep(state)) sweepers.Add(state);
            // The search after this step looks where the body now stands.
            state.Searched = true;
        }
        BuildGrids();
    }

    /// <summary>Holds the body's frozen axes, gives back the velocity a kinematic move replaced, and writes its pose to its transform.</summary>
    private static void Settle(BodyState state)
    {
        var rb = state.Rigid;
        if (rb == null || !state.Moves) return;
        var body = state.Body!;
        var frozen = rb.Constraints & BodyConstraints.FreezePosition;
        if (frozen != 0 && !rb.FullyFrozen)
        {
            var p = body.Position;
            var v = body.LinearVelocity;
            if ((frozen & BodyConstraints.FreezePositionX) != 0) { p.X = state.PositionBeforeStep.X; v.X = 0f; }
            if ((frozen & BodyConstraints.FreezePositionY) != 0) { p.Y = state.PositionBeforeStep.Y; v.Y = 0f; }
            body.SetTransform(p, body.Rotation);
            body.LinearVelocity = v;
        }
        if (state.RestoreVelocity)
        {
            state.RestoreVelocity = false;
            body.LinearVelocity = state.VelocityBeforeMove;
            body.AngularVelocity = state.AngularVelocityBeforeMove;
        }
        WriteTransform(state);
    }

    private static void WriteTransform(BodyState state)
    {
        var body = state.Body!;
        var p = body.Position;
        var a = body.Rotation;
        var moved = p != state.WrittenPosition;
        var turned = a != state.WrittenAngle;
        if (!moved && !turned) return;
        var t = state.Owner.Transform;
        // The body's own move leaves the pose of colliders on its object as it was; only other changes rebuild them.
        var before = t.Version;
        if (moved)
        {
            var w = PhysicsUnits.ToWorld(p);
            t.Position = new Vector3(w.X, w.Y, t.Position.Z);
        }
        if (turned) t.Rotation = PhysicsUnits.AngleToWorld(a);
        state.WrittenPosition = p;
        state.WrittenAngle = a;
        if (t.Parent == null)
        {
            var own = state.Colliders;
            for (var i = 0; i < own.Count; i++)
            {
                var c = own[i];
                if (c.BuiltVersion == before && c.GameObject == state.Owner) c.BuiltVersion = t.Version;
            }
        }
        var read = t.Position;
        state.SeenVersion = t.Version;
        state.SeenPosition = new Vector2(read.X, read.Y);
        state.SeenRotation = t.Rotation;
    }

    // Set for a search in which every collider of one layer looks through another's tree, so each pair is met once.
    private bool searchingAll;

    /// <summary>
    /// Reports every trigger pair that overlaps after the step. The library makes no contacts for triggers (its own
    /// test would run at the positions before its step, one step late, and allocate): colliders look around their
    /// shapes as they are now, at the positions just written to the transforms.
    /// </summary>
    /// <remarks>
    /// Each pair of layers that meet is searched from the side that needs the fewest searches: two thousand shots
    /// near seventy walls and one player are found by the walls and the player looking through the shots' tree,
    /// not by every shot looking through theirs. Where triggers are few on both sides, the triggers of each side look.
    /// </remarks>
    private void FindTouchingTriggers()
    {
        var layers = occupiedLayers;
        while (layers != 0)
        {
            var a = BitOperations.TrailingZeroCount(layers);
            layers &= layers - 1;
            // Each pair of layers once: this layer with itself and with those after it.
            var partners = Matrix.RowUnchecked(a) & occupiedLayers & ~((1u << a) - 1);
            while (partners != 0)
            {
                var b = BitOperations.TrailingZeroCount(partners);
                partners &= partners - 1;
                var triggers = layerTriggers[a] + (a == b ? 0 : layerTriggers[b]);
                if (triggers == 0) continue;
                if (a == b)
                {
                    SearchFrom(a, b, all: false);
                    continue;
                }
                var all = Math.Min(layerCounts[a], layerCounts[b]);
                if (all <= triggers)
                {
                    if (layerCounts[a] <= layerCounts[b]) SearchFrom(a, b, all: true);
                    else SearchFrom(b, a, all: true);
                    continue;
                }
                SearchFrom(a, b, all: false);
                SearchFrom(b, a, all: false);
            }
        }
        searching = null;
        searchingAll = false;
    }

    /// <summary>The colliders of layer <paramref name="from"/> (every one, or its triggers) look through the tree of layer <paramref name="into"/>.</summary>
    private void SearchFrom(int from, int into, bool all)
    {
        var members = layerMembers[from];
        var tree = layerTrees[into];
        var grid = layerGrids[into] is { Count: > 0 } g ? g : null;
        searchingAll = all;
        searchedTree = tree;
        for (var i = 0; i < members.Count; i++)
        {
            var c = members[i];
            var f = c.Fixture!;
            if (!all && !f.IsSensor) continue;
            f.Body.GetTransform(out PTransform xf);
            f.Shape.ComputeAABB(out AABB box, ref xf, 0);
            searching = c;
            searchingTransform = xf;
            tree.Query(treeTriggerCallback, ref box);
            grid?.Query(ref box, gridTriggerVisit);
        }
        searchedTree = null;
    }

    private bool TriggerCandidate(Collider other)
    {
        var c = searching!;
        if (other == c) return true;
        var own = c.Fixture!;
        var fixture = other.Fixture!;
        var ownBody = own.Body;
        var otherBody = fixture.Body;
        if (otherBody == ownBody) return true;
        if (searchingAll)
        {
            if (!own.IsSensor && !fixture.IsSensor) return true;
        }
        // Two triggers meet in the search of the one made first.
        else if (fixture.IsSensor && other.Id < c.Id) return true;
        // Something must move: two static colliders never touch.
        if (ownBody.BodyType == BodyType.Static && otherBody.BodyType == BodyType.Static) return true;
        if (!Matrix.CollidesUnchecked(c.BuiltLayer, other.BuiltLayer)) return true;
        otherBody.GetTransform(out PTransform xo);
        if (ShapeOverlap.Test(own.Shape, ref searchingTransform, fixture.Shape, ref xo)) triggers.Touch(c, other);
        return true;
    }
}
