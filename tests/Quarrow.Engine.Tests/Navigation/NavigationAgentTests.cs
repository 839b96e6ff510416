/*
 * Steps a walking agent through a room whose wall stands between it and its goal, and checks both
 * the planned corners and the movement that follows. Room builds the scene, with the wall's layer
 * and body open to variation. Each test sets a destination, steps so that the agent can search,
 * then reads Corners, Arrived or the body's velocity. One corner means a straight leg, more than
 * one a way round.
 */
using System.Numerics;
using Quarrow.Engine.Headless;
using Quarrow.Engine.Navigation;
using Quarrow.Engine.Physics;
using Quarrow.Engine.Tests.Physics;

namespace Quarrow.Engine.Tests.Navigation;

/// <summary>An agent with a body in a room with a wall between it and its destination, stepped as play steps it.</summary>
public class NavigationAgentTests
{
    private const int WallLayer = 8;
    private const int OtherLayer = 3;

    private sealed class Room : IDisposable
    {
        /// <summary>
        /// wallKind matters only when wallBody is true; otherwise the wall is a collider without a
        /// body.
        /// </summary>
        public Room(int wallLayer = WallLayer, BodyKind wallKind = BodyKind.Static, bool wallBody = false, float stopping = 0.5f)
        {
            Run.Load("Room", sim =>
            {
                // A wall 1 unit thick from y = -4 to y = 4 at x = 0; the walker starts left of it, the goal is right.
                var wall = Build.Object(sim, "Wall", 0f, 0f, layer: wallLayer);
                if (wallBody) Build.Body(wall, wallKind);
                Build.Box(wall, 1f, 8f);
                var walker = Build.Object(sim, "Walker", -4f, 0f);
                var body = Build.Body(walker);
                body.Constraints = BodyConstraints.FreezeRotation;
                Build.Circle(walker, 0.4f);
                Agent = walker.AddComponent<NavigationAgent>();
                // A bit mask, not a layer number: bit 8 is set, so OtherLayer, bit 3, is not
                // avoided.
                Agent.wallLayers = 1 << WallLayer;
                Agent.speed = 4f;
                Agent.stoppingDistance = stopping;
            });
        }

        /// <summary>
        /// At 30 frames a second, Step(15) is half a second and a limit of 30 * 10 is ten seconds.
        /// </summary>
        public HeadlessRunner Run { get; } = new(framesPerSecond: 30);
        public NavigationAgent Agent { get; private set; } = null!;
        public Vector3 Goal { get; } = new(4f, 0f, 0f);

        public void Dispose() => Run.Dispose();
    }

    [Fact]
    public void The_agent_walks_round_the_wall_and_stops_at_its_stopping_distance()
    {
        using var room = new Room(stopping: 0.75f);
        room.Agent.SetDestination(room.Goal);
        var crossedAbove = false;
        var arrived = room.Run.StepUntil(() =>
        {
            var p = room.Agent.Transform.Position;
            // Every frame within the wall's thickness overwrites the flag, so the last one
            // decides. Either end of the wall counts, since the height is taken without its sign.
            if (MathF.Abs(p.X) < 0.5f) crossedAbove = MathF.Abs(p.Y) > 4f;
            return room.Agent.Arrived;
        }, 30 * 10);
        Assert.True(arrived, $"stuck at {room.Agent.Transform.Position}");
        Assert.True(crossedAbove, "it passed the wall's line inside the wall");
        room.Run.Step(15);
        var rest = room.Agent.Transform.Position;
        var distance = Vector2.Distance(new Vector2(rest.X, rest.Y), new Vector2(room.Goal.X, room.Goal.Y));
        // At 4 units a second a frame covers about 0.13, so the agent may come to rest that much
        // inside its stopping distance of 0.75.
        Assert.InRange(distance, 0.6f, 0.76f);
        Assert.True(room.Agent.GetComponent<RigidBody>()!.Velocity.Length() < 0.01f);
    }

    public static TheoryData<string, int, bool, BodyKind> NotWalls => new()
    {
        // Neither is a wall to the agent: it heads straight for the goal and runs into the solid box.
        { "a wall on a layer the agent does not avoid", OtherLayer, false, BodyKind.Static },
        { "a moving body on the wall layer", WallLayer, true, BodyKind.Kinematic },
    };

    [Theory]
    [MemberData(nameof(NotWalls))]
    public void Only_fixed_colliders_of_the_wall_layers_are_walked_round(string name, int layer, bool body, BodyKind kind)
    {
        using var room = new Room(layer, kind, body);
        room.Agent.SetDestination(room.Goal);
        room.Run.Step(2);
        Assert.True(room.Agent.Corners.Count == 1, name);
        Assert.Equal(new Vector2(room.Goal.X, room.Goal.Y), room.Agent.Corners[0]);
        // The open way would be 8 - 0.5 = 7.5 units, about 57 frames at full speed. After 62
        // frames in all, not having arrived means the box held it back.
        room.Run.Step(60);
        Assert.False(room.Agent.Arrived, name);
    }

    [Fact]
    public void A_fixed_wall_with_a_static_body_is_a_wall_and_a_moved_destination_is_followed()
    {
        using var room = new Room(wallBody: true);
        room.Agent.SetDestination(room.Goal);
        room.Run.Step(2);
        Assert.True(room.Agent.Corners.Count > 1);
        // Sent back to its own side, it walks there straight and stops.
        room.Agent.SetDestination(new Vector3(-4f, 3f, 0f));
        // About 2.5 units remain before the stopping distance, roughly 19 frames, so 60 leaves
        // ample room.
        Assert.True(room.Run.StepUntil(() => room.Agent.Arrived, 60));
        Assert.True(room.Agent.Transform.Position.X < -1f);
    }

    [Fact]
    public void A_wall_switched_off_is_no_wall_at_the_next_search()
    {
        using var room = new Room(stopping: 0.5f);
        room.Agent.repathInterval = 0.2f;
        room.Agent.SetDestination(room.Goal);
        room.Run.Step(2);
        Assert.True(room.Agent.Corners.Count > 1);
        // The door opens: within the repath interval the way is one straight leg through where it stood.
        room.Run.Simulation.FindByName("Wall")!.GetComponent<BoxCollider>()!.Enabled = false;
        // The repath interval of 0.2 seconds is 6 frames, so ten frames include a new search.
        room.Run.Step(10);
        Assert.Single(room.Agent.Corners);
        Assert.True(room.Run.StepUntil(() => room.Agent.Arrived, 30 * 3));
        // A way round the wall would pass beyond y = 4 or -4; staying near 0 fits a walk straight
        // through the opening.
        Assert.InRange(room.Agent.Transform.Position.Y, -1f, 1f);
    }

    [Fact]
    public void Without_a_destination_or_after_a_reset_the_agent_leaves_its_body_alone()
    {
        using var room = new Room();
        var body = room.Agent.GetComponent<RigidBody>()!;
        body.Velocity = new Vector2(0f, 1f);
        room.Run.Step(3);
        // An unchanged speed after three frames shows that an agent without a destination does not
        // write to the velocity.
        Assert.Equal(1f, body.Velocity.Y, 3);
        room.Agent.SetDestination(room.Goal);
        room.Run.Step(3);
        room.Agent.ResetPath();
        // Checked without another step: ResetPath itself must stop the body at once.
        Assert.Equal(Vector2.Zero, body.Velocity);
        Assert.False(room.Agent.HasDestination);
    }
}
