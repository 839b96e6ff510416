/*
 * Builds small scenes in a headless simulation, lets time run and compares the motion of rigid
 * bodies with values worked out by hand. In each test the callback given to Load makes the objects
 * and hands them out through captured locals, then Step advances the simulation and the asserts
 * read bodies, transforms or physics queries. Step counts frames, not physics steps: at 30 frames
 * a second and 0.02 s a step, the first three frames hold 1, 2 and 2 steps, and that pattern
 * repeats. Expected numbers depend on it, so splitting, adding or reordering Step calls changes
 * them.
 */
using System.Numerics;
using Quarrow.Engine.Headless;
using Quarrow.Engine.Physics;

namespace Quarrow.Engine.Tests.Physics;

public class BodyTests
{
    /// <summary>
    /// Has to equal the simulation's fixed step, since the expected values are multiples of it. It
    /// does not set that step.
    /// </summary>
    private const float Dt = 0.02f;

    [Fact]
    public void Velocity_moves_the_body_and_the_transform_follows_every_step()
    {
        using var run = new HeadlessRunner(framesPerSecond: 30);
        RigidBody? rb = null;
        run.Load("T", sim =>
        {
            rb = Build.Body(Build.Object(sim, "mover", 0f, 1f));
            Build.Circle(rb.GameObject, 0.5f);
            rb.Velocity = new Vector2(3f, 0f);
        });
        // One frame of 0.0333 s has room for a single 0.02 s step, so x is 3 * 0.02 = 0.06; the
        // 0.0133 s left over counts towards the next frame.
        run.Step(1);
        Assert.Equal(3f * Dt, rb!.Transform.Position.X, 4);
        // 30 frames of 1/30 s hold 50 steps of 0.02 s.
        run.Step(29);
        Assert.Equal(3f, rb.Transform.Position.X, 3);
        Assert.Equal(1f, rb.Transform.Position.Y, 5);
        // The body and the transform each report a position; comparing them catches a step that
        // moves one without the other.
        Assert.Equal(rb.Position.X, rb.Transform.Position.X, 5);
    }

    /// <summary>
    /// Covers two ways in for a force: a component that pushes during the run, and a call made
    /// between frames. Either way one step's worth is 10 / 2 * 0.02 = 0.1 of velocity.
    /// </summary>
    [Fact]
    public void A_force_acts_for_one_step_and_one_added_in_a_frame_acts_on_the_next_frames_first_step()
    {
        using var run = new HeadlessRunner(framesPerSecond: 30);
        RigidBody? stepped = null, framed = null;
        run.Load("T", sim =>
        {
            // Mass 2 rather than 1, so that a force applied without dividing by mass would give
            // 0.2 and fail.
            stepped = Build.Body(Build.Object(sim, "a", 0f, 0f), mass: 2f);
            var p = stepped.GameObject.AddComponent<Pusher>();
            p.Force = new Vector2(10f, 0f);
            p.Steps = 1;
            framed = Build.Body(Build.Object(sim, "b", 0f, 5f), mass: 2f);
        });
        run.Step(1);
        Assert.Equal(10f / 2f * Dt, stepped!.Velocity.X, 5);
        // Added after the first frame on purpose: the second frame is the first to hold two steps,
        // so a force that outlived its step would show as 0.2.
        framed!.AddForce(new Vector2(0f, 10f));
        // The next frame has two steps; the force is cleared after the first.
        run.Step(1);
        Assert.Equal(10f / 2f * Dt, framed.Velocity.Y, 5);
        // Ten more frames without a new push must leave both speeds at 0.1, which also rules out
        // drag on these bodies.
        run.Step(10);
        Assert.Equal(10f / 2f * Dt, stepped.Velocity.X, 5);
        Assert.Equal(10f / 2f * Dt, framed.Velocity.Y, 5);
    }

    /// <summary>
    /// The three cases are no freeze at all, the shortest freeze and a three-second one. The last
    /// would give a large jump if the pushes of frozen frames were summed up.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(90)]
    public void A_game_frozen_for_a_while_resumes_with_one_frames_push_not_the_pile_of_them(int frozenFrames)
    {
        using var run = new HeadlessRunner(framesPerSecond: 30);
        RigidBody? rb = null;
        run.Load("T", sim =>
        {
            rb = Build.Body(Build.Object(sim, "walker", 0f, 0f), mass: 2f);
            rb.GameObject.AddComponent<FramePusher>().Force = new Vector2(10f, 0f);
        });
        run.Step(1);
        // Clears the speed gained in the first frame, so that what is measured later comes only
        // from pushes after this point.
        rb!.Velocity = Vector2.Zero;
        run.Simulation.Time.TimeScale = 0f;
        // With a count of 0 this runs no frame, and the time scale goes back to 1 before any frame
        // has seen it at 0.
        run.Step(frozenFrames);
        Assert.Equal(0f, rb.Velocity.X);
        run.Simulation.Time.TimeScale = 1f;
        // The first frame after the freeze pushes with what was added in the frame before it, if that one ran unfrozen.
        run.Step(1);
        Assert.Equal(frozenFrames == 0 ? 10f / 2f * Dt : 0f, rb.Velocity.X, 5);
        run.Step(1);
        // The ceiling is one push of 0.1 for each of the two frames when nothing was frozen, and a
        // single push of 0.1 after a freeze. The 1e-5 absorbs float rounding.
        Assert.InRange(rb.Velocity.X, 0f, (frozenFrames == 0 ? 2f : 1f) * 10f / 2f * Dt + 1e-5f);
    }

    [Fact]
    public void Linear_drag_takes_its_fraction_of_the_velocity_every_step()
    {
        using var run = new HeadlessRunner(framesPerSecond: 30);
        RigidBody? rb = null;
        run.Load("T", sim =>
        {
            rb = Build.Body(Build.Object(sim, "a", 0f, 0f));
            rb.LinearDrag = 3f;
            rb.Velocity = new Vector2(10f, 0f);
        });
        // Two frames hold 1 + 2 = 3 steps, hence the power of 3: each step keeps 1 - 0.02 * 3 =
        // 0.94 of the speed, so 10 falls to about 8.306.
        run.Step(2);
        Assert.Equal(10f * MathF.Pow(1f - Dt * 3f, 3), rb!.Velocity.X, 4);
    }

    [Theory]
    [InlineData(BodyConstraints.None, true, true)]
    [InlineData(BodyConstraints.FreezePositionX, false, true)]
    [InlineData(BodyConstraints.FreezePositionY, true, false)]
    [InlineData(BodyConstraints.FreezePosition, false, false)]
    [InlineData(BodyConstraints.FreezeAll, false, false)]
    public void Frozen_axes_do_not_move_under_force(BodyConstraints constraints, bool xMoves, bool yMoves)
    {
        using var run = new HeadlessRunner(framesPerSecond: 30);
        RigidBody? rb = null;
        run.Load("T", sim =>
        {
            rb = Build.Body(Build.Object(sim, "a", 1f, 2f));
            Build.Circle(rb.GameObject, 0.5f);
            rb.Constraints = constraints;
            var p = rb.GameObject.AddComponent<Pusher>();
            p.Force = new Vector2(10f, 10f);
            p.Steps = 10;
        });
        // Ten frames hold 16 steps (0.333 s / 0.02 s), enough for all ten pushes. A free axis then
        // has to be more than 0.05 from its start.
        run.Step(10);
        var pos = rb!.Transform.Position;
        Assert.Equal(xMoves, MathF.Abs(pos.X - 1f) > 0.05f);
        Assert.Equal(yMoves, MathF.Abs(pos.Y - 2f) > 0.05f);
        // Velocity is checked as well as position, because a frozen axis must not store up speed
        // that would be released once the constraint is lifted.
        Assert.Equal(xMoves, rb.Velocity.X != 0f);
        Assert.Equal(yMoves, rb.Velocity.Y != 0f);
    }

    [Theory]
    [InlineData(BodyConstraints.None, true, true)]
    [InlineData(BodyConstraints.FreezePositionX, false, true)]
    [InlineData(BodyConstraints.FreezePositionY, true, false)]
    [InlineData(BodyConstraints.FreezePosition, false, false)]
    public void An_impulse_changes_the_velocity_at_once_on_free_axes_only(BodyConstraints constraints, bool xChanges, bool yChanges)
    {
        using var run = new HeadlessRunner(framesPerSecond: 30);
        RigidBody? rb = null;
        run.Load("T", sim =>
        {
            rb = Build.Body(Build.Object(sim, "a", 1f, 2f), mass: 2f);
            Build.Circle(rb.GameObject, 0.5f);
            rb.Constraints = constraints;
        });
        run.Step(1);
        // No Step follows before the assert, so the change has to happen inside the call. With
        // mass 2 the impulse (4, -6) gives (2, -3), and a frozen axis stays at 0.
        rb!.AddImpulse(new Vector2(4f, -6f));
        Assert.Equal(new Vector2(xChanges ? 2f : 0f, yChanges ? -3f : 0f), rb.Velocity);
    }

    [Fact]
    public void A_body_frozen_in_place_is_not_pushed_by_a_moving_one()
    {
        using var run = new HeadlessRunner(framesPerSecond: 30);
        RigidBody? frozen = null, mover = null;
        run.Load("T", sim =>
        {
            // A hundred times lighter than the mover, so it would be knocked away easily if its
            // mass still counted on the frozen axes.
            frozen = Build.Body(Build.Object(sim, "frozen", 2f, 0f), mass: 0.1f);
            Build.Circle(frozen.GameObject, 0.5f);
            frozen.Constraints = BodyConstraints.FreezePosition;
            mover = Build.Body(Build.Object(sim, "mover", 0f, 0f), mass: 10f);
            Build.Circle(mover.GameObject, 0.5f);
            mover.Velocity = new Vector2(4f, 0f);
        });
        run.Step(30);
        Assert.Equal(2f, frozen!.Transform.Position.X, 4);
        Assert.Equal(0f, frozen.Transform.Position.Y, 4);
        // Two circles of radius 0.5 meet when their centres are 1 apart, so the mover should stop
        // near x = 1; unhindered it would reach 4 after one second. The 0.05 allows for slight
        // overlap.
        Assert.True(mover!.Transform.Position.X < 1.05f, $"the mover went to {mover.Transform.Position.X}");
    }

    [Theory]
    [InlineData(false, 90f)]
    [InlineData(true, 0f)]
    public void Freezing_rotation_keeps_the_body_from_turning(bool freeze, float expectedDegrees)
    {
        using var run = new HeadlessRunner(framesPerSecond: 30);
        RigidBody? rb = null;
        run.Load("T", sim =>
        {
            rb = Build.Body(Build.Object(sim, "a", 0f, 0f));
            Build.Box(rb.GameObject, 1f, 1f);
            // Without this, any angular drag would leave the free body short of the full 90
            // degrees that 90 degrees a second gives over 30 frames.
            rb.AngularDrag = 0f;
            if (freeze) rb.Constraints = BodyConstraints.FreezeRotation;
            rb.AngularVelocity = 90f;
        });
        run.Step(30);
        Assert.Equal(expectedDegrees, rb!.Transform.Rotation, 2);
    }

    /// <summary>
    /// The two radii differ 64 times in area, so a mass derived from shape and density could not
    /// give the same speed in both cases. The impulse of 8 on mass 4 must give 2.
    /// </summary>
    [Theory]
    [InlineData(0.25f)]
    [InlineData(2f)]
    public void Mass_is_the_bodys_own_whatever_the_size_of_its_colliders(float radius)
    {
        using var run = new HeadlessRunner(framesPerSecond: 30);
        RigidBody? rb = null;
        run.Load("T", sim =>
        {
            rb = Build.Body(Build.Object(sim, "a", 0f, 0f), mass: 4f);
            Build.Circle(rb.GameObject, radius);
            // A trigger child adds shape but no mass of its own.
            Build.Box(Build.Object(sim, "child", 0f, 0f, rb.Transform), 3f, 3f, trigger: true);
        });
        run.Step(1);
        rb!.AddImpulse(new Vector2(8f, 0f));
        Assert.Equal(2f, rb.Velocity.X, 4);
    }

    [Theory]
    [InlineData(BodyKind.Kinematic)]
    [InlineData(BodyKind.Dynamic)]
    public void A_kinematic_move_reaches_its_target_in_one_step_and_keeps_the_velocity_it_had(BodyKind kind)
    {
        using var run = new HeadlessRunner(framesPerSecond: 30);
        RigidBody? rb = null;
        run.Load("T", sim => rb = Build.Body(Build.Object(sim, "a", 0f, 0f), kind));
        // Called before the first frame, which holds one step, so the whole distance has to be
        // covered in that step.
        rb!.MovePosition(new Vector2(1f, -0.5f));
        run.Step(1);
        Assert.Equal(1f, rb.Transform.Position.X, 4);
        Assert.Equal(-0.5f, rb.Transform.Position.Y, 4);
        // Covering the distance in one step takes a high speed; none of it may remain afterwards,
        // or the body would drift on during the frames that follow.
        Assert.Equal(Vector2.Zero, rb.Velocity);
        run.Step(3);
        Assert.Equal(1f, rb.Transform.Position.X, 4);
    }

    [Fact]
    public void A_kinematic_mover_pushes_a_dynamic_body_out_of_its_way()
    {
        using var run = new HeadlessRunner(framesPerSecond: 30);
        RigidBody? pusher = null, box = null;
        run.Load("T", sim =>
        {
            pusher = Build.Body(Build.Object(sim, "pusher", 0f, 0f), BodyKind.Kinematic);
            Build.Circle(pusher.GameObject, 0.5f);
            box = Build.Body(Build.Object(sim, "box", 1.5f, 0f));
            Build.Circle(box.GameObject, 0.5f);
        });
        // A new target 0.1 further on is set before each frame. The circles meet when the pusher
        // reaches x = 0.5, at i = 5, and the remaining ten moves shove the box.
        for (var i = 1; i <= 15; i++)
        {
            pusher!.MovePosition(new Vector2(0.1f * i, 0f));
            run.Step(1);
        }
        Assert.Equal(1.5f, pusher!.Transform.Position.X, 3);
        // With the pusher at 1.5 the box would sit at 2.5 if the circles only touched; 2.3 leaves
        // room for some overlap while being well past its start of 1.5.
        Assert.True(box!.Transform.Position.X > 2.3f, $"the box stayed at {box.Transform.Position.X}");
    }

    [Fact]
    public void Moving_the_transform_teleports_the_body_before_the_next_step_keeping_its_velocity()
    {
        using var run = new HeadlessRunner(framesPerSecond: 30);
        RigidBody? rb = null;
        run.Load("T", sim =>
        {
            rb = Build.Body(Build.Object(sim, "a", 0f, 0f));
            rb.Velocity = new Vector2(1f, 0f);
        });
        run.Step(1);
        rb!.Transform.Position = new Vector3(5f, 5f, 2f);
        rb.Transform.Rotation = 30f;
        run.Step(1);
        // The second frame holds two steps, so the body flies 2 * 0.02 on from the new place. A
        // teleport applied after the first step would lose half of that.
        Assert.Equal(5f + 2 * Dt, rb.Transform.Position.X, 4);
        Assert.Equal(5f, rb.Transform.Position.Y, 4);
        // Physics works in two dimensions, so writing the body's position back has to leave the
        // depth set by game code alone.
        Assert.Equal(2f, rb.Transform.Position.Z);
        Assert.Equal(30f, rb.Transform.Rotation, 3);
        Assert.Equal(1f, rb.Velocity.X, 5);
    }

    [Fact]
    public void A_body_on_a_child_follows_its_moving_parent()
    {
        using var run = new HeadlessRunner(framesPerSecond: 30);
        GameObject? parent = null;
        RigidBody? rb = null;
        run.Load("T", sim =>
        {
            parent = Build.Object(sim, "gun", 0f, 0f);
            rb = Build.Body(Build.Object(sim, "beam", 1f, 0f, parent.Transform), BodyKind.Kinematic);
        });
        run.Step(1);
        parent!.Transform.Position = new Vector3(3f, 4f, 0f);
        run.Step(1);
        Assert.Equal(4f, rb!.Position.X, 4);
        Assert.Equal(4f, rb.Position.Y, 4);
        // The body sits at (4, 4) in the world, but the offset from the parent must still be 1:
        // writing the world position into the local one would give 4.
        Assert.Equal(1f, rb.Transform.LocalPosition.X, 4);
    }

    /// <summary>
    /// The strings choose the setup in the test below. "no body" matches neither condition there,
    /// which leaves the wall as a bare collider.
    /// </summary>
    public static TheoryData<string> WallKinds => new() { "no body", "static body", "kinematic body" };

    [Theory]
    [MemberData(nameof(WallKinds))]
    public void Solid_colliders_stop_a_dynamic_body(string wall)
    {
        using var run = new HeadlessRunner(framesPerSecond: 30);
        RigidBody? ball = null;
        run.Load("T", sim =>
        {
            var w = Build.Object(sim, "wall", 3f, 0f);
            if (wall == "static body") Build.Body(w, BodyKind.Static);
            if (wall == "kinematic body") Build.Body(w, BodyKind.Kinematic);
            Build.Box(w, 1f, 4f);
            ball = Build.Body(Build.Object(sim, "ball", 0f, 0f));
            Build.Circle(ball.GameObject, 0.5f);
            ball.Velocity = new Vector2(5f, 0f);
        });
        run.Step(60);
        var x = ball!.Transform.Position.X;
        // The wall's near face is at 3 - 0.5 = 2.5, so a ball of radius 0.5 rests with its centre
        // at 2. Without a wall, two seconds at speed 5 would take it to 10.
        Assert.InRange(x, 1.9f, 2.01f);
    }

    [Theory]
    [InlineData("force")]
    [InlineData("impulse")]
    [InlineData("velocity")]
    [InlineData("move")]
    [InlineData("teleport")]
    public void A_value_that_is_not_a_number_leaves_the_body_where_it_was(string how)
    {
        using var run = new HeadlessRunner(framesPerSecond: 30);
        RigidBody? rb = null;
        run.Load("T", sim =>
        {
            rb = Build.Body(Build.Object(sim, "a", 1f, 1f));
            Build.Circle(rb.GameObject, 0.5f);
            rb.Velocity = new Vector2(1f, 0f);
        });
        run.Step(1);
        // Normalizing a zero vector gives NaN: a knock-back from a bullet exactly on top of its target.
        var nan = Vector2.Normalize(Vector2.Zero);
        switch (how)
        {
            case "force": rb!.AddForce(nan); break;
            case "impulse": rb!.AddImpulse(nan); break;
            // Uses infinity where the other cases use NaN, so both kinds of non-finite value are
            // covered.
            case "velocity": rb!.Velocity = new Vector2(float.PositiveInfinity, 0f); break;
            case "move": rb!.MovePosition(nan); break;
            default: rb!.Transform.Position = new Vector3(nan, 0f); break;
        }
        run.Step(3);
        var p = rb!.Position;
        Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y), $"the body went to {p}");
        Assert.Equal(1f, rb.Velocity.X, 4);
        // The bad value is dropped and the old motion goes on: four frames hold 6 steps in total,
        // so x is 1 + 6 * 0.02 = 1.12.
        Assert.Equal(1f + 6 * Dt, p.X, 3);
        // And the world still works for everyone else.
        Assert.NotNull(run.Simulation.Physics().OverlapCircle(p, 0.1f));
    }

    [Fact]
    public void Speed_is_capped_at_two_units_a_step()
    {
        using var run = new HeadlessRunner(framesPerSecond: 30);
        RigidBody? rb = null;
        run.Load("T", sim =>
        {
            rb = Build.Body(Build.Object(sim, "a", 0f, 0f));
            rb.Velocity = new Vector2(1000f, 0f);
        });
        run.Step(1);
        // At 1000 units a second one step would cover 20 units; the cap cuts that to 2.
        Assert.Equal(PhysicsUnits.MaxMovePerStep, rb!.Transform.Position.X, 4);
        // Pins the constant itself, because the assert above would follow it to any other value.
        Assert.Equal(2f, PhysicsUnits.MaxMovePerStep);
    }

    [Fact]
    public void Colliders_on_children_without_a_body_move_with_the_nearest_parents_body()
    {
        using var run = new HeadlessRunner(framesPerSecond: 30);
        RigidBody? rb = null;
        BoxCollider? shield = null;
        CircleCollider? deep = null;
        run.Load("T", sim =>
        {
            rb = Build.Body(Build.Object(sim, "player", 0f, 0f));
            var child = Build.Object(sim, "shield", 2f, 0f, rb.Transform);
            shield = Build.Box(child, 1f, 1f, trigger: true);
            // Coordinates are relative to the parent, so this starts at (2, 1) in the world. It
            // hangs two levels below the body, with no body in between.
            deep = Build.Circle(Build.Object(sim, "deep", 0f, 1f, child.Transform), 0.25f);
            rb.Velocity = new Vector2(0f, 3f);
        });
        run.Step(30);
        var physics = run.Simulation.Physics();
        Assert.Same(rb, shield!.AttachedBody);
        Assert.Same(rb, deep!.AttachedBody);
        Assert.Equal(1, physics.BodyCount);
        // One second at speed 3 lifts everything by 3. The box ends at y = 3.5 and the circle
        // starts at 3.75, so each probe can meet only the collider it names.
        Assert.Same(shield, physics.OverlapCircle(new Vector2(2f, 3f), 0.1f));
        Assert.Same(deep, physics.OverlapCircle(new Vector2(2f, 4f), 0.1f));
        Assert.Null(physics.OverlapCircle(new Vector2(2f, 0f), 0.1f));
    }

    [Fact]
    public void A_child_collider_moved_on_its_parent_is_rebuilt_where_it_now_is()
    {
        using var run = new HeadlessRunner(framesPerSecond: 30);
        GameObject? child = null;
        run.Load("T", sim =>
        {
            var rb = Build.Body(Build.Object(sim, "player", 0f, 0f));
            // The quarter turn carries the child's local (1, 0) to (0, 1) in the world, so a
            // rebuild that ignored the parent's rotation would be found out.
            rb.Transform.Rotation = 90f;
            child = Build.Object(sim, "shield", 1f, 0f, rb.Transform);
            Build.Circle(child, 0.25f);
        });
        run.Step(1);
        var physics = run.Simulation.Physics();
        Assert.NotNull(physics.OverlapCircle(new Vector2(0f, 1f), 0.1f));
        child!.Transform.LocalPosition = new Vector3(2f, 0f, 0f);
        run.Step(1);
        // The circle and the probe reach 0.25 + 0.1 = 0.35 together, far less than the distance of
        // 1 between the two places, so a hit here means the old shape stayed behind.
        Assert.Null(physics.OverlapCircle(new Vector2(0f, 1f), 0.1f));
        Assert.NotNull(physics.OverlapCircle(new Vector2(0f, 2f), 0.1f));
    }

    [Fact]
    public void Switching_a_body_off_takes_its_colliders_out_and_removing_it_leaves_them_static()
    {
        using var run = new HeadlessRunner(framesPerSecond: 30);
        RigidBody? rb = null;
        CircleCollider? c = null;
        run.Load("T", sim =>
        {
            rb = Build.Body(Build.Object(sim, "a", 0f, 0f));
            c = Build.Circle(rb.GameObject, 0.5f);
        });
        run.Step(1);
        var physics = run.Simulation.Physics();
        // Takes effect without a step: the asserts that follow query the world straight away, and
        // so do those after switching it on again.
        rb!.Enabled = false;
        Assert.False(c!.IsSimulated);
        Assert.Null(physics.OverlapCircle(Vector2.Zero, 0.1f));
        rb.Enabled = true;
        Assert.Same(c, physics.OverlapCircle(Vector2.Zero, 0.1f));
        run.Simulation.Destroy(rb);
        // The removal is checked only after a frame has run, unlike the switch above. The collider
        // outlives its body and can still be found, attached to none.
        run.Step(1);
        Assert.True(c.IsSimulated);
        Assert.Null(c.AttachedBody);
        Assert.Same(c, physics.OverlapCircle(Vector2.Zero, 0.1f));
    }
}
