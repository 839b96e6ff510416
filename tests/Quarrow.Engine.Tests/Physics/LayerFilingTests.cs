/*
 * Each case builds a small headless scene through Build.Scene, which has already run one frame
 * when it returns, then changes a layer, a switch or a position and asks the physics world again.
 * Layer masks hold one bit per layer, so layer A is asked for as 1 << A. Some changes are checked
 * with no step in between and others only after one, so where a run.Step stands is part of what
 * the case proves.
 */
using System.Numerics;
using Quarrow.Engine.Headless;
using Quarrow.Engine.Physics;

namespace Quarrow.Engine.Tests.Physics;

/// <summary>
/// Queries and trigger searches look only at the layers they can meet, so they depend on every collider being filed
/// under its object's layer and where its body is now. These cases change layers and move bodies between queries.
/// </summary>
public class LayerFilingTests
{
    /// <summary>
    /// Build.Object puts things on layer 0 unless told otherwise, so these three keep the masks of
    /// one bit clear of anything left on the default layer.
    /// </summary>
    private const int A = 8;
    private const int B = 9;
    private const int C = 10;

    [Fact]
    public void A_layer_change_is_seen_by_circles_and_rays_at_once_without_a_step()
    {
        GameObject post = null!;
        using var run = Build.Scene(sim => Build.Box(post = Build.Object(sim, "post", 3f, 0f, layer: A), 1f, 1f));
        var physics = run.Simulation.Physics();

        // No step runs between this change and the four queries below, so they pass only if the
        // collider is refiled by the change itself or by the next query.
        post.Layer = B;
        Assert.Null(physics.OverlapCircle(new Vector2(3f, 0f), 0.2f, 1 << A));
        Assert.Same(post, physics.OverlapCircle(new Vector2(3f, 0f), 0.2f, 1 << B)?.GameObject);
        Assert.False(physics.Raycast(Vector2.Zero, Vector2.UnitX, 10f, 1 << A));
        Assert.True(physics.Raycast(Vector2.Zero, Vector2.UnitX, 10f, 1 << B, out var hit));
        // The post is centred at x = 3 and 1 wide, so the ray meets its face at 3 - 0.5 = 2.5.
        Assert.Equal(2.5f, hit.Distance, 3);

        // And back, after a step has filed it under the new layer.
        run.Step(1);
        post.Layer = A;
        Assert.Same(post, physics.OverlapCircle(new Vector2(3f, 0f), 0.2f, 1 << A)?.GameObject);
        Assert.Null(physics.OverlapCircle(new Vector2(3f, 0f), 0.2f, 1 << B));
    }

    [Theory]
    // The nearer post is on the layer searched second, then first: the ray must clip across layers either way.
    [InlineData(B, A)]
    [InlineData(A, B)]
    public void The_nearest_hit_wins_whichever_layer_holds_it(int nearLayer, int farLayer)
    {
        using var run = Build.Scene(sim =>
        {
            Build.Box(Build.Object(sim, "far", 6f, 0f, layer: farLayer), 1f, 1f);
            Build.Box(Build.Object(sim, "near", 3f, 0f, layer: nearLayer), 1f, 1f);
            // The closest box of the three, but on a layer outside the mask of the single ray
            // below, which must pass through it.
            Build.Box(Build.Object(sim, "other", 1.5f, 0f, layer: C), 1f, 1f);
        });
        var physics = run.Simulation.Physics();
        Assert.True(physics.Raycast(Vector2.Zero, Vector2.UnitX, 20f, (1 << A) | (1 << B), out var hit));
        Assert.Equal("near", hit.Collider.GameObject.Name);
        Assert.Equal(2.5f, hit.Distance, 3);

        // The near faces lie at 1, 2.5 and 5.5, so the expected order is the reverse of the order
        // the boxes were made in.
        var all = physics.RaycastAll(Vector2.Zero, Vector2.UnitX, 20f, PhysicsWorld.AllLayers);
        Assert.Equal(new[] { "other", "near", "far" }, all.Select(h => h.Collider.GameObject.Name));
    }

    [Fact]
    public void A_body_is_found_where_the_steps_and_teleports_put_it_and_no_longer_where_it_was()
    {
        GameObject runner = null!;
        using var run = Build.Scene(sim =>
        {
            runner = Build.Object(sim, "runner", 0f, 0f, layer: A);
            Build.Body(runner).Velocity = new Vector2(6f, 0f);
            Build.Circle(runner, 0.25f);
        });
        var physics = run.Simulation.Physics();
        run.Step(30);
        var x = runner.Transform.Position.X;
        // Thirty steps at 30 frames a second take about one second, so a speed of 6 puts the
        // runner near x = 6. The band leaves room for the frame Build.Scene already ran.
        Assert.InRange(x, 5f, 7f);
        Assert.Same(runner, physics.OverlapCircle(new Vector2(x, 0f), 0.1f, 1 << A)?.GameObject);
        // This circle ends at x = 1, while the runner's trailing edge is at 5 - 0.25 = 4.75 or
        // beyond, so a hit could only come from the place it started at.
        Assert.Null(physics.OverlapCircle(Vector2.Zero, 1f, 1 << A));

        // A teleport counts from the next step, as for the library's own tree.
        runner.GetComponent<RigidBody>()!.Velocity = Vector2.Zero;
        // The velocity is already zero here, so the step below takes up the new place without
        // carrying the body on from it, and the exact numbers that follow hold.
        runner.Transform.Position = new Vector3(-20f, 5f, 0f);
        run.Step(1);
        Assert.Same(runner, physics.OverlapCircle(new Vector2(-20f, 5f), 0.1f, 1 << A)?.GameObject);
        Assert.Null(physics.OverlapCircle(new Vector2(x, 0f), 1f, 1 << A));
        Assert.True(physics.Raycast(new Vector2(-20f, 0f), Vector2.UnitY, 10f, 1 << A, out var hit));
        // The ray climbs from y = 0 to a circle of radius 0.25 centred at y = 5, which gives 5 -
        // 0.25 = 4.75.
        Assert.Equal(4.75f, hit.Distance, 2);
    }

    [Fact]
    public void A_trigger_meets_a_collider_whose_layer_became_one_it_collides_with_and_leaves_one_that_stopped()
    {
        var lines = new List<string>();
        GameObject target = null!;
        using var run = Build.Scene(sim =>
        {
            // This has to be set before the first frame: the target is made overlapping the
            // sensor, and that frame would otherwise log an enter.
            sim.Physics().Matrix.Ignore(A, C);
            var sensor = Build.Object(sim, "sensor", 0f, 0f, layer: A);
            Build.Body(sensor);
            Build.Circle(sensor, 1f, trigger: true);
            Build.Log(sensor, lines, "s");
            target = Build.Object(sim, "target", 0.5f, 0f, layer: C);
            Build.Box(target, 1f, 1f);
        });
        run.Step(2);
        Assert.Empty(lines);

        // The target spans x from 0 to 1, inside the sensor's radius of 1, and the test moves
        // neither object. The enter and the later exit must therefore come from the layer change
        // alone.
        target.Layer = B;
        run.Step(1);
        Assert.Contains("s:enter:target", lines);

        lines.Clear();
        target.Layer = C;
        run.Step(1);
        Assert.Contains("s:exit:target", lines);
    }

    [Fact]
    public void Colliders_switched_off_and_on_leave_and_rejoin_their_layer()
    {
        BoxCollider box = null!;
        using var run = Build.Scene(sim => box = Build.Box(Build.Object(sim, "post", 2f, 0f, layer: B), 1f, 1f));
        var physics = run.Simulation.Physics();
        box.Enabled = false;
        Assert.Null(physics.OverlapCircle(new Vector2(2f, 0f), 0.2f));
        // The layer changes while the collider is off, so switching it on must file it under the
        // layer its object has now and not the one it had when it left.
        box.GameObject.Layer = C;
        box.Enabled = true;
        Assert.Null(physics.OverlapCircle(new Vector2(2f, 0f), 0.2f, 1 << B));
        Assert.Same(box, physics.OverlapCircle(new Vector2(2f, 0f), 0.2f, 1 << C));
        Assert.False(physics.Raycast(Vector2.Zero, Vector2.UnitX, 10f, 1 << B));
        Assert.True(physics.Raycast(Vector2.Zero, Vector2.UnitX, 10f, 1 << C));
    }
}
