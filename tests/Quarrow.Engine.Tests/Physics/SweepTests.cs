using System.Numerics;
using Quarrow.Engine.Headless;
using Quarrow.Engine.Physics;

namespace Quarrow.Engine.Tests.Physics;

/// <summary>
/// A swept shot crossing a wall, straight or slanted, at steps either side of the length at which it could pass
/// through the wall and on past it within one step. Whether or not the world casts the shot's ray, the pair must
/// touch at exactly the steps where the shot's circle overlaps the wall or its path enters the wall's face: one enter
/// there, one leave at the first step where neither holds.
/// </summary>
public class SweepTests
{
    private const float Step = 0.02f;
    private const float WallX = 10f;
    // A box's shapes carry a thin skin that overlaps count and rays do not.
    private const float Skin = nkast.Aether.Physics2D.Settings.PolygonRadius;

    private sealed class Record : Component
    {
        public readonly List<(string What, float X)> Events = new();
        public readonly List<Vector2> At = new();
        public RigidBody Body = null!;

        protected internal override void OnTriggerEnter(Collider other)
        {
            Events.Add(("enter", Body.Position.X));
            At.Add(Body.Position);
        }

        protected internal override void OnTriggerExit(Collider other)
        {
            Events.Add(("exit", Body.Position.X));
            At.Add(Body.Position);
        }
    }

    public static TheoryData<float, float, float, float, bool> Crossings()
    {
        var data = new TheoryData<float, float, float, float, bool>();
        foreach (var wall in new[] { 0.1f, 1f })
        foreach (var radius in new[] { 0.05f, 0.2f })
        // Steps as a share of the longest that cannot carry the shot through and on past the wall.
        foreach (var share in new[] { 0.6f, 0.98f, 1.03f, 1.6f })
        foreach (var degrees in new[] { 0f, 50f })
        foreach (var triggerShot in new[] { true, false })
        {
            data.Add(wall, radius, share, degrees, triggerShot);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Crossings))]
    public void A_swept_shot_touches_a_wall_exactly_where_its_circle_or_its_path_meets_it(float wall, float radius, float share, float degrees, bool triggerShot)
    {
        var step = MathF.Min(1.98f, share * (radius + wall));
        var across = step * MathF.Cos(degrees * MathF.PI / 180f);
        var near = WallX - wall / 2f;
        var far = WallX + wall / 2f;
        var checkedStarts = 0;
        for (var phase = 0; phase < 8; phase++)
        {
            var start = near - radius - 3f - phase * across / 8f - 0.003f;
            var positions = Enumerable.Range(0, (int)MathF.Ceiling((far - start + 2f * radius + 1f) / across) + 3)
                .Select(k => start + k * across).ToList();
            // Starts that put the end of a step within a hair of an edge are left out: which side it falls is rounding.
            if (positions.Any(u => MathF.Abs(MathF.Abs(u - WallX) - (wall / 2f + radius + Skin)) < 0.003f || MathF.Abs(u - near) < 0.003f)) continue;
            checkedStarts++;
            var expected = Expected(positions, near, wall, radius);
            var events = Fly(start, degrees, step, wall, radius, triggerShot, positions.Count);
            Assert.Equal(2, events.Count);
            Assert.Equal("enter", events[0].What);
            Assert.Equal(expected.Enter, events[0].X, 0.01f);
            Assert.Equal("exit", events[1].What);
            Assert.Equal(expected.Exit, events[1].X, 0.01f);
        }
        Assert.True(checkedStarts >= 3);
    }

    /// <summary>Where the shot is at the first step it touches and at the first step after that it does not.</summary>
    private static (float Enter, float Exit) Expected(List<float> positions, float near, float wall, float radius)
    {
        bool Touches(int k) =>
            MathF.Abs(positions[k] - WallX) <= wall / 2f + radius + Skin || (positions[k - 1] < near && positions[k] >= near);
        var enter = Enumerable.Range(1, positions.Count - 1).First(Touches);
        var exit = Enumerable.Range(enter + 1, positions.Count - enter - 1).First(k => !Touches(k));
        // As positions along x: the shot's path is slanted only across the wall's height.
        return (positions[enter], positions[exit]);
    }

    private static List<(string What, float X)> Fly(float start, float degrees, float step, float wall, float radius, bool triggerShot, int steps)
    {
        Record record = null!;
        using var run = new HeadlessRunner(framesPerSecond: 50);
        run.Load("T", sim =>
        {
            var w = Build.Object(sim, "wall", WallX, 0f);
            // Tall, so a slanted path crosses its face and never its ends.
            Build.Box(w, wall, 40f, trigger: !triggerShot);
            var shot = Build.Object(sim, "shot", start, 0f);
            var rb = Build.Body(shot);
            rb.ContinuousDetection = true;
            rb.Constraints = BodyConstraints.FreezeRotation;
            Build.Circle(shot, radius, trigger: triggerShot);
            record = shot.AddComponent<Record>();
            record.Body = rb;
            var a = degrees * MathF.PI / 180f;
            rb.Velocity = new Vector2(MathF.Cos(a), MathF.Sin(a)) * (step / Step);
        });
        // Whole frames of one step each until the shot is well past the wall.
        for (var i = 0; i < steps + 5; i++) run.Step(1);
        return record.Events;
    }

    public static TheoryData<float, float, bool> CornerClips()
    {
        var data = new TheoryData<float, float, bool>();
        // How far inside the corner the path runs (less than nothing: it passes just outside), and the step.
        foreach (var inside in new[] { 0.01f, 0.04f, 0.09f, -0.03f })
        foreach (var step in new[] { 0.12f, 0.19f, 0.22f, 0.35f })
        foreach (var triggerShot in new[] { true, false })
        {
            data.Add(inside, step, triggerShot);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(CornerClips))]
    public void A_shot_clipping_a_corner_is_seen_at_the_step_the_ray_would_see_it(float inside, float step, bool triggerShot)
    {
        const float radius = 0.1f;
        // A unit box at the origin; the path runs at 45 degrees across its upper left corner.
        var corner = new Vector2(-0.5f, 0.5f);
        var across = Vector2.Normalize(new Vector2(1f, 1f));
        var toward = Vector2.Normalize(new Vector2(1f, -1f));
        var checkedStarts = 0;
        for (var phase = 0; phase < 8; phase++)
        {
            var start = corner + toward * inside - across * (3f + phase * step / 8f + 0.003f);
            var positions = Enumerable.Range(0, (int)(7f / step)).Select(k => start + across * (k * step)).ToList();
            if (positions.Any(p => MathF.Abs(BoxDistance(p) - radius - Skin) < 0.003f || MathF.Abs(BoxGap(p)) < 0.003f)) continue;
            checkedStarts++;
            bool Touches(int k) => BoxDistance(positions[k]) <= radius + Skin || (BoxDistance(positions[k - 1]) > 0f && SegmentMeetsBox(positions[k - 1], positions[k]));
            var touched = Enumerable.Range(1, positions.Count - 1).Where(Touches).ToList();
            var record = FlyAt(start, across * (step / Step), radius, triggerShot, positions.Count);
            if (touched.Count == 0)
            {
                Assert.Empty(record.Events);
                continue;
            }
            var enter = touched[0];
            var exit = Enumerable.Range(enter + 1, positions.Count - enter - 1).First(k => !Touches(k));
            Assert.Equal(new[] { "enter", "exit" }, record.Events.Select(e => e.What));
            Assert.True(Vector2.Distance(positions[enter], record.At[0]) < 0.01f, $"entered at {record.At[0]}, expected {positions[enter]}");
            // Where no ray is cast, a corner clipped after the enter may end the touch one step sooner.
            var exitedAt = record.At[1];
            var sooner = step <= 2f * radius && Vector2.Distance(positions[exit - 1], exitedAt) < 0.01f && exit - 1 > enter;
            Assert.True(Vector2.Distance(positions[exit], exitedAt) < 0.01f || sooner, $"left at {exitedAt}, expected {positions[exit]}");
        }
        Assert.True(checkedStarts >= 3);
    }

    /// <summary>
    /// A step that starts where no search has looked (the shot was just made there, or put there by hand) and clips a
    /// corner: its circle overlaps the box only at the start, where nothing was searched, so only its ray can see the
    /// pair, however short the step is against the shot's size.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_shot_clipping_a_corner_from_where_nothing_looked_yet_is_seen(bool putByHand)
    {
        const float radius = 0.3f;
        // Under twice the radius, over the half unit above which a body sweeps without asking.
        const float step = 0.59f;
        var corner = new Vector2(-0.5f, 0.5f);
        var across = Vector2.Normalize(new Vector2(1f, 1f));
        var toward = Vector2.Normalize(new Vector2(1f, -1f));
        var start = corner + toward * 0.02f - across * 0.05f;
        var end = start + across * step;
        // The circle overlaps the box at the start only; the path between runs through its corner.
        Assert.True(BoxDistance(start) < radius && BoxDistance(end) > radius + Skin + 0.01f && BoxDistance(start) > 0f);

        Record record = null!;
        RigidBody rb = null!;
        using var run = new HeadlessRunner(framesPerSecond: 50);
        run.Load("T", sim =>
        {
            Build.Box(Build.Object(sim, "box", 0f, 0f), 1f, 1f, trigger: true);
            var at = putByHand ? new Vector2(-6f, 0f) : start;
            var shot = Build.Object(sim, "shot", at.X, at.Y);
            rb = Build.Body(shot);
            rb.Constraints = BodyConstraints.FreezeRotation;
            Build.Circle(shot, radius, trigger: true);
            record = shot.AddComponent<Record>();
            record.Body = rb;
            if (!putByHand) rb.Velocity = across * (step / Step);
        });
        if (putByHand)
        {
            run.Step(3);
            rb.Transform.Position = new Vector3(start.X, start.Y, 0f);
            rb.Velocity = across * (step / Step);
        }
        run.Step(3);
        Assert.Equal(new[] { "enter", "exit" }, record.Events.Select(e => e.What));
    }

    /// <summary>How far a point lies outside the unit box at the origin (0 on and inside it).</summary>
    private static float BoxDistance(Vector2 p)
    {
        var dx = MathF.Max(0f, MathF.Abs(p.X) - 0.5f);
        var dy = MathF.Max(0f, MathF.Abs(p.Y) - 0.5f);
        return MathF.Sqrt(dx * dx + dy * dy);
    }

    /// <summary>How far a point lies outside the unit box at the origin, less than nothing inside it.</summary>
    private static float BoxGap(Vector2 p)
    {
        var outside = BoxDistance(p);
        return outside > 0f ? outside : -MathF.Min(0.5f - MathF.Abs(p.X), 0.5f - MathF.Abs(p.Y));
    }

    private static bool SegmentMeetsBox(Vector2 a, Vector2 b)
    {
        var t0 = 0f;
        var t1 = 1f;
        var d = b - a;
        for (var axis = 0; axis < 2; axis++)
        {
            var from = axis == 0 ? a.X : a.Y;
            var by = axis == 0 ? d.X : d.Y;
            if (MathF.Abs(by) < 1e-9f)
            {
                if (MathF.Abs(from) > 0.5f) return false;
                continue;
            }
            var u0 = (-0.5f - from) / by;
            var u1 = (0.5f - from) / by;
            t0 = MathF.Max(t0, MathF.Min(u0, u1));
            t1 = MathF.Min(t1, MathF.Max(u0, u1));
        }
        return t0 <= t1;
    }

    private static Record FlyAt(Vector2 start, Vector2 velocity, float radius, bool triggerShot, int steps)
    {
        Record record = null!;
        using var run = new HeadlessRunner(framesPerSecond: 50);
        run.Load("T", sim =>
        {
            Build.Box(Build.Object(sim, "box", 0f, 0f), 1f, 1f, trigger: !triggerShot);
            var shot = Build.Object(sim, "shot", start.X, start.Y);
            var rb = Build.Body(shot);
            rb.ContinuousDetection = true;
            rb.Constraints = BodyConstraints.FreezeRotation;
            Build.Circle(shot, radius, trigger: triggerShot);
            record = shot.AddComponent<Record>();
            record.Body = rb;
            rb.Velocity = velocity;
        });
        for (var i = 0; i < steps + 5; i++) run.Step(1);
        return record;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_box_put_in_the_way_between_two_steps_is_seen_by_a_shot_that_clips_its_corner(bool triggerShot)
    {
        // The shot's step (0.2) is under twice its radius (0.105): against a box that stood still, a clipped corner
        // would have been touched where the step began. This box is put there by hand just before the step, its upper
        // left corner a hair ahead of the shot and inside its path: the path clips it and ends clear of it.
        const float radius = 0.105f;
        const float step = 0.2f;
        var across = Vector2.Normalize(new Vector2(1f, 1f));
        var toward = Vector2.Normalize(new Vector2(1f, -1f));
        Record record = null!;
        GameObject box = null!;
        RigidBody rb = null!;
        using var run = new HeadlessRunner(framesPerSecond: 50);
        run.Load("T", sim =>
        {
            box = Build.Object(sim, "box", 40f, 40f);
            Build.Box(box, 1f, 1f, trigger: !triggerShot);
            var shot = Build.Object(sim, "shot", 0f, 0f);
            rb = Build.Body(shot);
            rb.ContinuousDetection = true;
            rb.Constraints = BodyConstraints.FreezeRotation;
            Build.Circle(shot, radius, trigger: triggerShot);
            record = shot.AddComponent<Record>();
            record.Body = rb;
            rb.Velocity = across * (step / Step);
        });
        run.Step(5);
        Assert.Empty(record.Events);
        var corner = rb.Position - toward * 0.005f + across * 0.015f;
        box.Transform.Position = new Vector3(corner.X + 0.5f, corner.Y - 0.5f, 0f);
        run.Step(3);
        Assert.Equal(new[] { "enter", "exit" }, record.Events.Select(e => e.What));
    }
}
