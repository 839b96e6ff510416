/*
 * Asks the physics world for overlaps and ray hits in small scenes whose answers can be worked out
 * by hand from centres and half widths. Each scene comes from Build.Scene with one frame already
 * run, and queries then go straight to the world. Cases that rescale an object run another step
 * before asking, while switching a collider on or off is checked with no step at all. Probe
 * circles are kept small where a case turns on an exact edge.
 */
using System.Numerics;
using Quarrow.Engine.Headless;
using Quarrow.Engine.Physics;

namespace Quarrow.Engine.Tests.Physics;

public class QueryTests
{
    private const int Walls = 8;
    private const int Enemies = 9;

    [Theory]
    // A 2×2 box at the origin: its corner is at (1, 1); the circle's bounds overlap the box's long before the shapes do.
    [InlineData(1.5f, 1.5f, 0.6f, false)]
    [InlineData(1.3f, 1.3f, 0.5f, true)]
    [InlineData(1.55f, 0f, 0.5f, false)]
    [InlineData(1.45f, 0f, 0.5f, true)]
    [InlineData(0f, 0f, 0.1f, true)]
    public void Circle_overlap_tests_the_exact_shapes(float x, float y, float radius, bool expected)
    {
        using var run = Build.Scene(sim => Build.Box(Build.Object(sim, "box", 0f, 0f), 2f, 2f));
        var physics = run.Simulation.Physics();
        // Off the corner, (1.5, 1.5) is 0.707 from (1, 1) and a radius of 0.6 misses, while (1.3,
        // 1.3) is 0.424 away and 0.5 reaches. Beside the face at x = 1 the gaps are 0.55 and 0.45
        // against a radius of 0.5. The last row lies wholly inside the box and still counts.
        Assert.Equal(expected, physics.OverlapCircle(new Vector2(x, y), radius) != null);
    }

    [Fact]
    public void Circle_overlap_filters_by_layer_mask_and_can_leave_out_triggers()
    {
        using var run = Build.Scene(sim =>
        {
            Build.Circle(Build.Object(sim, "wall", 1f, 0f, layer: Walls), 0.5f);
            var enemy = Build.Object(sim, "enemy", -1f, 0f, layer: Enemies);
            Build.Body(enemy);
            Build.Circle(enemy, 0.4f);
            Build.Circle(enemy, 0.8f, trigger: true);
            Build.Circle(Build.Object(sim, "far", 10f, 0f, layer: Enemies), 0.5f);
        });
        var physics = run.Simulation.Physics();
        var found = new List<Collider>();
        // Colliders are counted, not objects: the wall gives one and the enemy's two circles give
        // two, while the one at x = 10 is out of reach.
        Assert.Equal(3, physics.OverlapCircle(Vector2.Zero, 1f, PhysicsWorld.AllLayers, found));
        Assert.Equal(2, physics.OverlapCircle(Vector2.Zero, 1f, 1 << Enemies, found));
        // The list held the wall after the first call, so finding only enemies here also shows
        // that a query does not keep earlier results.
        Assert.All(found, c => Assert.Equal("enemy", c.GameObject.Name));
        Assert.Equal(1, physics.OverlapCircle(Vector2.Zero, 1f, 1 << Enemies, found, includeTriggers: false));
        Assert.False(found[0].IsTrigger);
        Assert.Single(physics.OverlapCircleAll(Vector2.Zero, 1f, 1 << Walls));
        Assert.Null(physics.OverlapCircle(Vector2.Zero, 1f, 1 << 3));
    }

    [Fact]
    public void A_ray_reports_the_nearest_collider_of_its_mask_with_point_normal_and_distance()
    {
        using var run = Build.Scene(sim =>
        {
            Build.Box(Build.Object(sim, "near", 3f, 0f, layer: Enemies), 1f, 1f);
            Build.Box(Build.Object(sim, "wall", 6f, 0f, layer: Walls), 1f, 4f);
            Build.Box(Build.Object(sim, "behind", 9f, 0f, layer: Walls), 1f, 1f);
        });
        var physics = run.Simulation.Physics();
        // The direction is 2 long, yet the distance expected below is 5.5 world units, so its
        // length must not scale the result. The nearer box is on another layer and must not block
        // the ray.
        Assert.True(physics.Raycast(Vector2.Zero, new Vector2(2f, 0f), 20f, 1 << Walls, out var hit));
        Assert.Equal("wall", hit.GameObject.Name);
        Assert.Equal(5.5f, hit.Point.X, 4);
        Assert.Equal(0f, hit.Point.Y, 4);
        // The normal points out of the face that was hit, back toward the start of the ray.
        Assert.Equal(-1f, hit.Normal.X, 4);
        Assert.Equal(5.5f, hit.Distance, 4);
        Assert.True(physics.Raycast(Vector2.Zero, Vector2.UnitX, 20f, PhysicsWorld.AllLayers, out hit));
        Assert.Equal("near", hit.GameObject.Name);
        // The wall's face is at 5.5, just past the end of a ray 5 long.
        Assert.False(physics.Raycast(Vector2.Zero, Vector2.UnitX, 5f, 1 << Walls));
        // A zero direction has no heading, and the answer is a plain miss.
        Assert.False(physics.Raycast(Vector2.Zero, Vector2.Zero, 20f, PhysicsWorld.AllLayers));
    }

    [Fact]
    public void All_hits_come_nearest_first_and_triggers_can_be_left_out()
    {
        using var run = Build.Scene(sim =>
        {
            // Made in an order different from their distances.
            Build.Box(Build.Object(sim, "c", 9f, 0f), 1f, 1f);
            Build.Box(Build.Object(sim, "a", 3f, 0f), 1f, 1f);
            Build.Box(Build.Object(sim, "t", 4.5f, 0f), 1f, 1f, trigger: true);
            Build.Box(Build.Object(sim, "b", 6f, 0f), 1f, 1f);
        });
        var physics = run.Simulation.Physics();
        var hits = new List<RaycastHit>();
        physics.RaycastAll(Vector2.Zero, Vector2.UnitX, 20f, PhysicsWorld.AllLayers, hits);
        Assert.Equal(new[] { "a", "t", "b", "c" }, hits.Select(h => h.GameObject.Name));
        // Each distance is the centre minus half a width, so the trigger centred at 4.5 is met at
        // 4.
        Assert.Equal(new[] { 2.5f, 4f, 5.5f, 8.5f }, hits.Select(h => MathF.Round(h.Distance, 3)));
        physics.RaycastAll(Vector2.Zero, Vector2.UnitX, 20f, PhysicsWorld.AllLayers, hits, includeTriggers: false);
        Assert.Equal(new[] { "a", "b", "c" }, hits.Select(h => h.GameObject.Name));
        // A length of 7 ends between b's face at 5.5 and c's at 8.5. Triggers are included when
        // nothing is said about them.
        Assert.Equal(new[] { "a", "t", "b" }, physics.RaycastAll(Vector2.Zero, Vector2.UnitX, 7f).Select(h => h.GameObject.Name));
    }

    [Fact]
    public void Queries_see_a_scaled_collider_at_its_new_size_after_the_next_step()
    {
        GameObject? o = null;
        using var run = Build.Scene(sim => Build.Circle(o = Build.Object(sim, "grow", 0f, 0f), 0.5f));
        var physics = run.Simulation.Physics();
        Assert.Null(physics.OverlapCircle(new Vector2(1.2f, 0f), 0.1f));
        // The probe reaches in as far as x = 1.1. The circle ends at 0.5 before the change and at
        // 0.5 × 3 = 1.5 after it, so stretching x alone must be enough to grow it.
        o!.Transform.LocalScale = new Vector3(3f, 1f, 1f);
        run.Step(1);
        Assert.NotNull(physics.OverlapCircle(new Vector2(1.2f, 0f), 0.1f));
    }

    /// <summary>
    /// At scale 1 the box covers x 0.75 to 1.25 and y -0.25 to 0.25. A scale of -1 in x mirrors it
    /// to -1.25 to -0.75, and 2 moves its centre to x = 2. At y = 0.4 the probe reaches down to
    /// 0.35, which only the box doubled in height, ending at 0.5, can meet.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f, 0f, true)]
    [InlineData(-1f, 1f, 1f, 0f, false)]
    [InlineData(-1f, 1f, -1f, 0f, true)]
    [InlineData(2f, 1f, 2f, 0f, true)]
    [InlineData(1f, 2f, 1f, 0.4f, true)]
    [InlineData(1f, 1f, 1f, 0.4f, false)]
    public void An_offset_collider_follows_its_objects_scale_and_mirroring(float sx, float sy, float px, float py, bool expected)
    {
        GameObject? o = null;
        using var run = Build.Scene(sim =>
        {
            o = Build.Object(sim, "body", 0f, 0f);
            var box = Build.Box(o, 0.5f, 0.5f);
            box.Offset = new Vector2(1f, 0f);
        });
        o!.Transform.LocalScale = new Vector3(sx, sy, 1f);
        run.Step(1);
        var physics = run.Simulation.Physics();
        Assert.Equal(expected, physics.OverlapCircle(new Vector2(px, py), 0.05f) != null);
    }

    [Fact]
    public void The_3D_searches_run_in_the_plane_and_ignore_z()
    {
        using var run = Build.Scene(sim =>
        {
            Build.Circle(Build.Object(sim, "target", 4f, 0f, layer: Enemies), 0.5f);
            Build.Box(Build.Object(sim, "wall", 2f, 5f, layer: Walls), 1f, 1f);
        });
        var physics = run.Simulation.Physics();
        var found = new List<Collider>();
        // In the plane the target's near edge is at 4 - 0.5 = 3.5, so a radius of 4 finds it
        // despite z = 50 and the radius of 3 below does not.
        Assert.Equal(1, physics.OverlapSphere(new Vector3(0f, 0f, 50f), 4f, 1 << Enemies, found));
        Assert.Empty(physics.OverlapSphere(new Vector3(0f, 0f, 0f), 3f, 1 << Enemies));
        Assert.True(physics.Raycast(new Vector3(2f, 0f, 7f), new Vector3(0f, 1f, 0f), 10f, 1 << Walls));
        // Half of a ray tilted 60 degrees out of the plane lies in it: 10 long reaches 5 in the plane.
        var tilted = new Vector3(0f, 0.5f, MathF.Sqrt(3f) / 2f);
        Assert.True(physics.Raycast(new Vector3(2f, 0f, 0f), tilted, 10f, 1 << Walls));
        // The wall's lower face is at y = 4.5. A length of 8 leaves only 4 in the plane, whereas
        // 10 left 5.
        Assert.False(physics.Raycast(new Vector3(2f, 0f, 0f), tilted, 8f, 1 << Walls));
        // Straight along z nothing of the ray is left in the plane, so no length makes it hit.
        Assert.False(physics.Raycast(new Vector3(2f, 0f, 0f), Vector3.UnitZ, 100f, 1 << Walls));
    }

    [Fact]
    public void A_collider_switched_on_between_steps_is_found_at_once_and_one_switched_off_is_gone_at_once()
    {
        using var run = Build.Scene(_ => { });
        var physics = run.Simulation.Physics();
        // Made after the scene's only frame, with no step to follow, so the queries themselves
        // must see the collider come and go.
        var c = Build.Circle(Build.Object(run.Simulation, "late", 3f, 0f), 0.5f);
        Assert.Same(c, physics.OverlapCircle(new Vector2(3f, 0f), 0.1f));
        c.Enabled = false;
        Assert.Null(physics.OverlapCircle(new Vector2(3f, 0f), 0.1f));
        Assert.False(physics.Raycast(Vector2.Zero, Vector2.UnitX, 10f));
    }

    /// <summary>
    /// From x = 3 the distance is 4.5 - 3 = 1.5 whatever the flag. A start on the face or within
    /// the wall hits at 0 only when inside hits are asked for. From x = 6 the wall is behind the
    /// ray, and the flag must not make it look back.
    /// </summary>
    [Theory]
    // A wall from x 4.5 to 5.5; every ray runs 10 units along +x.
    [InlineData(3f, false, true, 1.5f)]
    [InlineData(3f, true, true, 1.5f)]
    [InlineData(4.5f, true, true, 0f)]
    [InlineData(5f, true, true, 0f)]
    [InlineData(5f, false, false, 0f)]
    [InlineData(5.4f, true, true, 0f)]
    [InlineData(6f, true, false, 0f)]
    [InlineData(6f, false, false, 0f)]
    public void A_ray_asked_to_meets_the_wall_it_starts_in_at_once_and_still_misses_one_behind_it(float originX, bool fromInside, bool hits, float distance)
    {
        using var run = Build.Scene(sim => Build.Box(Build.Object(sim, "wall", 5f, 0f, layer: Walls), 1f, 4f));
        var physics = run.Simulation.Physics();
        Assert.Equal(hits, physics.Raycast(new Vector2(originX, 0f), Vector2.UnitX, 10f, 1 << Walls, out var hit, fromInside: fromInside));
        // Rows that expect a miss end here, since their hit has nothing to check.
        if (!hits) return;
        Assert.Equal("wall", hit.GameObject.Name);
        Assert.Equal(distance, hit.Distance, 3);
        if (distance == 0f)
        {
            // A hit from inside is reported at the ray's own start, with a normal pointing against
            // its direction.
            Assert.Equal(originX, hit.Point.X, 4);
            Assert.Equal(-1f, hit.Normal.X, 4);
        }
        // Another layer's mask does not see the wall, from inside or not.
        Assert.False(physics.Raycast(new Vector2(originX, 0f), Vector2.UnitX, 10f, 1 << Enemies, fromInside: fromInside));
    }
}
