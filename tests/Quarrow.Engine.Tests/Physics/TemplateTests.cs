/*
 * Checks that the physics world keeps up with objects that are copied from a template, moved by
 * hand or carried over a scene load. The tests build their scene inside run.Load, advance whole
 * frames with run.Step, then read the logged trigger lines or ask the world itself. At 30 frames a
 * second a frame holds one or two steps of 0.02 s, so an exact list of lines depends on which
 * frame is run.
 */
using System.Numerics;
using Quarrow.Engine.Headless;
using Quarrow.Engine.Physics;

namespace Quarrow.Engine.Tests.Physics;

public class TemplateTests
{
    /// <summary>
    /// The flag decides whether the collider is added before or after the body. The lookup below
    /// finds an early collider instead of adding a second, so both orders end with one circle set
    /// up alike.
    /// </summary>
    private static GameObject BulletTemplate(bool colliderFirst)
    {
        var t = new GameObject("bullet") { Tag = "Bullet", Layer = 4 };
        if (colliderFirst) t.AddComponent<CircleCollider>();
        var rb = t.AddComponent<RigidBody>();
        rb.Mass = 0.5f;
        rb.LinearDrag = 0f;
        rb.ContinuousDetection = true;
        rb.Constraints = BodyConstraints.FreezeRotation;
        var c = t.GetComponent<CircleCollider>() ?? t.AddComponent<CircleCollider>();
        c.Radius = 0.1f;
        c.IsTrigger = true;
        t.AddComponent<TriggerLog>().Label = "bullet";
        return t;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Spawned_copies_of_a_template_fly_and_touch_whatever_order_their_components_have(bool colliderFirst)
    {
        var lines = new List<string>();
        using var run = new HeadlessRunner(framesPerSecond: 30);
        var template = BulletTemplate(colliderFirst);
        run.Load("T", sim =>
        {
            var wall = Build.Object(sim, "wall", 4f, 0f, tag: "Walls");
            Build.Box(wall, 1f, 3f);
        });
        var sim = run.Simulation;
        var copies = new List<GameObject>();
        for (var i = 0; i < 3; i++)
        {
            var b = sim.Spawn(template, new Vector3(0f, i - 1f, 0f), 0f);
            b.GetComponent<TriggerLog>()!.Lines = lines;
            var rb = b.GetComponent<RigidBody>()!;
            Assert.Same(rb, b.GetComponent<CircleCollider>()!.AttachedBody);
            // An impulse of 10 on a mass of 0.5 gives a speed of 20, or 0.4 a step, and ten frames
            // carry a copy well past the wall's near face at x = 3.5.
            rb.AddImpulse(new Vector2(10f, 0f));
            copies.Add(b);
        }
        // Three bodies and the wall's static one: no static bodies left over from the order of creation.
        Assert.Equal(4, sim.Physics().BodyCount);
        Assert.Equal(20f, copies[0].GetComponent<RigidBody>()!.Velocity.X, 4);
        run.Step(10);
        Assert.Equal(3, lines.Count(l => l == "bullet:enter:wall"));
        Assert.All(copies, b => Assert.Equal(4, b.Layer));
        // Spawning and stepping the copies must leave the template itself without any physics
        // state.
        Assert.Null(template.GetComponent<RigidBody>()!.State);
    }

    [Fact]
    public void Teleporting_into_a_zone_enters_in_the_step_that_follows()
    {
        var lines = new List<string>();
        using var run = new HeadlessRunner(framesPerSecond: 30);
        GameObject? player = null;
        run.Load("T", sim =>
        {
            var zone = Build.Object(sim, "zone", 20f, 0f);
            Build.Box(zone, 2f, 2f, trigger: true);
            player = Build.Object(sim, "player", 0f, 0f);
            Build.Body(player);
            Build.Circle(player, 0.3f);
            Build.Log(player, lines, "player");
        });
        run.Step(1);
        // Frame 2 has two steps; the enter comes in the first, so the second is a stay.
        player!.Transform.Position = new Vector3(20f, 0f, 0f);
        // The zone spans x from 19 to 21, so the list also proves that nothing touched while the
        // player stood at 0.
        run.Step(1);
        Assert.Equal(new[] { "player:enter:zone", "player:stay:zone" }, lines);
    }

    [Fact]
    public void Loading_a_scene_takes_its_bodies_out_and_keeps_those_kept_across_loads()
    {
        using var run = new HeadlessRunner(framesPerSecond: 30);
        GameObject? kept = null;
        run.Load("A", sim =>
        {
            for (var i = 0; i < 5; i++) Build.Circle(Build.Body(Build.Object(sim, "e" + i, i * 2f, 0f)).GameObject, 0.5f);
            kept = Build.Object(sim, "kept", 0f, 5f);
            Build.Circle(Build.Body(kept).GameObject, 0.2f);
            kept.GetComponent<RigidBody>()!.Velocity = new Vector2(1f, 0f);
            sim.KeepAcrossLoads(kept);
        });
        run.Step(1);
        // The same world is asked before and after the load, so the count falling from 6 to 1
        // means bodies left it.
        var physics = run.Simulation.Physics();
        Assert.Equal(6, physics.BodyCount);
        run.Simulation.Scenes.Register("B", _ => { });
        run.Simulation.Scenes.LoadScene("B");
        run.Step(1);
        Assert.Equal(1, physics.BodyCount);
        var x = kept!.Transform.Position.X;
        run.Step(3);
        Assert.True(kept.Transform.Position.X > x);
        // One of the first scene's circles stood at x = 4 (i = 2), so a hit here would be a
        // leftover.
        Assert.Null(physics.OverlapCircle(new Vector2(4f, 0f), 0.1f));
    }
}
