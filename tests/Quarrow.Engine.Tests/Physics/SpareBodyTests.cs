using System.Numerics;
using System.Reflection;
using Quarrow.Engine.Headless;
using Quarrow.Engine.Physics;

namespace Quarrow.Engine.Tests.Physics;

/// <summary>The library bodies, circles, boxes and body records a world keeps from bodies that went and gives to the next.</summary>
public class SpareBodyTests
{
    private static RigidBody Body(Simulation sim, string name, Vector3 at, float drag, bool solid, bool box = false)
    {
        var o = sim.CreateObject(name);
        o.Transform.Position = at;
        var rb = o.AddComponent<RigidBody>();
        rb.LinearDrag = drag;
        rb.Mass = 0.5f;
        Collider c = box ? o.AddComponent<BoxCollider>() : o.AddComponent<CircleCollider>();
        if (c is BoxCollider b) b.Size = new Vector2(0.6f, 0.2f);
        else ((CircleCollider)c).Radius = 0.2f;
        c.IsTrigger = !solid;
        return rb;
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void A_body_made_from_spares_moves_and_touches_as_a_new_one_does(bool solid, bool box)
    {
        using var run = new HeadlessRunner();
        run.Load("T", _ => { });
        var sim = run.Simulation;
        var physics = sim.Physics();
        // A spinning, dragged, fast body gives its parts back.
        var old = Body(sim, "old", new Vector3(5, 5, 0), drag: 3f, solid: !solid, box);
        old.Constraints = BodyConstraints.FreezeRotation;
        old.AddForce(new Vector2(900, 300));
        run.Step(3);
        var oldFixture = old.GetComponent<Collider>()!.Fixture;
        sim.Destroy(old.GameObject);
        run.Step();
        Assert.Equal(1, physics.SpareBodyCount);

        var reused = Body(sim, "reused", new Vector3(0, 0, 0), drag: 0.5f, solid, box);
        Assert.Equal(0, physics.SpareBodyCount);
        Assert.Same(oldFixture, reused.GetComponent<Collider>()!.Fixture);
        var fresh = Body(sim, "fresh", new Vector3(0, 10, 0), drag: 0.5f, solid, box);
        var wall = sim.CreateObject("wall");
        wall.Transform.Position = new Vector3(3, 5, 0);
        var wallBox = wall.AddComponent<BoxCollider>();
        wallBox.Size = new Vector2(1, 20);
        wallBox.IsTrigger = true;
        reused.AddForce(new Vector2(600, 0));
        fresh.AddForce(new Vector2(600, 0));
        var touches = 0;
        for (var i = 0; i < 20; i++)
        {
            if (physics.AreTouching(reused.GetComponent<Collider>()!, wallBox)) touches++;
            run.Step();
            Assert.Equal(fresh.Position - new Vector2(0, 10), reused.Position);
            Assert.Equal(fresh.Velocity, reused.Velocity);
            Assert.Equal(fresh.Rotation, reused.Rotation);
            Assert.Equal(physics.AreTouching(fresh.GetComponent<Collider>()!, wallBox), physics.AreTouching(reused.GetComponent<Collider>()!, wallBox));
        }
        Assert.True(reused.Position.X > 4f);
        Assert.True(touches > 0);
    }

    [Fact]
    public void A_reused_body_record_starts_as_a_new_one()
    {
        using var run = new HeadlessRunner();
        run.Load("T", _ => { });
        var sim = run.Simulation;
        var world = sim.Physics();
        var body = new nkast.Aether.Physics2D.Dynamics.Body();
        var owner = sim.CreateObject("owner");
        var used = new BodyState(world, body, owner, null);
        var fields = typeof(BodyState).GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
            .Where(f => !f.IsInitOnly && f.FieldType.IsValueType).ToList();
        // Every value the record holds is made something other than a new record's.
        foreach (var f in fields)
        {
            object junk = f.FieldType == typeof(bool) ? true : f.FieldType == typeof(int) ? 7 : f.FieldType == typeof(float) ? 7f
                : f.FieldType == typeof(Vector2) ? new Vector2(7, 7) : new nkast.Aether.Physics2D.Common.Vector2(7, 7);
            f.SetValue(used, junk);
        }
        used.Begin(body, owner, null);
        var fresh = new BodyState(world, body, owner, null);
        Assert.All(fields, f => Assert.Equal(f.GetValue(fresh), f.GetValue(used)));
    }

    [Fact]
    public void A_solid_body_taken_from_a_parked_spare_is_solved_in_the_order_of_a_new_one()
    {
        // A shot's body lies early in the library's list. Its shot goes, and a new solid body takes the parked body there
        // (or, with the shot kept far off, gets a new one at the end of the list) and is pressed into a row of two solid
        // bodies made before it: the library solves the three in the order of its list, which must be theirs.
        var fromSpare = PressedRow(shotGoes: true);
        var fresh = PressedRow(shotGoes: false);
        Assert.Equal(fresh, fromSpare);
    }

    private static List<Vector2> PressedRow(bool shotGoes)
    {
        using var run = new HeadlessRunner();
        run.Load("T", _ => { });
        var sim = run.Simulation;
        var physics = sim.Physics();
        var shot = Body(sim, "shot", new Vector3(20, 20, 0), drag: 0f, solid: false);
        var first = Body(sim, "first", new Vector3(0, 0, 0), drag: 0f, solid: true);
        var second = Body(sim, "second", new Vector3(0.35f, 0.05f, 0), drag: 0f, solid: true);
        run.Step();
        if (shotGoes) sim.Destroy(shot.GameObject);
        run.Step();
        Assert.Equal(shotGoes ? 1 : 0, physics.SpareBodyCount);
        var last = Body(sim, "last", new Vector3(-0.35f, -0.05f, 0), drag: 0f, solid: true);
        Assert.Equal(0, physics.SpareBodyCount);
        var path = new List<Vector2>();
        for (var i = 0; i < 30; i++)
        {
            last.AddForce(new Vector2(40f, 3f));
            second.AddForce(new Vector2(-40f, 1f));
            run.Step();
            path.Add(first.Position);
            path.Add(second.Position);
            path.Add(last.Position);
        }
        return path;
    }
}
