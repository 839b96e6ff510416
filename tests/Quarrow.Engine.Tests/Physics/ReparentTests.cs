/*
 * Moves colliders under and out from under an object with a body, then checks through
 * AttachedBody, touching pairs and overlap queries which body they follow. Each SetParent is
 * followed by at least one step before anything is asserted. Giving the body a velocity afterwards
 * tells a carried collider from one left behind.
 */
using System.Numerics;
using Quarrow.Engine.Headless;
using Quarrow.Engine.Physics;

namespace Quarrow.Engine.Tests.Physics;

/// <summary>Colliders whose object changes parent belong to the body above them from then on.</summary>
public class ReparentTests
{
    [Fact]
    public void A_picked_up_trigger_joins_the_carriers_body_and_stops_touching_it()
    {
        var lines = new List<string>();
        using var run = new HeadlessRunner(framesPerSecond: 30);
        GameObject? player = null, gun = null;
        CircleCollider? gunCollider = null;
        RigidBody? body = null;
        run.Load("T", sim =>
        {
            player = Build.Object(sim, "player", 0f, 0f);
            body = Build.Body(player);
            Build.Circle(player, 0.5f);
            Build.Log(player, lines, "player");
            gun = Build.Object(sim, "gun", 0.5f, 0f);
            gunCollider = Build.Circle(gun, 0.25f, trigger: true);
            Build.Log(gun, lines, "gun");
        });
        run.Step(1);
        // The gun's centre is 0.5 away, less than the two radii together (0.5 + 0.25), so they
        // touch while they are still separate objects.
        Assert.Contains("gun:enter:player", lines);
        Assert.Null(gunCollider!.AttachedBody);

        gun!.Transform.SetParent(player!.Transform);
        run.Step(1);
        Assert.Same(body, gunCollider.AttachedBody);
        Assert.False(PhysicsWorld.Of(run.Simulation).AreTouching(gunCollider, player.GetComponent<CircleCollider>()!));

        // Carried along: the gun's shape moves with the player's body.
        body!.Velocity = new Vector2(5f, 0f);
        // The log still holds the enter from before the pick-up, so it is emptied to let the last
        // assertion speak only for the carried time.
        lines.Clear();
        run.Step(30);
        var probe = PhysicsWorld.Of(run.Simulation).OverlapCircleAll(new Vector2(gun.Transform.Position.X, 0f), 0.05f);
        Assert.Contains(gunCollider, probe);
        Assert.DoesNotContain(lines, l => l.StartsWith("gun:enter", StringComparison.Ordinal));
    }

    [Fact]
    public void A_collider_dropped_from_a_body_becomes_static_where_it_was_left()
    {
        using var run = new HeadlessRunner(framesPerSecond: 30);
        GameObject? carrier = null, shield = null;
        CircleCollider? ring = null;
        RigidBody? body = null;
        run.Load("T", sim =>
        {
            carrier = Build.Object(sim, "carrier", 0f, 0f);
            body = Build.Body(carrier);
            shield = Build.Object(sim, "shield", 1f, 0f, carrier.Transform);
            ring = Build.Circle(shield, 0.25f);
        });
        run.Step(1);
        Assert.Same(body, ring!.AttachedBody);
        shield!.Transform.SetParent(null);
        // The carrier moves only after the shield has been let go, so a shield still at x = 1
        // after about a second shows that nothing carries it.
        body!.Velocity = new Vector2(5f, 0f);
        run.Step(30);
        Assert.Null(ring.AttachedBody);
        Assert.Equal(1f, shield.Transform.Position.X, 3);
        var world = PhysicsWorld.Of(run.Simulation);
        Assert.Contains(ring, world.OverlapCircleAll(new Vector2(1f, 0f), 0.05f));
        // The carrier is now near x = 5, so a ring still attached would be near 6, well clear of
        // the 0.75 to 1.25 it should cover.
        Assert.DoesNotContain(ring, world.OverlapCircleAll(new Vector2(carrier!.Transform.Position.X + 1f, 0f), 0.05f));
    }
}
