/*
 * Covers how a trail records, ages and drops the points it passes. Each test moves an object with
 * Mover at a fixed frame rate, so the distance and age of every point can be worked out by hand,
 * and then reads the points back from oldest (index 0) to newest.
 */
using System.Numerics;
using Quarrow.Engine.Headless;
using Quarrow.Engine.Rendering;

namespace Quarrow.Engine.Tests.Rendering;

public class TrailTests
{
    private sealed class Mover : Component
    {
        public Vector3 Velocity;
        /// <summary>
        /// Moves in local space, so a parent's jump adds to the world position that the trail
        /// samples.
        /// </summary>
        protected internal override void OnFrame() => Transform.LocalPosition += Velocity * Time.DeltaTime;
    }

    [Fact]
    public void A_trail_keeps_world_points_where_the_object_was_and_drops_them_after_their_lifetime()
    {
        using var run = new HeadlessRunner(framesPerSecond: 10);
        TrailRenderer? trail = null;
        GameObject? ship = null;
        run.Load("T", sim =>
        {
            ship = sim.CreateObject("ship");
            ship.Transform.Position = new Vector3(100f, 0f, 0f);
            var bullet = sim.CreateObject("bullet", ship.Transform);
            // 10 units a second at 10 frames a second is 1 unit a frame, above the 0.5 minimum, so
            // each frame leaves a point.
            bullet.AddComponent<Mover>().Velocity = new Vector3(10f, 0f, 0f);
            trail = bullet.AddComponent<TrailRenderer>();
            // Halfway between three and four frames, so rounding in the ages cannot change which
            // points survive.
            trail.Lifetime = 0.35f;
            trail.MinVertexDistance = 0.5f;
        });
        run.Step(3);
        // One point a frame, one unit apart, in world space.
        Assert.Equal(3, trail!.PositionCount);
        Assert.Equal(new Vector3(101f, 0f, 0f), trail.GetPosition(0));
        Assert.Equal(new Vector3(103f, 0f, 0f), trail.GetPosition(2));

        // The parent jumping away leaves the recorded points where they were.
        ship!.Transform.Position = new Vector3(0f, 50f, 0f);
        run.Step();
        Assert.Equal(new Vector3(101f, 0f, 0f), trail.GetPosition(0));
        // Four steps give a local X of 4, added to the parent's new place (0, 50). The oldest
        // point is 0.3 s old and still kept.
        Assert.Equal(new Vector3(4f, 50f, 0f), trail.GetPosition(trail.PositionCount - 1));

        run.Step(6);
        // Only points younger than 0.35 s remain: this frame's and the three before it.
        Assert.Equal(4, trail.PositionCount);
        Assert.All(Enumerable.Range(0, trail.PositionCount), i => Assert.InRange(trail.GetAge(i), 0f, 0.35f));
        // Ten steps in all put the newest point, index 3, at local X 10.
        Assert.Equal(new Vector3(10f, 50f, 0f), trail.GetPosition(3));
    }

    [Fact]
    public void A_trail_records_no_point_closer_than_its_minimum_distance_nor_while_not_emitting()
    {
        using var run = new HeadlessRunner(framesPerSecond: 10);
        TrailRenderer? trail = null;
        Mover? mover = null;
        run.Load("T", sim =>
        {
            var o = sim.CreateObject("slow");
            mover = o.AddComponent<Mover>();
            mover.Velocity = new Vector3(1f, 0f, 0f);
            trail = o.AddComponent<TrailRenderer>();
            // Far longer than the 2 s the test simulates, so a change in the count cannot come
            // from expiry.
            trail.Lifetime = 10f;
            trail.MinVertexDistance = 0.25f;
        });
        run.Step(10);
        // 0.1 units a frame: a point every third frame (0.3 units), plus the first.
        Assert.Equal(4, trail!.PositionCount);
        trail.Emitting = false;
        run.Step(10);
        // The object moved another unit, enough for more points, yet none were added while
        // emission was off.
        Assert.Equal(4, trail.PositionCount);
        Assert.Equal(0.2f, trail.WidthAt(0f));
        // Width and alpha were not set here, so these are the defaults: both fall to half at the
        // middle of the trail.
        Assert.Equal(0.1f, trail.WidthAt(0.5f), 5);
        Assert.Equal(0.5f, trail.ColorAt(0.5f).A, 5);
    }

    [Fact]
    public void A_long_trail_grows_its_store_and_keeps_the_order_of_its_points()
    {
        using var run = new HeadlessRunner(framesPerSecond: 30);
        TrailRenderer? trail = null;
        run.Load("T", sim =>
        {
            var o = sim.CreateObject("fast");
            o.AddComponent<Mover>().Velocity = new Vector3(30f, 0f, 0f);
            trail = o.AddComponent<TrailRenderer>();
            // 2 s holds 60 frames; after 60 steps the oldest point is 59 / 30 s old, just inside
            // the limit, so none has been dropped.
            trail.Lifetime = 2f;
        });
        run.Step(20);
        run.Step(40);
        Assert.Equal(60, trail!.PositionCount);
        // One unit between all neighbours shows that no point was lost, doubled or put out of
        // order as the store grew.
        for (var i = 1; i < trail.PositionCount; i++) Assert.Equal(1f, trail.GetPosition(i).X - trail.GetPosition(i - 1).X, 3);
    }
}
