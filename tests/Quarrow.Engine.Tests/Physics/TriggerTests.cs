/*
 * Pins down when trigger colliders send enter, stay and exit, to which objects, and in what order.
 * The tests lay out objects in run.Load, log callbacks as "label:event:other" into a shared list,
 * advance frames and compare the list. Frames run at 30 a second against steps of 0.02 s, so the
 * first three frames hold 1, 2 and 2 steps; a test that runs one frame after loading sees an enter
 * and no stay. Later tests switch colliders, bodies and objects off and on, from outside and from
 * within callbacks, and check that no pair is lost or told twice.
 */
using System.Numerics;
using Quarrow.Engine.Headless;
using Quarrow.Engine.Physics;

namespace Quarrow.Engine.Tests.Physics;

public class TriggerTests
{
    /// <summary>A trigger bullet flying at 5 units a second from x = 0 through a static box at x = 2.</summary>
    private static (GameObject Bullet, GameObject Wall) BulletAndWall(Simulation sim, List<string> lines, float speed = 5f)
    {
        // The wall gets no body, so it stands still and the bullet's body is the moving side of
        // the pair. It is also built first, and the lists below expect its line ahead of the
        // bullet's.
        var wall = Build.Object(sim, "wall", 2f, 0f, tag: "Walls");
        Build.Box(wall, 0.5f, 2f);
        Build.Log(wall, lines, "wall");
        var bullet = Build.Object(sim, "bullet", 0f, 0f, tag: "Bullet");
        var rb = Build.Body(bullet);
        Build.Circle(bullet, 0.1f, trigger: true);
        Build.Log(bullet, lines, "bullet");
        rb.Velocity = new Vector2(speed, 0f);
        return (bullet, wall);
    }

    [Fact]
    public void A_trigger_passing_through_gets_one_enter_a_stay_every_later_step_and_one_exit_on_both_sides()
    {
        var lines = new List<string>();
        using var run = new HeadlessRunner(framesPerSecond: 30);
        run.Load("T", sim => BulletAndWall(sim, lines));
        // The bullet overlaps the wall while 1.65 < x < 2.35: at 0.1 a step, the steps ending at 1.7 ... 2.3.
        run.Step(45);
        // Seven steps end inside the overlap: the first is the enter and the other six are stays.
        // The step ending at 2.4 brings the exit. The 45 frames hold 75 steps, or 7.5 units of
        // flight, so an extra event after the exit would show up too.
        Assert.Equal(new[] { "enter:wall" }.Concat(Enumerable.Repeat("stay:wall", 6)).Append("exit:wall"), For(lines, "bullet"));
        Assert.Equal(new[] { "enter:bullet" }.Concat(Enumerable.Repeat("stay:bullet", 6)).Append("exit:bullet"), For(lines, "wall"));
    }

    [Fact]
    public void The_other_collider_carries_its_own_objects_tag()
    {
        var tags = new List<string>();
        using var run = new HeadlessRunner(framesPerSecond: 30);
        run.Load("T", sim =>
        {
            var (bullet, _) = BulletAndWall(sim, new List<string>());
            // The handler runs in addition to the logging. It notes the tag and type of the
            // collider it is given, so the expected text proves that the bullet is handed the
            // wall's box and not its own circle.
            bullet.GetComponent<TriggerLog>()!.OnEnter = other => tags.Add(other.Tag + "/" + other.GetType().Name);
        });
        run.Step(30);
        Assert.Equal(new[] { "Walls/BoxCollider" }, tags);
    }

    /// <summary>
    /// The text hangs under the player and has a collider but no body of its own, so its circle
    /// belongs to the player's body. A touch on it is therefore told to two objects.
    /// </summary>
    [Fact]
    public void Callbacks_reach_the_colliders_object_and_its_bodys_object_when_they_differ()
    {
        var lines = new List<string>();
        using var run = new HeadlessRunner(framesPerSecond: 30);
        run.Load("T", sim =>
        {
            var player = Build.Object(sim, "player", 0f, 0f);
            Build.Body(player).Velocity = new Vector2(0f, 0f);
            Build.Log(player, lines, "player");
            var text = Build.Object(sim, "text", 0f, 0f, player.Transform);
            Build.Circle(text, 0.5f, trigger: true);
            Build.Log(text, lines, "text");
            var gun = Build.Object(sim, "gun", 0.5f, 0f, tag: "Gun");
            Build.Circle(gun, 0.25f, trigger: true);
            Build.Log(gun, lines, "gun");
        });
        run.Step(1);
        // The collider's own object hears first, then the object of its body. The gun is told
        // once, and the other it sees is the text, because that is where the collider sits. One
        // frame is one step, so no stay follows.
        Assert.Equal(new[] { "text:enter:gun", "player:enter:gun", "gun:enter:text" }, lines);
    }

    /// <summary>
    /// Changing the scale alters the collider's shape while it may be touching. The pair has to
    /// survive that, or a beam that grows every frame would enter its target again and again.
    /// </summary>
    [Fact]
    public void Rebuilding_a_scaled_collider_sends_no_new_enter()
    {
        var lines = new List<string>();
        using var run = new HeadlessRunner(framesPerSecond: 30);
        GameObject? beam = null;
        run.Load("T", sim =>
        {
            beam = Build.Object(sim, "beam", 0f, 0f);
            Build.Body(beam, BodyKind.Kinematic);
            // The offset of half the length puts the box's left end on the object, so scaling
            // stretches it to the right only: at x scale 2.6 it spans 0 to 2.6.
            Build.Box(beam, 1f, 0.2f, trigger: true).Offset = new Vector2(0.5f, 0f);
            Build.Log(beam, lines, "beam");
            var enemy = Build.Object(sim, "enemy", 3f, 0f);
            Build.Body(enemy);
            Build.Circle(enemy, 0.5f);
        });
        // The beam stretches along x a little every frame; it reaches the enemy at length 2.5.
        for (var i = 1; i <= 10; i++)
        {
            // The length runs from 2.2 to 4. At 2.4 the beam still falls short of the enemy's edge
            // at 2.5, and at 2.6 (i = 3) it enters, which leaves seven more rescaled frames that
            // must bring stays alone.
            beam!.Transform.LocalScale = new Vector3(2f + 0.2f * i, 1f, 1f);
            run.Step(1);
        }
        Assert.Equal(1, lines.Count(l => l == "beam:enter:enemy"));
        Assert.Contains("beam:stay:enemy", lines);
        Assert.DoesNotContain("beam:exit:enemy", lines);
        // Back at length 1 the beam ends well short of the enemy, so a rescale that really parts
        // the shapes must still send the exit.
        beam!.Transform.LocalScale = new Vector3(1f, 1f, 1f);
        run.Step(1);
        Assert.Equal("beam:exit:enemy", lines[^1]);
    }

    public static TheoryData<string> WaysToStopTouching => new() { "collider off", "object destroyed", "object inactive" };

    /// <summary>
    /// The three ways differ in who may still be told. The player stays live throughout and must
    /// get its exit in all of them, while the zone hears of it only when just its collider was
    /// switched off.
    /// </summary>
    [Theory]
    [MemberData(nameof(WaysToStopTouching))]
    public void Switching_off_or_removing_a_collider_sends_the_leave(string how)
    {
        var lines = new List<string>();
        using var run = new HeadlessRunner(framesPerSecond: 30);
        GameObject? zone = null;
        run.Load("T", sim =>
        {
            zone = Build.Object(sim, "zone", 0f, 0f);
            Build.Box(zone, 2f, 2f, trigger: true);
            Build.Log(zone, lines, "zone");
            var player = Build.Object(sim, "player", 0.5f, 0f);
            Build.Body(player);
            Build.Circle(player, 0.3f);
            Build.Log(player, lines, "player");
        });
        run.Step(1);
        Assert.Equal(new[] { "zone:enter:player", "player:enter:zone" }, lines);
        lines.Clear();
        switch (how)
        {
            case "collider off": zone!.GetComponent<BoxCollider>()!.Enabled = false; break;
            case "object destroyed": run.Simulation.Destroy(zone); break;
            default: zone!.SetActive(false); break;
        }
        run.Step(3);
        // A collider switched off on a live object tells both sides; an object that goes away runs no more handlers.
        // A destroyed object is still there, touching, for the rest of its frame.
        var expected = how == "collider off" ? new[] { "zone:exit:player", "player:exit:zone" } : new[] { "player:exit:zone" };
        // Stays are dropped from the comparison because their number depends on the way chosen: a
        // destroyed zone goes on touching until its frame ends.
        Assert.Equal(expected, lines.Where(l => !l.Contains(":stay:", StringComparison.Ordinal)));
        // The last line of all, stays included, must be the player's exit, so no stay can follow
        // it.
        Assert.EndsWith("exit:zone", lines[^1], StringComparison.Ordinal);
        Assert.Equal(0, run.Simulation.Physics().TouchingPairs);
    }

    /// <summary>
    /// Takes pairs out of one collider's set from different places, so that removing one cannot
    /// disturb, skip or repeat another.
    /// </summary>
    [Fact]
    public void A_collider_in_many_pairs_leaves_each_once_and_the_pairs_left_keep_touching()
    {
        var lines = new List<string>();
        using var run = new HeadlessRunner(framesPerSecond: 30);
        GameObject? zone = null;
        var movers = new List<GameObject>();
        run.Load("T", sim =>
        {
            zone = Build.Object(sim, "zone", 0f, 0f);
            Build.Box(zone, 4f, 4f, trigger: true);
            Build.Log(zone, lines, "zone");
            for (var i = 0; i < 5; i++)
            {
                // The movers stand at x = -1, -0.5, 0, 0.5 and 1 with radius 0.1, so they lie
                // inside the zone and clear of each other, which makes exactly five pairs. They
                // have no log, so the lines all come from the zone.
                var m = Build.Object(sim, "m" + i, -1f + 0.5f * i, 0f);
                Build.Body(m);
                Build.Circle(m, 0.1f);
                movers.Add(m);
            }
        });
        run.Step(1);
        var physics = run.Simulation.Physics();
        var box = zone!.GetComponent<BoxCollider>()!;
        Assert.Equal(5, physics.TouchingPairs);

        // Out of the middle of the zone's pairs, then its first and its last.
        foreach (var i in new[] { 2, 0, 4 })
        {
            lines.Clear();
            movers[i].GetComponent<CircleCollider>()!.Enabled = false;
            run.Step(1);
            Assert.Equal(new[] { $"zone:exit:m{i}" }, lines.Where(l => l.Contains(":exit:", StringComparison.Ordinal)));
        }
        Assert.Equal(2, physics.TouchingPairs);
        Assert.True(physics.AreTouching(box, movers[1].GetComponent<CircleCollider>()!));
        Assert.True(physics.AreTouching(box, movers[3].GetComponent<CircleCollider>()!));
        lines.Clear();
        run.Step(1);
        // A frame may hold two steps and so repeat each stay. Removing duplicates and sorting
        // makes the check independent of the step count and of the order of the pairs.
        Assert.Equal(new[] { "zone:stay:m1", "zone:stay:m3" }, lines.Distinct().Order());

        // One back in, then the zone goes off: every pair it still has leaves once.
        movers[2].GetComponent<CircleCollider>()!.Enabled = true;
        run.Step(1);
        Assert.Equal(3, physics.TouchingPairs);
        lines.Clear();
        box.Enabled = false;
        run.Step(1);
        // Mover 2 is back, so three pairs are left to end: 1, 2 and 3. Movers 0 and 4 are still
        // switched off and must not get a second exit.
        Assert.Equal(new[] { "zone:exit:m1", "zone:exit:m2", "zone:exit:m3" }, lines.Order());
        Assert.Equal(0, physics.TouchingPairs);
    }

    /// <summary>
    /// The wall's handler runs before the bullet has been told, and it switches off the bullet's
    /// collider. The bullet must still get its enter, and both exits must wait until both enters
    /// are out.
    /// </summary>
    [Fact]
    public void A_callback_that_switches_off_the_other_collider_gets_its_leave_after_the_enter_and_no_stay()
    {
        var lines = new List<string>();
        using var run = new HeadlessRunner(framesPerSecond: 30);
        run.Load("T", sim =>
        {
            var (bullet, wall) = BulletAndWall(sim, lines);
            // Like an enemy hit by a beam: the first touch switches the other's collider off.
            wall.GetComponent<TriggerLog>()!.OnEnter = other => other.Enabled = false;
        });
        run.Step(45);
        // The whole list is compared, without a filter, so a single stay on either side would fail
        // the test.
        Assert.Equal(new[] { "wall:enter:bullet", "bullet:enter:wall", "wall:exit:bullet", "bullet:exit:wall" }, lines);
    }

    /// <summary>
    /// Changes the set of objects while the world is still handing out events: the bullet destroys
    /// itself and a new touching object is made inside the same callback.
    /// </summary>
    [Fact]
    public void Destroying_and_spawning_from_callbacks_is_safe_and_the_spawned_collider_works_next_step()
    {
        var lines = new List<string>();
        using var run = new HeadlessRunner(framesPerSecond: 30);
        run.Load("T", sim =>
        {
            var (bullet, wall) = BulletAndWall(sim, lines);
            bullet.GetComponent<TriggerLog>()!.OnEnter = other =>
            {
                var s = other.Simulation;
                s.Destroy(bullet);
                // On the wall, out of the bullet's path.
                var mark = Build.Object(s, "mark", 2f, 0.8f);
                // The mark covers y from 0.6 to 1 and the wall reaches up to 1, so they overlap
                // from the start. The bullet's circle reaches only 0.1 from y = 0, so the two
                // never make a pair.
                Build.Body(mark);
                Build.Circle(mark, 0.2f, trigger: true);
                Build.Log(mark, lines, "mark");
            };
        });
        run.Step(30);
        var changes = lines.Where(l => !l.Contains(":stay:", StringComparison.Ordinal)).ToList();
        // The bullet goes at the end of its frame; the mark enters at its first step, which may come before or after.
        Assert.Equal(new[] { "wall:enter:bullet", "bullet:enter:wall" }, changes.Take(2));
        // The wall hears the bullet leave, but there is no "bullet:exit:wall", since the destroyed
        // bullet runs no more handlers. Sorting both sides leaves the order of these three lines
        // open.
        Assert.Equal(new[] { "mark:enter:wall", "wall:enter:mark", "wall:exit:bullet" }.Order(), changes.Skip(2).Order());
        Assert.Contains("mark:stay:wall", lines);
        Assert.DoesNotContain(run.Simulation.AllObjects(), o => o.Name == "bullet");
    }

    [Fact]
    public void Stay_is_sent_once_a_step_per_pair_and_each_pair_of_colliders_is_its_own()
    {
        var lines = new List<string>();
        using var run = new HeadlessRunner(framesPerSecond: 30);
        run.Load("T", sim =>
        {
            var enemy = Build.Object(sim, "enemy", 0f, 0f);
            Build.Body(enemy);
            Build.Circle(enemy, 0.5f);
            // A second circle on the same object makes a second pair with the zone. Both report
            // the name "enemy", so the counts below are for two pairs together.
            Build.Circle(enemy, 0.6f, trigger: true);
            var zone = Build.Object(sim, "zone", 0f, 0f);
            Build.Box(zone, 3f, 3f, trigger: true);
            Build.Log(zone, lines, "zone");
        });
        run.Step(3); // five steps
        Assert.Equal(2, lines.Count(l => l == "zone:enter:enemy"));
        // Of the five steps the first is the enter, which leaves four stays for each of the two
        // pairs.
        Assert.Equal(2 * 4, lines.Count(l => l == "zone:stay:enemy"));
    }

    /// <summary>
    /// The rows cover two different layers, a layer against itself, and the top layers 30 and 31 in
    /// both orders. Where ignore is false, a touch is expected, so a matrix that blocked too much
    /// would fail as well.
    /// </summary>
    [Theory]
    [InlineData(0, 1, false, true)]
    [InlineData(0, 1, true, false)]
    [InlineData(3, 3, true, false)]
    [InlineData(30, 31, true, false)]
    [InlineData(31, 30, false, true)]
    [InlineData(31, 31, true, false)]
    [InlineData(30, 30, true, false)]
    public void The_collision_matrix_decides_which_layers_meet(int layerA, int layerB, bool ignore, bool expectTouch)
    {
        var lines = new List<string>();
        using var run = new HeadlessRunner(framesPerSecond: 30);
        var matrix = new CollisionMatrix();
        if (ignore) matrix.Ignore(layerA, layerB);
        // Layers 30 and 31 share the library's last category; ignoring one pair must not touch its neighbour.
        if (layerA == 31 && layerB == 30) matrix.Ignore(31, 31);
        // The world is installed with its matrix before the scene is loaded, so the colliders made
        // in the load are judged by it from their first step.
        PhysicsWorld.Install(run.Simulation, matrix);
        run.Load("T", sim =>
        {
            var a = Build.Object(sim, "a", 0f, 0f, layer: layerA);
            Build.Body(a);
            Build.Circle(a, 0.5f, trigger: true);
            Build.Log(a, lines, "a");
            // The circles of radius 0.5 lie 0.5 apart and overlap from the start, so the layers
            // alone decide whether an enter comes.
            var b = Build.Object(sim, "b", 0.5f, 0f, layer: layerB);
            Build.Circle(b, 0.5f);
        });
        run.Step(2);
        Assert.Equal(expectTouch, lines.Contains("a:enter:b"));
    }

    [Fact]
    public void Ignored_layers_let_solid_bodies_pass_and_a_layer_change_takes_effect_at_the_next_step()
    {
        var lines = new List<string>();
        using var run = new HeadlessRunner(framesPerSecond: 30);
        var matrix = new CollisionMatrix();
        // Layer 0 is the walker's, as no other is given to it. The door starts on 13 and is
        // ignored, and later moves to 0, which is not ignored against itself.
        matrix.Ignore(0, 13);
        PhysicsWorld.Install(run.Simulation, matrix);
        GameObject? door = null;
        RigidBody? walker = null;
        run.Load("T", sim =>
        {
            door = Build.Object(sim, "door", 2f, 0f, layer: 13);
            Build.Box(door, 1f, 2f);
            walker = Build.Body(Build.Object(sim, "walker", 0f, 0f));
            Build.Circle(walker.GameObject, 0.4f);
        });
        walker!.Velocity = new Vector2(5f, 0f);
        run.Step(30);
        // Thirty frames are 50 steps, one second, so an unhindered walker reaches about x = 5,
        // beyond the door's far face at 2.5.
        Assert.True(walker.Transform.Position.X > 4f, "the walker should pass a door on an ignored layer");
        walker.Transform.Position = Vector3.Zero;
        walker.Velocity = new Vector2(5f, 0f);
        door!.Layer = 0;
        run.Step(30);
        // The door's near face is at 1.5 and the walker's radius is 0.4, so it must stop at about
        // 1.1. The hundredth above that leaves room for slight overlap in the solver.
        Assert.InRange(walker.Transform.Position.X, 1f, 1.11f);
    }

    /// <summary>
    /// A bullet covers 1.98 units a step, so starts from 0 to 1.8 in strides of 0.3 spread the step
    /// ends over nearly all positions relative to the wall. Each start is run with continuous
    /// detection asked for and without.
    /// </summary>
    public static TheoryData<float, bool> Starts()
    {
        var data = new TheoryData<float, bool>();
        for (var i = 0; i < 7; i++)
        {
            data.Add(i * 0.3f, true);
            data.Add(i * 0.3f, false);
        }
        return data;
    }

    /// <summary>
    /// The bullet overlaps the wall over only 1.1 units, less than one step, so looking at step
    /// ends alone would miss it. From a start of 0.9 the steps end at 8.82 and 10.8, on either side
    /// of the span from 9.45 to 10.55. The enter must come even when detection was not asked for.
    /// </summary>
    [Theory]
    [MemberData(nameof(Starts))]
    public void A_fast_bullet_never_passes_a_one_unit_wall_unseen(float start, bool asked)
    {
        var lines = new List<string>();
        using var run = new HeadlessRunner(framesPerSecond: 30);
        run.Load("T", sim =>
        {
            var wall = Build.Object(sim, "wall", 10f, 0f);
            Build.Box(wall, 1f, 4f);
            var bullet = Build.Object(sim, "bullet", start, 0f);
            var rb = Build.Body(bullet);
            rb.ContinuousDetection = asked;
            Build.Circle(bullet, 0.05f, trigger: true);
            Build.Log(bullet, lines, "bullet");
            // Just under the limit of two units a step.
            rb.Velocity = new Vector2(99f, 0f);
        });
        run.Step(10);
        Assert.Equal("bullet:enter:wall", lines.FirstOrDefault());
        Assert.Equal(1, lines.Count(l => l == "bullet:enter:wall"));
        Assert.Equal(1, lines.Count(l => l == "bullet:exit:wall"));
    }

    [Fact]
    public void Switching_a_collider_back_on_enters_again()
    {
        var lines = new List<string>();
        using var run = new HeadlessRunner(framesPerSecond: 30);
        CircleCollider? c = null;
        run.Load("T", sim =>
        {
            var zone = Build.Object(sim, "zone", 0f, 0f);
            Build.Box(zone, 2f, 2f, trigger: true);
            var p = Build.Object(sim, "player", 0f, 0f);
            Build.Body(p);
            c = Build.Circle(p, 0.3f);
            Build.Log(p, lines, "player");
        });
        run.Step(1);
        // Off and on again with no step between: the collider ends up as it was, yet the touch
        // counts as broken, so the player gets an exit and then a fresh enter.
        c!.Enabled = false;
        c.Enabled = true;
        run.Step(1);
        Assert.Equal(new[] { "player:enter:zone", "player:exit:zone", "player:enter:zone" }, lines.Where(l => !l.Contains(":stay:", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The wall has no body and counts as static, so the pair depends on the beam. A kinematic or
    /// dynamic beam makes it, a static one does not, although the boxes overlap from x = 1 to 1.5
    /// in all three cases.
    /// </summary>
    [Theory]
    [InlineData(BodyKind.Kinematic, true)]
    [InlineData(BodyKind.Dynamic, true)]
    [InlineData(BodyKind.Static, false)]
    public void A_trigger_needs_something_that_moves_on_one_side(BodyKind beamKind, bool expectTouch)
    {
        var lines = new List<string>();
        using var run = new HeadlessRunner(framesPerSecond: 30);
        run.Load("T", sim =>
        {
            // A beam held by a gun, reaching into a wall that has no body.
            var beam = Build.Object(sim, "beam", 0f, 0f);
            Build.Body(beam, beamKind);
            Build.Box(beam, 3f, 0.2f, trigger: true);
            Build.Log(beam, lines, "beam");
            Build.Box(Build.Object(sim, "wall", 1.5f, 0f), 1f, 1f);
        });
        run.Step(1);
        Assert.Equal(expectTouch ? new[] { "beam:enter:wall" } : Array.Empty<string>(), lines);
    }

    [Fact]
    public void Turned_boxes_touch_only_where_their_shapes_do()
    {
        var lines = new List<string>();
        using var run = new HeadlessRunner(framesPerSecond: 30);
        GameObject? a = null;
        run.Load("T", sim =>
        {
            // Two unit boxes 1.2 apart: apart when square, overlapping once one is turned 45 degrees (half diagonal 0.707).
            a = Build.Object(sim, "a", 0f, 0f);
            Build.Body(a, BodyKind.Kinematic);
            Build.Box(a, 1f, 1f, trigger: true);
            Build.Log(a, lines, "a");
            Build.Box(Build.Object(sim, "b", 1.2f, 0f), 1f, 1f);
        });
        run.Step(1);
        Assert.Empty(lines);
        // Turned by 45 degrees, the corner reaches 0.707 and the other box 0.5, together 1.207
        // against a distance of 1.2. The overlap is thin, so sizes and distance must be changed
        // together.
        a!.Transform.Rotation = 45f;
        run.Step(1);
        Assert.Equal("a:enter:b", lines.First());
        // A quarter turn makes the box square to the other again, which reopens the gap of 0.2 and
        // must end the touch.
        a.Transform.Rotation = 90f;
        run.Step(1);
        Assert.Equal("a:exit:b", lines[^1]);
    }

    /// <summary>
    /// The exit is sent while Enabled is being set to false, so the handler sets it back to true
    /// inside that very assignment. The later setting has to win.
    /// </summary>
    [Fact]
    public void A_leave_handler_may_switch_the_collider_that_left_back_on()
    {
        var lines = new List<string>();
        using var run = new HeadlessRunner(framesPerSecond: 30);
        CircleCollider? c = null;
        run.Load("T", sim =>
        {
            var zone = Build.Object(sim, "zone", 0f, 0f);
            Build.Box(zone, 2f, 2f, trigger: true);
            Build.Log(zone, lines, "zone").OnExit = other => other.Enabled = true;
            var p = Build.Object(sim, "player", 0f, 0f);
            Build.Body(p);
            c = Build.Circle(p, 0.3f);
        });
        run.Step(1);
        c!.Enabled = false;
        Assert.True(c.Enabled);
        Assert.True(c.IsSimulated);
        // Two colliders, the zone and the player: switching back on inside the handler must
        // neither lose the player's collider nor register it twice.
        Assert.Equal(2, run.Simulation.Physics().ColliderCount);
        run.Step(1);
        Assert.Equal(new[] { "zone:enter:player", "zone:exit:player", "zone:enter:player" }, lines.Where(l => !l.Contains(":stay:", StringComparison.Ordinal)));
    }

    [Fact]
    public void Leave_handlers_run_by_a_body_going_off_may_switch_its_other_colliders()
    {
        var lines = new List<string>();
        using var run = new HeadlessRunner(framesPerSecond: 30);
        RigidBody? rb = null;
        CircleCollider? second = null;
        run.Load("T", sim =>
        {
            var zone = Build.Object(sim, "zone", 0f, 0f);
            Build.Box(zone, 4f, 4f, trigger: true);
            // The handler uses second before it is assigned, which works because it first runs on
            // an exit, after the load is done.
            Build.Log(zone, lines, "zone").OnExit = other => second!.Enabled = false;
            rb = Build.Body(Build.Object(sim, "player", 0f, 0f));
            Build.Circle(rb.GameObject, 0.3f);
            // The feet are a child without a body, so their collider belongs to the player's body
            // and goes off and on with it.
            second = Build.Circle(Build.Object(sim, "feet", 0f, -0.5f, rb.Transform), 0.2f);
        });
        run.Step(1);
        Assert.Equal(2, lines.Count(l => l.StartsWith("zone:enter:", StringComparison.Ordinal)));
        rb!.Enabled = false;
        // Switching the body off sends both exits at once, with no step in between. The handler
        // switches the feet off during this, and still each collider may leave only once, in
        // either order.
        Assert.Equal(new[] { "zone:exit:feet", "zone:exit:player" }.Order(), lines.Where(l => l.StartsWith("zone:exit:", StringComparison.Ordinal)).Order());
        Assert.Equal(0, run.Simulation.Physics().TouchingPairs);
        rb.Enabled = true;
        run.Step(1);
        // The feet were switched off by the handler; only the body's own collider comes back.
        Assert.Equal(3, lines.Count(l => l.StartsWith("zone:enter:", StringComparison.Ordinal)));
        Assert.False(second!.IsSimulated);
    }

    /// <summary>
    /// Picks one object's lines and cuts off its label, so "bullet:enter:wall" becomes
    /// "enter:wall". The colon is part of the match, so a label that merely begins with the same
    /// letters is not picked up.
    /// </summary>
    private static List<string> For(List<string> lines, string label) =>
        lines.Where(l => l.StartsWith(label + ":", StringComparison.Ordinal)).Select(l => l[(label.Length + 1)..]).ToList();
}
